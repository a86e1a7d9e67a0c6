/*
 * Plays child tweens and callbacks along one shared timeline. Entries are added before the
 * sequence starts, and each one may lengthen Duration. While playing, Apply converts eased
 * progress to timeline time, and Advance handles what lies between the last cursor and the new
 * time, moving children through MoveChild. The sequence owns its children: Add claims them through
 * Parent, and ResetCore recycles them.
 */
namespace Engine.Tweening.Internal;

/// <summary>A timeline of nested tweens and callbacks. Its ease remaps the whole timeline (linear by default).</summary>
internal sealed class SequenceCore : TweenCore
{
    /// <summary>
    /// An entry without a Tween is a callback, which has zero length.
    /// </summary>
    internal struct Entry
    {
        public TweenCore? Tween;
        public Action? Callback;
        /// <summary>Timeline time at which the entry begins (a nested tween's own delay included).</summary>
        public float Start;
        public float Length;
    }

    internal readonly List<Entry> Entries = new();
    /// <summary>
    /// Where Join places the next tween: the start of the last added tween before its delay, or of
    /// the last appended interval. Adding a callback leaves it alone.
    /// </summary>
    private float _lastStart;
    // Timeline time last shown; -1 before the start so that entries at time 0 fire too.
    private float _cursor = -1f;
    private int _cursorLoop;

    public SequenceCore() => Ease = Ease.Linear;

    /// <summary>
    /// Here start excludes the child's own delay. A child with delay 1 and full duration 2 added at
    /// 3 gets Start 4 and Length 2, stretches Duration to at least 6 and leaves _lastStart at 3.
    /// </summary>
    internal void Add(TweenCore? tween, Action? callback, float start)
    {
        if (Started) throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
        float length = 0f;
        if (tween is not null)
        {
            // These checks come before the child is modified, so a rejected tween keeps its parent
            // and playing state.
            if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.");
            if (tween.Killed) throw new ArgumentException("The tween added to the sequence has already been killed.");
            if (tween.Parent is not null) throw new ArgumentException("The tween added to the sequence is already inside a sequence.");
            if (tween.Started || tween.Position > 0f || tween.DelayElapsed > 0f)
                throw new ArgumentException("The tween added to the sequence has already started playing.");
            if (tween.IsInfinite) throw new ArgumentException("A tween with infinite loops cannot be nested in a sequence.");
            if (tween.Manager != Manager) throw new ArgumentException("The tween added to the sequence belongs to another engine loop.");
            tween.Parent = this;
            // From here on the child doesn't play by itself; MoveChild sets its position.
            tween.Playing = false;
            start += tween.Delay;
            length = tween.FullDuration;
        }
        Entries.Add(new Entry { Tween = tween, Callback = callback, Start = start, Length = length });
        _lastStart = tween is null ? _lastStart : start - tween.Delay;
        if (start + length > Duration) Duration = start + length;
    }

    internal void Append(TweenCore tween) => Add(tween, null, Duration);
    internal void Join(TweenCore tween) => Add(tween, null, _lastStart);
    internal void Insert(float at, TweenCore tween) => Add(tween, null, at);
    /// <summary>
    /// Makes room for the child's delay and all its loops, then adds it at 0. A following Join
    /// therefore starts together with the prepended tween.
    /// </summary>
    internal void Prepend(TweenCore tween)
    {
        if (Started) throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
        Shift(tween.Delay + tween.Duration * Math.Max(tween.Loops, 1));
        Add(tween, null, 0f);
    }

    internal void AppendInterval(float interval)
    {
        if (Started) throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
        // A join right after an interval starts with the interval.
        _lastStart = Duration;
        Duration += interval;
    }

    internal void PrependInterval(float interval)
    {
        if (Started) throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
        Shift(interval);
    }

    private void Shift(float by)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            // Entry is a struct, so the changed copy has to be written back to the list.
            var e = Entries[i];
            e.Start += by;
            Entries[i] = e;
        }
        _lastStart += by;
        Duration += by;
    }

    protected override void Apply(float t, int loop, bool callbacks)
    {
        float local = Duration * EaseFunctions.Evaluate(Ease, t);
        // Yoyo loops meet at the same end of the timeline, so their cursor simply turns round.
        // Other loop types must wrap from one end to the other.
        if (loop != _cursorLoop)
        {
            // A new loop of a restarting sequence: finish the old loop, jump back silently, run into the new one.
            if (LoopType != LoopType.Yoyo)
            {
                if (loop > _cursorLoop)
                {
                    Advance(_cursor, Duration, callbacks);
                    // Silently takes the children back to the start, which also clears their
                    // Completed flags so that they can complete again in the new loop.
                    Advance(Duration, 0f, false);
                    // Below 0 again, so that callbacks at time 0 fire in this loop too.
                    _cursor = -1f;
                }
                else
                {
                    // The mirror case, when playback crosses into an earlier loop: finish at 0,
                    // then silently move to the end.
                    Advance(_cursor, 0f, callbacks);
                    Advance(0f, Duration, false);
                    _cursor = Duration;
                }
            }
            _cursorLoop = loop;
        }
        Advance(_cursor, local, callbacks);
        _cursor = local;
    }

    internal override void Rewound()
    {
        _cursor = -1f;
        _cursorLoop = 0;
    }

    /// <summary>
    /// Going forward, callbacks fire in the range after from up to and including to; going back,
    /// from to up to but excluding from. A callback at 1 thus fires on the step 0.5 to 1 and not on
    /// 1 to 1.5. Entries are visited in the order they were added, and in reverse when going back.
    /// </summary>
    private void Advance(float from, float to, bool callbacks)
    {
        if (to >= from)
        {
            for (int i = 0; i < Entries.Count; i++)
            {
                var e = Entries[i];
                if (e.Tween is null)
                {
                    if (callbacks && e.Start > from && e.Start <= to) Invoke(e.Callback);
                    continue;
                }
                float end = e.Start + e.Length;
                // Skips children not reached yet or finished before this step. A step that jumps
                // past a child's end still passes, so the child reaches its final value.
                if (to < e.Start || from > end) continue;
                MoveChild(e.Tween, to - e.Start, callbacks);
            }
        }
        else
        {
            for (int i = Entries.Count - 1; i >= 0; i--)
            {
                var e = Entries[i];
                if (e.Tween is null)
                {
                    if (callbacks && e.Start >= to && e.Start < from) Invoke(e.Callback);
                    continue;
                }
                float end = e.Start + e.Length;
                if (from < e.Start || to > end) continue;
                // A child that never started has changed nothing, so there is nothing to take
                // back.
                if (!e.Tween.Started) continue;
                MoveChild(e.Tween, to - e.Start, callbacks);
            }
        }
    }

    /// <summary>
    /// The position is in the child's own time: it can exceed the full duration when a step
    /// overshoots the end, or be negative when going back past the start.
    /// </summary>
    private static void MoveChild(TweenCore child, float pos, bool callbacks)
    {
        if (child.Killed) return;
        // Only this child is dropped; the rest of the timeline carries on.
        if (child.TargetGone)
        {
            child.Kill(false);
            return;
        }
        float full = child.FullDuration;
        bool atEnd = pos >= full;
        child.Goto(pos, atEnd, callbacks);
        if (callbacks) child.Invoke(child.OnUpdate);
        if (atEnd)
        {
            // The flag limits OnComplete to one call per arrival at the end, and moving back
            // before the end rearms it. A silent move sets it too, without the call.
            if (!child.Completed)
            {
                child.Completed = true;
                if (callbacks) child.Invoke(child.OnComplete);
            }
        }
        else child.Completed = false;
    }

    protected override void ResetCore()
    {
        // Children go back to the manager along with their sequence, and this must happen before
        // the list is cleared.
        foreach (var e in Entries)
            if (e.Tween is not null) Manager.Recycle(e.Tween);
        Entries.Clear();
        _lastStart = 0f;
        _cursor = -1f;
        _cursorLoop = 0;
        Ease = Ease.Linear;
    }
}
