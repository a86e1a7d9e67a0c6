/*
 * Turns an animator state's motion into weighted transform values. Sampling walks down from a
 * motion: a blend tree reads its parameter from the animator, splits the incoming weight between
 * at most two children and passes them the same pose, so nested trees multiply their weights. The
 * pose sums contributions per transform and property until it is cleared.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>What an animator state plays: a clip or a blend of clips.</summary>
public abstract class Motion : EngineObject
{
    public abstract float Length { get; }
    public abstract bool IsLooping { get; }

    internal abstract void Sample(Animator animator, float normalizedTime, float weight, Pose pose);
}

/// <summary>Blends its children by one float parameter, between the two neighbouring thresholds.</summary>
public sealed class BlendTree : Motion
{
    private readonly List<(float threshold, Motion motion)> _children = new();

    public BlendTree(string name, string parameter)
    {
        Name = name;
        Parameter = parameter;
        ParameterId = Animator.StringToHash(parameter);
    }

    public string Parameter { get; }
    internal int ParameterId { get; }
    internal IReadOnlyList<(float threshold, Motion motion)> Children => _children;

    public BlendTree AddChild(Motion motion, float threshold)
    {
        ArgumentNullException.ThrowIfNull(motion);
        _children.Add((threshold, motion));
        // Sampling relies on ascending thresholds. This sort is unstable, so children with equal
        // thresholds may end up in either order.
        _children.Sort(static (a, b) => a.threshold.CompareTo(b.threshold));
        return this;
    }

    /// <summary>
    /// Taken from the lowest-threshold child whatever the parameter is; an empty tree reports 1,
    /// not zero.
    /// </summary>
    public override float Length => _children.Count == 0 ? 1f : _children[0].motion.Length;
    public override bool IsLooping => _children.Count > 0 && _children[0].motion.IsLooping;

    internal override void Sample(Animator animator, float normalizedTime, float weight, Pose pose)
    {
        if (_children.Count == 0) return;
        float v = animator.GetFloat(ParameterId);
        if (v <= _children[0].threshold || _children.Count == 1)
        {
            _children[0].motion.Sample(animator, normalizedTime, weight, pose);
            return;
        }
        for (int i = 1; i < _children.Count; i++)
        {
            if (v <= _children[i].threshold)
            {
                var (t0, m0) = _children[i - 1];
                var (t1, m1) = _children[i];
                // With thresholds 0 and 2, a value of 0.5 gives k = 0.25: weights 0.75 and 0.25 of
                // the incoming weight.
                float k = t1 > t0 ? (v - t0) / (t1 - t0) : 1f;
                if (k < 1f) m0.Sample(animator, normalizedTime, weight * (1 - k), pose);
                if (k > 0f) m1.Sample(animator, normalizedTime, weight * k, pose);
                return;
            }
        }
        // Reached when the value lies above the last threshold, or is NaN, which fails each
        // comparison.
        _children[^1].motion.Sample(animator, normalizedTime, weight, pose);
    }
}

/// <summary>Weighted sum of sampled transform values for one layer; reused every frame.</summary>
internal sealed class Pose
{
    internal struct Entry
    {
        public Vector3 Sum;
        public float Weight;
    }

    public readonly Dictionary<(Transform, AnimatedProperty), Entry> Values = new();

    public void Add(Transform t, AnimatedProperty p, Vector3 v, float w)
    {
        if (w <= 0f) return;
        var key = (t, p);
        // A missing key yields a zeroed entry; being a struct copy, it must be stored back.
        Values.TryGetValue(key, out var e);
        e.Sum += v * w;
        e.Weight += w;
        Values[key] = e;
    }

    public void Clear() => Values.Clear();
}
