using System.Numerics;

namespace Engine.Physics;

/// <summary>A contact point seen from the receiving collider; the normal points from the other collider towards this one.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    /// <summary>Negative while the colliders overlap.</summary>
    public float Separation { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>
/// A collision as one side sees it: everything describes the other side. The engine reuses the instance for the
/// whole life of the contact, so keep the values you need, not the object.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];
    private int _count;

    internal Collision() { Collider = null!; }

    public Collider Collider { get; private set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of this side relative to the other at the last physics step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _count);
    public int ContactCount => _count;
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {_count} contact points.");

    internal void Reset(Collider other)
    {
        Collider = other;
        _count = 0;
        RelativeVelocity = Vector3.Zero;
    }

    internal void ClearContacts() => _count = 0;

    /// <summary>Forgets the other side and the contact points, for a pooled collision that waits for its next contact.</summary>
    internal void Release()
    {
        Collider = null!;
        Array.Clear(_contacts);
        _count = 0;
        RelativeVelocity = Vector3.Zero;
    }

    internal void AddContact(in ContactPoint cp)
    {
        if (_count < _contacts.Length) _contacts[_count++] = cp;
    }
}
