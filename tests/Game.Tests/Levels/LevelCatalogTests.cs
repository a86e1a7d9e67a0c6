/*
 * Checks how LevelCatalog turns folders of JSON files into a list of levels and a list of problem
 * texts. Each test fills its own temporary folder, calls Load or LoadGame on it and compares
 * Levels and Problems. Good content comes from the shipped levels through Shipped, so the tests
 * lean on the order and the names inside those files. xUnit builds a new instance for each test,
 * so _dir is never shared, and Dispose removes it afterwards.
 */
using ShutterRush.Content;

namespace Game.Tests.Levels;

public sealed class LevelCatalogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("levels").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Sorted ordinally because GetFiles promises no order. The first test takes index 2 and
    /// replaces "Market Square" in it, so the third shipped file must carry that name.
    /// </summary>
    private static string Shipped(int i) => File.ReadAllText(Directory.GetFiles(LevelCatalog.BuiltInFolder, "*.json").Order(StringComparer.Ordinal).ElementAt(i));

    [Fact]
    public void BrokenFile_IsSkippedWithItsProblem_TheOthersLoadInFileOrder()
    {
        // This folder lies inside _dir, yet mine.json is expected once and last: loading _dir must
        // not descend into it.
        var own = Path.Combine(_dir, "own");
        Directory.CreateDirectory(own);
        // Written before a.json, so the expected order can't come from the order of creation.
        File.WriteAllText(Path.Combine(_dir, "b.json"), Shipped(1));
        File.WriteAllText(Path.Combine(_dir, "a.json"), Shipped(0));
        File.WriteAllText(Path.Combine(_dir, "c.json"), "{ \"name\": \"Half\" }");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a level");
        File.WriteAllText(Path.Combine(own, "mine.json"), Shipped(2).Replace("Market Square", "My Market"));

        // The third folder doesn't exist and must add neither a level nor a problem.
        var catalog = LevelCatalog.Load(_dir, own, Path.Combine(_dir, "missing"));

        Assert.Equal(new[] { "a.json", "b.json", "mine.json" }, catalog.Levels.Select(l => l.Source));
        Assert.Equal("My Market", catalog.Levels[2].Name);
        Assert.NotEmpty(catalog.Problems);
        Assert.All(catalog.Problems, p => Assert.StartsWith("c.json: level: ", p));
    }

    [Fact]
    public void NoValidFile_GivesNoLevels()
    {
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
        // Counted from disk, so adding a shipped level doesn't break the test, while a shipped
        // file that fails to load does.
        Assert.Equal(Directory.GetFiles(LevelCatalog.BuiltInFolder, "*.json").Length + 1, catalog.Levels.Count);
    }

    // What may stand in the players' folder under a level's name: each is reported by name and skipped, none is
    // opened and waited on or read whole, and the good file beside them still loads.
    [Fact]
    public void NotARegularFileOrTooBig_IsReportedByName_NeverBlocksOrReadsWhole()
    {
        File.WriteAllText(Path.Combine(_dir, "a-good.json"), Shipped(0));
        Directory.CreateDirectory(Path.Combine(_dir, "folder.json"));
        File.CreateSymbolicLink(Path.Combine(_dir, "gone.json"), Path.Combine(_dir, "nothing-here"));
        // SetLength gives the file its 20 MB size without writing any content.
        using (var big = File.Create(Path.Combine(_dir, "huge.json"))) big.SetLength(20 * 1024 * 1024);
        var expected = new List<string>
        {
            "folder.json: cannot be read: it is a folder, not a file",
            "gone.json: cannot be read: it is a link to",
            "huge.json: cannot be read: it is larger than 1 MB",
        };
        // Reading /dev/zero has no end, and opening a pipe without a writer waits for one, so both
        // would hang a reader that simply opens them.
        if (OperatingSystem.IsLinux())
        {
            File.CreateSymbolicLink(Path.Combine(_dir, "zero.json"), "/dev/zero");
            Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", Path.Combine(_dir, "pipe.json")).WaitForExit(5000) ? 0 : 1);
            expected.Add("pipe.json: cannot be read: it is not a regular file");
            expected.Add("zero.json: cannot be read: it is not a regular file");
        }

        // Loaded on another thread, so a blocked read fails after 30 s instead of hanging the test
        // run.
        var load = Task.Run(() => LevelCatalog.Load(_dir));
        Assert.True(load.Wait(TimeSpan.FromSeconds(30)), "reading the level folder blocked");
        var catalog = load.Result;

        Assert.Equal("a-good.json", Assert.Single(catalog.Levels).Source);
        Assert.Equal(expected.Count, catalog.Problems.Count);
        // Zip stops at the shorter list, which is why the counts are compared first. Problems are
        // expected in ordinal file name order.
        foreach (var (want, got) in expected.Order(StringComparer.Ordinal).Zip(catalog.Problems))
            Assert.StartsWith(want, got);
    }

    [Fact]
    public void LevelsFolderThatIsAFile_IsReported()
    {
        File.WriteAllText(Path.Combine(_dir, LevelCatalog.FolderName), "not a folder");

        var catalog = LevelCatalog.LoadGame(_dir);

        Assert.EndsWith("levels: is a file, not a folder of level files", Assert.Single(catalog.Problems));
    }
}
