/*
 * Finds 3D colliders around the feet; the base class's FixedUpdate runs the query first, then uses
 * IsNotItself to skip this object's own colliders.
 */
using Engine.Physics;

namespace Tinderbox.CharacterControllers;

public sealed class GroundCheck3D : GroundCheckBase
{
    [NonSerialized] private readonly Collider[] _colliders = new Collider[36];

    protected override bool IsNotItself(int i) => _colliders[i].GameObject != GameObject;

    protected override int GetOverlapCollidersSize() =>
        _groundCheck is null ? 0 : Physics.OverlapSphereNonAlloc(_groundCheck.Position, _groundedRadius, _colliders, _whatIsGround);
}
