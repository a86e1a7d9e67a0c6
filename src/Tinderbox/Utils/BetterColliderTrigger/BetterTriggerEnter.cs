/*
 * Applies the tag, once and destroy rules when a trigger is entered.
 */
using Engine.Physics;

namespace Tinderbox.Utils.BetterColliderTrigger;

public sealed class BetterTriggerEnter : BetterColliderOrTrigger
{
    protected override void OnTriggerEnter(Collider other) => OnceContact(other.GameObject);
}
