using BenchmarkDotNet.Attributes;
using Engine;
using ShutterRush.Content;
using ShutterRush.Scenes;

namespace Benchmarks;

/// <summary>
/// The whole game scene headless, played by the bot in the middle of a photo step: one second of game time (60
/// frames). Real-time factor = 1 s / mean. The goal is 50 or more with 8 characters.
/// </summary>
[MemoryDiagnoser]
public class GameLevelBenchmarks
{
    private EngineLoop _loop = null!;

    [Params(7, 40)]
    public int Rivals;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(), Seed = 5 });
        _loop.SetService(LevelCatalog.Load(LevelCatalog.BuiltInFolder));
        _loop.SetService(new GameConfig { Rivals = Rivals, Autoplay = true });
        BootScene.Register(_loop);
        GameScene.Register(_loop);
        _loop.Scenes.LoadScene(0);
        // Past the menu and the countdown into the first step, where everybody runs, punches and is searched for.
        for (int i = 0; i < 60 * 8; i++) _loop.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void OneSecondOfPlay()
    {
        for (int i = 0; i < 60; i++) _loop.Step();
    }
}
