// The loop's small 2D simulation for side-view controllers: integrates 2D bodies (gravity, forces, drag,
// MovePosition) and pushes them out of the 2D colliders they overlap. Pairwise tests over all colliders, meant
// for a few dozen colliders. No contact callbacks. Stepped by the PhysicsStep hook; main thread only.
using System.Numerics;

namespace Engine.Physics.Internal;

/// <summary>
/// Keeps lists of registered colliders and bodies, and on each fixed step turns velocities and move
/// targets into transform positions. Step first takes in transforms moved from outside, then has
/// PrepareColliders cache each collider's owner and offset, integrates the bodies, runs Resolve
/// over the collider pairs and finally writes the positions back. During a step the working
/// position is SimPosition, so the cached offsets let Center follow a body without touching its
/// transform. Overlap queries and the layer matrix share the same collider list and layer numbers.
/// </summary>
internal sealed class PhysicsWorld2D : IDisposable
{
    private const int Iterations = 3;

    private readonly EngineLoop _loop;
    private readonly Action _stepHook;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    /// <summary>
    /// One row per layer, with bit b set in row a when the two layers pass through each other.
    /// </summary>
    private readonly uint[] _ignoreLayers = new uint[32];
    // Per-step scratch, parallel to _colliders.
    private Rigidbody2D?[] _owner = new Rigidbody2D?[16];
    /// <summary>
    /// World centre for a collider without an owner, otherwise the centre relative to the owner's
    /// SimPosition.
    /// </summary>
    private Vector2[] _offset = new Vector2[16];

    /// <summary>
    /// Shared one-element buffer for single-result queries. Physics2D.OverlapCircle clears it after
    /// use so that it does not keep a collider alive.
    /// </summary>
    public readonly Collider2D[] OneCollider = new Collider2D[1];

    public PhysicsWorld2D(EngineLoop loop)
    {
        _loop = loop;
        _stepHook = Step;
        loop.AddHook(LoopPhase.PhysicsStep, _stepHook, 1);
    }

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public static PhysicsWorld2D For(EngineLoop loop) => loop.GetService(static l => new PhysicsWorld2D(l));

    /// <summary>
    /// Passes no factory, unlike For, so the result can be null.
    /// </summary>
    public static PhysicsWorld2D? Find(EngineLoop? loop) => loop?.FindService<PhysicsWorld2D>();

    public void AddCollider(Collider2D c)
    {
        // The flag makes a repeated add harmless; a duplicate entry would be tested and pushed
        // twice.
        if (c.Registered) return;
        c.Registered = true;
        _colliders.Add(c);
    }

    public void RemoveCollider(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
    }

    public void AddBody(Rigidbody2D rb)
    {
        if (rb.Registered) return;
        rb.Registered = true;
        var p = rb.Transform.Position;
        // Both start at the transform's position, so the first step sees an outside move only if
        // the transform changes after this.
        rb.SimPosition = rb.LastWritten = new Vector2(p.X, p.Y);
        _bodies.Add(rb);
    }

    public void RemoveBody(Rigidbody2D rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        _bodies.Remove(rb);
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // The cast to uint turns negative numbers into huge ones, so one comparison checks both
        // ends of the range.
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), $"Layers {a} and {b}: a layer is a number from 0 to 31.");
        // Both rows are written because Resolve reads only the row of its first collider. Ignoring
        // layers 3 and 5 sets bit 5 in row 3 and bit 3 in row 5.
        if (ignore) { _ignoreLayers[a] |= 1u << b; _ignoreLayers[b] |= 1u << a; }
        else { _ignoreLayers[a] &= ~(1u << b); _ignoreLayers[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), $"Layers {a} and {b}: a layer is a number from 0 to 31.");
        return (_ignoreLayers[a] & (1u << b)) != 0;
    }

    public int OverlapCircle(Vector2 point, float radius, Collider2D[] results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = 0;
        float r2 = radius * radius;
        // Stops when results is full, in list order. Triggers are reported too, and a collider
        // exactly at the radius counts.
        for (int i = 0; i < _colliders.Count && n < results.Length; i++)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (Vector2.DistanceSquared(c.ClosestPoint(point), point) <= r2) results[n++] = c;
        }
        return n;
    }

    private void Step()
    {
        float dt = _loop.Time.FixedDeltaTime;
        // Returning here leaves pending accelerations and move targets in place for a later step.
        if (dt <= 0f || _bodies.Count == 0) return;

        foreach (var rb in _bodies)
        {
            var p = rb.Transform.Position;
            var tp = new Vector2(p.X, p.Y);
            // A transform that differs from the last written value was moved by other code, and
            // that position wins over the simulated one.
            if (tp != rb.LastWritten) rb.SimPosition = tp;
        }
        // Must run before integration, while SimPosition still agrees with the transforms the
        // offsets are measured from.
        PrepareColliders();

        foreach (var rb in _bodies)
        {
            if (!rb.IsKinematic)
            {
                var v = rb.Velocity + (Gravity * rb.GravityScale + rb.PendingAcceleration) * dt;
                // Dividing keeps the factor between 0 and 1 however large the drag, so drag cannot
                // reverse the motion. Drag 2 with a 0.02 s step gives 1 / 1.04, about 0.96.
                if (rb.Drag > 0f) v *= 1f / (1f + rb.Drag * dt);
                rb.Velocity = v;
            }
            rb.PendingAcceleration = Vector2.Zero;
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                // The target replaces velocity integration for this step. The body jumps there at
                // once, and only overlaps at the destination are resolved.
                rb.SimPosition = rb.MoveTarget;
            }
            else
            {
                rb.SimPosition += rb.Velocity * dt;
            }
        }

        // Pushing a body out of one collider can press it into another, so the passes repeat, each
        // using the positions already corrected.
        for (int it = 0; it < Iterations; it++)
            for (int i = 0; i < _colliders.Count; i++)
            {
                var body = _owner[i];
                if (body is null || body.IsKinematic || _colliders[i].IsTrigger) continue;
                for (int j = 0; j < _colliders.Count; j++)
                    if (j != i) Resolve(i, j, body);
            }

        foreach (var rb in _bodies)
        {
            var p = rb.Transform.Position;
            rb.Transform.Position = new Vector3(rb.SimPosition, p.Z);
            // Reads the position back instead of storing SimPosition, so any rounding in the
            // transform is not mistaken for an outside move next step.
            var q = rb.Transform.Position;
            rb.LastWritten = new Vector2(q.X, q.Y);
        }
    }

    private void PrepareColliders()
    {
        int n = _colliders.Count;
        if (_owner.Length < n)
        {
            // Old contents need no copying, since the loop below refills every entry in use.
            _owner = new Rigidbody2D?[n * 2];
            _offset = new Vector2[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            var rb = c.AttachedRigidbody;
            // A body that is not registered is not integrated, so its collider acts as fixed
            // scenery.
            if (rb is { Registered: false }) rb = null;
            _owner[i] = rb;
            _offset[i] = rb is null ? c.WorldCenter : c.WorldCenter - rb.SimPosition;
        }
    }

    private Vector2 Center(int i) => _owner[i] is { } rb ? rb.SimPosition + _offset[i] : _offset[i];

    private void Resolve(int i, int j, Rigidbody2D body)
    {
        var a = _colliders[i];
        var b = _colliders[j];
        var other = _owner[j];
        // Colliders of one body never push each other apart.
        if (b.IsTrigger || other == body) return;
        if ((_ignoreLayers[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0) return;
        // Two dynamic bodies: the pair is handled once, from the smaller index.
        bool otherDynamic = other is { IsKinematic: false };
        if (otherDynamic && j < i) return;
        if (!Penetration(a, Center(i), b, Center(j), out var n, out float depth)) return;

        var otherVelocity = other?.Velocity ?? Vector2.Zero;
        // Relative speed along the normal; negative means the two are approaching.
        float vn = Vector2.Dot(body.Velocity - otherVelocity, n);
        if (otherDynamic)
        {
            float wa = 1f / body.Mass, wb = 1f / other!.Mass;
            // The lighter body moves further. Masses 1 and 3 give a share of 0.75, so body takes
            // three quarters of the depth.
            float share = wa / (wa + wb);
            body.SimPosition += n * (depth * share);
            other.SimPosition -= n * (depth * (1f - share));
            if (vn < 0f)
            {
                // Cancels the approach speed without bounce. With masses 1 and 3 and vn = -4 the
                // impulse is 3, changing the velocities by 3 and 1 along the normal, 4 in total.
                float impulse = -vn / (wa + wb);
                body.Velocity += n * (impulse * wa);
                other.Velocity -= n * (impulse * wb);
            }
        }
        else
        {
            body.SimPosition += n * depth;
            // Removes only the part of the velocity heading into the surface, so sliding along it
            // continues.
            if (vn < 0f) body.Velocity -= n * vn;
        }
    }

    /// <summary>How far and along which normal (pointing from b to a) shape a must move to stop overlapping b.</summary>
    private static bool Penetration(Collider2D a, Vector2 ca, Collider2D b, Vector2 cb, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        if (a is CircleCollider2D circleA && b is CircleCollider2D circleB)
        {
            var d = ca - cb;
            float dist = d.Length();
            depth = circleA.WorldRadius + circleB.WorldRadius - dist;
            // Coinciding centres give no direction, so up is used to avoid dividing by zero.
            normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
            return depth > 0f;
        }
        if (a is CircleCollider2D circle && b is BoxCollider2D box) return CircleBox(ca, circle.WorldRadius, cb, box.HalfExtents, out normal, out depth);
        if (a is BoxCollider2D boxA && b is CircleCollider2D circleOther)
        {
            bool hit = CircleBox(cb, circleOther.WorldRadius, ca, boxA.HalfExtents, out normal, out depth);
            // CircleBox's normal points from box to circle, but here the box is a, so it is
            // flipped.
            normal = -normal;
            return hit;
        }
        if (a is BoxCollider2D ba && b is BoxCollider2D bb)
        {
            var d = ca - cb;
            var ha = ba.HalfExtents;
            var hb = bb.HalfExtents;
            float ox = ha.X + hb.X - MathF.Abs(d.X);
            float oy = ha.Y + hb.Y - MathF.Abs(d.Y);
            if (ox <= 0f || oy <= 0f) return false;
            // Separates along the axis of smaller overlap. Half extents of 1 and d = (1.5, 0.2)
            // overlap by 0.5 and 1.8, giving a push of 0.5 along +X.
            if (ox < oy) { normal = new Vector2(d.X >= 0f ? 1f : -1f, 0f); depth = ox; }
            else { normal = new Vector2(0f, d.Y >= 0f ? 1f : -1f); depth = oy; }
            return true;
        }
        return false;
    }

    private static bool CircleBox(Vector2 c, float r, Vector2 boxCenter, Vector2 h, out Vector2 normal, out float depth)
    {
        // Clamping gives the box point nearest the circle's centre, or the centre itself when it
        // lies inside.
        var closest = Vector2.Clamp(c, boxCenter - h, boxCenter + h);
        var d = c - closest;
        float dist2 = d.LengthSquared();
        if (dist2 > 1e-12f)
        {
            float dist = MathF.Sqrt(dist2);
            normal = d / dist;
            depth = r - dist;
            return depth > 0f;
        }
        // Centre inside the box: leave by the nearest face.
        var rel = c - boxCenter;
        float px = h.X - MathF.Abs(rel.X);
        float py = h.Y - MathF.Abs(rel.Y);
        // The depth covers the way to the face plus the radius. With h = (2, 1), rel = (1.5, 0)
        // and r = 0.5, the push is 1 along +X, leaving the circle just touching.
        if (px < py) { normal = new Vector2(rel.X >= 0f ? 1f : -1f, 0f); depth = px + r; }
        else { normal = new Vector2(0f, rel.Y >= 0f ? 1f : -1f); depth = py + r; }
        return true;
    }

    public void Dispose() => _loop.RemoveHook(LoopPhase.PhysicsStep, _stepHook);
}
