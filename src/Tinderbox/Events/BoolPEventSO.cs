/*
 * Closes the generic payload event over bool, giving BoolPEventListenerComponent a concrete asset
 * class.
 */
namespace Tinderbox.Events;

public class BoolPEventSO : BasePEventSO<bool>
{
}
