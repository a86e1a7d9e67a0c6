/*
 * Closes the generic payload event over int, meeting IntPEventListenerComponent's constraint on
 * its event class.
 */
namespace Tinderbox.Events;

public class IntPEventSO : BasePEventSO<int>
{
}
