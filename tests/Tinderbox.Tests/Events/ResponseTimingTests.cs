using System.Numerics;
using Engine;
using Tinderbox.Events;
using Tinderbox.Tests.Support;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Events;

/// <summary>When responses run: entries in unscaled time through delayed calls, listener extra delays in scaled time.</summary>
public sealed class ResponseTimingTests : LoopFixture
{
    private readonly List<string> _calls = new();

    private SimpleEventListenerComponent Listen(SimpleEventSO e, Action<SimpleEventListenerComponent>? author = null, float entryDelay = 0f)
    {
        var go = new GameObject("listener");
        go.SetActive(false);
        var l = go.AddComponent<SimpleEventListenerComponent>();
        l.gameEvents = [e];
        l.AddCallback(() => _calls.Add("run"));
        l.actions.Events![0].delay = entryDelay;
        author?.Invoke(l);
        go.SetActive(true);
        return l;
    }

    [Fact]
    public void EntryWithDelayZero_HasNotRunWhenRaiseReturns_AndRunsInTheNextUpdate()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        Listen(e, l => l.AddCallback(() => _calls.Add("second")));
        e.Raise();
        Assert.Empty(_calls);
        Frames(1);
        Assert.Equal(["run", "second"], _calls);
    }

    [Fact]
    public void EntryDelays_ElapseInUnscaledTime_EvenAtTimeScaleZero()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        Listen(e, entryDelay: 0.5f);
        Time.TimeScale = 0f;
        e.Raise();
        Run(0.45);
        Assert.Empty(_calls);
        Run(0.1);
        Assert.Equal(["run"], _calls);
    }

    [Fact]
    public void ListenerExtraDelay_DoesNotElapseAtTimeScaleZero()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        Listen(e, l => { l.addExtraDelay = true; l.extraDelay = 0.2f; });
        Time.TimeScale = 0f;
        e.Raise();
        Run(2);
        Assert.Empty(_calls);
        Time.TimeScale = 1f;
        Run(0.3);
        Assert.Equal(["run"], _calls);
    }

    public static TheoryData<string, float> ExtraDelays => new()
    {
        { "fixed 0.5", 0.5f },
        { "variable 0.3 + offset 0.2", 0.5f },
        { "random 0.5 to 0.5", 0.5f },
        { "fixed -1", 0f },
        { "variable 0.5 + offset -1", 0f },
        { "variable NaN + offset 0.2", 0f },
    };

    [Theory]
    [MemberData(nameof(ExtraDelays))]
    public void ListenerExtraDelay_ComesFromTheChosenSource_AndNegativeCountsAsZero(string source, float expected)
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        var variable = DataAsset.CreateDisabled<FloatVariable>("wait");
        variable.initialValue = source.Contains("NaN") ? float.NaN : source.Contains("0.3") ? 0.3f : 0.5f;
        variable.RunEnable();
        Listen(e, l =>
        {
            l.addExtraDelay = true;
            l.extraDelay = source == "fixed -1" ? -1f : 0.5f;
            l.useFloatVariable = source.StartsWith("variable");
            l.extraDelayVar = variable;
            l.extraOffset = source.EndsWith("-1") ? -1f : 0.2f;
            l.useRandomRange = source.StartsWith("random");
            l.randomRangeDelay = new Vector2(0.5f, 0.5f);
        });
        e.Raise();
        Assert.Empty(_calls);
        if (expected > 0)
        {
            Run(expected - 0.05);
            Assert.Empty(_calls);
            Run(0.1);
        }
        else
        {
            // Zero delay: the sequence resumes next frame and the deferred call runs in that frame's tween update.
            Frames(1);
        }
        Assert.Equal(["run"], _calls);
    }

    [Fact]
    public void EachRaise_StartsItsOwnDelay_AndDeactivatingTheObjectEndsThoseNotYetFired()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        var l = Listen(e, x => { x.addExtraDelay = true; x.extraDelay = 0.5f; });
        e.Raise();
        Run(0.3);
        e.Raise();
        Run(0.3);
        Assert.Equal(["run"], _calls);
        l.GameObject.SetActive(false);
        Run(1);
        Assert.Equal(["run"], _calls);
    }

    [Fact]
    public void ListenerAndEntryDelays_Add()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        Listen(e, l => { l.addExtraDelay = true; l.extraDelay = 0.3f; }, entryDelay: 0.3f);
        e.Raise();
        Run(0.55);
        Assert.Empty(_calls);
        Run(0.1);
        Assert.Equal(["run"], _calls);
    }

    [Fact]
    public void EqualDelays_FireInTheOrderScheduled()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var calls = new List<string>();
        a.Calls = b.Calls = calls;
        var ev = new BetterEvent();
        foreach (var r in new[] { b, a, b }) ev.AddCallback(r.Hit);
        ev.Events![1].delay = 0.1f;
        ev.Invoke();
        Frames(1);
        Assert.Equal(["b", "b"], calls);
        Run(0.1);
        Assert.Equal(["b", "b", "a"], calls);
    }

    [Fact]
    public void RaiseFromInsideAResponse_RunsItsResponsesInTheFollowingUpdate()
    {
        var first = DataAsset.Create<SimpleEventSO>("first");
        var second = DataAsset.Create<SimpleEventSO>("second");
        Listen(second);
        var go = new GameObject("relay");
        var relay = go.AddComponent<SimpleEventListenerComponent>();
        relay.AddCallback(() => { _calls.Add("relay"); second.Raise(); });
        relay.AddGameEvent(first);
        first.Raise();
        Frames(1);
        Assert.Equal(["relay"], _calls);
        Frames(1);
        Assert.Equal(["relay", "run"], _calls);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void EntryWithADelayThatIsNotANumberOfSeconds_IsLoggedAndSkipped_AndTheRaiseGoesOn(float bad)
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        var target = new GameObject("door").AddComponent<Recorder>();
        var broken = Listen(e);
        broken.actions.Events![0] = BetterEventEntry.CreateByName(target, "Hit");
        broken.actions.Events[0].delay = bad;
        Listen(e);
        e.Raise();
        Frames(1);
        Assert.Equal(["run"], _calls);
        Assert.Empty(target.Calls);
        var error = Assert.Single(Capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("Recorder.Hit has a delay of ", error.Message);
        Assert.EndsWith("; a delay must be a finite number of seconds, so the call was skipped.", error.Message);
        Assert.Same(target, error.Context);
    }
}
