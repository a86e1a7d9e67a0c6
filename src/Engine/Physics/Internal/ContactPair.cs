namespace Engine.Physics.Internal;

/// <summary>An ongoing trigger overlap or collision between two colliders (A has the smaller id). Pooled.</summary>
internal sealed class ContactPair
{
    public Collider A = null!, B = null!;
    public bool IsTrigger;
    public long LastSeen;
    public bool Entered;
    public Rigidbody? BodyA, BodyB;
    /// <summary>The collision as A sees it (describing B), and as B sees it.</summary>
    public readonly Collision ForA = new(), ForB = new();

    public static ulong Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;
}
