/*
 * Closes the generic payload event over string as a concrete class for
 * StringPEventListenerComponent.
 */
namespace Tinderbox.Events;

public class StringPEventSO : BasePEventSO<string>
{
}
