// A family of contact components: each reacts to one contact callback of the engine and, when the other object
// carries the tag, invokes its authored calls. The once-rule ignores later contacts; with destroyGO the object goes
// after the delay.
using Engine;
using Tinderbox.Events;

namespace Tinderbox.Utils.BetterColliderTrigger;

public abstract class BetterColliderOrTrigger : Component
{
    public string otherTag = "";
    public bool onlyOnce;
    public bool destroyGO;
    public float delay;
    [NonSerialized] public bool asBeenTriggered;
    public BetterEvent events;

    /// <summary>Contact with the once-rule and the destroy-rule (enter and exit callbacks).</summary>
    protected void OnceContact(GameObject other)
    {
        if (onlyOnce && asBeenTriggered) return;
        if (!other.CompareTag(otherTag)) return;
        events.Invoke();
        asBeenTriggered = true;
        if (onlyOnce && destroyGO) Destroy(GameObject, delay);
    }

    /// <summary>Contact without the rules (stay callbacks).</summary>
    protected void EveryContact(GameObject other)
    {
        if (other.CompareTag(otherTag)) events.Invoke();
    }
}
