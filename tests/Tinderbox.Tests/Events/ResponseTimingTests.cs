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
    };

    [Theory]
    [MemberData(nameof(ExtraDelays))]
    public void ListenerExtraDelay_ComesFromTheChosenSource_AndNegativeCountsAsZero(string source, float expected)
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        var variable = DataAsset.CreateDisabled<FloatVariable>("wait");
        variable.initialValue = source.Contains("0.3") ? 0.3f : 0.5f;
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
}
