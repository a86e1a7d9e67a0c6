namespace Tinderbox.Variables;

/// <summary>A label showing a text variable between a prefix and a suffix.</summary>
public class StringTMPTextListener : BaseTMPTextListener
{
    public StringVariable? variable;
    public bool autoUpdateOnChange = true;

    protected override RegistrableScriptableObject? Source => variable;

    protected override bool Listens => autoUpdateOnChange;

    public override void SetText()
    {
        if (m_text is null || variable is null) return;
        m_text.Text = prefix + variable.v + suffix;
    }
}
