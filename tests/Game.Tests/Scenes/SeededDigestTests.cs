using Engine;
using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

// A batch of seeded headless games can run one per core: a game run beside others takes the same course as alone.
public sealed class SeededDigestTests : IDisposable
{
    private readonly TestYard _yard = new("Digest Yard", """{ "position": [0, 0, 1], "offset": [0, 0, 4], "waitingTime": 3 }""");

    public void Dispose() => _yard.Dispose();

    // The bot plays through spawning, the countdown and a photo step with rivals searching paths on worker threads.
    private ulong Digest(int seed)
    {
        using var loop = _yard.StartGame(seed, new GameConfig { Rivals = 4, Autoplay = true });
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
