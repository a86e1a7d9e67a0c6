using Engine;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.Collectibles;

/// <summary>What all collectibles of one kind share: their count, the two position events that start reward flights,
/// and how long after a unit's flight starts the unit is counted (so counters change when the images arrive).</summary>
public class SharedCollectibleData : DataAsset
{
    public IntVariable? collectibleCount;
    public Vector3PEventSO? worldPositionEvent;
    public Vector3PEventSO? UIPositionEvent;
    public float rewardDelay;
}
