using Engine;
using Engine.Audio;
using Engine.Desktop;
using ShutterRush.Content;

namespace ShutterRush;

/// <summary>Builds the engine loop for the chosen options and runs it until the game quits or the frame budget ends.</summary>
public static class GameHost
{
    /// <summary>Frames one level may take at most (an hour of play at 60 frames a second) before a --levels run gives up.</summary>
    public const int FramesPerLevelLimit = 60 * 60 * 60;

    public static int Run(GameOptions options)
    {
        var dataDir = options.DataDir ?? FilePreferenceStore.DefaultDirectory();
        // An unusable data folder is refused before anything is written there.
        if (FilePreferenceStore.CheckDirectory(dataDir) is { } folderProblem)
        {
            Console.Error.WriteLine(options.DataDir is null
                ? $"The data folder \"{dataDir}\" cannot be used: {folderProblem}. Choose another with --data-dir DIR."
                : $"Option --data-dir: the folder \"{dataDir}\" cannot be used: {folderProblem}.");
            return ExitCodes.BadOption;
        }
        // One copy per data folder: a second one would save over the first one's coins.
        var held = DataFolderLock.TryAcquire(dataDir, out var folderLock, out var lockDetail);
        if (held == DataFolderLock.Outcome.InUse)
        {
            Console.Error.WriteLine(Printable.Escape($"The data folder \"{dataDir}\" is in use by another copy of the game{(lockDetail.Length > 0 ? $" (process {lockDetail})" : "")}. Close that copy, or start this one with --data-dir DIR."));
            return ExitCodes.FolderInUse;
        }
        using var lockScope = folderLock;
        StateTrace? trace = null;
        if (options.TraceStatePath is { } tracePath)
        {
            try
            {
                trace = new StateTrace(tracePath, options.TraceObjects);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Option --trace-state: the file \"{tracePath}\" cannot be written: {ex.Message}");
                return ExitCodes.BadOption;
            }
        }
        using var traceScope = trace;
        var logger = new Logger(new ConsoleLogSink());
        try
        {
            logger.AddSink(new FileLogSink(options.DataDir is null ? FileLogSink.DefaultPath() : Path.Combine(dataDir, "logs", "shutterrush.log")));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.Warning($"No log file: {ex.Message}");
        }
        if (held == DataFolderLock.Outcome.Unavailable)
            logger.Warning($"The data folder \"{dataDir}\" cannot be locked ({lockDetail}): a second copy of the game on it would go unnoticed.");
        if (options.ExportSoundsDir is not null) return SoundExport.Run(options.ExportSoundsDir, logger);
        // Key material of the stored-value digests: security.json in the data folder, else the built-in default.
        Tinderbox.Utils.PreferenceKeys keys;
        try
        {
            keys = Tinderbox.Utils.PreferenceKeys.Load(dataDir);
        }
        catch (InvalidDataException ex)
        {
            logger.Error(ex.Message);
            return ExitCodes.BadKeyFile;
        }
        using var loop = new EngineLoop(new EngineOptions
        {
            Clock = options.Headless || options.FixedStep ? new ManualClock(1.0 / 60.0) : new RealClock(),
            Logger = logger,
            Seed = options.Seed,
            Preferences = new FilePreferenceStore(dataDir, logger),
        });
        loop.SetService(keys);
        // Every photo is also kept as a PNG in the data folder's gallery, unless asked not to.
        if (!options.NoPhotos)
        {
            var gallery = new Photo.PhotoGallery(Path.Combine(dataDir, Photo.PhotoGallery.FOLDER_NAME), logger);
            // Only the holder of the folder may clear parts: without the lock another copy may be writing one.
            if (held == DataFolderLock.Outcome.Held) gallery.RemoveStaleParts();
            loop.SetService(gallery);
        }
        AudioSystem.For(loop).UseDevice(options.Headless ? new NullAudioDevice() : new RaylibAudioDevice(logger));
        // The level's grid search lives in the default entity world from the start, switched off until a photo step.
        Navigation.Pathfinding.In(Engine.Entities.World.For(loop));
        Scenes.BootScene.Register(loop);
        Scenes.GameScene.Register(loop);
        loop.SetService(new Scenes.GameConfig
        {
            Rivals = options.Rivals,
            Autoplay = options.Autoplay,
            Party = options.Party is { } humans ? ShutterRush.Party.PartySetup.AllBots(humans) : null,
            LevelsToPlay = options.Levels,
            PrintResults = options.Headless && options.Levels is not null,
            ReportMemory = options.ReportMemory,
            DataDir = dataDir,
            Quality = options.Quality,
        });
        if (options.BenchRender) return RenderBench.Run(loop, options);
        if (options.Sample is { } sampleName)
        {
            var sample = Samples.SampleCatalog.Find(sampleName);
            if (sample is null)
            {
                bool listing = sampleName == "list";
                var names = string.Join(Environment.NewLine, Samples.SampleCatalog.All.Select(s => $"  {s.Name,-14} {s.Description}"));
                (listing ? Console.Out : Console.Error).WriteLine((listing ? "Samples:" : $"No sample named \"{sampleName}\". Samples:") + Environment.NewLine + names);
                return listing ? 0 : 2;
            }
            // Samples skip the boot scene: the manager (after the keys: the sound switch is a stored value) made here.
            AudioSetup.Create();
            loop.Scenes.Register("Sample " + sample.Name, sample.Build);
            loop.Scenes.LoadScene("Sample " + sample.Name);
        }
        else
        {
            var levels = LevelCatalog.LoadGame(dataDir);
            levels.Report(logger);
            if (levels.Levels.Count == 0)
            {
                logger.Error($"No valid level file in {LevelCatalog.BuiltInFolder} or {Path.Combine(dataDir, LevelCatalog.FolderName)}: the game cannot start.");
                return ExitCodes.NoLevel;
            }
            loop.SetService(levels);
            // In the window the loading screen stays up long enough to be seen filling.
            if (!options.Headless) loop.Scenes.AsyncLoadFrames = 24;
            loop.Scenes.LoadScene(Scenes.BootScene.Name);
        }
        using var desktop = DesktopHost.Open(loop, options);
        if (desktop is null && !options.Headless) return ExitCodes.NoWindowOrOutput;
        // --levels N ends the run after the N-th level; the frame budget only guards against a level that never ends.
        int frames = options.Frames ?? (options.Levels is { } n && options.Sample is null ? (int)Math.Min(int.MaxValue, (long)n * FramesPerLevelLimit)
            : options.Headless ? 600 : options.ScreenshotPath is not null ? 60 : int.MaxValue);
        for (int i = 0; i < frames && !loop.QuitRequested; i++)
        {
            if (i == frames - 1 && options.ScreenshotPath is { } shot) desktop?.Renderer.RequestScreenshot(shot);
            loop.Step();
            trace?.Write(loop);
        }
        if (options.Levels is { } levelCount && options.Frames is null && options.Sample is null && !loop.QuitRequested)
        {
            logger.Error($"The {levelCount} levels did not finish within {frames} frames; stopping.");
            return ExitCodes.LevelsNotFinished;
        }
        // Photos still being written get a moment to reach the disk.
        Photo.PhotoGallery.Of(loop)?.WhenIdle().Wait(TimeSpan.FromSeconds(5));
        if (trace is not null && !trace.Finish(logger)) return ExitCodes.WriteFailed;
        return DesktopHost.CheckScreenshot(desktop, options);
    }
}
