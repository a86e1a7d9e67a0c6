using Engine;
using ShutterRush.Content;
using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

/// <summary>A small flat yard written to a folder of its own, and seeded headless games started on it.</summary>
internal sealed class TestYard : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("yard").FullName;

    /// <summary>20 x 24 of ground with one crate, so the bot reaches each photo spot within seconds.</summary>
    public TestYard(string name, params string[] photoSpots) : this(name, photoSpots, "") { }

    /// <summary>The same yard with more top-level fields (<c>"hazards": [...]</c>, ...), written after the others;
    /// "walls" given there replace the crate.</summary>
    public TestYard(string name, string[] photoSpots, string extra) => File.WriteAllText(Path.Combine(_dir, "yard.json"), $$"""
        {
          "name": "{{name}}",
          "grid": { "width": 40, "height": 48, "cellSize": 0.5, "origin": [-10, 0, -12] },
          "ground": [ { "position": [0, -0.5, 0], "size": [20, 1, 24] } ],
          {{(extra.Contains("\"walls\"") ? "" : "\"walls\": [ { \"position\": [2.5, 0.5, 2], \"size\": [1.5, 1, 1.5] } ],")}}
          "photoSpots": [ {{string.Join(", ", photoSpots)}} ],
          "spawnArea": { "center": [0, 0.1, -8], "width": 6, "depth": 3, "spacing": 1.2 },
          "respawnPoints": [ [0, 1, -8] ]{{(extra.Length > 0 ? ",\n" + extra : "")}}
        }
        """);

    private TestYard() { }

    /// <summary>One of the shipped level files alone in a folder of its own, changed by <paramref name="edit"/> if given.</summary>
    public static TestYard Shipped(string fileName, Func<string, string>? edit = null)
    {
        var yard = new TestYard();
        var json = File.ReadAllText(Path.Combine(LevelCatalog.BuiltInFolder, fileName));
        File.WriteAllText(Path.Combine(yard._dir, fileName), edit is null ? json : edit(json));
        return yard;
    }

    /// <summary>A loop on this yard alone with the boot and game scenes registered and the boot scene loading (its
    /// preferences in memory unless <paramref name="preferences"/> is given).</summary>
    /// <param name="gameScene">Registers the scene the boot scene loads (index 1); the game scene unless given.</param>
    /// <param name="services">Sets further services before the boot scene loads.</param>
    public EngineLoop StartGame(int seed, GameConfig config, IPreferenceStore? preferences = null, Func<EngineLoop, int>? gameScene = null, Action<EngineLoop>? services = null)
    {
        var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(new CaptureLogSink()), Seed = seed, Preferences = preferences });
        loop.SetService(LevelCatalog.Load(_dir));
        loop.SetService(config);
        services?.Invoke(loop);
        BootScene.Register(loop);
        (gameScene ?? GameScene.Register)(loop);
        loop.Scenes.LoadScene(0);
        return loop;
    }

    /// <summary>The yard's file, for the reader.</summary>
    public string FilePath => Path.Combine(_dir, "yard.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
