using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics.Internal;

internal sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _pendingExits = new();
    private readonly List<ulong> _endedKeys = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ContactPair> _toRecycle = new();
    private IDynamicTreeProxy[] _candidates = new IDynamicTreeProxy[64];
    private int _pairsMade;

    // Ongoing contacts per moving body when a crowd piles up (about three with forty characters at a photo spot).
    private const int PairsPerBody = 4;

    /// <summary>Contact records made so far (pooled or in use), for checks.</summary>
    internal int PairsMade => _pairsMade;

    /// <summary>Ongoing contacts (trigger overlaps and collisions), for checks.</summary>
    internal int ContactPairCount => _pairs.Count;

    /// <summary>
    /// Makes the contact records and room for the events of a crowd of <paramref name="bodies"/> moving bodies when
    /// a body joins (as a level is built), so the first pile-up in play grows nothing.
    /// </summary>
    private void ReserveContacts(int bodies)
    {
        int pairs = bodies * PairsPerBody;
        if (_pairsMade >= pairs) return;
        _pairs.EnsureCapacity(pairs);
        _pendingExits.EnsureCapacity(pairs);
        _endedKeys.EnsureCapacity(pairs);
        _events.EnsureCapacity(2 * pairs);   // each pair's event, and exits of colliders that left
        _toRecycle.EnsureCapacity(pairs);
        while (_pairsMade < pairs) _pairPool.Push(NewPair());
    }

    private ContactPair NewPair()
    {
        _pairsMade++;
        return new ContactPair();
    }

    /// <summary>Collects tree proxies into a reusable array.</summary>
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public IDynamicTreeProxy[] Buffer;
        public int Count;

        public void Add(in IDynamicTreeProxy item)
        {
            if (Count == Buffer.Length) Array.Resize(ref Buffer, Buffer.Length * 2);
            Buffer[Count++] = item;
        }
    }

    private int QueryBox(in JBoundingBox box)
    {
        var sink = new ProxySink { Buffer = _candidates };
        var b = box;
        World.DynamicTree.Query(ref sink, in b);
        // The sink may have swapped in a larger array while growing, so it is taken back; callers
        // must read _candidates after this call, and only the first Count entries.
        _candidates = sink.Buffer;
        return sink.Count;
    }

    /// <summary>Ends every contact of a collider that leaves the world; the exits go out at the next step.</summary>
    private void EndPairsOf(Collider c)
    {
        if (_pairs.Count == 0) return;
        _endedKeys.Clear();
        foreach (var (key, p) in _pairs)
            if (p.A == c || p.B == c) _endedKeys.Add(key);
        foreach (var key in _endedKeys)
        {
            var p = _pairs[key];
            _pairs.Remove(key);
            // The pair is out of the table now, so if the same colliders touch again before
            // delivery they get a separate pair, and both an exit and an enter go out.
            _pendingExits.Add(p);
        }
    }

    private ContactPair Touch(Collider x, Collider y, bool trigger)
    {
        ulong key = ContactPair.Key(x, y);
        if (!_pairs.TryGetValue(key, out var p))
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : NewPair();
            if (x.Id < y.Id) { p.A = x; p.B = y; }
            else { p.A = y; p.B = x; }
            p.IsTrigger = trigger;
            p.Entered = false;
            p.ForA.Reset(p.B);
            p.ForB.Reset(p.A);
            _pairs.Add(key, p);
        }
        p.LastSeen = StepCount;
        // A collider may have joined a body since the pair began; exits still go to the body it had.
        p.BodyA = p.A.Body;
        p.BodyB = p.B.Body;
        return p;
    }

    private void DetectContacts()
    {
        DetectTriggers();
        DetectCollisions();
    }

    private void DetectTriggers()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var ts = trigger.Shape!;
            var tBody = ts.RigidBody;
            int n = QueryBox(ts.WorldBoundingBox);
            for (int k = 0; k < n; k++)
            {
                if (_candidates[k] is not ColliderShape cs) continue;
                var other = cs.Owner;
                // The box query also finds the trigger's own shape.
                if (other == trigger || !other.Registered) continue;
                // Two triggers find each other twice; the one with the smaller id reports.
                if (other.IsTrigger && other.Id < trigger.Id && _triggers.Contains(other)) continue;
                // At least one side needs a rigid body; two static colliders don't report an
                // overlap.
                if (trigger.Body is null && other.Body is null) continue;
                // Colliders of one body move together and are not reported to each other.
                if (trigger.Body is not null && trigger.Body == other.Body) continue;
                if (!Collides(trigger, other)) continue;
                var oBody = cs.RigidBody;
                RigidBodyShape a = ts, b = cs;
                var oa = tBody.Orientation; var ob = oBody.Orientation;
                var pa = tBody.Position; var pb = oBody.Position;
                // The tree query compares only bounding boxes, so the actual shapes are tested
                // before a pair is made.
                if (!NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb)) continue;
                Touch(trigger, other, true);
            }
            // The scratch array must not keep colliders of objects destroyed since (a whole old level, say) alive.
            Array.Clear(_candidates, 0, n);
        }
    }

    private void DetectCollisions()
    {
        var contacts = World.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Skips entries with none of their four contact points in use.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapeById.TryGetValue(cd.Key.Key1, out var s1) || !_shapeById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            // Normals and relative positions are given for Body1; make s1 its shape.
            if (!s1.RigidBody.Handle.Equals(cd.Body1)) (s1, s2) = (s2, s1);
            var c1 = s1.Owner;
            var c2 = s2.Owner;
            if (!c1.Registered || !c2.Registered) continue;
            var p = Touch(c1, c2, false);
            var b1 = s1.RigidBody;
            var b2 = s2.RigidBody;
            // A body whose tag is not a Rigidbody counts as standing still.
            var v1 = b1.Tag is Rigidbody r1 ? r1.PreStepVelocity : Vector3.Zero;
            var v2 = b2.Tag is Rigidbody r2 ? r2.PreStepVelocity : Vector3.Zero;
            bool oneIsA = p.A == c1;
            // Own velocity minus the other's. With v1 = (3,0,0), v2 zero and c1 as A, A sees
            // (3,0,0) and B sees (-3,0,0).
            p.ForA.RelativeVelocity = oneIsA ? v1 - v2 : v2 - v1;
            p.ForB.RelativeVelocity = -p.ForA.RelativeVelocity;
            // The Collision objects live as long as the pair and AddContact drops points beyond
            // four, so old points must go before new ones are added.
            p.ForA.ClearContacts();
            p.ForB.ClearContacts();
            var pos1 = Conv.ToV(b1.Position);
            var pos2 = Conv.ToV(b2.Position);
            AddPoint(p, ref cd.Contact0, (cd.UsageMask & ContactData.MaskContact0) != 0, pos1, pos2, oneIsA);
            AddPoint(p, ref cd.Contact1, (cd.UsageMask & ContactData.MaskContact1) != 0, pos1, pos2, oneIsA);
            AddPoint(p, ref cd.Contact2, (cd.UsageMask & ContactData.MaskContact2) != 0, pos1, pos2, oneIsA);
            AddPoint(p, ref cd.Contact3, (cd.UsageMask & ContactData.MaskContact3) != 0, pos1, pos2, oneIsA);
        }
    }

    private static void AddPoint(ContactPair p, ref ContactData.Contact c, bool used, Vector3 pos1, Vector3 pos2, bool oneIsA)
    {
        if (!used) return;
        // Contact positions are stored relative to each body's position; this makes them world
        // points.
        var p1 = pos1 + Conv.ToV(c.RelativePosition1);
        var p2 = pos2 + Conv.ToV(c.RelativePosition2);
        // Jitter2's normal points from body 1 towards body 2; ours from the other side towards the receiver.
        var n12 = Conv.ToV(c.Normal);
        // With normal (1,0,0), p1.x = 1.1 and p2.x = 1 the result is -0.1: body 1 reaches 0.1 into
        // body 2.
        float separation = -Vector3.Dot(p1 - p2, n12);
        var n = -n12;
        var point = (p1 + p2) * 0.5f;
        // n points towards body 1, so it suits A only when A's collider is on body 1.
        var nA = oneIsA ? n : -n;
        p.ForA.AddContact(new ContactPoint(point, nA, separation, p.A, p.B));
        p.ForB.AddContact(new ContactPoint(point, -nA, separation, p.B, p.A));
    }

    private void DeliverContacts()
    {
        _events.Clear();
        foreach (var p in _pendingExits)
        {
            if (p.Entered) _events.Add(new ContactEvent(p, p.IsTrigger ? ContactCallback.TriggerExit : ContactCallback.CollisionExit));
            _toRecycle.Add(p);
        }
        _pendingExits.Clear();
        int early = _events.Count;

        _endedKeys.Clear();
        foreach (var (key, p) in _pairs)
        {
            if (p.LastSeen != StepCount)
            {
                _endedKeys.Add(key);
                if (p.Entered) _events.Add(new ContactEvent(p, p.IsTrigger ? ContactCallback.TriggerExit : ContactCallback.CollisionExit));
                _toRecycle.Add(p);
            }
            else if (!p.Entered)
            {
                p.Entered = true;
                _events.Add(new ContactEvent(p, p.IsTrigger ? ContactCallback.TriggerEnter : ContactCallback.CollisionEnter));
            }
            else
            {
                _events.Add(new ContactEvent(p, p.IsTrigger ? ContactCallback.TriggerStay : ContactCallback.CollisionStay));
            }
        }
        foreach (var key in _endedKeys)
        {
            if (_pairs.TryGetValue(key, out var p))
            {
                _pairs.Remove(key);
            }
        }
        // The table's order follows the order pairs were found in, which the physics engine does not keep from one
        // process to the next; callbacks go out by collider ids instead, so every run sees them in the same order.
        // Exits of removed colliders stay first: the same pair may have begun again in this step.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events);
        span[..early].Sort();
        span[early..].Sort();

        for (int i = 0; i < _events.Count; i++)
        {
            var (p, kind) = (_events[i].Pair, _events[i].Kind);
            bool trigger = p.IsTrigger;
            SendTo(p.A, p.BodyA, kind, trigger ? p.B : null, trigger ? null : p.ForA);
            SendTo(p.B, p.BodyB, kind, trigger ? p.A : null, trigger ? null : p.ForB);
        }
        _events.Clear();

        foreach (var p in _toRecycle)
        {
            // A pair that ended and started again in this step is back in the table; keep it.
            if (_pairs.TryGetValue(ContactPair.Key(p.A, p.B), out var live) && live == p) continue;
            p.A = p.B = null!;
            p.BodyA = p.BodyB = null;
            p.ForA.Release();
            p.ForB.Release();
            _pairPool.Push(p);
        }
        _toRecycle.Clear();
    }

    /// <summary>A callback to send, ordered by the pair's collider ids, then by kind.</summary>
    private readonly struct ContactEvent : IComparable<ContactEvent>
    {
        public readonly ContactPair Pair;
        public readonly ContactCallback Kind;
        private readonly ulong _key;

        public ContactEvent(ContactPair pair, ContactCallback kind)
        {
            Pair = pair;
            Kind = kind;
            _key = ContactPair.Key(pair.A, pair.B);
        }

        public int CompareTo(ContactEvent other)
        {
            int c = _key.CompareTo(other._key);
            // As numbers: an enum's CompareTo boxes its argument.
            return c != 0 ? c : ((int)Kind).CompareTo((int)other.Kind);
        }
    }

    private static void SendTo(Collider self, Rigidbody? body, ContactCallback kind, Collider? other, Collision? collision)
    {
        var go = self.GameObject;
        Send(go, kind, other, collision);
        // The body's object hears the event too, unless it is the collider's own object, which
        // would then get it twice.
        if (body is not null && !body.IsDestroyed && body.GameObject != go) Send(body.GameObject, kind, other, collision);
    }

    private static void Send(GameObject go, ContactCallback kind, Collider? other, Collision? collision)
    {
        // Checked at each send, because an earlier callback in the same delivery may have
        // destroyed or deactivated the object.
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        // Walks by index and reads the count on each turn, so a callback may add or remove
        // components without invalidating an enumerator.
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.ComponentAt(i);
            if (c.IsActiveAndEnabled && c is not Transform) c.InvokeContact(kind, other, collision);
        }
    }
}
