using Engine;

namespace ShutterRush.Scenes;

/// <summary>How this run plays, set by the host from the command line before the first scene loads.</summary>
public sealed record GameConfig
{
    public int Rivals { get; init; } = 7;
    public bool Autoplay { get; init; }

    /// <summary>Levels to play before the game quits by itself; null plays on.</summary>
    public int? LevelsToPlay { get; init; }

    /// <summary>Print one result line per completed level.</summary>
    public bool PrintResults { get; init; }

    /// <summary>Print the managed memory in use after each level (to the error stream).</summary>
    public bool ReportMemory { get; init; }

    /// <summary>The humans of a party game (participants 0 to H-1, rivals after them); null: single play.</summary>
    public ShutterRush.Party.PartySetup? Party { get; init; }

    /// <summary>Participants per level: the player (or a party's humans) and the rivals together.</summary>
    public int CastSize => Rivals + 1;

    /// <summary>Rivals in a level: the cast size less the humans (at least none).</summary>
    public int RivalsInLevel => Party is { } p ? Math.Max(0, CastSize - p.Count) : Rivals;

    /// <summary>The data folder (for the player's own level files); null: none.</summary>
    public string? DataDir { get; init; }

    /// <summary>The one level file played (--level); null: the game's levels.</summary>
    public string? LevelFile { get; init; }

    /// <summary>Build the level again whenever <see cref="LevelFile"/> is saved (in the window).</summary>
    public bool WatchLevelFile { get; init; }

    /// <summary>The quality for this run (--quality) instead of the stored choice; null: the stored choice.</summary>
    public QualityChoice? Quality { get; init; }

    public static GameConfig For(EngineLoop loop) => loop.GetService(static _ => new GameConfig());
}
