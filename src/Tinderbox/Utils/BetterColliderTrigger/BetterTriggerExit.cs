/*
 * Applies the tag, once and destroy rules when a trigger is left.
 */
using Engine.Physics;

namespace Tinderbox.Utils.BetterColliderTrigger;

public sealed class BetterTriggerExit : BetterColliderOrTrigger
{
    protected override void OnTriggerExit(Collider other) => OnceContact(other.GameObject);
}
