// The loop's 3D physics world: a Jitter2 world holding one body per rigid body and one static body per
// collider without one. Stepped by the PhysicsStep hook (transforms → bodies, step, bodies → transforms,
// contacts). Owns the layer-collision matrix. Single-threaded Jitter2 steps; main thread only.
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics.Internal;

internal sealed partial class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    private readonly EngineLoop _loop;
    private readonly Action _stepHook;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, ColliderShape> _shapeById = new();
    private readonly uint[] _ignoreLayers = new uint[32];
    private readonly HashSet<ulong> _ignoredPairs = new();
    private int _nextColliderId;
    private int _reservedCrowd;
    private bool _disposed;

    public PhysicsWorld(EngineLoop loop)
    {
        _loop = loop;
        World = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = this,
            // Jitter2 lists new contacts in an order that differs between processes; the regular solver follows that
            // order, so one seed played out differently from run to run. The fixed order costs about a tenth of a step.
            SolveMode = SolveMode.Deterministic,
        };
        _stepHook = Step;
        loop.AddHook(LoopPhase.PhysicsStep, _stepHook);
        InitQueries();
        _reservedCrowd = 16;
        JitterReserve.ReserveWorld(World, _reservedCrowd);
    }

    public World World { get; }

    /// <summary>Jitter2's own worker threads for the step (off: measured slower for our body counts).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Used by queries whose trigger setting is neither Ignore nor Collide.
    /// </summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public static PhysicsWorld For(EngineLoop loop) => loop.GetService(static l => new PhysicsWorld(l));

    public static PhysicsWorld? Find(EngineLoop? loop) => loop?.FindService<PhysicsWorld>();

    public Vector3 Gravity
    {
        get => Conv.ToV(World.Gravity);
        set => World.Gravity = Conv.ToJ(value);
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            // Both directions are written to keep the matrix symmetric. For layers 3 and 5, row 3
            // gets bit 5 (32) and row 5 gets bit 3 (8).
            _ignoreLayers[layer1] |= 1u << layer2;
            _ignoreLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoreLayers[layer1] &= ~(1u << layer2);
            _ignoreLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_ignoreLayers[layer1] & (1u << layer2)) != 0;
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        // The pair's key needs both ids, so they are assigned even if the colliders are not
        // registered yet. Detach keeps the id, so an ignored pair stays ignored when a collider is
        // removed and added again.
        EnsureId(a);
        EnsureId(b);
        if (ignore) _ignoredPairs.Add(ContactPair.Key(a, b));
        else _ignoredPairs.Remove(ContactPair.Key(a, b));
    }

    /// <summary>
    /// A collider with id 0 was never given to IgnoreCollision, so the lookup can stop there.
    /// </summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _ignoredPairs.Contains(ContactPair.Key(a, b));

    private static void CheckLayer(int layer, string name)
    {
        // The cast to uint turns negative numbers into huge ones, so a single comparison checks
        // both ends of the range.
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31.");
    }

    /// <summary>
    /// Layers are read on each call, so a changed layer counts from the next test. The count check
    /// spares building a key when no pair is ignored.
    /// </summary>
    private bool Collides(Collider a, Collider b) =>
        (_ignoreLayers[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0 &&
        (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(ContactPair.Key(a, b)));

    /// <summary>
    /// Returning false drops the pair before any contact is computed. Proxies that are not collider
    /// shapes are let through.
    /// </summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        // Triggers never make contacts; their overlaps are found after the step.
        if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
        return Collides(a.Owner, b.Owner);
    }

    // ---- registration ----

    private void EnsureId(Collider c)
    {
        if (c.Id == 0) c.Id = ++_nextColliderId;
    }

    /// <summary>
    /// Does nothing if the collider is already registered or the world is disposed. When its rigid
    /// body is not registered yet, the collider becomes static for now, and AddBody moves it over
    /// later.
    /// </summary>
    public void AddCollider(Collider c)
    {
        if (c.Registered || _disposed) return;
        EnsureId(c);
        c.Registered = true;
        var rb = c.FindRigidbody();
        if (rb is not null && rb.Registered) AttachToBody(c, rb);
        else MakeStatic(c);
        if (c.IsTrigger) _triggers.Add(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        // Pairs are ended while the collider still has its body and shape, which Detach clears.
        EndPairsOf(c);
        Detach(c);
    }

    /// <summary>Replaces the collider's shape after a size or trigger change, keeping its contacts.</summary>
    public void RebuildShape(Collider c)
    {
        if (!c.Registered) return;
        Detach(c);
        c.SpareShape = null;
        AddCollider(c);
    }

    private void Detach(Collider c)
    {
        if (c.Shape is { } shape) _shapeById.Remove(shape.ShapeId);
        if (c.Body is { } rb)
        {
            if (rb.JBody is not null && c.Shape is not null) rb.JBody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            // Fists and other triggers switched on and off in play keep their shape instead of making garbage.
            c.SpareShape = c.Shape;
            c.SpareScale = c.CachedScale;
            rb.Colliders.Remove(c);
            if (rb.Registered) UpdateMass(rb);
        }
        else if (c.StaticBody is not null)
        {
            World.Remove(c.StaticBody);
            _statics.Remove(c);
        }
        if (c.IsTrigger) _triggers.Remove(c);
        c.Registered = false;
        c.Body = null;
        c.StaticBody = null;
        c.Shape = null;
    }

    private void MakeStatic(Collider c)
    {
        var t = c.Transform;
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c.CachedPosition = t.Position;
        c.CachedRotation = t.Rotation;
        c.CachedScale = t.LossyScale;
        c.CachedParent = t.Parent;
        body.Position = Conv.ToJ(c.CachedPosition);
        body.Orientation = Conv.ToJ(c.CachedRotation);
        var shape = new ColliderShape(c.CreateShape(c.CachedScale), c.LocalCenter * c.CachedScale, c.LocalShapeRotation, c);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        JitterReserve.ReserveBody(body, _reservedCrowd);
        c.StaticBody = body;
        c.Shape = shape;
        c.Body = null;
        _shapeById[shape.ShapeId] = shape;
        _statics.Add(c);
    }

    private void AttachToBody(Collider c, Rigidbody rb)
    {
        var (offset, rotation) = RelativePose(c, rb);
        var scale = c.Transform.LossyScale;
        ColliderShape shape;
        // A trigger's resized spare too: its shape id feeds no contact the solver orders by, so seeded runs stay as
        // they were; a solid collider takes a new shape.
        if (c.SpareShape is { } spare && (c.SpareScale == scale || c.IsTrigger && c.ResizeShape(spare.OriginalShape, scale)))
        {
            shape = spare;
            if (spare.LocalOffset != offset || spare.LocalRotation != rotation) spare.Place(offset, rotation);
        }
        else shape = new ColliderShape(c.CreateShape(scale), offset, rotation, c);
        c.SpareShape = null;
        rb.JBody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.Body = rb;
        c.StaticBody = null;
        c.CachedScale = scale;
        c.CachedParent = c.Transform.Parent;
        rb.Colliders.Add(c);
        _shapeById[shape.ShapeId] = shape;
        UpdateMass(rb);
    }

    /// <summary>The collider shape's placement in the body's frame.</summary>
    private static (Vector3 Offset, Quaternion Rotation) RelativePose(Collider c, Rigidbody rb)
    {
        var ct = c.Transform;
        if (ct == rb.Transform) return (c.LocalCenter * ct.LossyScale, c.LocalShapeRotation);
        var bt = rb.Transform;
        // For a unit quaternion the conjugate is the inverse, so this turns world directions into
        // the body's frame.
        var inv = Quaternion.Conjugate(bt.Rotation);
        var offset = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - bt.Position, inv);
        // Read from right to left: the shape's own rotation, then the collider's, then the inverse
        // of the body's. Normalizing removes rounding error from the products.
        var rot = Quaternion.Normalize(inv * ct.Rotation * c.LocalShapeRotation);
        return (offset, rot);
    }

    public void AddBody(Rigidbody rb)
    {
        if (rb.Registered || _disposed) return;
        var t = rb.Transform;
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = ToMotionAxes(rb.Constraints);
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
        body.Position = Conv.ToJ(rb.LastPosition);
        body.Orientation = Conv.ToJ(rb.LastRotation);
        rb.JBody = body;
        rb.Registered = true;
        if (!rb.IsKinematic)
        {
            body.Velocity = Conv.ToJ(rb.StoredVelocity);
            body.AngularVelocity = Conv.ToJ(rb.StoredAngularVelocity);
        }
        _bodies.Add(rb);
        ReserveContacts(_bodies.Count);
        ReserveJitter(body);
        // Colliders enabled before the body (static until now) join it.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (!c.Registered || c.Body == rb || c.FindRigidbody() != rb) continue;
            Detach(c);
            AddCollider(c);
        }
        UpdateMass(rb);
    }

    // Jitter2's bookkeeping sized for the crowd, in doubling steps as bodies join: while a level is built, not in play.
    private void ReserveJitter(RigidBody body)
    {
        if (_bodies.Count > _reservedCrowd)
        {
            _reservedCrowd = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)_bodies.Count);
            JitterReserve.ReserveWorld(World, _reservedCrowd);
            foreach (var c in _statics) JitterReserve.ReserveBody(c.StaticBody!, _reservedCrowd);
        }
        JitterReserve.ReserveBody(body, _reservedCrowd);
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (!rb.Registered) return;
        // A copy, because RemoveCollider takes entries out of rb.Colliders while the loop runs. It
        // also serves for adding them again at the end.
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders) RemoveCollider(c);
        var body = rb.JBody!;
        // Saved before the body is removed, so that AddBody can give a non-kinematic body its
        // motion back.
        rb.StoreVelocities(Conv.ToV(body.Velocity), Conv.ToV(body.AngularVelocity));
        World.Remove(body);
        rb.JBody = null;
        // Must come before the colliders are added again, or AddCollider could attach them to the
        // body being removed.
        rb.Registered = false;
        rb.HasMoveTarget = rb.HasRotationTarget = false;
        _bodies.Remove(rb);
        // Colliders that stay active become static or join a body further up.
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled) AddCollider(c);
    }

    /// <summary>Mass from the rigid body, inertia from its solid shapes (triggers add none).</summary>
    public static void UpdateMass(Rigidbody rb)
    {
        var body = rb.JBody;
        if (body is null || rb.IsKinematic) return;
        var inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || c.Shape is null) continue;
            c.Shape.CalculateMassInertia(out var i, out _, out var m);
            inertia += i;
            total += m;
        }
        // Scales the summed inertia to the rigid body's mass: shapes weighing 2 in total on a body
        // of mass 10 give a factor of 5. With no solid shape there is nothing to divide by, so a
        // unit inertia times the mass is used.
        if (total > 1e-9f) inertia *= rb.Mass / total;
        else inertia = JSymmetricMatrix.Identity * rb.Mass;
        body.SetMassInertia(in inertia, rb.Mass, false);
    }

    /// <summary>
    /// Starts with every axis free and clears one for each frozen flag, so flags combine in any
    /// mix.
    /// </summary>
    public static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set first, so that Step, AddCollider and AddBody do nothing from here on. The hook is
        // removed before the world is disposed, so the loop does not step a dead world.
        _disposed = true;
        _loop.RemoveHook(LoopPhase.PhysicsStep, _stepHook);
        World.Dispose();
    }
}
