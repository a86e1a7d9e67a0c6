/*
 * Subscribes to the collectible count when it starts and recomputes the step's progress on each
 * change, until it is destroyed.
 */
using Engine;
using Tinderbox.Variables;

namespace Tinderbox.Progression;

/// <summary>Publishes a step's progress as the share of its collectibles already taken.</summary>
public class CollectibleBasedProgressUpdater : Component
{
    public IntVariable? collectiblesCurrent;
    public IntVariable? collectiblesTotal;
    public FloatVariable? stepProgress;

    /// <summary>
    /// Keeps the very delegate that was registered, for removal; it stays null when Start gives up,
    /// so OnDestroy then removes nothing.
    /// </summary>
    [NonSerialized] private Action? _onCollect;

    protected override void Start()
    {
        if (stepProgress is null || collectiblesCurrent is null || collectiblesTotal is null)
        {
            Log.Warning($"\"{Name}\" needs its collectible counts and a step progress variable.", this);
            return;
        }
        stepProgress.v = 0f;
        _onCollect = OnCollect;
        collectiblesCurrent.AddOnChangeCallback(_onCollect);
    }

    protected override void OnDestroy()
    {
        if (_onCollect is not null) collectiblesCurrent?.RemoveOnChangeCallback(_onCollect);
    }

    public virtual void OnCollect()
    {
        if (stepProgress is null || collectiblesCurrent is null || collectiblesTotal is null) return;
        // The current count is what is left, not what was taken: 3 left of 10 publishes 1 − 0.3 =
        // 0.7.
        stepProgress.v = ProgressMath.CollectedFraction(collectiblesCurrent.v, collectiblesTotal.v);
    }
}
