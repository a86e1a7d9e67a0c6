// A convex volume: the hull of a few points in the object's local frame (a camera's field, a wedge, a ramp).
// Best for small point sets (a dozen or so); the hull is rebuilt when the points or the object's scale change.
using System.Numerics;
using Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Hull points are held relative to their centroid in the physics shape, and WorldCenter puts the
/// centroid back in the world. Bounds works from the raw points instead, while ClosestPoint keeps a
/// shape of its own, so it also answers while the collider is not registered.
/// </summary>
public class ConvexCollider : Collider
{
    private Vector3[] _points = [];
    /// <summary>
    /// Mean of the points, which need not be the centre of the hull's volume.
    /// </summary>
    private Vector3 _centroid;
    /// <summary>
    /// Built on demand by ClosestPoint for the scale in _queryScale; null after the points change.
    /// </summary>
    private PointCloudShape? _query;
    private Vector3 _queryScale;

    /// <summary>The hull's points in the object's local frame (copied). At least four that span a volume.</summary>
    public Vector3[] Points
    {
        // Changing an element of the returned array has no effect; assign the whole array to
        // change the hull.
        get => (Vector3[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 4) throw new ArgumentException($"A convex collider needs at least 4 points, not {value.Length}.", nameof(value));
            // All checks come before the first assignment, so a refused array leaves the old hull
            // in place.
            foreach (var p in value)
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                    throw new ArgumentException($"A convex collider point must be finite, not {p}.", nameof(value));
            _points = (Vector3[])value.Clone();
            var sum = Vector3.Zero;
            foreach (var p in _points) sum += p;
            _centroid = sum / _points.Length;
            _query = null;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _centroid;

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => MakeShape(lossyScale);

    private PointCloudShape MakeShape(Vector3 lossyScale)
    {
        if (_points.Length < 4) throw new InvalidOperationException($"{Name}: a convex collider needs its points before it is enabled.");
        var pts = new JVector[_points.Length];
        // The centroid is taken off before scaling. Points (0,0,0), (4,0,0), (0,4,0), (0,0,4) have
        // centroid (1,1,1), so at scale 2 the second becomes (6,-2,-2).
        for (int i = 0; i < pts.Length; i++) pts[i] = Conv.ToJ((_points[i] - _centroid) * lossyScale);
        return new PointCloudShape(pts);
    }

    public override Bounds Bounds
    {
        get
        {
            // Without points the loop would leave min and max at their extreme start values.
            if (_points.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in _points)
            {
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        if (_points.Length < 4) return Transform.Position;
        var scale = Transform.LossyScale;
        if (_query is null || _queryScale != scale)
        {
            _query = MakeShape(scale);
            _queryScale = scale;
        }
        var rot = Transform.Rotation;
        var centre = WorldCenter;
        // Brings the point into the hull's frame by undoing position and rotation; scale is
        // already part of the shape.
        var local = Conv.ToJ(Vector3.Transform(position - centre, Quaternion.Conjugate(rot)));
        var shape = _query;
        if (NarrowPhase.PointTest(shape, local)) return position;
        // A tiny sphere stands for the point, since the distance query compares two shapes.
        var point = new SphereShape(1e-4f);
        var identity = JQuaternion.Identity;
        if (!NarrowPhase.Distance(shape, point, identity, local, out var onHull, out _, out _, out _)) return position;
        return centre + Vector3.Transform(Conv.ToV(onHull), rot);
    }
}
