using Engine;
using Tinderbox.Variables;

namespace Tinderbox.Utils.UI;

/// <summary>
/// Shows or hides a target when a switch variable changes (not at start). The last value written by any enabler is
/// kept for all of them (per running game) and read back through <see cref="IsEnable"/>.
/// </summary>
public class UIEnabler : Component
{
    private sealed class Shared
    {
        public bool IsEnable;
    }

    public GameObject? target;
    public BoolVariable? isEnableVariable;

    [NonSerialized] private Action? _setActive;

    private static Shared State =>
        (EngineLoop.Current ?? throw new InvalidOperationException("UIEnabler needs a running engine loop.")).GetService(static _ => new Shared());

    /// <summary>Writing shows or hides the target and becomes the value every enabler reads.</summary>
    public bool IsEnable
    {
        get => State.IsEnable;
        set
        {
            target?.SetActive(value);
            State.IsEnable = value;
        }
    }

    protected override void Start() => isEnableVariable?.AddOnChangeCallback(_setActive ??= SetActive);

    protected override void OnDestroy()
    {
        if (_setActive is not null) isEnableVariable?.RemoveOnChangeCallback(_setActive);
    }

    public void SetActive()
    {
        if (isEnableVariable is not null) IsEnable = isEnableVariable.v;
    }
}
