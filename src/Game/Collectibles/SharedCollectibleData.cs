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

    /// <summary>Units already in the count whose flights have not arrived yet: counters show the count less these.</summary>
    [NonSerialized] public int unarrived;

    /// <summary>Adds <paramref name="units"/> to the count now (a stored count is written at once), their flights to follow.</summary>
    public void Credit(int units)
    {
        if (units <= 0 || collectibleCount is null) return;
        unarrived += units;
        collectibleCount.Add(units);
    }

    /// <summary>One credited unit's flight has arrived.</summary>
    public void Arrive()
    {
        if (unarrived > 0) unarrived--;
    }
}
