/*
 * Closes the generic payload event over GameObject, so a raise carries an object reference.
 */
using Engine;

namespace Tinderbox.Events;

public class GameObjectPEventSO : BasePEventSO<GameObject>
{
}
