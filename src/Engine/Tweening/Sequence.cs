using Engine.Tweening.Internal;

namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks, made with <see cref="DOTween.Sequence"/>. It is built in the same
/// frame it is made (it starts at the tweening library's next update; changing it after that throws). Nested tweens
/// are driven by the sequence only: their own play controls and target look-ups ignore them.
/// </summary>
public sealed class Sequence : Tween
{
    internal Sequence(SequenceCore core) : base(core) { }

    private SequenceCore? Seq => Live as SequenceCore;

    private static TweenCore Child(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        return tween.Live ?? throw new ArgumentException("The tween added to the sequence has already been killed.", nameof(tween));
    }

    /// <summary>Adds the tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        var c = Child(tween);
        Seq?.Append(c);
        return this;
    }

    /// <summary>Adds the tween at the start time of the tween (or appended interval) added last, so both play together.</summary>
    public Sequence Join(Tween tween)
    {
        var c = Child(tween);
        Seq?.Join(c);
        return this;
    }

    /// <summary>Adds the tween at <paramref name="atPosition"/> seconds into the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        CheckTime(atPosition, nameof(atPosition));
        var c = Child(tween);
        Seq?.Insert(atPosition, c);
        return this;
    }

    /// <summary>Adds the tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        var c = Child(tween);
        Seq?.Prepend(c);
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        CheckTime(interval, nameof(interval));
        Seq?.AppendInterval(interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        CheckTime(interval, nameof(interval));
        Seq?.PrependInterval(interval);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Seq;
        s?.Add(null, callback, s.Duration);
        return this;
    }

    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    /// <summary>Runs <paramref name="callback"/> when play passes <paramref name="atPosition"/> seconds (in either direction).</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        CheckTime(atPosition, nameof(atPosition));
        ArgumentNullException.ThrowIfNull(callback);
        Seq?.Add(null, callback, atPosition);
        return this;
    }

    private static void CheckTime(float value, string name)
    {
        if (value < 0f || float.IsNaN(value) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "Sequence times must be finite and not negative.");
    }
}
