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

    public void Collect()
    {
        if (onlyOnce && asBeenCollected) return;
        if (sharedCollectibleData is null) Log.Warning($"Reward \"{Name}\" has no shared collectible data; it pays nothing.", this);
        else CollectiblePayout.Start(sharedCollectibleData, sharedCollectibleData.UIPositionEvent, Units(), CollectiblePayout.Follow(spawnOrigin ?? Transform));
        onCollectFeedback.Invoke();
        asBeenCollected = true;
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
