using System.Globalization;
using Engine;
using Engine.UI;

namespace Tinderbox.Variables;

/// <summary>A label showing an integer variable, optionally offset or multiplied (the offset wins when both are set).</summary>
public class IntTMPTextListener : Component
{
    public IntVariable? variable;
    public string prefix = "";
    public string suffix = "";
    public bool autoUpdateOnChange = true;
    public bool isValueOffset;
    public int valueOffset;
    public bool isValueMultiplied;
    public int multiple;

    [NonSerialized] private TMP_Text? m_text;
    [NonSerialized] private Action? _registered;

    protected override void Start()
    {
        m_text = GetComponent<TMP_Text>();
        if (autoUpdateOnChange && variable is not null) variable.AddOnChangeCallback(_registered = SetText);
        SetText();
    }

    protected override void OnDestroy()
    {
        if (_registered is not null) variable?.RemoveOnChangeCallback(_registered);
        _registered = null;
    }

    /// <summary>The number shown for <paramref name="value"/>.</summary>
    public int Shown(int value) => isValueOffset ? value + valueOffset : isValueMultiplied ? value * multiple : value;

    public void SetText()
    {
        if (m_text is null || variable is null) return;
        m_text.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", prefix, Shown(variable.v), suffix);
    }
}
