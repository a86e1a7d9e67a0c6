using System.Collections;
using Engine;
using Tinderbox.Events;

namespace ShutterRush.Collectibles;

/// <summary>The pay-out shared by level and interface collectibles: one unit a frame, each raising a position event
/// at once and adding to the shared count a fixed delay later.</summary>
internal static class CollectiblePayout
{
    public static IEnumerator PayOut(Component owner, SharedCollectibleData data, Vector3PEventSO? positionEvent, int units, Func<System.Numerics.Vector3> origin)
    {
        for (int i = 0; i < units; i++)
        {
            positionEvent?.Raise(origin());
            owner.StartCoroutine(AddOne(data));
            // One unit per frame: the next one starts in the next frame, wherever in the frame this one started.
            yield return null;
        }
    }

    private static IEnumerator AddOne(SharedCollectibleData data)
    {
        yield return new WaitForSeconds(data.rewardDelay);
        // Through the shared value, so a stored count is written to the preferences at once.
        data.collectibleCount?.Add(1);
    }
}
