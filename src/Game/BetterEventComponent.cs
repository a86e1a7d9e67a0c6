using Engine;
using Tinderbox.Events;

namespace ShutterRush;

/// <summary>Runs one authored response list when its scene object is enabled and/or started.</summary>
public class BetterEventComponent : Component
{
    public BetterEvent Event;

    /// <summary>Run on start (once in the component's life); <see cref="onlyOnce"/> does not apply here.</summary>
    public bool onStart;

    /// <summary>Run on every enable, or only until the first run when <see cref="onlyOnce"/> is set.</summary>
    public bool onEnable;

    public bool onlyOnce;

    public bool logInvoke;

    // Lives as long as the component; not copied into instances.
    [NonSerialized] private bool hasBeenInvoked;

    protected override void OnEnable()
    {
        if (onEnable && !(onlyOnce && hasBeenInvoked)) InvokeEvents();
    }

    protected override void Start()
    {
        if (onStart) InvokeEvents();
    }

    public void InvokeEvents()
    {
        if (logInvoke) Log.Info("BetterEvents on " + GameObject.Name + " invoked !", this);
        Event.Invoke();
        hasBeenInvoked = true;
    }
}
