/*
 * Binds the typed listener to GameObject payloads; its GameEvents getter casts entries to
 * GameObjectPEventSO.
 */
using Engine;

namespace Tinderbox.Events;

public class GameObjectPEventListenerComponent : TypedPEventListenerComponent<GameObject, GameObjectPEventSO>
{
}
