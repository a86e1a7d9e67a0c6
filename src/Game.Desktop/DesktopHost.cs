// Opens the desktop window for a non-headless run and plugs the renderer, input and the first overlay into the loop.
using Engine;
using Engine.Desktop;
using Engine.Rendering;

namespace ShutterRush;

internal static class DesktopHost
{
    /// <summary>The window for <paramref name="loop"/>, or null when headless (null renderer) or when no window opens (logged).</summary>
    public static DesktopPlatform? Open(EngineLoop loop, GameOptions options, bool vsync = true)
    {
        if (options.Headless)
        {
            loop.UseRenderer(new NullRenderer());
            return null;
        }
        try
        {
            var p = DesktopPlatform.Start(loop, new DesktopOptions
            {
                Width = options.Width,
                Height = options.Height,
                Fullscreen = options.Fullscreen,
                VSync = vsync,
                Msaa = !options.NoMsaa,
                FreeFrameRate = !vsync,
                Title = "ShutterRush",
                Icon = Content.GameIcon.Draw(),
            });
            var canvas = new CanvasPainter(p.Renderer.Resources.TryGetTexture);
            p.Renderer.Overlays.Add(new WorldTextPainter(() => canvas.Font)); // names over characters, under the interface
            p.Renderer.Overlays.Add(canvas); // the interface canvases, above everything else
            return p;
        }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException)
        {
            loop.Logger.Error($"No window: {ex.Message}");
            return null;
        }
    }

    /// <summary>Exit code: 1 when a screenshot was asked for and not written.</summary>
    public static int CheckScreenshot(DesktopPlatform? desktop, GameOptions options)
    {
        if (options.ScreenshotPath is null) return 0;
        if (desktop?.Renderer.LastScreenshotPath is not null && File.Exists(options.ScreenshotPath)) return 0;
        Console.Error.WriteLine(Printable.Escape($"No screenshot was written to {options.ScreenshotPath}."));
        return 1;
    }
}
