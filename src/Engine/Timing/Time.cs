// Frame and physics timing of the running loop. Scaled time stops at time scale 0 and is capped per frame at
// MaximumDeltaTime; unscaled time is the one real-time clock (never capped) that every real-time consumer reads.
namespace Engine;

/// <summary>Per-loop timing state; read it through the static <see cref="Time"/>.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    /// <summary>Scaled length of this frame, or of the physics step while one runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; internal set; }
    /// <summary>Real length of this frame, not capped: a 1.2 s hitch reads 1.2 s.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start-up, at the start of this frame (the physics step's time inside a step).</summary>
    public float TotalTime => (float)(InFixedStep ? FixedTime : FrameTime);
    // Kept as doubles: a float stops advancing by one physics step after some days of play.
    public double FrameTime { get; internal set; }
    /// <summary>Real seconds since start-up; the same clock as <see cref="RealtimeSinceStartup"/>.</summary>
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float FixedUnscaledDeltaTime => FixedDeltaTime;
    /// <summary>Longest scaled frame; longer frames shorten game time and physics catch-up to it (the game slows down
    /// instead of jumping). Unscaled real time is not affected.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public bool InFixedStep { get; internal set; }
    public int FrameCount { get; internal set; }
    /// <summary>Seconds of real time since the loop was created, read from its clock (manual in tests).</summary>
    public double RealtimeSinceStartup { get; internal set; }
    /// <summary>Frames per second the desktop loop aims for; −1 leaves it to the display's vsync.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            _timeScale = value;
        }
    }
}

/// <summary>The running loop's time, the way game code reads it.</summary>
public static class Time
{
    private static TimeState State => EngineLoop.Current?.Time ?? s_idle;
    private static readonly TimeState s_idle = new();

    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }
    public static float TotalTime => State.TotalTime;
    public static float UnscaledTime => (float)State.UnscaledTime;
    public static float FixedTime => (float)State.FixedTime;
    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
    public static int FrameCount => State.FrameCount;
    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;
    public static bool InFixedStep => State.InFixedStep;
    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }
}
