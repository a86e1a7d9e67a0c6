/*
 * Finds 2D colliders around the feet for the base class, whose FixedUpdate first takes the count,
 * then tests each index below it.
 */
using System.Numerics;
using Engine.Physics;

namespace Tinderbox.CharacterControllers;

public sealed class GroundCheck2D : GroundCheckBase
{
    [NonSerialized] private readonly Collider2D[] _colliders = new Collider2D[16];

    /// <summary>
    /// Valid only after the overlap query has filled the buffer.
    /// </summary>
    protected override bool IsNotItself(int i) => _colliders[i].GameObject != GameObject;

    protected override int GetOverlapCollidersSize()
    {
        if (_groundCheck is null) return 0;
        var p = _groundCheck.Position;
        return Physics2D.OverlapCircleNonAlloc(new Vector2(p.X, p.Y), _groundedRadius, _colliders, _whatIsGround);
    }
}
