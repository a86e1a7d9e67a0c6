using Engine;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.Collectibles;

/// <summary>A reward shown in the interface (a chest at the end of a level, a bonus button): <see cref="Collect"/>
/// pays it out from <see cref="spawnOrigin"/>, one unit a frame.</summary>
public class UICollectibleComponent : Component
{
    public SharedCollectibleData? sharedCollectibleData;
    public Transform? spawnOrigin;
    public bool isRewardScriptable;
    public int reward = 1;
    public IntVariable? rewardSO;
    public bool isValueOffset;
    public int valueOffset;
    public bool isValueMultiplied;
    public int multiple;
    public BetterEvent onCollectFeedback;
    public bool onlyOnce;
    [NonSerialized] public bool asBeenCollected;
    /// <summary>Units counted by <see cref="Credit"/> that the next <see cref="Collect"/> only shows flying.</summary>
    [NonSerialized] private int _credited;

    public void Collect()
    {
        if (onlyOnce && asBeenCollected) return;
        if (sharedCollectibleData is null) Log.Warning($"Reward \"{Name}\" has no shared collectible data; it pays nothing.", this);
        else if (_credited > 0) CollectiblePayout.Start(sharedCollectibleData, sharedCollectibleData.UIPositionEvent, _credited, spawnOrigin ?? Transform, credited: true);
        else CollectiblePayout.Start(sharedCollectibleData, sharedCollectibleData.UIPositionEvent, Units(), spawnOrigin ?? Transform);
        _credited = 0;
        onCollectFeedback.Invoke();
        asBeenCollected = true;
    }

    /// <summary>
    /// Counts the reward now, before it is shown (a stored count is written at once), so a game ended before
    /// <see cref="Collect"/> loses nothing; Collect then shows the same units flying in and pays nothing more.
    /// </summary>
    public void Credit()
    {
        if (onlyOnce && asBeenCollected) return;
        Settle();
        _credited = Units();
        sharedCollectibleData?.Credit(_credited);
    }

    // Gone before showing what it credited (the scene restarted on the ranking): the counters show it at once.
    protected override void OnDestroy() => Settle();

    /// <summary>A credited reward that will not be shown: the counters show it at once.</summary>
    public void Settle()
    {
        if (_credited > 0 && sharedCollectibleData is not null)
            sharedCollectibleData.unarrived = Math.Max(0, sharedCollectibleData.unarrived - _credited);
        _credited = 0;
    }

    /// <summary>The number of units a collection pays: the offset wins over the multiplier when both are set.</summary>
    public int Units()
    {
        int units = isRewardScriptable ? rewardSO?.v ?? 0 : reward;
        if (isValueOffset) units += valueOffset;
        else if (isValueMultiplied) units *= multiple;
        return units;
    }
}
