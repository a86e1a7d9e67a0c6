namespace Tinderbox.Variables;

/// <summary>A label showing an integer variable, optionally offset or multiplied (the offset wins when both are set).</summary>
public class IntTMPTextListener : BaseTMPTextListener
{
    public IntVariable? variable;
    public bool autoUpdateOnChange = true;
    public bool isValueOffset;
    public int valueOffset;
    public bool isValueMultiplied;
    public int multiple;

    protected override RegistrableScriptableObject? Source => variable;

    protected override bool Listens => autoUpdateOnChange;

    /// <summary>The number shown for <paramref name="value"/>.</summary>
    public int Shown(int value) => isValueOffset ? value + valueOffset : isValueMultiplied ? value * multiple : value;

    public override void SetText()
    {
        if (m_text is null || variable is null) return;
        // A counter redrawn at every unit that lands: the number's text from the table, no formatting.
        string number = Tinderbox.Utils.NumberText.Of(Shown(variable.v));
        m_text.Text = string.IsNullOrEmpty(prefix) && string.IsNullOrEmpty(suffix) ? number : string.Concat(prefix, number, suffix);
    }
}
