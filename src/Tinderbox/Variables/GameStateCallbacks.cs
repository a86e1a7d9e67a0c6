using Tinderbox.Events;

namespace Tinderbox.Variables;

/// <summary>The responses of one state in a <see cref="GameStateListener"/>. A class, so its lists are edited in place.</summary>
[Serializable]
public sealed class GameStateCallbacks
{
    public BetterEvent onEnter;
    public BetterEvent onLeave;
}
