using Engine;
using Tinderbox.Events;

namespace ShutterRush.Collectibles;

/// <summary>
/// The pay-out shared by level and interface collectibles: one unit a frame, each raising a position event at once
/// and adding to the shared count a fixed delay later. The timers run on a survivor of the loop, not on the
/// collectible: a coin that hides or destroys itself when touched (the usual feedback) still pays every unit. Each
/// pay-out and each unit on its way is a record reused from the survivor's pool, so a coin picked up makes no garbage.
/// </summary>
internal static class CollectiblePayout
{
    /// <summary>Pays <paramref name="units"/> out from where <paramref name="origin"/> stands at each unit (interface
    /// elements: their screen point), or where it was last seen once it has gone; <paramref name="credited"/>: they are already in the count
    /// (<see cref="SharedCollectibleData.Credit"/>) and each arrival only lets the counters show it.</summary>
    public static void Start(SharedCollectibleData data, Vector3PEventSO? positionEvent, int units, Transform origin, bool credited = false)
    {
        if (units <= 0) return;
        Runner.Current.Pay(data, positionEvent, units, origin, credited);
    }

    /// <summary>Makes records for <paramref name="payouts"/> pay-outs at once with <paramref name="units"/> units on
    /// their way, and the host of their timers, at a scene's set-up rather than at the first coin in play.</summary>
    public static void Prepare(int payouts, int units)
    {
        _ = Runner.Current;
        var records = Records.Of(EngineLoop.Current ?? throw new InvalidOperationException("Collectibles pay out only while an engine loop runs."));
        while (records.Payouts.Count < payouts) records.Payouts.Push(new Payout());
        while (records.Arrivals.Count < units) records.Arrivals.Push(new Arrival());
    }

    // The loop's spare records.
    private sealed class Records
    {
        public readonly Stack<Payout> Payouts = new();
        public readonly Stack<Arrival> Arrivals = new();

        public static Records Of(EngineLoop loop) => loop.GetService(static _ => new Records());
    }

    /// <summary>The loop's host of pay-out timers, kept across scene loads.</summary>
    internal sealed class Runner : Component
    {
        private sealed class Slot
        {
            public Runner? Instance;
        }

        [NonSerialized] private Records? _records;

        private Records Spare => _records ??= Records.Of(OwnerLoop!);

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

        internal void Pay(SharedCollectibleData data, Vector3PEventSO? positionEvent, int units, Transform origin, bool credited)
        {
            var p = Spare.Payouts.Count > 0 ? Spare.Payouts.Pop() : new Payout();
            p.Runner = this;
            p.Data = data;
            p.Event = positionEvent;
            p.Left = units;
            p.Origin = origin;
            p.Last = origin.Position;
            p.Credited = credited;
            // The first unit at once, as the pay-out starts.
            p.Unit();
        }

        // A unit arrives rewardDelay seconds of game time after it set off.
        internal void Send(SharedCollectibleData data, bool credited)
        {
            var a = Spare.Arrivals.Count > 0 ? Spare.Arrivals.Pop() : new Arrival();
            a.Runner = this;
            a.Data = data;
            a.Credited = credited;
            CallAfter(data.rewardDelay, a.Land);
        }

        internal void Release(Payout p)
        {
            p.Runner = null;
            p.Data = null;
            p.Event = null;
            p.Origin = null;
            Spare.Payouts.Push(p);
        }

        internal void Release(Arrival a)
        {
            a.Runner = null;
            a.Data = null;
            Spare.Arrivals.Push(a);
        }
    }

    internal sealed class Payout
    {
        public readonly Action Unit;
        public Runner? Runner;
        public SharedCollectibleData? Data;
        public Vector3PEventSO? Event;
        public Transform? Origin;
        public System.Numerics.Vector3 Last;
        public int Left;
        public bool Credited;

        public Payout() => Unit = SendUnit;

        private void SendUnit()
        {
            var runner = Runner!;
            Event?.Raise(Where());
            runner.Send(Data!, Credited);
            // One unit per frame: the next one in the next frame, wherever in the frame this one went.
            if (--Left > 0) runner.CallAfter(0f, Unit);
            else runner.Release(this);
        }

        private System.Numerics.Vector3 Where()
        {
            if (EngineObject.IsAlive(Origin)) Last = Origin!.Position;
            return Last;
        }
    }

    internal sealed class Arrival
    {
        public readonly Action Land;
        public Runner? Runner;
        public SharedCollectibleData? Data;
        public bool Credited;

        public Arrival() => Land = Arrive;

        private void Arrive()
        {
            var data = Data!;
            bool credited = Credited;
            Runner!.Release(this);
            // Through the shared value, so a stored count is written to the preferences at once.
            if (credited) data.Arrive();
            else data.collectibleCount?.Add(1);
        }
    }
}
