/*
 * Checks how many copies PrefabInstantiator makes, when and where. Instantiator builds a maker
 * whose prefab carries a Stamp, and each Stamp writes its wake-up time and position into one
 * MadeLog. The tests advance the loop and compare that log, or the maker's own counter, with the
 * count and rate they asked for.
 */
using System.Numerics;
using Engine;
using ShutterRush.Pooling;

namespace Game.Tests.Pooling;

public sealed class PrefabInstantiatorTests : LoopFixture
{
    private readonly MadeLog _log = DataAsset.Create<MadeLog>("made");
    private List<(double At, Vector3 Pos)> _made => _log.Made;

    private PrefabInstantiator Instantiator(int count, float rate, bool onStart = true)
    {
        var prefab = GameObject.CreateTemplate("crate");
        prefab.AddComponent<Stamp>().log = _log;
        var target = new GameObject("spot");
        target.Transform.Position = new Vector3(2, 0, 3);
        var go = new GameObject("maker");
        // The maker stays inactive until its fields are set, so it cannot start with a missing
        // prefab or target.
        go.SetActive(false);
        var pi = go.AddComponent<PrefabInstantiator>();
        pi.prefab = prefab;
        pi.target = target.Transform;
        pi.positionOffsetFromTarget = new Vector3(0, 1, 0);
        pi.count = count;
        pi.rate = rate;
        pi.onStart = onStart;
        go.SetActive(true);
        return pi;
    }

    [Fact]
    public void MakesCountCopiesRateApart_AtTheTargetPlusOffset_ThenEnds()
    {
        var pi = Instantiator(3, 0.5f);
        Run(3.0);
        Assert.Equal(3, pi.counter);
        Assert.Equal(3, _made.Count);
        Assert.All(_made, m => Assert.Equal(new Vector3(2, 1, 3), m.Pos));
        // Times are taken relative to the first copy, so the frame in which the sequence starts
        // does not matter.
        var offsets = _made.Select(m => m.At - _made[0].At).ToArray();
        Assert.Equal(0.5, offsets[1], 0.02);
        Assert.Equal(1.0, offsets[2], 0.02);
    }

    [Fact]
    public void Stop_EndsRunningAndLaterSequences_WhileTwoStartsRunSideBySide()
    {
        var pi = Instantiator(-1, 1f, onStart: false);
        Frames(1);
        // A negative count has become int.MaxValue after the first frame, which makes the sequence
        // practically endless.
        Assert.Equal(int.MaxValue, pi.count);
        pi.StartInstantiate();
        pi.StartInstantiate();
        // Each start makes one copy at once; a second later both sequences add another, which
        // gives 4.
        Assert.Equal(2, pi.counter);
        Run(1.05);
        Assert.Equal(4, pi.counter);
        pi.StopInstantiate();
        Run(3);
        pi.StartInstantiate();
        Run(1);
        Assert.Equal(4, pi.counter);
    }

    public sealed class MadeLog : DataAsset
    {
        public readonly List<(double At, Vector3 Pos)> Made = new();
    }

    private sealed class Stamp : Component
    {
        public MadeLog? log;
        /// <summary>
        /// The position is read during Awake, so the log shows where a copy stood as it woke, not
        /// where it was moved later.
        /// </summary>
        protected override void Awake() => log?.Made.Add((Time.TotalTime, Transform.Position));
    }
}
