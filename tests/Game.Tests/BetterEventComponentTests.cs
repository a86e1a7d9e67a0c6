/*
 * Checks when BetterEventComponent runs its callbacks: on enable, on start, once or repeatedly,
 * and after a direct InvokeEvents call. Make builds a component whose callback counts into _runs,
 * Frames steps the loop so that deferred invocations get their turn, and the tests compare _runs
 * with the expected total. xUnit creates a new instance per test case, so the counter, the log
 * sink and the loop start fresh.
 */
using Engine;
using Tinderbox.Events;

namespace ShutterRush.Tests;

public sealed class BetterEventComponentTests : IDisposable
{
    private readonly CaptureLogSink _capture = new();
    private readonly EngineLoop _loop;
    private int _runs;

    public BetterEventComponentTests() =>
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1 / 60.0), Logger = new Logger(_capture), Seed = 1 });

    public void Dispose() => _loop.Dispose();

    private BetterEventComponent Make(bool onEnable, bool onStart, bool onlyOnce, bool logInvoke = false)
    {
        var go = new GameObject("door");
        // Stays inactive until the flags and the callback are set, so activation below runs with
        // the final values.
        go.SetActive(false);
        var c = go.AddComponent<BetterEventComponent>();
        (c.onEnable, c.onStart, c.onlyOnce, c.logInvoke) = (onEnable, onStart, onlyOnce, logInvoke);
        c.Event.AddCallback(() => _runs++);
        go.SetActive(true);
        return c;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _loop.Step();
    }

    // Runs at creation (enable + start), then after two disable/enable cycles.
    [Theory]
    [InlineData(true, true, true, 2, 2)]
    [InlineData(true, false, true, 1, 1)]
    [InlineData(true, false, false, 1, 3)]
    [InlineData(false, true, true, 1, 1)]
    [InlineData(false, false, false, 0, 0)]
    public void Responses_RunOnEnableAndStart_AsTheFlagsSay(bool onEnable, bool onStart, bool onlyOnce, int atCreation, int afterReEnables)
    {
        var c = Make(onEnable, onStart, onlyOnce);
        Frames(2);
        Assert.Equal(atCreation, _runs);
        // Without onlyOnce each cycle adds a run, 1 + 2 = 3; with it the total stays at 1. The
        // first row gives 2 because enable and start both respond at creation.
        for (int i = 0; i < 2; i++)
        {
            c.GameObject.SetActive(false);
            c.GameObject.SetActive(true);
            Frames(1);
        }
        Assert.Equal(afterReEnables, _runs);
    }

    [Fact]
    public void InvokeEvents_LogsWithTheComponent_AndRunsDeferred()
    {
        var c = Make(false, false, false, logInvoke: true);
        c.InvokeEvents();
        Assert.Equal(0, _runs);
        Frames(1);
        Assert.Equal(1, _runs);
        var entry = Assert.Single(_capture.Entries);
        Assert.Equal("BetterEvents on door invoked !", entry.Message);
        Assert.Same(c, entry.Context);
    }

    [Fact]
    public void Instances_StartNotYetInvoked()
    {
        var template = GameObject.CreateTemplate("t");
        var c = template.AddComponent<BetterEventComponent>();
        c.onEnable = c.onlyOnce = true;
        c.Event.AddCallback(() => _runs++);
        c.InvokeEvents();
        // The template has already used its single run, yet the copy adds another: 1 + 1 = 2.
        EngineObject.Instantiate(template);
        Frames(1);
        Assert.Equal(2, _runs);
    }
}
