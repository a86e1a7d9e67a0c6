/*
 * Advances the simulation by one step and keeps engine transforms and Jitter2 bodies in agreement
 * around it. Changes made to transforms flow into the bodies first, then the world steps, then the
 * results flow back and contacts are found and delivered. The last position and rotation stored on
 * each rigid body tell a move made by code from one made by the simulation. Move targets span both
 * halves: SyncBodiesIn turns them into velocity, and SyncBodiesOut takes that velocity away again.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics.Internal;

internal sealed partial class PhysicsWorld
{
    /// <summary>One physics step of the loop's fixed length: sync in, simulate, sync out, report contacts.</summary>
    public void Step() => Step(_loop.Time.FixedDeltaTime);

    public void Step(float dt)
    {
        // A zero or negative dt must stop here, since SyncBodiesIn divides by it.
        if (_disposed || dt <= 0f) return;
        StepCount++;
        // Statics go first, because a collider found to sit under a rigid body is attached to it
        // here, before the bodies are synced.
        SyncStatics();
        SyncBodiesIn(dt);
        World.Step(dt, MultiThreaded);
        SyncBodiesOut(dt);
        DetectContacts();
        DeliverContacts();
    }

    private void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            if (t.Parent != c.CachedParent)
            {
                // May now sit under a rigid body.
                var rb = c.FindRigidbody();
                // Remembered even when no body is found, so the search up the hierarchy is not
                // repeated each step.
                c.CachedParent = t.Parent;
                if (rb is not null && rb.Registered)
                {
                    Detach(c);
                    AddCollider(c);
                    // Detach removed the entry from _statics, so the next collider now sits at
                    // index i and would be skipped without this.
                    i--;
                    continue;
                }
            }
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos == c.CachedPosition && rot == c.CachedRotation) continue;
            if (t.LossyScale != c.CachedScale)
            {
                // The scale is built into the shape, so a new one is made. A collider that stays
                // static goes to the end of _statics with fresh cached values, so the loop passes
                // over it when it gets there.
                Detach(c);
                AddCollider(c);
                i--;
                continue;
            }
            c.CachedPosition = pos;
            c.CachedRotation = rot;
            var body = c.StaticBody!;
            body.Position = Conv.ToJ(pos);
            body.Orientation = Conv.ToJ(rot);
        }
    }

    private void SyncBodiesIn(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.JBody!;
            var t = rb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            // Code moved the transform since the last step: teleport.
            if (pos != rb.LastPosition)
            {
                body.Position = Conv.ToJ(pos);
                rb.LastPosition = pos;
                rb.Wake();
            }
            if (rot != rb.LastRotation)
            {
                body.Orientation = Conv.ToJ(rot);
                rb.LastRotation = rot;
                rb.Wake();
            }
            SyncChildColliders(rb);

            ref var data = ref body.Data;
            if (!rb.IsKinematic)
            {
                var v = Conv.ToV(data.Velocity);
                var w = Conv.ToV(data.AngularVelocity);
                if (rb.PendingAcceleration != Vector3.Zero) v += rb.PendingAcceleration * dt;
                if (rb.PendingAngularAcceleration != Vector3.Zero) w += rb.PendingAngularAcceleration * dt;
                // Dividing by 1 + drag * dt keeps the factor between 0 and 1 however strong the
                // drag. With drag 5 and dt 0.02 it is 1 / 1.1, about 0.91.
                if (rb.Drag > 0f) v *= 1f / (1f + rb.Drag * dt);
                if (rb.AngularDrag > 0f) w *= 1f / (1f + rb.AngularDrag * dt);
                data.Velocity = Conv.ToJ(v);
                data.AngularVelocity = Conv.ToJ(w);
            }
            // Cleared for kinematic bodies too, so an acceleration lasts one step and does not
            // pile up.
            rb.PendingAcceleration = rb.PendingAngularAcceleration = Vector3.Zero;

            rb.MoveApplied = false;
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                // The velocity that covers the distance in exactly one step: 0.1 units at dt 0.02
                // gives 5 units per second.
                var move = (rb.MoveTarget - Conv.ToV(data.Position)) / dt;
                rb.SavedVelocity = Conv.ToV(data.Velocity);
                rb.MoveVelocity = move;
                rb.MoveApplied = true;
                // Kinematic: the move is the whole velocity. Dynamic: it rides on top of the body's own velocity.
                data.Velocity = Conv.ToJ(rb.IsKinematic ? move : rb.SavedVelocity + move);
                rb.Wake();
            }
            if (rb.HasRotationTarget)
            {
                rb.HasRotationTarget = false;
                // Written to the raw state so the contact cache survives (a turning character keeps its ground contact).
                data.Orientation = Conv.ToJ(rb.RotationTarget);
                rb.Wake();
            }
            // Taken after drag, accelerations and the move, but before the solver changes it.
            rb.PreStepVelocity = Conv.ToV(data.Velocity);
        }
    }

    private void SyncChildColliders(Rigidbody rb)
    {
        var list = rb.Colliders;
        for (int j = 0; j < list.Count; j++)
        {
            var c = list[j];
            var shape = c.Shape!;
            var ct = c.Transform;
            bool stale = ct.LossyScale != c.CachedScale || ct.Parent != c.CachedParent;
            // A collider on the body's own object cannot shift relative to it, so the pose
            // comparison is spared.
            if (!stale && ct != rb.Transform)
            {
                var (offset, rotation) = RelativePose(c, rb);
                // The tolerances absorb rounding: 1e-10 squared is a shift of 0.00001 units, and
                // the dot product allows about 0.16 degrees. Abs is needed because q and -q are
                // the same rotation.
                stale = Vector3.DistanceSquared(offset, shape.LocalOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, shape.LocalRotation)) < 0.999999f;
            }
            if (!stale) continue;
            Detach(c);
            AddCollider(c);
            j--;
        }
    }

    private void SyncBodiesOut(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.JBody!;
            ref var data = ref body.Data;
            if (rb.MoveApplied)
            {
                rb.MoveApplied = false;
                if (rb.IsKinematic)
                {
                    // Otherwise the body would keep coasting after its target was reached.
                    data.Velocity = JVector.Zero;
                }
                else
                {
                    // Take the move back out of the velocity, but never turn a blocked move into a bounce.
                    var v = Conv.ToV(data.Velocity) - rb.MoveVelocity;
                    float speed = rb.MoveVelocity.Length();
                    if (speed > 1e-6f)
                    {
                        var u = rb.MoveVelocity / speed;
                        float along = Vector3.Dot(v, u);
                        // Example: a body at rest is moved at 5 into a wall and stopped.
                        // Subtracting the move leaves -5 along u, the floor is 0, so 5 is added
                        // back and it stays at rest. Backward speed it already had is allowed.
                        float floor = MathF.Min(Vector3.Dot(rb.SavedVelocity, u), 0f);
                        if (along < floor) v += (floor - along) * u;
                    }
                    data.Velocity = Conv.ToJ(v);
                }
            }
            var pos = Conv.ToV(data.Position);
            var rot = Conv.ToV(data.Orientation);
            var t = rb.Transform;
            if (pos != rb.LastPosition || rot != rb.LastRotation)
            {
                t.SetPositionAndRotation(pos, rot);
                // Read back from the transform, so that next step's exact comparison does not
                // mistake rounding for a teleport.
                rb.LastPosition = t.Position;
                rb.LastRotation = t.Rotation;
                // The transform may round differently; keep the body where the transform says.
                if (rb.LastPosition != pos) data.Position = Conv.ToJ(rb.LastPosition);
            }
        }
    }
}
