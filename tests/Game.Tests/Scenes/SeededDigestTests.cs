using Engine;
using ShutterRush.Content;
using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

// A batch of seeded headless games can run one per core: a game run beside others takes the same course as alone.
public sealed class SeededDigestTests : IDisposable
{
    private const string Yard = """
        {
          "name": "Digest Yard",
          "grid": { "width": 40, "height": 48, "cellSize": 0.5, "origin": [-10, 0, -12] },
          "ground": [ { "position": [0, -0.5, 0], "size": [20, 1, 24] } ],
          "walls": [ { "position": [2.5, 0.5, 2], "size": [1.5, 1, 1.5] } ],
          "photoSpots": [ { "position": [0, 0, 1], "offset": [0, 0, 4], "waitingTime": 3 } ],
          "spawnArea": { "center": [0, 0.1, -8], "width": 6, "depth": 3, "spacing": 1.2 },
          "respawnPoints": [ [0, 1, -8] ]
        }
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("digest").FullName;

    public SeededDigestTests() => File.WriteAllText(Path.Combine(_dir, "yard.json"), Yard);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The bot plays through spawning, the countdown and a photo step with rivals searching paths on worker threads.
    private ulong Digest(int seed)
    {
        using var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(new CaptureLogSink()), Seed = seed });
        loop.SetService(LevelCatalog.Load(_dir));
        loop.SetService(new GameConfig { Rivals = 4, Autoplay = true });
        BootScene.Register(loop);
        GameScene.Register(loop);
        loop.Scenes.LoadScene(0);
        for (int i = 0; i < 60 * 12; i++) loop.Step();
        return StateDigest.Of(loop);
    }

    [Fact]
    public void SeededGame_GivesTheSameDigest_AloneAndBesideOtherGames()
    {
        ulong alone = Digest(7);
        var digests = new ulong[3];
        var threads = new[] { 7, 11, 7 }.Select((seed, i) => new Thread(() => digests[i] = Digest(seed))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(alone, digests[0]);
        Assert.Equal(alone, digests[2]);
        Assert.NotEqual(alone, digests[1]);
    }
}
