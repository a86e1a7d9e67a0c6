// The game as the headless host starts it (boot scene, then the game scene with the built-in levels), with the bot
// playing, for the level benchmark and the soak. Warnings and errors are counted by text so that one repeating every
// frame shows up.
using Engine;
using Engine.Audio;
using ShutterRush.Content;
using ShutterRush.Scenes;

namespace Benchmarks.Game;

internal sealed class HeadlessGame : IDisposable
{
    private readonly CountingSink _sink = new();
    private readonly string _dataDir = Directory.CreateTempSubdirectory("shutterrush-bench").FullName;

    /// <param name="services">Further services set before the boot scene loads (an online host's seats).</param>
    public HeadlessGame(int seed, int rivals, int? levels, bool photos = false, Func<GameConfig, GameConfig>? configure = null, Action<EngineLoop>? services = null)
    {
        var logger = new Logger(_sink);
        Loop = new EngineLoop(new EngineOptions
        {
            Clock = new ManualClock(1.0 / 60.0),
            Logger = logger,
            Seed = seed,
            Preferences = new FilePreferenceStore(_dataDir, logger),
        });
        if (photos) Loop.SetService(new ShutterRush.Photo.PhotoGallery(Path.Combine(_dataDir, ShutterRush.Photo.PhotoGallery.FOLDER_NAME), logger));
        AudioSystem.For(Loop).UseDevice(new NullAudioDevice());
        ShutterRush.Navigation.Pathfinding.In(Engine.Entities.World.For(Loop));
        BootScene.Register(Loop);
        GameScene.Register(Loop);
        var config = new GameConfig { Rivals = rivals, Autoplay = true, LevelsToPlay = levels, DataDir = _dataDir };
        Loop.SetService(configure?.Invoke(config) ?? config);
        services?.Invoke(Loop);
        Loop.SetService(LevelCatalog.LoadGame(_dataDir));
        Loop.Scenes.LoadScene(BootScene.Name);
    }

    public EngineLoop Loop { get; }

    /// <summary>Frames stepped so far (one sixtieth of a game second each).</summary>
    public long Frames { get; private set; }

    /// <summary>The level flow of the game scene, once it is loaded.</summary>
    public LevelFlow? Flow { get; private set; }

    public IReadOnlyDictionary<string, int> Warnings => _sink.Counts;

    public void Step()
    {
        Loop.Step();
        Frames++;
        if (Flow is null && Loop.Scenes.ActiveSceneOrNull?.Name == GameScene.Name)
            Loop.Run(() => Flow = Component.FindObjectOfType<LevelFlow>());
    }

    /// <summary>Steps until <paramref name="done"/> holds or the frame budget is spent; false if it ran out.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            if (Loop.QuitRequested) return done();
            Step();
        }
        return done();
    }

    public void Dispose()
    {
        Loop.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class CountingSink : ILogSink
    {
        public Dictionary<string, int> Counts { get; } = new();

        public void Write(in LogEntry e)
        {
            if (e.Level < LogLevel.Warning) return;
            string key = $"{e.Level}: {e.Message}";
            Counts[key] = Counts.GetValueOrDefault(key) + 1;
            if (Counts[key] == 1) Console.Error.WriteLine(key + (e.Exception is { } ex ? Environment.NewLine + ex : ""));
        }
    }
}
