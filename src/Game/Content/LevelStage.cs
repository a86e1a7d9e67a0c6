using Engine;

namespace ShutterRush.Content;

/// <summary>The level on stage in a loop: the last one created. Scene components subscribe to hear of each new one.</summary>
public sealed class LevelStage
{
    public LevelLayout? Current { get; private set; }

    public event Action<LevelLayout>? Entered;

    public static LevelStage For(EngineLoop loop) => loop.GetService(static _ => new LevelStage());

    internal void Enter(LevelLayout level)
    {
        Current = level;
        Entered?.Invoke(level);
    }

    internal void Leave(LevelLayout level)
    {
        if (ReferenceEquals(Current, level)) Current = null;
    }
}
