// --bench-render: frames per second of the lit renderer with 50 capsules and 100 boxes, vsync off.
// It measures the real window (run under xvfb-run on a server), so it is a program, not a BenchmarkDotNet case.
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace ShutterRush;

internal static class RenderBench
{
    public static int Run(EngineLoop loop, GameOptions options)
    {
        loop.Scenes.Register(Scenes.BenchScene.Name, Scenes.BenchScene.Build);
        loop.Scenes.LoadScene(Scenes.BenchScene.Name);
        using var desktop = DesktopHost.Open(loop, options, vsync: false);
        if (desktop is null) return 1;
        desktop.Renderer.Overlays.Clear();
        int frames = options.Frames ?? 600;
        for (int i = 0; i < 30; i++) loop.Step(); // warm up: uploads, shader compile
        var times = new double[frames];
        var submit = new double[frames];
        var present = new double[frames];
        var sw = new Stopwatch();
        var proc = Process.GetCurrentProcess();
        var cpuStart = proc.TotalProcessorTime;
        for (int i = 0; i < frames && !loop.QuitRequested; i++)
        {
            sw.Restart();
            loop.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            (submit[i], present[i]) = desktop.Renderer.LastFrameTimes;
        }
        proc.Refresh();
        double cpuPerFrame = (proc.TotalProcessorTime - cpuStart).TotalMilliseconds / frames;
        Array.Sort(times);
        Array.Sort(submit);
        Array.Sort(present);
        double median = times[frames / 2], p90 = times[(int)(frames * 0.9)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-render {options.Width}x{options.Height} ({(options.NoMsaa ? "no MSAA" : "MSAA 4x")}), {Scenes.BenchScene.Capsules} capsules + {Scenes.BenchScene.Boxes} boxes, {frames} frames: median {median:0.00} ms ({1000 / median:0.0} fps), 90th percentile {p90:0.00} ms ({1000 / p90:0.0} fps); median draw submission {submit[frames / 2]:0.00} ms, swap {present[frames / 2]:0.00} ms; CPU {cpuPerFrame:0.0} ms per frame over all threads"));
        return 0;
    }
}
