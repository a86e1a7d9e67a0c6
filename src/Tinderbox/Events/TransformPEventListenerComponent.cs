/*
 * Binds the typed listener to Transform, pairing it with TransformPEventSO in the authoring list.
 */
using Engine;

namespace Tinderbox.Events;

public class TransformPEventListenerComponent : TypedPEventListenerComponent<Transform, TransformPEventSO>
{
}
