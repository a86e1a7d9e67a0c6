using Engine.Tweening.Internal;

namespace Engine.Tweening;

/// <summary>
/// Handle to a tween, sequence or delayed call. The tween itself is pooled; once it has been killed (by hand, by
/// auto-kill on completion, or because its target was destroyed) the handle is cut loose and every call on it does
/// nothing, so keeping a handle past its tween's life is harmless, unless its owner marked it recyclable
/// (<see cref="TweenExtensions.SetRecyclable"/>): then the handle itself is reused by a later tween. Settings and
/// controls are the extension methods of <see cref="TweenExtensions"/>; main thread only.
/// </summary>
public class Tween
{
    internal TweenCore? Core;

    internal Tween(TweenCore core) => Core = core;

    /// <summary>The live tween behind this handle, or null once it has been killed.</summary>
    internal TweenCore? Live => Core is { Killed: false } c ? c : null;

    public object? Target => Live?.Target;
    public object? Id => Live?.Id;

    /// <summary>True until the tween is killed (a completed tween with auto-kill off stays active).</summary>
    public bool IsActive() => Live is not null;

    /// <summary>True while the tween (or the sequence it is nested in) advances with time.</summary>
    public bool IsPlaying()
    {
        var c = Live;
        while (c is not null && c.Parent is not null) c = c.Parent;
        return c is { Killed: false, Playing: true };
    }

    public bool IsComplete() => Live is { Completed: true };
    public bool IsBackwards() => Live is { Backwards: true };

    /// <summary>Length in seconds without the delay; with loops it is infinite for endless loops.</summary>
    public float Duration(bool includeLoops = true)
    {
        var c = Live;
        if (c is null) return 0f;
        return includeLoops ? c.FullDuration : c.Duration;
    }

    /// <summary>Seconds played after the delay; without loops, the time into the current loop.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        var c = Live;
        if (c is null) return 0f;
        if (includeLoops || c.Duration <= 0f) return c.Position;
        return c.Position >= c.FullDuration ? c.Duration : c.Position % c.Duration;
    }

    /// <summary>Played fraction from 0 to 1; counting loops, 1 is the end of the last loop (endless loops count one loop).</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        var c = Live;
        if (c is null) return 0f;
        if (includeLoops && !c.IsInfinite)
        {
            float full = c.FullDuration;
            return full <= 0f ? (c.Completed ? 1f : 0f) : Math.Clamp(c.Position / full, 0f, 1f);
        }
        if (c.Duration <= 0f) return c.Completed ? 1f : 0f;
        return c.Position >= c.FullDuration ? 1f : (c.Position % c.Duration) / c.Duration;
    }

    public float ElapsedDelay() => Live?.DelayElapsed ?? 0f;
    public int CompletedLoops() => Live is { } c ? (c.Completed ? Math.Max(c.Loops, 0) : c.CurrentLoop) : 0;
    public int Loops() => Live?.Loops ?? 0;
    public float Delay() => Live?.Delay ?? 0f;
}

/// <summary>A tween of a value (position, scale, colour, a free float...).</summary>
public sealed class Tweener : Tween
{
    internal Tweener(TweenCore core) : base(core) { }
}
