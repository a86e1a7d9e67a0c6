using Engine;
using Engine.Audio;
using Engine.Desktop;
using ShutterRush.Content;
using ShutterRush.Online;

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
            Console.Error.WriteLine(Printable.Escape(options.DataDir is null
                ? $"The data folder \"{dataDir}\" cannot be used: {folderProblem}. Choose another with --data-dir DIR."
                : $"Option --data-dir: the folder \"{dataDir}\" cannot be used: {folderProblem}."));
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
                Console.Error.WriteLine(Printable.Escape($"Option --trace-state: the file \"{tracePath}\" cannot be written: {SafeFile.Describe(ex)}."));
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
        OnlineRun? online = null;
        if (options.HostPort is not null || options.Join is not null)
        {
            online = OnlineRun.Start(options, logger);
            if (online is null) return OnlineRun.ExitCode;
        }
        Scenes.BootScene.Register(loop);
        // The boot scene loads scene 1: the client's game when joining, else the game.
        if (online?.Client is { } joined)
        {
            ClientScene.Register(loop);
            OnlinePlay.For(loop).Client = new ClientScene.Link
            {
                Session = joined,
                Ended = why =>
                {
                    // In the window the player goes back to the menu with the reason; headless, the run ends.
                    if (!options.Headless)
                    {
                        OnlineMenu.BackToMenu(loop, why);
                        return;
                    }
                    online.Ended = why;
                    online.HostLeftCleanly = why == Handshake.RefusalMessage([(byte)RefusalReason.HostLeft], null);
                    Application.Quit();
                },
            };
        }
        Scenes.GameScene.Register(loop);
        if (online?.Client is null) ClientScene.Register(loop); // the menu's Join list leads there
        if (online?.Host is { } hosting) OnlinePlay.For(loop).Host = hosting;
        OnlinePlay.For(loop).PlayerName = options.PlayerName ?? OnlineRun.DefaultName(host: false);
        if (options.FindAt is { } findAt)
        {
            OnlinePlay.For(loop).FindAt = ClientSession.ParseAddress(findAt, out var findProblem);
            if (findProblem is not null)
            {
                Console.Error.WriteLine($"Option --find: {findProblem}");
                return 2;
            }
        }
        loop.SetService(new Scenes.GameConfig
        {
            // A host's seven seats for friends come before the rivals the option asks for.
            Rivals = online?.Host is null ? options.Rivals : Math.Min(GameOptions.MaxRivals, options.Rivals + NetProtocol.MaxHumans - 1),
            Autoplay = options.Autoplay,
            Party = options.Party is { } humans ? ShutterRush.Party.PartySetup.AllBots(humans)
                : online?.Host is { } h ? h.Party(options.Autoplay ? ShutterRush.Party.HumanInput.Bot(0) : ShutterRush.Party.HumanInput.Pointer(Scenes.GameAssets.For(loop).movementInput))
                : null,
            LevelsToPlay = options.Levels,
            PrintResults = options.Headless && (options.Levels is not null || online?.Client is not null),
            ReportMemory = options.ReportMemory,
            DataDir = dataDir,
            Quality = options.Quality,
            LevelFile = options.LevelFile,
            WatchLevelFile = options.LevelFile is not null && !options.Headless,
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
            var levels = options.LevelFile is { } levelFile ? LevelCatalog.LoadFile(levelFile) : LevelCatalog.LoadGame(dataDir);
            if (options.LevelFile is not null && levels.Levels.Count == 0)
            {
                foreach (var p in levels.Problems) Console.Error.WriteLine(p);
                return 4;
            }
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
            : online?.Client is not null ? int.MaxValue
            : options.Headless ? 600 : options.ScreenshotPath is not null ? 60 : int.MaxValue);
        // Online with a stepped clock: one frame per 1/60 s of real time, the pace of the other side.
        bool paced = online is not null && (options.Headless || options.FixedStep);
        var pace = System.Diagnostics.Stopwatch.StartNew();
        long paceFrame = 0;
        try
        {
            for (int i = 0; i < frames && !loop.QuitRequested; i++)
            {
                if (i == frames - 1 && options.ScreenshotPath is { } shot) desktop?.Renderer.RequestScreenshot(shot);
                loop.Step();
                trace?.Write(loop);
                // While the game loads (no host component yet), joining clients are still answered.
                if (OnlinePlay.Of(loop) is { } net)
                {
                    if (net.Host is { Driven: false } hostLoading) hostLoading.Session.Poll(1f / 60f);
                    if (net.Client is { Driven: false } clientLoading) clientLoading.Session.Poll(1f / 60f);
                }
                if (paced) online!.Pace(pace, ref paceFrame);
            }
        }
        finally
        {
            online?.Stop();
        }
        if (online?.Ended is { } why)
        {
            Console.Error.WriteLine(Printable.Escape(why));
            if (!online.HostLeftCleanly) return OnlineRun.ExitCode;
            return 0;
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
