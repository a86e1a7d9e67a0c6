using Engine;

namespace Engine.Tests.Support;

/// <summary>A fresh headless loop per test with a manual clock and a capturing log.</summary>
public abstract class LoopFixture : IDisposable
{
    protected LoopFixture(double dt = 1.0 / 60.0, int seed = 1)
    {
        Capture = new CaptureLogSink();
        Clock = new ManualClock(dt);
        Loop = new EngineLoop(new EngineOptions { Clock = Clock, Logger = new Logger(Capture), Seed = seed });
    }

    protected EngineLoop Loop { get; }
    protected ManualClock Clock { get; }
    protected CaptureLogSink Capture { get; }

    /// <summary>Steps frames of the clock's length until <paramref name="seconds"/> of real time have passed.</summary>
    protected void Run(double seconds) => Loop.Advance(seconds, Clock.Step);

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Step();
    }

    protected string[] Infos() => Capture.Messages(LogLevel.Info).ToArray();

    protected string[] Warnings() => Capture.Messages(LogLevel.Warning).ToArray();

    public virtual void Dispose()
    {
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}
