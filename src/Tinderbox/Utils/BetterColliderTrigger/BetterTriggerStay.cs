/*
 * Invokes the calls on each tagged trigger-stay callback, ignoring onlyOnce and destroyGO.
 */
using Engine.Physics;

namespace Tinderbox.Utils.BetterColliderTrigger;

public sealed class BetterTriggerStay : BetterColliderOrTrigger
{
    protected override void OnTriggerStay(Collider other) => EveryContact(other.GameObject);
}
