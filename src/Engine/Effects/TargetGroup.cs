// A weighted set of points a camera rig keeps in frame. A member's weight scales its pull on the centre and how
// far it stretches the framed sphere; weight 0 leaves it out. Authored or changed at run time (weights tween).
using System.Numerics;

namespace Engine.Effects;

public sealed class TargetGroup : Component
{
    [Serializable]
    public sealed class Target
    {
        public Transform? Object;
        public float Weight = 1f;
        public float Radius = 0.5f;
    }

    /// <summary>The members in order; index k is the k-th member everywhere (weights are written by index).</summary>
    public List<Target> Targets { get; set; } = new();

    public bool IsEmpty
    {
        get
        {
            foreach (var t in Targets)
                if (t.Object is not null && !t.Object.IsDestroyed && t.Weight > 0f) return false;
            return true;
        }
    }

    public void AddMember(Transform member, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (FindMember(member) >= 0) return;
        Targets.Add(new Target { Object = member, Weight = weight, Radius = radius });
    }

    public void RemoveMember(Transform member)
    {
        int i = FindMember(member);
        if (i >= 0) Targets.RemoveAt(i);
    }

    public int FindMember(Transform member) => Targets.FindIndex(t => t.Object == member);

    /// <summary>Weighted centre of the members (this object's position when empty).</summary>
    public Vector3 Center
    {
        get
        {
            var sum = Vector3.Zero;
            float w = 0f;
            foreach (var t in Targets)
            {
                if (!Counts(t)) continue;
                sum += t.Object!.Position * t.Weight;
                w += t.Weight;
            }
            return w > 0f ? sum / w : Transform.Position;
        }
    }

    /// <summary>Radius around <see cref="Center"/> that holds every member's sphere, scaled by relative weight.</summary>
    public float Radius
    {
        get
        {
            var c = Center;
            float maxW = 0f;
            foreach (var t in Targets)
                if (Counts(t)) maxW = MathF.Max(maxW, t.Weight);
            if (maxW <= 0f) return 0f;
            float r = 0f;
            foreach (var t in Targets)
            {
                if (!Counts(t)) continue;
                float k = t.Weight / maxW;
                r = MathF.Max(r, Vector3.Distance(c, t.Object!.Position) * k + t.Radius * k);
            }
            return r;
        }
    }

    private static bool Counts(Target t) => t.Object is not null && !t.Object.IsDestroyed && t.Weight > 0f;
}
