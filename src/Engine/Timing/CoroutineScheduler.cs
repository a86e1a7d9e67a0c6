// Runs the timed sequences of every component: resumes each at the loop moment its wait asks for.
// Owns the list of running sequences; the owner component only keeps a count. Delayed calls share the list (and so
// the order) with the sequences; their records are pooled, so a warm game starts them without allocating.
using System.Collections;

namespace Engine;

internal sealed class CoroutineScheduler
{
    private readonly EngineLoop _loop;
    private readonly List<Coroutine> _running = new();
    private readonly Stack<Coroutine> _spareCalls = new();
    private int _callsMade;
    private bool _dirty;

    // Waits are given as floats and frame times summed from floats; a wait reached to rounding counts as reached.
    private const double TimeTolerance = 1e-5;

    public CoroutineScheduler(EngineLoop loop) => _loop = loop;

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        owner.RunningCoroutines++;
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Calls <paramref name="call"/> at the moment a sequence yielding WaitForSeconds(seconds) now would resume.</summary>
    public void CallAfter(Component owner, float seconds, Action call)
    {
        var co = RentCall(owner, call);
        var time = _loop.Time;
        co.WaitFrame = _loop.InFrame ? time.FrameCount : time.FrameCount - 1;
        co.Wait = WaitKind.ScaledSeconds;
        co.WaitUntilTime = time.FrameTime + seconds;
    }

    /// <summary>Calls <paramref name="call"/> at the moment a sequence yielding WaitForEndOfFrame now would resume.</summary>
    public void CallAtEndOfFrame(Component owner, Action call)
    {
        var co = RentCall(owner, call);
        var time = _loop.Time;
        co.Wait = WaitKind.EndOfFrame;
        co.WaitFrame = _loop.Phase == LoopPhase.EndOfFrame ? time.FrameCount + 1 : time.FrameCount;
    }

    private Coroutine RentCall(Component owner, Action call)
    {
        Coroutine co;
        if (_spareCalls.Count > 0)
        {
            co = _spareCalls.Pop();
            co.Reuse(owner, call);
        }
        else
        {
            co = new Coroutine(owner, call);
            _callsMade++;
        }
        owner.RunningCoroutines++;
        _running.Add(co);
        return co;
    }

    /// <summary>Delayed-call records made so far (spare or waiting), for checks.</summary>
    internal int CallsMade => _callsMade;

    /// <summary>Makes delayed-call records, and room in the running list, until <paramref name="count"/> calls can wait at once without allocating.</summary>
    public void ReserveCalls(int count)
    {
        if (_callsMade >= count) return;
        _running.EnsureCapacity(_running.Count + count - _callsMade);
        while (_callsMade < count)
        {
            _spareCalls.Push(new Coroutine(null!, (Action)null!));
            _callsMade++;
        }
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        Finish(co);
    }

    public void StopAll(Component owner)
    {
        if (owner.RunningCoroutines == 0) return;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.Owner == owner) Finish(co);
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Clear();
        co.Owner.RunningCoroutines--;
        _dirty = true;
    }

    /// <summary>Resumes the sequences whose wait is over at this moment of the frame.</summary>
    public void Resume(WaitKind moment)
    {
        int count = _running.Count;
        var time = _loop.Time;
        int frame = time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            bool ready = co.Wait switch
            {
                WaitKind.NextFrame => moment == WaitKind.NextFrame && frame > co.WaitFrame,
                WaitKind.ScaledSeconds => moment == WaitKind.NextFrame && frame > co.WaitFrame && time.FrameTime >= co.WaitUntilTime - TimeTolerance,
                WaitKind.RealSeconds => moment == WaitKind.NextFrame && frame > co.WaitFrame && time.RealtimeSinceStartup >= co.WaitUntilTime - TimeTolerance,
                WaitKind.EndOfFrame => moment == WaitKind.EndOfFrame && frame >= co.WaitFrame,
                WaitKind.FixedStep => moment == WaitKind.FixedStep,
                WaitKind.Custom => moment == WaitKind.NextFrame && frame > co.WaitFrame && !co.Custom!.KeepWaiting,
                WaitKind.Other => moment == WaitKind.NextFrame && co.Awaited!.IsDone,
                _ => false,
            };
            if (!ready) continue;
            if (co.Call is { } call) RunCall(co, call);
            else Advance(co);
        }
    }

    private void RunCall(Coroutine co, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, co.Owner);
        }
        if (!co.IsDone) Finish(co);
    }

    /// <summary>Runs the sequence up to its next wait.</summary>
    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Top!;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, co.Owner);
                Finish(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside
            if (!more)
            {
                if (!co.Pop())
                {
                    Finish(co);
                    return;
                }
                continue; // the parent resumes at once
            }
            if (SetWait(co, top.Current)) return;
        }
    }

    /// <summary>Records what the sequence waits for; false when it continues at once (a nested sequence).</summary>
    private bool SetWait(Coroutine co, object? yielded)
    {
        var time = _loop.Time;
        // Set-up code between frames counts as the end of the previous frame, so the next step resumes it.
        co.WaitFrame = _loop.InFrame ? time.FrameCount : time.FrameCount - 1;
        co.Custom = null;
        co.Awaited = null;
        switch (yielded)
        {
            case null:
                co.Wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                co.Wait = WaitKind.ScaledSeconds;
                co.WaitUntilTime = time.FrameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.Wait = WaitKind.RealSeconds;
                co.WaitUntilTime = time.RealtimeSinceStartup + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                co.Wait = WaitKind.EndOfFrame;
                // Yielded during the end-of-frame moment itself: wait for the next frame's.
                co.WaitFrame = _loop.Phase == LoopPhase.EndOfFrame ? time.FrameCount + 1 : time.FrameCount;
                return true;
            case WaitForFixedUpdate:
                co.Wait = WaitKind.FixedStep;
                return true;
            case CustomYieldInstruction c:
                if (!c.KeepWaiting) goto case null;
                co.Wait = WaitKind.Custom;
                co.Custom = c;
                return true;
            case Coroutine other:
                if (other.IsDone) goto case null;
                co.Wait = WaitKind.Other;
                co.Awaited = other;
                return true;
            case IEnumerator nested:
                co.Push(nested);
                return false;
            default:
                co.Wait = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>Drops finished sequences; runs at the end of the frame.</summary>
    public void Compact()
    {
        if (!_dirty) return;
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsDone) _running[kept++] = co;
            else if (co.IsCall)
            {
                co.Owner = null!;
                _spareCalls.Push(co);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
        _dirty = false;
    }
}
