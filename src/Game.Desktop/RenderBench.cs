// --bench-render: frames per second of the window, vsync off. It measures the real window (run under xvfb-run on a
// server), so it is a program, not a BenchmarkDotNet case. Plain: the lit renderer with 50 capsules and 100 boxes.
// "game": the game scene itself, played by the bot, measured from the moment a level runs (the cast, the whole
// interface, the photos as they come).
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace ShutterRush;

internal static class RenderBench
{
    public const string GameScene = "game";

    public static int Run(EngineLoop loop, GameOptions options)
    {
        if (options.BenchRenderScene == GameScene) return RunGame(loop, options);
        loop.Scenes.Register(Scenes.BenchScene.Name, Scenes.BenchScene.Build);
        loop.Scenes.LoadScene(Scenes.BenchScene.Name);
        using var desktop = DesktopHost.Open(loop, options, vsync: false);
        if (desktop is null) return 1;
        desktop.Renderer.Overlays.Clear();
        // The yardstick the game scene is measured against draws as the game did before quality levels: full size
        // and detail, soft disc shadows, 4x multisampled unless --no-msaa. --quality draws it at a level instead.
        if (options.Quality?.Level() is { } level) loop.Run(() => Engine.Rendering.QualitySettings.SetQualityLevel(level));
        else desktop.Renderer.ProfileOverride = Engine.Rendering.QualityProfile.High with { Shadows = Engine.Rendering.ShadowQuality.Blob, DetailByDistance = false };
        for (int i = 0; i < 30; i++) loop.Step(); // warm up: uploads, shader compile
        Measure(loop, desktop, options, $"{Scenes.BenchScene.Capsules} capsules + {Scenes.BenchScene.Boxes} boxes");
        return 0;
    }

    private static int RunGame(EngineLoop loop, GameOptions options)
    {
        var levels = Content.LevelCatalog.LoadGame(GameConfig(loop).DataDir);
        levels.Report(loop.Logger);
        // Checked before a window is opened; the report above has already logged what the catalog
        // holds.
        if (levels.Levels.Count == 0) return 4;
        loop.SetService(levels);
        // The copy changes only these three settings and becomes the loop's config before the boot
        // scene loads, so that the bot plays without a player.
        loop.SetService(GameConfig(loop) with { Autoplay = true, LevelsToPlay = null, PrintResults = false });
        loop.Scenes.LoadScene(Scenes.BootScene.Name);
        using var desktop = DesktopHost.Open(loop, options, vsync: false);
        if (desktop is null) return 1;
        // Until the bot's first level has run a second past its countdown: the cast placed, the interface up.
        Scenes.LevelFlow? flow = null;
        int running = 0;
        // Gives up after 3600 steps and ends early once the level has been running on 300 of them.
        // The count is a total, so an interruption does not reset it.
        for (int i = 0; i < 60 * 60 && running < 60 * 5 && !loop.QuitRequested; i++)
        {
            loop.Step();
            // The lookup is repeated on each step until it finds the flow; until then the null
            // test below counts nothing.
            if (flow is null && loop.Scenes.ActiveSceneOrNull?.Name == Scenes.GameScene.Name)
                loop.Run(() => flow = Component.FindObjectOfType<Scenes.LevelFlow>());
            if (flow?.LevelRunning == true) running++;
        }
        if (running == 0)
        {
            Console.Error.WriteLine("bench-render game: the bot did not start a level within a minute.");
            return 1;
        }
        Measure(loop, desktop, options, $"game scene, {GameConfig(loop).Rivals + 1} characters");
        return 0;
    }

    private static Scenes.GameConfig GameConfig(EngineLoop loop) => Scenes.GameConfig.For(loop);

    private static void Measure(EngineLoop loop, DesktopPlatform desktop, GameOptions options, string what)
    {
        int frames = options.Frames ?? 600;
        var times = new double[frames];
        var triangles = new long[frames];
        var quality = Engine.Rendering.QualityState.Of(loop);
        int lastLevel = quality.Level;
        var submit = new double[frames];
        var present = new double[frames];
        var ui = new double[frames];
        int rebuilt = 0, layersRedrawn = 0;
        long layersShown = 0;
        var painter = desktop.Renderer.Overlays.OfType<CanvasPainter>().FirstOrDefault();
        var sw = new Stopwatch();
        var proc = Process.GetCurrentProcess();
        var cpuStart = proc.TotalProcessorTime;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        int n = 0;
        for (; n < frames && !loop.QuitRequested; n++)
        {
            sw.Restart();
            loop.Step();
            // A machine slowed down on purpose for the first half: Auto should step down, then back up.
            if (options.BenchSlowMs > 0 && n < frames / 2) Thread.Sleep(options.BenchSlowMs);
            times[n] = sw.Elapsed.TotalMilliseconds;
            (submit[n], present[n]) = desktop.Renderer.LastFrameTimes;
            triangles[n] = desktop.Renderer.LastFrameTriangles;
            if (painter is not null)
            {
                ui[n] = painter.LastPaintMilliseconds;
                if (painter.LastFrameRebuilt) rebuilt++;
                layersShown += painter.LastFrameLayers.shown;
                if (painter.LastFrameLayers.redrawn > 0) layersRedrawn++;
            }
            if (quality.Level != lastLevel)
            {
                lastLevel = quality.Level;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {n}: quality {Engine.Rendering.QualitySettings.Names[lastLevel]}"));
            }
        }
        proc.Refresh();
        double cpuPerFrame = (proc.TotalProcessorTime - cpuStart).TotalMilliseconds / n;
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)n;
        double mean = times.Take(n).Average();
        var update = new double[n];
        for (int i = 0; i < n; i++) update[i] = times[i] - submit[i] - present[i];
        Array.Sort(times, 0, n);
        Array.Sort(submit, 0, n);
        Array.Sort(present, 0, n);
        Array.Sort(ui, 0, n);
        double uiMean = ui.Take(n).Average();
        Array.Sort(update);
        Array.Sort(triangles, 0, n);
        var r = desktop.Renderer;
        string drawn = $"{(r.ProfileOverride is null ? "quality " + Engine.Rendering.QualitySettings.Names[quality.Level] : "yardstick")}, {(r.LastFrameMultisampled ? "MSAA 4x" : "no MSAA")}, scale {r.LastFrameScale:0.00}";
        double median = times[n / 2], p90 = times[(int)(n * 0.9)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-render {options.Width}x{options.Height} ({drawn}), {what}, {n} frames: median {triangles[n / 2]} triangles, median {median:0.00} ms ({1000 / median:0.0} fps), 10th percentile {times[n / 10]:0.00} ms ({1000 / times[n / 10]:0.0} fps), 90th percentile {p90:0.00} ms ({1000 / p90:0.0} fps), mean {mean:0.00} ms ({1000 / mean:0.0} fps); median update {update[n / 2]:0.00} ms, draw submission {submit[n / 2]:0.00} ms (interface median {ui[n / 2]:0.00} ms, mean {uiMean:0.00} ms, walked again on {rebuilt} frames, {layersShown / (double)Math.Max(1, n):0.0} kept layers shown a frame, drawn again on {layersRedrawn} frames), swap {present[n / 2]:0.00} ms; CPU {cpuPerFrame:0.0} ms per frame over all threads; {bytesPerFrame / 1024:0.0} KB allocated per frame on the main thread, {GC.CollectionCount(0) - gcs} collections"));
    }
}
