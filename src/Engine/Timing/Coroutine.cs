using System.Collections;

namespace Engine;

/// <summary>A running timed sequence. Yield it from another sequence to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal Component Owner;
    // The sequence that runs now: the started one, or the innermost nested one it yielded. Outer ones wait in _outer,
    // made only for sequences that nest.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal int WaitFrame;
    internal CustomYieldInstruction? Custom;
    internal Coroutine? Awaited;
    // A delayed call (Component.CallAfter) instead of a sequence. Such records are never handed out, so the scheduler
    // reuses them once they are done.
    internal Action? Call;
    internal readonly bool IsCall;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
    }

    internal Coroutine(Component owner, Action call)
    {
        Owner = owner;
        Call = call;
        IsCall = true;
    }

    public bool IsDone { get; internal set; }

    internal IEnumerator? Top => _top;

    internal void Push(IEnumerator nested)
    {
        (_outer ??= new Stack<IEnumerator>()).Push(_top!);
        _top = nested;
    }

    /// <summary>Drops the running sequence; false when it was the outermost one.</summary>
    internal bool Pop()
    {
        if (_outer is { Count: > 0 })
        {
            _top = _outer.Pop();
            return true;
        }
        _top = null;
        return false;
    }

    internal void Clear()
    {
        _top = null;
        _outer?.Clear();
        Call = null;
        Custom = null;
        Awaited = null;
    }

    /// <summary>Readies a finished delayed-call record for its next use.</summary>
    internal void Reuse(Component owner, Action call)
    {
        Owner = owner;
        Call = call;
        IsDone = false;
    }
}

internal enum WaitKind
{
    None,
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Custom,
    Other,
}
