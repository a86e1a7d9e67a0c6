/*
 * Applies the tag, once and destroy rules when a collision ends.
 */
using Engine.Physics;

namespace Tinderbox.Utils.BetterColliderTrigger;

public sealed class BetterCollisionExit : BetterColliderOrTrigger
{
    protected override void OnCollisionExit(Collision collision) => OnceContact(collision.GameObject);
}
