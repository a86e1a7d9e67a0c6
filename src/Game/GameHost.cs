/*
 * Turns the options into one game run and its result code. The logger and preferences feed the
 * loop, then the run splits: a render benchmark, or scene 0 stepped frame by frame, with a desktop
 * window if one opens.
 */
using Engine;

namespace ShutterRush;

/// <summary>Builds the engine loop for the chosen options and runs it until the game quits or the frame budget ends.</summary>
public static class GameHost
{
    public static int Run(GameOptions options)
    {
        var dataDir = options.DataDir ?? FilePreferenceStore.DefaultDirectory();
        var logger = new Logger(new ConsoleLogSink());
        try
        {
            // An I/O or permission failure here is only logged, leaving the run with its console
            // sink.
            logger.AddSink(new FileLogSink(options.DataDir is null ? FileLogSink.DefaultPath() : Path.Combine(dataDir, "logs", "shutterrush.log")));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.Warning($"No log file: {ex.Message}");
        }
        using var loop = new EngineLoop(new EngineOptions
        {
            Clock = options.Headless ? new ManualClock(1.0 / 60.0) : new RealClock(),
            Logger = logger,
            Seed = options.Seed,
            Preferences = new FilePreferenceStore(dataDir, logger),
        });
        Scenes.ShowcaseScene.Register(loop); // build index 0 until the boot scene exists
        if (options.BenchRender) return RenderBench.Run(loop, options);
        loop.Scenes.LoadScene(0);
        using var desktop = DesktopHost.Open(loop, options);
        if (desktop is null && !options.Headless) return 1;
        // An explicit count wins, then headless: a headless run with a screenshot path gets 600
        // frames, not 60.
        int frames = options.Frames ?? (options.Headless ? 600 : options.ScreenshotPath is not null ? 60 : int.MaxValue);
        for (int i = 0; i < frames && !loop.QuitRequested; i++)
        {
            // Requested just before the last step, i = 59 of 60, so a run that quits earlier
            // requests none.
            if (i == frames - 1 && options.ScreenshotPath is { } shot) desktop?.Renderer.RequestScreenshot(shot);
            loop.Step();
        }
        return DesktopHost.CheckScreenshot(desktop, options);
    }
}
