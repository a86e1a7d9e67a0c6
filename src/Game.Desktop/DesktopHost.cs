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
        if (desktop?.Renderer.LastScreenshotPath is not null && IsWholePng(options.ScreenshotPath)) return 0;
        // The image library may leave a cut-off file behind on a full disk (and call it a success): it is no picture.
        if (desktop is not null && File.Exists(options.ScreenshotPath)) TryDelete(options.ScreenshotPath);
        string why = desktop is null ? "" : WhyNotWritable(options.ScreenshotPath) is { } reason ? $" ({reason})" : "";
        Console.Error.WriteLine(Printable.Escape($"No screenshot was written to {options.ScreenshotPath}{why}."));
        return 1;
    }

    // A PNG starts with its signature and ends with the IEND chunk (and its CRC): both there, nothing was cut off.
    private static bool IsWholePng(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length < 8 + 12) return false;
            Span<byte> head = stackalloc byte[8], tail = stackalloc byte[8];
            fs.ReadExactly(head);
            fs.Seek(-8, SeekOrigin.End);
            fs.ReadExactly(tail);
            return head.SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) && tail[..4].SequenceEqual("IEND"u8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The message names the file; what is left of it stays.
        }
    }

    // The image library only says that it failed: a small write beside the file finds out why (a full disk, no
    // permission), or null when such a write works.
    private static string? WhyNotWritable(string path)
    {
        var probe = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", $".shutterrush-probe-{Environment.ProcessId}");
        try
        {
            using var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            fs.Write(new byte[64 * 1024]);
            fs.Flush(flushToDisk: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing was made, or it goes with the folder.
            }
            return SafeFile.Describe(ex);
        }
    }
}
