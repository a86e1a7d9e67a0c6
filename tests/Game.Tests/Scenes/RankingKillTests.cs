using Engine;
using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

/// <summary>The game ended hard while the ranking shows: what is on disk then is what the next start finds.</summary>
public sealed class RankingKillTests : IDisposable
{
    private readonly TestYard _yard = new("Quick Yard",
        """{ "position": [0, 0, 1], "offset": [0, 0, 4], "waitingTime": 3 }""",
        """{ "position": [-3, 0, 5], "offset": [-2, 0, 4], "waitingTime": 3 }""");
    private readonly string _played = Directory.CreateTempSubdirectory("played").FullName;
    private readonly string _killed = Directory.CreateTempSubdirectory("killed").FullName;

    public void Dispose()
    {
        _yard.Dispose();
        Directory.Delete(_played, recursive: true);
        Directory.Delete(_killed, recursive: true);
    }

    [Theory]
    // Seconds on the ranking before the kill: at once (the chest not shown yet), while its coins fly, after the
    // bot's Next (2.5 s) has built the next level.
    [InlineData(0.05)]
    [InlineData(2.0)]
    [InlineData(4.0)]
    public void KillOnTheRanking_NextStartOpensTheNextLevel_AndTheChestIsCountedOnce(double secondsOnRanking)
    {
        int chest;
        using (var loop = _yard.StartGame(7, new GameConfig { Rivals = 4, Autoplay = true }, new FilePreferenceStore(_played)))
        {
            var a = GameAssets.For(loop);
            for (int i = 0; i < 60 * 120 && !ReferenceEquals(a.gameState.v, a.levelCompletedState); i++) loop.Step();
            Assert.Same(a.levelCompletedState, a.gameState.v);
            Assert.Equal(1, a.playerLevelCurrent.v);
            chest = a.endingChestReward.v;
            Assert.True(chest > 0, "the bot won no chest: the case shows nothing");
            loop.Advance(secondsOnRanking);
            // A kill between two frames: the preferences file as the last frame end left it.
            File.Copy(Path.Combine(_played, FilePreferenceStore.FileName), Path.Combine(_killed, FilePreferenceStore.FileName));
        }

        using var next = _yard.StartGame(8, new GameConfig { Rivals = 4 }, new FilePreferenceStore(_killed));
        for (int i = 0; i < 10; i++) next.Step();
        var b = GameAssets.For(next);
        Assert.Equal(2, b.playerLevelCurrent.v);
        Assert.Equal(chest, b.coins.collectibleCount!.v);
        Assert.Same(b.menuState, b.gameState.v);
    }
}
