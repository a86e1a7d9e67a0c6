using System.Diagnostics;

namespace Engine;

/// <summary>Where the loop takes the length of each frame from.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since the previous call (the first call: since the clock was made).</summary>
    double NextDelta();
}

/// <summary>Real time for the desktop game.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public double NextDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double d = now - _last;
        _last = now;
        return d;
    }
}

/// <summary>A clock that advances by a chosen step per frame; tests and headless runs use it.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double step = 1.0 / 60.0) => Step = step;

    /// <summary>Length of the next frame; <see cref="EngineLoop.Step(double)"/> overrides it for one frame.</summary>
    public double Step { get; set; }

    internal double? NextOverride;

    public double NextDelta()
    {
        double d = NextOverride ?? Step;
        NextOverride = null;
        return d;
    }
}
