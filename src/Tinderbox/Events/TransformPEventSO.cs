/*
 * Closes the generic payload event over Transform, so listeners receive the reference, not a
 * position snapshot.
 */
using Engine;

namespace Tinderbox.Events;

public class TransformPEventSO : BasePEventSO<Transform>
{
}
