/*
 * Invokes the calls on each tagged collision-stay callback, ignoring onlyOnce and destroyGO.
 */
using Engine.Physics;

namespace Tinderbox.Utils.BetterColliderTrigger;

public sealed class BetterCollisionStay : BetterColliderOrTrigger
{
    protected override void OnCollisionStay(Collision collision) => EveryContact(collision.GameObject);
}
