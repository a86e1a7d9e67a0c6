/*
 * Applies the tag, once and destroy rules when a collision begins.
 */
using Engine.Physics;

namespace Tinderbox.Utils.BetterColliderTrigger;

public sealed class BetterCollisionEnter : BetterColliderOrTrigger
{
    protected override void OnCollisionEnter(Collision collision) => OnceContact(collision.GameObject);
}
