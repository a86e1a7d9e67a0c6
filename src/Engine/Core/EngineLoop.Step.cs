namespace Engine;

public sealed partial class EngineLoop
{
    private readonly struct Hook
    {
        public readonly Action Action;
        public readonly int Order;
        public readonly long Seq;
        public Hook(Action action, int order, long seq) { Action = action; Order = order; Seq = seq; }
    }

    private readonly Dictionary<LoopPhase, List<Hook>> _hooks = new();
    private long _hookSeq;
    private readonly List<(EngineObject Obj, double Due)> _destroyQueue = new();

    /// <summary>Adds an engine-system callback at a frame moment; lower orders run first, equal orders in the order added.</summary>
    public void AddHook(LoopPhase phase, Action action, int order = 0)
    {
        if (!_hooks.TryGetValue(phase, out var list)) _hooks[phase] = list = new List<Hook>();
        list.Add(new Hook(action, order, _hookSeq++));
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
    }

    public void RemoveHook(LoopPhase phase, Action action)
    {
        if (_hooks.TryGetValue(phase, out var list)) list.RemoveAll(h => h.Action == action);
    }

    private void RunHooks(LoopPhase phase)
    {
        if (!_hooks.TryGetValue(phase, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Action();
            }
            catch (Exception ex)
            {
                Logger.Exception(ex, null);
            }
        }
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is GameObject go)
        {
            if (go.PendingDestroy && delay <= 0f) return;
            if (delay <= 0f) go.PendingDestroy = true;
        }
        _destroyQueue.Add((obj, Time.FrameTime + Math.Max(0f, delay)));
        // Outside a frame (set-up code, tests between steps) the removal still waits for the end of the next frame.
    }

    /// <summary>Advances one frame by the clock's next delta.</summary>
    public void Step() => StepAsCurrent(Clock.NextDelta());

    /// <summary>Advances one frame of <paramref name="dt"/> seconds of real time (a manual clock is told; others ignore it).</summary>
    public void Step(double dt)
    {
        if (Clock is ManualClock m) m.NextOverride = dt;
        StepAsCurrent(Clock.NextDelta());
    }

    // While a frame runs, this loop is the thread's current one, whatever loop the thread made last.
    private void StepAsCurrent(double realDelta)
    {
        var previous = t_stepping;
        t_stepping = this;
        try
        {
            StepCore(realDelta);
        }
        finally
        {
            t_stepping = previous;
        }
    }

    /// <summary>Advances frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(double seconds, double dt = 1.0 / 60.0)
    {
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    private void StepCore(double realDelta)
    {
        var t = Time;
        if (realDelta < 0) realDelta = 0;
        // Real time is never capped: delayed calls, unscaled tweens, audio and frame-rate readings follow the wall clock
        // through a hitch. Only scaled game time (and so physics) is shortened to the longest accepted frame.
        t.RealtimeSinceStartup += realDelta;
        t.UnscaledDeltaTime = (float)realDelta;
        t.UnscaledTime = t.RealtimeSinceStartup;
        t.FrameDeltaTime = (float)Math.Min(realDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameTime += t.FrameDeltaTime;

        Phase = LoopPhase.Input;
        RunHooks(LoopPhase.Input);

        RunPendingStarts();
        // Physics catches up with scaled time in whole steps.
        float fdt = t.FixedDeltaTime;
        // At most a long frame's worth of steps; beyond that physics skips ahead rather than stalling the game.
        int maxSteps = fdt > 0f ? Math.Max(1, (int)MathF.Ceiling(t.MaximumDeltaTime * Math.Max(1f, t.TimeScale) / fdt)) : 0;
        int steps = 0;
        while (fdt > 0f && t.FixedTime + fdt <= t.FrameTime + 1e-5)
        {
            if (++steps > maxSteps)
            {
                t.FixedTime = t.FrameTime;
                break;
            }
            t.FixedTime += fdt;
            t.InFixedStep = true;
            Phase = LoopPhase.PhysicsStep;
            // No contact before Start: what an earlier step of this frame made or enabled starts now, and what this
            // step's physics updates make starts before the contacts are sent.
            RunPendingStarts();
            int n = _fixedUpdate.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _fixedUpdate[i];
                if (c is not null && c.Started) c.InvokeFixedUpdate();
            }
            RunPendingStarts();
            RunHooks(LoopPhase.PhysicsStep);
            Coroutines.Resume(WaitKind.FixedStep);
            t.InFixedStep = false;
        }

        Phase = LoopPhase.Update;
        RunPendingStarts();
        int count = _update.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _update[i];
            if (c is not null && c.Started) c.InvokeUpdate();
        }
        Coroutines.Resume(WaitKind.NextFrame);

        Phase = LoopPhase.AfterUpdate;
        RunHooks(LoopPhase.AfterUpdate);

        Phase = LoopPhase.LateUpdate;
        count = _lateUpdate.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _lateUpdate[i];
            if (c is not null && c.Started) c.InvokeLateUpdate();
        }

        Phase = LoopPhase.Render;
        RunHooks(LoopPhase.Render);

        Phase = LoopPhase.EndOfFrame;
        Coroutines.Resume(WaitKind.EndOfFrame);
        Scenes.ProcessFrameEnd();
        RunDueDestroys();
        RunHooks(LoopPhase.EndOfFrame);

        Coroutines.Compact();
        CompactLists();
        t.FrameCount++;
        Phase = LoopPhase.None;
    }

    private void RunDueDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        double now = Time.FrameTime;
        // Removal may queue more removals (OnDestroy that destroys); those wait for the next frame.
        int n = _destroyQueue.Count;
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var (obj, due) = _destroyQueue[i];
            if (due <= now + 1e-6f) DestroyImmediate(obj);
            else _destroyQueue[w++] = _destroyQueue[i];
        }
        for (int i = n; i < _destroyQueue.Count; i++) _destroyQueue[w++] = _destroyQueue[i];
        _destroyQueue.RemoveRange(w, _destroyQueue.Count - w);
    }

    private static void DestroyImmediate(EngineObject obj) => EngineObject.DestroyImmediate(obj);
}
