using Engine.Tweening.Internal;

namespace Engine.Tweening;

/// <summary>
/// Settings (chainable, returning the same handle) and controls of tweens. All of them do nothing on a null handle
/// or on a tween that has been killed. Settings are meant for the frame the tween is made in.
/// </summary>
public static class TweenExtensions
{
    // ---- settings ----

    public static T SetEase<T>(this T t, Ease ease) where T : Tween?
    {
        // The eases are numbered from 0 without gaps; a range check asks the runtime for no table of names.
        if ((uint)ease > (uint)Ease.InOutBounce) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        if (t?.Live is { } c) c.Ease = ease;
        return t;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before the tween starts (again after a rewind that includes the delay).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween?
    {
        if (delay < 0f || float.IsNaN(delay) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A tween's delay must be finite and not negative.");
        if (t?.Live is { } c)
        {
            if (c.Parent is not null) throw new InvalidOperationException("The delay of a tween inside a sequence is fixed when it is added.");
            c.Delay = delay;
        }
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1 for ever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween?
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be at least 1, or −1 for endless loops.");
        if (t?.Live is { } c)
        {
            if (c.Parent is not null) throw new InvalidOperationException("The loops of a tween inside a sequence are fixed when it is added.");
            c.Loops = loops;
            c.LoopType = loopType;
        }
        return t;
    }

    /// <summary>True: the tween runs on unscaled (real) time, unaffected by the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween?
    {
        if (t?.Live is { } c) c.IgnoreTimeScale = isIndependentUpdate;
        return t;
    }

    /// <summary>The object the tween animates: DOTween.Kill/Complete/IsTweening find it by it, and a destroyed engine object kills it untouched.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween?
    {
        if (t?.Live is { } c)
        {
            c.Target = target;
            c.TargetObject = target as EngineObject;
        }
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween?
    {
        if (t?.Live is { } c) c.Id = id;
        return t;
    }

    /// <summary>False keeps the tween after completion so it can be played again (then kill it yourself).</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween?
    {
        if (t?.Live is { } c) c.AutoKill = autoKill;
        return t;
    }

    /// <summary>
    /// True: the caller keeps no reference to this handle past the tween's end (its kill, or its completion with
    /// auto-kill), so the handle goes back to the library then and the next tween made gets it (a fire-and-forget
    /// tween then makes no garbage). A handle kept longer would then control that other tween: leave it off for
    /// any handle that is stored, killed or read later. Off by default; a reused handle starts off again. Inside a
    /// sequence, the handle is let go when the sequence ends.
    /// </summary>
    public static T SetRecyclable<T>(this T t, bool recyclable = true) where T : Tween?
    {
        if (t?.Live is { } c) c.RecycleHandle = recyclable;
        return t;
    }

    /// <summary>The end value is added to the start value (read when the tween starts).</summary>
    public static Tweener SetRelative(this Tweener t, bool relative = true)
    {
        switch (t?.Live)
        {
            case FloatCore f: f.Relative = relative; break;
            case Vector2Core v2: v2.Relative = relative; break;
            case Vector3Core v3: v3.Relative = relative; break;
            case Vector4Core v4: v4.Relative = relative; break;
        }
        return t!;
    }

    /// <summary>Rounds every tweened component to whole numbers.</summary>
    public static Tweener SetSnapping(this Tweener t, bool snapping = true)
    {
        switch (t?.Live)
        {
            case FloatCore f: f.Snapping = snapping; break;
            case Vector2Core v2: v2.Snapping = snapping; break;
            case Vector3Core v3: v3.Snapping = snapping; break;
            case Vector4Core v4: v4.Snapping = snapping; break;
            case JumpCore j: j.Snapping = snapping; break;
        }
        return t!;
    }

    /// <summary>
    /// Plays from the given end value (added to the current one with <paramref name="isRelative"/>) to the current
    /// one instead; the object jumps to the from value at once.
    /// </summary>
    public static Tweener From(this Tweener t, bool isRelative = false)
    {
        switch (t?.Live)
        {
            case FloatCore f: f.PrepareFrom(isRelative); break;
            case Vector2Core v2: v2.PrepareFrom(isRelative); break;
            case Vector3Core v3: v3.PrepareFrom(isRelative); break;
            case Vector4Core v4: v4.PrepareFrom(isRelative); break;
            // A look-at works out its rotation when it starts.
            case QuaternionCore { LookFrom: not null } q: q.IsFrom = true; break;
            case QuaternionCore q: q.PrepareFrom(isRelative); break;
        }
        return t!;
    }

    public static T OnStart<T>(this T t, Action? callback) where T : Tween? { if (t?.Live is { } c) c.OnStart = callback; return t; }
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween? { if (t?.Live is { } c) c.OnUpdate = callback; return t; }
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween? { if (t?.Live is { } c) c.OnComplete = callback; return t; }
    public static T OnKill<T>(this T t, Action? callback) where T : Tween? { if (t?.Live is { } c) c.OnKill = callback; return t; }
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween? { if (t?.Live is { } c) c.OnStepComplete = callback; return t; }
    public static T OnRewind<T>(this T t, Action? callback) where T : Tween? { if (t?.Live is { } c) c.OnRewind = callback; return t; }
    public static T OnPlay<T>(this T t, Action? callback) where T : Tween? { if (t?.Live is { } c) c.OnPlay = callback; return t; }
    public static T OnPause<T>(this T t, Action? callback) where T : Tween? { if (t?.Live is { } c) c.OnPause = callback; return t; }

    // ---- controls ----

    public static T Play<T>(this T t) where T : Tween? { t?.Live?.Play(); return t; }
    public static T Pause<T>(this T t) where T : Tween? { t?.Live?.Pause(); return t; }
    public static void TogglePause(this Tween? t)
    {
        if (t?.Live is not { } c) return;
        if (c.Playing) c.Pause(); else c.Play();
    }

    /// <summary>Plays towards the end from where it stands.</summary>
    public static void PlayForward(this Tween? t) => t?.Live?.PlayDirection(false);

    /// <summary>Plays towards the start from where it stands (a completed tween plays back from its end).</summary>
    public static void PlayBackwards(this Tween? t) => t?.Live?.PlayDirection(true);

    /// <summary>Goes back to the start values and pauses; with <paramref name="includeDelay"/> the delay runs again on the next play.</summary>
    public static void Rewind(this Tween? t, bool includeDelay = true) => t?.Live?.Rewind(includeDelay);

    public static void Restart(this Tween? t, bool includeDelay = true) => t?.Live?.Restart(includeDelay);

    /// <summary>Jumps to the end; <paramref name="withCallbacks"/> false skips completion and sequence callbacks. Auto-kill then applies.</summary>
    public static void Complete(this Tween? t, bool withCallbacks = true) => t?.Live?.Complete(withCallbacks);

    /// <summary>Stops the tween for good where it stands (or at its end with <paramref name="complete"/>).</summary>
    public static void Kill(this Tween? t, bool complete = false) => t?.Live?.Kill(complete);

    /// <summary>Moves to <paramref name="to"/> seconds (loops included, delay not) and plays on or pauses there.</summary>
    public static void Goto(this Tween? t, float to, bool andPlay = false)
    {
        if (t?.Live is not { } c || c.Parent is not null) return;
        if (float.IsNaN(to)) throw new ArgumentOutOfRangeException(nameof(to), to, "Not a number.");
        c.DelayElapsed = c.Delay;
        c.Goto(Math.Clamp(to, 0f, c.FullDuration), true, false);
        c.Completed = c.Position >= c.FullDuration;
        c.Playing = andPlay && !c.Completed;
    }
}
