using System.Numerics;
using Engine;
using Engine.Physics;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.Collectibles;

/// <summary>A collectible in the level: a collider with the right tag entering its trigger pays its reward out, one unit
/// a frame, from the collectible or from the collector.</summary>
public class CollectibleComponent : Component
{
    public SharedCollectibleData? sharedCollectibleData;
    public bool isRewardScriptable;
    public int reward = 1;
    public IntVariable? rewardSO;
    public BetterEvent onCollectFeedback;
    public string otherTag = "";
    public bool onlyOnce;
    public bool useCollectiblePosition;
    [NonSerialized] public bool asBeenCollected;

    // The level is a copy: its responses are resolved here rather than at the pick-up.
    protected override void Awake() => onCollectFeedback.Prepare();

    protected override void OnTriggerEnter(Collider other)
    {
        // Checked and set within one contact callback, so a second toucher in the same physics step finds it taken.
        if (onlyOnce && asBeenCollected) return;
        if (other.GameObject.Tag != otherTag) return;
        var origin = useCollectiblePosition ? GameObject : other.GameObject;
        if (sharedCollectibleData is null) Log.Warning($"Collectible \"{Name}\" has no shared collectible data; it pays nothing.", this);
        else CollectiblePayout.Start(sharedCollectibleData, sharedCollectibleData.worldPositionEvent, Units(), origin.Transform);
        onCollectFeedback.Invoke();
        asBeenCollected = true;
    }

    private int Units() => isRewardScriptable ? rewardSO?.v ?? 0 : reward;
}
