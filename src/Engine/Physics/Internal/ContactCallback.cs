/*
 * Names the contact events; their numeric order breaks ties in EventOrder.
 */
namespace Engine.Physics.Internal;

internal enum ContactCallback
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}
