using Engine;
using Engine.UI;

namespace Tinderbox.Variables;

/// <summary>A label showing a text variable between a prefix and a suffix.</summary>
public class StringTMPTextListener : Component
{
    public StringVariable? variable;
    public string prefix = "";
    public string suffix = "";
    public bool autoUpdateOnChange = true;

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

    public void SetText()
    {
        if (m_text is null || variable is null) return;
        m_text.Text = prefix + variable.v + suffix;
    }
}
