// Keyframed motion of transforms below an animator, addressed by path ("" is the animator's own object,
// "Arm/Hand" a grandchild), plus events that call a public method by name at a clip time.
using System.Numerics;

namespace Engine.Animation;

public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale }

public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>
/// Keeps the caller's key array itself, not a copy, so the array must stay non-empty and in time
/// order after SetCurve has checked it.
/// </summary>
public sealed class AnimationCurve3
{
    internal AnimationCurve3(string path, AnimatedProperty property, Keyframe[] keys)
    {
        Path = path;
        Property = property;
        Keys = keys;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Keyframe[] Keys { get; }

    /// <summary>Linear between keys; before the first and after the last key the end values hold.</summary>
    public Vector3 Evaluate(float time)
    {
        var k = Keys;
        // Needs at least one key, which SetCurve guarantees.
        if (time <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            // Two keys at the same time make a jump. With keys at 0, 1, 1 and 2, time 1 still ends
            // on the first of the pair, while time 1.5 blends halfway from the second to the last.
            if (time <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float t = span > 0 ? (time - k[i - 1].Time) / span : 1f;
                return Vector3.Lerp(k[i - 1].Value, k[i].Value, t);
            }
        }
        return k[^1].Value;
    }
}

/// <summary>A call at a moment of a clip: the public method <see cref="FunctionName"/> of the animator's object.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; }
    public string FunctionName { get; }
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    public string StringParameter { get; init; } = "";
}

public sealed class AnimationClip : Motion
{
    private readonly List<AnimationCurve3> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        // Written as a negated test so that NaN is refused too; normalised times are divided by
        // this length.
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip {name} needs a positive length.");
        Name = name;
        ClipLength = length;
        Loop = loop;
    }

    public float ClipLength { get; }
    public bool Loop { get; }
    public override float Length => ClipLength;
    public override bool IsLooping => Loop;
    public IReadOnlyList<AnimationCurve3> Curves => _curves;
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds a curve; keys must be in time order. Euler angles are in degrees.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (keys is null || keys.Length == 0) throw new ArgumentException($"Clip {Name}: curve {path}.{property} needs at least one key.", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException($"Clip {Name}: keys of {path}.{property} are not in time order.", nameof(keys));
        // One curve per path and property: setting it again replaces the old one and moves it to
        // the end of the list. Set curves before an animator first samples the clip, because
        // Animator.Bind caches one target per curve index.
        _curves.RemoveAll(c => c.Path == path && c.Property == property);
        _curves.Add(new AnimationCurve3(path, property, keys));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // Both ends are allowed, so an event may sit exactly at 0 or at the clip's length.
        if (e.Time < 0 || e.Time > ClipLength)
            throw new ArgumentOutOfRangeException(nameof(e), e.Time, $"Event {e.FunctionName} lies outside clip {Name} (0 to {ClipLength} s).");
        _events.Add(e);
        // FireEvents walks this list in order, so sorting makes events passed in one step fire by
        // time. The sort is not stable: events with equal times have no guaranteed order.
        _events.Sort(static (x, y) => x.Time.CompareTo(y.Time));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    internal override void Sample(Animator animator, float normalizedTime, float weight, Pose pose)
    {
        float t = ClipTime(normalizedTime);
        // Targets line up with the curves by index; a null target is a path that found no
        // transform, and its curve is skipped.
        var targets = animator.Bind(this);
        for (int i = 0; i < _curves.Count; i++)
            if (targets[i] is { } tr) pose.Add(tr, _curves[i].Property, _curves[i].Evaluate(t), weight);
    }

    internal float ClipTime(float normalizedTime)
    {
        if (Loop)
        {
            // Only the fraction counts in a loop: for a 2 s clip, 2.25 gives 0.5 s, exactly 1
            // wraps to 0, and -0.25 gives 1.5 s. Without looping, the clamp below holds 2.25 at
            // the full 2 s.
            float f = normalizedTime - MathF.Floor(normalizedTime);
            return f * ClipLength;
        }
        return Math.Clamp(normalizedTime, 0f, 1f) * ClipLength;
    }
}
