/*
 * Answers ray, sphere-sweep and sphere-overlap queries from Jitter2's dynamic tree and reports
 * them as hits or colliders. Each public query checks its input, stores the mask, trigger choice
 * and direction in fields, then walks the tree with cached delegates that read those fields. The
 * queries that return several hits gather them in a scratch array, which TakeHits sorts, copies
 * out and clears. OverlapSphere instead takes candidates from a bounding box and narrows them by
 * closest point. Because the state is shared, one query must finish before the next begins, and
 * InitQueries must have run before the first.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics.Internal;

internal sealed partial class PhysicsWorld
{
    // Query state lives in fields so the filters are cached delegates (no allocation per query).
    private int _qMask;
    private bool _qTriggers;
    private Vector3 _qDirection;
    /// <summary>
    /// Scratch space kept between queries. It doubles when full, and TakeHits clears the used
    /// entries so that it does not keep colliders alive.
    /// </summary>
    private RaycastHit[] _qHits = new RaycastHit[16];
    private int _qCount;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPostNearest = null!, _rayPostAll = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPostAll = null!;

    public readonly Collider[] OneCollider = new Collider[1];

    private void InitQueries()
    {
        _rayPre = proxy => Accepts(proxy);
        _sweepPre = proxy => Accepts(proxy);
        // A zero distance with a zero normal means the ray began inside the shape. Refusing that
        // result lets the ray go on to shapes further along.
        _rayPostNearest = static r => !(r.Lambda == 0f && r.Normal.X == 0f && r.Normal.Y == 0f && r.Normal.Z == 0f);
        _rayPostAll = RayCollect;
        _sweepPostAll = SweepCollect;
    }

    /// <summary>
    /// Decides from _qMask and _qTriggers, so SetFilter must run first. Other kinds of proxy are
    /// refused, which is what makes the later casts to ColliderShape valid.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape cs) return false;
        var c = cs.Owner;
        // Each layer is one bit of the mask: layer 3 tests 1 << 3 = 8. Comparing with zero also
        // works for layer 31, whose bit makes the int negative.
        if (!c.Registered || (_qMask & (1 << c.GameObject.Layer)) == 0) return false;
        return _qTriggers || !c.IsTrigger;
    }

    private void SetFilter(int mask, QueryTriggerInteraction triggers)
    {
        _qMask = mask;
        // Any value other than Ignore or Collide falls back to the world's setting, read afresh
        // for each query.
        _qTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>
    /// Makes the direction unit length, so the lambda the tree returns can be used directly as a
    /// distance. Returns false, leaving the vector as it was, when it has no usable length.
    /// </summary>
    private static bool NormalizeDirection(ref Vector3 direction)
    {
        float len = direction.Length();
        // The negated comparison also catches NaN, which a plain len <= 1e-12f would let through.
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        direction /= len;
        return true;
    }

    /// <summary>
    /// Replaces infinity and other huge limits with a finite 1e30. Negative limits are turned away
    /// by the callers before they get here.
    /// </summary>
    private static float Clip(float maxDistance) => float.IsNaN(maxDistance) || maxDistance > 1e30f ? 1e30f : maxDistance;

    /// <summary>
    /// Turns the normal against the query, so _qDirection must be set first. For a ray going
    /// (0,-1,0), a normal of (0,-1,0) has dot product 1 and becomes (0,1,0); a perpendicular normal
    /// is kept.
    /// </summary>
    private Vector3 FacingNormal(JVector n)
    {
        var v = Conv.ToV(n);
        return Vector3.Dot(v, _qDirection) > 0f ? -v : v;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!NormalizeDirection(ref direction) || maxDistance < 0f) return false;
        SetFilter(layerMask, triggers);
        _qDirection = direction;
        if (!World.DynamicTree.RayCast(Conv.ToJ(origin), Conv.ToJ(direction), Clip(maxDistance), _rayPre, _rayPostNearest, out var proxy, out var normal, out var lambda))
            return false;
        if (lambda > maxDistance) return false;
        hit = new RaycastHit
        {
            Collider = ((ColliderShape)proxy!).Owner,
            Point = origin + direction * lambda,
            Normal = FacingNormal(normal),
            Distance = lambda,
        };
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !NormalizeDirection(ref direction) || maxDistance < 0f) return 0;
        SetFilter(layerMask, triggers);
        _qDirection = direction;
        // The collector appends at _qCount, so it must start from zero for each query.
        _qCount = 0;
        _qOrigin = origin;
        _qMax = maxDistance;
        // The returned hit is ignored because RayCollect refuses every one; the results are in
        // _qHits.
        World.DynamicTree.RayCast(Conv.ToJ(origin), Conv.ToJ(direction), Clip(maxDistance), _rayPre, _rayPostAll, out _, out _, out _);
        return TakeHits(results);
    }

    private Vector3 _qOrigin;
    /// <summary>
    /// The caller's own limit, before Clip, which the collectors compare each hit with.
    /// </summary>
    private float _qMax;

    private bool RayCollect(DynamicTree.RayCastResult r)
    {
        // The same test for a ray starting inside a shape as in _rayPostNearest, needed again
        // because this filter replaces that one.
        bool inside = r.Lambda == 0f && r.Normal.X == 0f && r.Normal.Y == 0f && r.Normal.Z == 0f;
        if (!inside && r.Lambda <= _qMax)
        {
            if (_qCount == _qHits.Length) Array.Resize(ref _qHits, _qCount * 2);
            _qHits[_qCount++] = new RaycastHit
            {
                Collider = ((ColliderShape)r.Entity!).Owner,
                Point = _qOrigin + _qDirection * r.Lambda,
                Normal = FacingNormal(r.Normal),
                Distance = r.Lambda,
            };
        }
        // Refusing every hit keeps the tree walking, so all hits are seen.
        return false;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is refused along with zero and
        // negative ones.
        if (!(radius > 0f) || !NormalizeDirection(ref direction) || maxDistance < 0f) return false;
        SetFilter(layerMask, triggers);
        _qDirection = direction;
        var o = Conv.ToJ(origin);
        var d = Conv.ToJ(direction);
        // No post filter is passed, so a shape already touching the sphere at the start can be the
        // hit, with distance zero.
        if (!World.DynamicTree.SweepCastSphere(radius, in o, in d, Clip(maxDistance), _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        if (lambda > maxDistance) return false;
        hit = new RaycastHit
        {
            Collider = ((ColliderShape)proxy!).Owner,
            Point = Conv.ToV(pointB),
            Normal = FacingNormal(normal),
            Distance = lambda,
        };
        return true;
    }

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !(radius > 0f) || !NormalizeDirection(ref direction) || maxDistance < 0f) return 0;
        SetFilter(layerMask, triggers);
        _qDirection = direction;
        _qCount = 0;
        _qMax = maxDistance;
        var o = Conv.ToJ(origin);
        var d = Conv.ToJ(direction);
        World.DynamicTree.SweepCastSphere(radius, in o, in d, Clip(maxDistance), _sweepPre, _sweepPostAll, out _, out _, out _, out _, out _);
        return TakeHits(results);
    }

    private bool SweepCollect(DynamicTree.SweepCastResult r)
    {
        // Unlike RayCollect, this keeps hits at distance zero with no normal.
        if (r.Lambda <= _qMax)
        {
            if (_qCount == _qHits.Length) Array.Resize(ref _qHits, _qCount * 2);
            _qHits[_qCount++] = new RaycastHit
            {
                Collider = ((ColliderShape)r.Entity!).Owner,
                Point = Conv.ToV(r.PointB),
                Normal = FacingNormal(r.Normal),
                Distance = r.Lambda,
            };
        }
        return false;
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        // A radius of zero is allowed here and tests a single point; negative and NaN radii find
        // nothing.
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        SetFilter(layerMask, triggers);
        // The box encloses the sphere, so its corners can bring in shapes the sphere misses. The
        // distance test below removes those.
        var box = new JBoundingBox(Conv.ToJ(center - new Vector3(radius)), Conv.ToJ(center + new Vector3(radius)));
        int n = QueryBox(box);
        int found = 0;
        float r2 = radius * radius;
        for (int i = 0; i < n; i++)
        {
            var proxy = _candidates[i];
            // Accepted shapes are packed back into the same array. This is sound because found
            // never exceeds i, so no unread candidate is overwritten: if entry 0 is refused and
            // entry 1 accepted, entry 1 moves to slot 0.
            _candidates[i] = null!;
            if (!Accepts(proxy)) continue;
            var c = ((ColliderShape)proxy).Owner;
            // Squared distances avoid a square root; a collider exactly at the radius counts as
            // overlapping.
            if (Vector3.DistanceSquared(c.ClosestPoint(center), center) <= r2) _candidates[found++] = (ColliderShape)proxy;
        }
        // The tree's walk order is not the same from one process to the next: answer in collider-id order.
        SortById(_candidates, found);
        // Cutting after the sort means a short results array receives the lowest ids.
        int count = Math.Min(found, results.Length);
        for (int i = 0; i < count; i++) results[i] = ((ColliderShape)_candidates[i]).Owner;
        for (int i = 0; i < found; i++) _candidates[i] = null!;
        return count;
    }

    /// <summary>Every hit is gathered first, so a short results array keeps the nearest ones whatever the walk order.</summary>
    private int TakeHits(RaycastHit[] results)
    {
        SortHits(_qHits, _qCount);
        int count = Math.Min(_qCount, results.Length);
        Array.Copy(_qHits, results, count);
        Array.Clear(_qHits, 0, _qCount);
        return count;
    }

    /// <summary>
    /// Insertion sort in place, with no allocation. Its cost grows with the square of the count, so
    /// it suits short lists.
    /// </summary>
    private static void SortById(IDynamicTreeProxy[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int id = ((ColliderShape)item).Owner.Id;
            int j = i - 1;
            for (; j >= 0 && ((ColliderShape)items[j]).Owner.Id > id; j--) items[j + 1] = items[j];
            items[j + 1] = item;
        }
    }

    /// <summary>Nearest first; equal distances by collider id, so the answer does not depend on the tree's walk order.</summary>
    private static void SortHits(RaycastHit[] hits, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var hit = hits[i];
            int j = i - 1;
            for (; j >= 0 && Before(hit, hits[j]); j--) hits[j + 1] = hits[j];
            hits[j + 1] = hit;
        }
    }

    /// <summary>
    /// Gives a strict order: of two hits at distance 2, collider 3 comes before collider 7, and a
    /// hit is never before itself, so the sort leaves ties alone.
    /// </summary>
    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Id < b.Collider.Id);
}
