// The pooled state of one tween, sequence or delayed call. Game code holds a Tween handle instead; the handle's link is cut
// when the core goes back to the pool, so a handle to a finished tween stays harmless.
namespace Engine.Tweening.Internal;

internal abstract class TweenCore
{
    // Completion within this much of the end counts as reaching it (floating-point sums of frame times).
    internal const float Epsilon = 1e-5f;

    internal Tween? Handle;
    internal TweenManager Manager = null!;
    internal SequenceCore? Parent;

    // Settings.
    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease = Ease.OutQuad;
    internal bool IgnoreTimeScale;
    internal bool AutoKill = true;
    // The owner promised not to keep the handle past the tween's end: it goes back to the library with the core.
    internal bool RecycleHandle;
    internal object? Target;
    internal EngineObject? TargetObject;
    internal object? Id;
    internal Action? OnStart, OnUpdate, OnComplete, OnKill, OnStepComplete, OnRewind, OnPlay, OnPause;

    // State.
    internal bool Playing = true;
    internal bool Backwards;
    internal bool Started;
    internal bool Completed;
    internal bool Killed;
    internal float DelayElapsed;
    /// <summary>Time into the tween after its delay, loops included (infinite loops wrap it, keeping parity in LoopBase).</summary>
    internal float Position;
    internal int LoopBase;
    internal int CurrentLoop;

    internal bool IsInfinite => Loops < 0;
    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;
    internal bool TargetGone => TargetObject is not null && TargetObject.IsDestroyed;

    /// <summary>Reads the start values; runs once, when the tween first plays (after its delay) or is first moved.</summary>
    protected virtual void Startup() { }

    /// <summary>Shows the tween at normalised loop time <paramref name="t"/> (before easing) of loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float t, int loop, bool callbacks);

    /// <summary>Called when the tween goes back to its very start (rewind, or backwards play reaching it).</summary>
    internal virtual void Rewound() { }

    protected virtual void ResetCore() { }

    internal void EnsureStarted(bool callbacks)
    {
        if (Started) return;
        Started = true;
        Startup();
        if (callbacks) Invoke(OnStart);
    }

    /// <summary>Moves to <paramref name="pos"/> (after the delay). <paramref name="endSide"/> resolves zero-length tweens.</summary>
    internal void Goto(float pos, bool endSide, bool callbacks)
    {
        EnsureStarted(callbacks);
        float full = FullDuration;
        if (pos < 0f) pos = 0f;
        if (pos > full) pos = full;
        Position = pos;
        int loop;
        float t;
        if (Duration <= 0f)
        {
            loop = IsInfinite ? 0 : Loops - 1;
            t = endSide ? 1f : 0f;
        }
        else if (pos >= full)
        {
            loop = Loops - 1;
            t = 1f;
        }
        else
        {
            loop = (int)(pos / Duration);
            t = (pos - loop * Duration) / Duration;
        }
        int absolute = LoopBase + loop;
        if (callbacks && OnStepComplete is not null && !Backwards)
            for (int i = CurrentLoop; i < absolute; i++) Invoke(OnStepComplete);
        CurrentLoop = absolute;
        if (LoopType == LoopType.Yoyo && (absolute & 1) == 1) t = 1f - t;
        Apply(t, absolute, callbacks);
    }

    /// <summary>One frame of a tween that is not inside a sequence.</summary>
    internal void Update(float dt)
    {
        if (Killed) return;
        // Checked before the pause so that paused tweens of destroyed objects go too.
        if (TargetGone)
        {
            Kill(false);
            return;
        }
        if (!Playing) return;
        if (!Backwards)
        {
            if (DelayElapsed < Delay)
            {
                DelayElapsed += dt;
                if (DelayElapsed < Delay - Epsilon) return;
                dt = DelayElapsed - Delay;
                DelayElapsed = Delay;
            }
            float full = FullDuration;
            float next = Position + dt;
            if (IsInfinite && Duration > 0f && next >= 2f * Duration)
            {
                // Keep the position small so precision holds over long runs; two loops keep yoyo parity.
                int wraps = (int)(next / (2f * Duration));
                next -= wraps * 2f * Duration;
                LoopBase += wraps * 2;
            }
            if (next >= full - Epsilon)
            {
                Goto(full, true, true);
                Invoke(OnUpdate);
                if (Killed || !Playing || Backwards) return;
                Finish(true);
            }
            else
            {
                Goto(next, true, true);
                Invoke(OnUpdate);
            }
        }
        else
        {
            if (!Started)
            {
                // Nothing has been shown yet: backwards play is already at its start.
                Playing = false;
                return;
            }
            Completed = false;
            float next = Position - dt;
            if (next <= Epsilon)
            {
                Goto(0f, false, true);
                Rewound();
                Invoke(OnUpdate);
                if (Killed || !Backwards) return;
                Playing = false;
                Invoke(OnRewind);
            }
            else
            {
                Goto(next, true, true);
                Invoke(OnUpdate);
            }
        }
    }

    private void Finish(bool callbacks)
    {
        Completed = true;
        Playing = false;
        if (callbacks) Invoke(OnComplete);
        // A completion callback may have restarted or killed the tween.
        if (AutoKill && Completed && !Playing && !Killed) Kill(false);
    }

    internal void Complete(bool callbacks)
    {
        if (Killed || Parent is not null) return;
        if (KilledForGoneTarget()) return;
        if (Completed && !Backwards) return;
        DelayElapsed = Delay;
        Backwards = false;
        if (IsInfinite)
        {
            // An endless tween ends at the end of the loop it is in.
            EnsureStarted(callbacks);
            int loop = CurrentLoop;
            float t = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 0f : 1f;
            Apply(t, loop, callbacks);
        }
        else
        {
            Goto(FullDuration, true, callbacks);
        }
        if (callbacks) Invoke(OnUpdate);
        if (Killed) return;
        Finish(callbacks);
    }

    internal void Rewind(bool includeDelay)
    {
        if (Killed || Parent is not null) return;
        if (KilledForGoneTarget()) return;
        if (Started)
        {
            LoopBase = 0;
            Goto(0f, false, false);
            Rewound();
        }
        Position = 0f;
        CurrentLoop = 0;
        LoopBase = 0;
        Playing = false;
        Completed = false;
        Backwards = false;
        if (includeDelay) DelayElapsed = 0f;
        Invoke(OnRewind);
    }

    internal void Play()
    {
        if (Killed || Parent is not null || Playing) return;
        if (Completed && !Backwards) return;
        Playing = true;
        Invoke(OnPlay);
    }

    internal void Pause()
    {
        if (Killed || Parent is not null || !Playing) return;
        Playing = false;
        Invoke(OnPause);
    }

    internal void PlayDirection(bool backwards)
    {
        if (Killed || Parent is not null) return;
        Backwards = backwards;
        if (backwards)
        {
            if (Position <= 0f && !Completed) { Playing = false; return; }
        }
        else if (Completed) return;
        if (!Playing)
        {
            Playing = true;
            Invoke(OnPlay);
        }
    }

    internal void Restart(bool includeDelay)
    {
        if (Killed || Parent is not null) return;
        Rewind(includeDelay);
        Playing = true;
        Invoke(OnPlay);
    }

    internal void Kill(bool complete)
    {
        if (Killed) return;
        if (complete && Parent is null) Complete(true);
        if (Killed) return;
        Killed = true;
        Playing = false;
        Invoke(OnKill);
    }

    private bool KilledForGoneTarget()
    {
        if (!TargetGone) return false;
        Kill(false);
        return true;
    }

    internal void Invoke(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, TargetObject);
        }
    }

    /// <summary>Clears every setting and state for reuse from the pool.</summary>
    internal void Reset()
    {
        Handle = null;
        Parent = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        IgnoreTimeScale = false;
        AutoKill = true;
        RecycleHandle = false;
        Target = null;
        TargetObject = null;
        Id = null;
        OnStart = OnUpdate = OnComplete = OnKill = OnStepComplete = OnRewind = OnPlay = OnPause = null;
        Playing = true;
        Backwards = false;
        Started = false;
        Completed = false;
        Killed = false;
        DelayElapsed = 0f;
        Position = 0f;
        LoopBase = 0;
        CurrentLoop = 0;
        ResetCore();
    }
}
