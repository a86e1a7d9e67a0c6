using Engine;
using Engine.UI;

namespace Tinderbox.Variables;

/// <summary>
/// A label on the object's text that follows one variable asset: registered with it at start (when
/// <see cref="Listens"/>) and written once then; at destruction the registration, if one was made, is removed.
/// </summary>
public abstract class BaseTMPTextListener : Component
{
    public string prefix = "";
    public string suffix = "";

    [NonSerialized] protected TMP_Text? m_text;
    [NonSerialized] private Action? _registered;

    /// <summary>The asset whose changes rewrite the label.</summary>
    protected abstract RegistrableScriptableObject? Source { get; }

    /// <summary>Whether the label registers with <see cref="Source"/> at start.</summary>
    protected virtual bool Listens => true;

    protected override void Start()
    {
        m_text = GetComponent<TMP_Text>();
        if (Listens && Source is { } source) source.AddOnChangeCallback(_registered = SetText);
        SetText();
    }

    protected override void OnDestroy()
    {
        if (_registered is not null) Source?.RemoveOnChangeCallback(_registered);
        _registered = null;
    }

    public abstract void SetText();
}
