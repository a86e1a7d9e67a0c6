/*
 * Binds the typed listener to string; OnEventChange copies its StringPEventSO list into
 * gameEvents.
 */
namespace Tinderbox.Events;

public class StringPEventListenerComponent : TypedPEventListenerComponent<string, StringPEventSO>
{
}
