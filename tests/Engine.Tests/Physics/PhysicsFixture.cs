/*
 * Supplies what the physics tests share: a base class with a fixed step and scene builders, and a
 * recorder that logs contact callbacks as text. Builders create the object, place it, add and size
 * its collider and then, if wanted, add a body, so a test can change the finished object before it
 * steps the loop. Tests attach a ContactRecorder themselves and read its list after running
 * frames.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

/// <summary>A loop stepping at the physics rate (one physics step per frame) with scene helpers.</summary>
public abstract class PhysicsFixture : LoopFixture
{
    protected PhysicsFixture() : base(dt: 0.02) { }

    protected static GameObject Ground(float y = 0f)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(0f, y, 0f);
        go.AddComponent<PlaneCollider>();
        return go;
    }

    protected static GameObject Box(string name, Vector3 position, Vector3 size, bool body = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>
    /// Unlike Box, this adds a body unless told otherwise, so a ball falls under gravity until a
    /// test makes it kinematic or turns gravity off.
    /// </summary>
    protected static GameObject Ball(string name, Vector3 position, float radius = 0.5f, bool body = true, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    protected static GameObject Character(string name, Vector3 feet, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        // The capsule is 2 high and centred on the object, so lifting it by 1 puts its lowest
        // point at the given feet position.
        go.Transform.Position = feet + new Vector3(0f, 1f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var rb = go.AddComponent<Rigidbody>();
        // Without this an upright capsule would tip over on contact.
        rb.FreezeRotation = true;
        return go;
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        // The tolerance bounds the length of the whole difference, not each coordinate on its own.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected} ± {tolerance}, got {actual}.");
    }
}

/// <summary>Records every contact callback its object receives, as "Kind:OtherName" texts.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Null until the first Enter or Stay. An Exit does not replace it, so it keeps the last
    /// touching contact.
    /// </summary>
    public Collision? LastCollision;

    protected override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);
    protected override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);
    protected override void OnCollisionEnter(Collision c) { LastCollision = c; Events.Add("CollisionEnter:" + c.GameObject.Name); }
    protected override void OnCollisionStay(Collision c) { LastCollision = c; Events.Add("CollisionStay:" + c.GameObject.Name); }
    protected override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.GameObject.Name);

    /// <summary>Events with consecutive repeats of the same text folded into one.</summary>
    public List<string> Folded()
    {
        // Builds a new list and leaves Events as it was. Just neighbours are compared: Enter,
        // Stay, Stay, Exit becomes Enter, Stay, Exit, but alternating Stay events from two objects
        // are all kept.
        var list = new List<string>();
        foreach (var e in Events)
            if (list.Count == 0 || list[^1] != e) list.Add(e);
        return list;
    }
}
