/*
 * Binds the typed listener to int, so its authoring list admits only IntPEventSO assets.
 */
namespace Tinderbox.Events;

public class IntPEventListenerComponent : TypedPEventListenerComponent<int, IntPEventSO>
{
}
