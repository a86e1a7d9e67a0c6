using Engine;
using Tinderbox.Events;

namespace Tinderbox.Managers;

/// <summary>Authored responses for a level coming in and going out.</summary>
public class LevelComponent : Component
{
    public BetterEvent onLevelIn;
    public BetterEvent onLevelOut;

    public void OnLevelIn()
    {
        if (onLevelIn.Events is { Count: > 0 }) onLevelIn.Invoke();
    }

    public void OnLevelOut()
    {
        if (onLevelOut.Events is { Count: > 0 }) onLevelOut.Invoke();
    }
}
