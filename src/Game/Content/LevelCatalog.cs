// The levels the game plays: the level files shipped beside the game (Content/Levels), then those a player dropped
// into the "levels" folder of the data folder, each in file-name order. A broken file is reported and skipped;
// only when no file at all is valid does the game refuse to start. Only regular files of at most 1 MB are read: a
// pipe, a device, a folder or a dangling link in the folder is reported by name and never opened or waited on.
using Engine;

namespace ShutterRush.Content;

public sealed class LevelCatalog
{
    public const string FolderName = "levels";

    /// <summary>The largest level file read (the shipped ones are a few kilobytes).</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public LevelCatalog(IReadOnlyList<LevelData> levels, IReadOnlyList<string> problems)
    {
        Levels = levels;
        Problems = problems;
    }

    public IReadOnlyList<LevelData> Levels { get; }

    /// <summary>One line per broken file or entry, and per folder that could not be read.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Folder of the level files shipped with the game.</summary>
    public static string BuiltInFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>Reads every *.json file of the folders in order; a missing folder is no problem, an unreadable one is.</summary>
    public static LevelCatalog Load(params string?[] folders)
    {
        var levels = new List<LevelData>();
        var problems = new List<string>();
        foreach (var folder in folders)
        {
            if (folder is null) continue;
            if (!Directory.Exists(folder))
            {
                if (File.Exists(folder)) problems.Add($"{Printable.Escape(folder)}: is a file, not a folder of level files");
                continue;
            }
            string[] entries;
            try
            {
                // Every entry, not only files: a folder or a pipe named like a level file is reported, not ignored.
                entries = Directory.GetFileSystemEntries(folder, "*.json");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{Printable.Escape(folder)}: cannot list the level files: {SafeFile.Describe(ex)}");
                continue;
            }
            Array.Sort(entries, StringComparer.Ordinal);
            foreach (var path in entries) ReadFile(path, levels, problems);
        }
        return new LevelCatalog(levels, problems);
    }

    /// <summary>One level file alone (--level): the catalog holds it, or nothing and the file's problems.</summary>
    public static LevelCatalog LoadFile(string path)
    {
        var levels = new List<LevelData>();
        var problems = new List<string>();
        if (!File.Exists(path) && !Directory.Exists(path)) problems.Add($"{Printable.Escape(path)}: no such level file");
        else ReadFile(path, levels, problems);
        return new LevelCatalog(levels, problems);
    }

    private static void ReadFile(string path, List<LevelData> levels, List<string> problems)
    {
        string name = Path.GetFileName(path);
        var status = SafeFile.TryReadAll(path, MaxFileBytes, out var bytes, out var reason);
        if (status != FileReadStatus.Read)
        {
            problems.Add($"{Printable.Escape(name)}: cannot be read: {(status == FileReadStatus.Missing ? "it vanished while the levels were read" : reason)}");
            return;
        }
        var result = LevelFileReader.Read(name, bytes);
        if (result.Level is { } level) levels.Add(level);
        else problems.AddRange(result.Errors.Select(e => e.ToString()));
    }

    /// <summary>The game's levels and the player's own (the "levels" folder in <paramref name="dataDir"/>).</summary>
    public static LevelCatalog LoadGame(string? dataDir) =>
        Load(BuiltInFolder, dataDir is null ? null : Path.Combine(dataDir, FolderName));

    /// <summary>Logs every problem as a warning.</summary>
    public void Report(Logger logger)
    {
        foreach (var p in Problems) logger.Warning("Level file skipped: " + p);
    }

    /// <summary>The catalog of the running loop (set by the host), or the shipped levels read now.</summary>
    public static LevelCatalog For(EngineLoop loop) => loop.GetService(static _ => LoadGame(null));
}
