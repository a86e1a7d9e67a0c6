/*
 * Starts the game on a level file that is being watched, then saves over that file twice while the
 * loop runs. The first save has an invalid wall size and must bring up the banner without touching
 * the level; the second is valid under a new name and must replace the level. The steps share one
 * loop, so the good save also shows recovery from the broken one.
 */
using Engine;
using ShutterRush.Content;
using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

/// <summary>The --level file watched in the game: a broken save shows its errors and the level plays on, a good
/// save builds the game again on the new version.</summary>
public sealed class LevelReloadTests : IDisposable
{
    private readonly TestYard _yard = new("Yard One", """{ "position": [0, 0, 4], "offset": [0, 0, 3], "waitingTime": 20 }""");

    public void Dispose() => _yard.Dispose();

    [Fact]
    public void ABrokenSave_ShowsItsErrors_AndKeepsTheLevel_AGoodSaveBuildsTheNewOne()
    {
        string path = _yard.FilePath;
        string good = File.ReadAllText(path);
        using var loop = _yard.StartGame(1, new GameConfig { Rivals = 2, LevelFile = path, WatchLevelFile = true });
        loop.SetService(LevelCatalog.LoadFile(path));
        void Run(double seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++) loop.Step();
        }
        Run(3);
        var level = LevelStage.For(loop).Current;
        Assert.Equal("Yard One", level?.Name);
        var watcher = Component.FindObjectOfType<LevelReload>()!;
        Assert.False(watcher.banner!.ActiveSelf);

        File.WriteAllText(path, good.Replace("\"size\": [1.5, 1, 1.5]", "\"size\": [1.5, -1, 1.5]"));
        // The write time is set ahead, by 5 seconds here and 10 below, so the saves differ clearly
        // in time however quickly they follow each other.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        Run(1);
        Assert.True(watcher.banner.ActiveSelf);
        Assert.Contains("yard.json: walls[0]: size", watcher.bannerText!.Text);
        // Comparing the object itself, not its name, shows that the level was not rebuilt.
        Assert.Same(level, LevelStage.For(loop).Current);

        File.WriteAllText(path, good.Replace("Yard One", "Yard Two"));
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(10));
        Run(3);
        Assert.Equal("Yard Two", LevelStage.For(loop).Current?.Name);
        // The watcher is looked up again because building the game anew may have replaced the
        // earlier one.
        Assert.False(Component.FindObjectOfType<LevelReload>()!.banner!.ActiveSelf);
    }
}
