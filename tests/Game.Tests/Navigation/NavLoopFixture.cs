/*
 * Builds an engine loop on a hand-driven clock, seeded with 1, and gives derived tests two ways to
 * move it on: by simulated seconds or by a count of steps.
 */
using Engine;

namespace Game.Tests.Navigation;

/// <summary>A fresh headless loop per test with a manual clock and a capturing log.</summary>
public abstract class NavLoopFixture : IDisposable
{
    protected NavLoopFixture(double dt = 1.0 / 60.0)
    {
        Capture = new CaptureLogSink();
        Clock = new ManualClock(dt);
        Loop = new EngineLoop(new EngineOptions { Clock = Clock, Logger = new Logger(Capture), Seed = 1 });
    }

    protected EngineLoop Loop { get; }
    protected ManualClock Clock { get; }
    protected CaptureLogSink Capture { get; }

    protected void Run(double seconds) => Loop.Advance(seconds, Clock.Step);

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Step();
    }

    /// <summary>
    /// An override should call this base version, since it is what disposes the loop.
    /// </summary>
    public virtual void Dispose()
    {
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}
