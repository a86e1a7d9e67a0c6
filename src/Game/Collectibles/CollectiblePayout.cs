using System.Collections;
using Engine;
using Tinderbox.Events;

namespace ShutterRush.Collectibles;

/// <summary>
/// The pay-out shared by level and interface collectibles: one unit a frame, each raising a position event at once
/// and adding to the shared count a fixed delay later. The sequences run on a survivor of the loop, not on the
/// collectible: a coin that hides or destroys itself when touched (the usual feedback) still pays every unit.
/// </summary>
internal static class CollectiblePayout
{
    /// <summary>Pays <paramref name="units"/> out; <paramref name="credited"/>: they are already in the count
    /// (<see cref="SharedCollectibleData.Credit"/>) and each arrival only lets the counters show it.</summary>
    public static void Start(SharedCollectibleData data, Vector3PEventSO? positionEvent, int units, Func<System.Numerics.Vector3> origin, bool credited = false)
    {
        if (units <= 0) return;
        var runner = Runner.Current;
        runner.StartCoroutine(PayOut(runner, data, positionEvent, units, origin, credited));
    }

    private static IEnumerator PayOut(Runner runner, SharedCollectibleData data, Vector3PEventSO? positionEvent, int units, Func<System.Numerics.Vector3> origin, bool credited)
    {
        for (int i = 0; i < units; i++)
        {
            positionEvent?.Raise(origin());
            runner.StartCoroutine(AddOne(data, credited));
            // One unit per frame: the next one starts in the next frame, wherever in the frame this one started.
            yield return null;
        }
    }

    /// <summary>The origin's current position (interface elements: their screen point), or where it was last seen once it has gone.</summary>
    public static Func<System.Numerics.Vector3> Follow(Transform origin)
    {
        var last = origin.Position;
        return () =>
        {
            if (EngineObject.IsAlive(origin)) last = origin.Position;
            return last;
        };
    }

    private static IEnumerator AddOne(SharedCollectibleData data, bool credited)
    {
        yield return new WaitForSeconds(data.rewardDelay);
        // Through the shared value, so a stored count is written to the preferences at once.
        if (credited) data.Arrive();
        else data.collectibleCount?.Add(1);
    }

    /// <summary>The loop's host of pay-out sequences, kept across scene loads.</summary>
    internal sealed class Runner : Component
    {
        private sealed class Slot
        {
            public Runner? Instance;
        }

        public static Runner Current
        {
            get
            {
                var loop = EngineLoop.Current ?? throw new InvalidOperationException("Collectibles pay out only while an engine loop runs.");
                var slot = loop.GetService(static _ => new Slot());
                if (slot.Instance is { IsDestroyed: false, IsActiveAndEnabled: true } r) return r;
                var go = new GameObject("Collectible Payouts");
                loop.Scenes.DontDestroyOnLoad(go);
                return slot.Instance = go.AddComponent<Runner>();
            }
        }
    }
}
