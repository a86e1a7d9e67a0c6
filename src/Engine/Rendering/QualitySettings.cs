namespace Engine.Rendering;

/// <summary>Named quality levels, lowest first; the renderer reads the current level's profile (per loop).</summary>
public static class QualitySettings
{
    private static QualityState State =>
        EngineLoop.Current is { } loop ? QualityState.Of(loop) : throw new InvalidOperationException("No engine loop is running.");

    public static IReadOnlyList<string> Names => QualityState.LevelNames;

    public static int GetQualityLevel() => State.Level;

    /// <summary>Switches level; <paramref name="applyExpensiveChanges"/> also changes anti-aliasing where the backend can.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if ((uint)index >= (uint)QualityState.LevelNames.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Quality level must be 0 to {QualityState.LevelNames.Length - 1}.");
        State.Level = index;
        State.ExpensiveChangesApplied = applyExpensiveChanges;
    }

    /// <summary>What the current level draws.</summary>
    public static QualityProfile Current => State.Profile;
}

public sealed class QualityState
{
    internal static readonly string[] LevelNames = { "Low", "Medium", "High" };

    /// <summary>The loop's quality state (made on first use).</summary>
    public static QualityState Of(EngineLoop loop) => loop.GetService(static _ => new QualityState());

    public int Level { get; internal set; } = LevelNames.Length - 1;
    public bool ExpensiveChangesApplied { get; internal set; } = true;

    public QualityProfile Profile => QualityProfile.ForLevel(Level);
}
