/*
 * Tests how the catalog reads level files from folders. Each test writes copies of shipped levels
 * or broken files into its own temporary folder, loads that, and checks the levels, their order
 * and the reported problems.
 */
using ShutterRush.Content;

namespace Game.Tests.Levels;

public sealed class LevelCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so tests do not see each other's files, and
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("levels").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// GetFiles promises no order, so the names are sorted ordinally to make index i mean the same
    /// file on each machine.
    /// </summary>
    private static string Shipped(int i) => File.ReadAllText(Directory.GetFiles(LevelCatalog.BuiltInFolder, "*.json").Order(StringComparer.Ordinal).ElementAt(i));

    [Fact]
    public void BrokenFile_IsSkippedWithItsProblem_TheOthersLoadInFileOrder()
    {
        var own = Path.Combine(_dir, "own");
        Directory.CreateDirectory(own);
        File.WriteAllText(Path.Combine(_dir, "b.json"), Shipped(1));
        File.WriteAllText(Path.Combine(_dir, "a.json"), Shipped(0));
        // Valid JSON, but with nothing besides a name, so it must be rejected for its content.
        File.WriteAllText(Path.Combine(_dir, "c.json"), "{ \"name\": \"Half\" }");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a level");
        // This relies on the third shipped file being Market Square; otherwise Replace would
        // change nothing and the name check below would fail.
        File.WriteAllText(Path.Combine(own, "mine.json"), Shipped(2).Replace("Market Square", "My Market"));

        var catalog = LevelCatalog.Load(_dir, own, Path.Combine(_dir, "missing"));

        Assert.Equal(new[] { "a.json", "b.json", "mine.json" }, catalog.Levels.Select(l => l.Source));
        Assert.Equal("My Market", catalog.Levels[2].Name);
        Assert.NotEmpty(catalog.Problems);
        // The missing folder and the text file must pass silently, so the problems listed may come
        // from c.json alone.
        Assert.All(catalog.Problems, p => Assert.StartsWith("c.json: level: ", p));
    }

    [Fact]
    public void NoValidFile_GivesNoLevels()
    {
        // An empty array parses as JSON, so the rejection concerns the shape of the root and
        // yields a single problem.
        File.WriteAllText(Path.Combine(_dir, "x.json"), "[]");

        var catalog = LevelCatalog.Load(_dir);

        Assert.Empty(catalog.Levels);
        Assert.Equal("x.json: level: must be a JSON object { ... }", Assert.Single(catalog.Problems));
    }

    [Fact]
    public void PlayersLevelsFolder_IsReadAfterTheShippedOnes()
    {
        Directory.CreateDirectory(Path.Combine(_dir, LevelCatalog.FolderName));
        File.WriteAllText(Path.Combine(_dir, LevelCatalog.FolderName, "zz.json"), Shipped(0).Replace("Open Plaza", "Home Plaza"));

        var catalog = LevelCatalog.LoadGame(_dir);

        Assert.Equal("Home Plaza", catalog.Levels[^1].Name);
        // The added file must count on top of the shipped ones, which also means that each shipped
        // file has to load.
        Assert.Equal(Directory.GetFiles(LevelCatalog.BuiltInFolder, "*.json").Length + 1, catalog.Levels.Count);
    }
}
