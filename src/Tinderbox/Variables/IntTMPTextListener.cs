using System.Globalization;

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
        m_text.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", prefix, Shown(variable.v), suffix);
    }
}
