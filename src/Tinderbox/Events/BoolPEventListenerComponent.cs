/*
 * Binds the typed listener to bool, so castedGameEvents holds BoolPEventSO assets.
 */
namespace Tinderbox.Events;

public class BoolPEventListenerComponent : TypedPEventListenerComponent<bool, BoolPEventSO>
{
}
