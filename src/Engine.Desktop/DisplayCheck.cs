// Asks the X server whether a window can be opened before the window library tries: that library fails inside native
// code, taking the process down, when DISPLAY is missing, names no reachable server, or only Wayland is offered.
// Also reads the screen's size, so a window can be kept within it. Linux only; elsewhere every check passes.
using System.Runtime.InteropServices;

namespace Engine.Desktop;

public static partial class DisplayCheck
{
    private static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    /// <summary>The text every "no display" failure ends with.</summary>
    public const string Advice = "Run with --headless, or under xvfb-run on a server.";

    /// <summary>Null when a window can open; else the message to show. <paramref name="screen"/> is the screen's size
    /// in pixels when known (zero otherwise).</summary>
    public static string? Problem(out (int Width, int Height) screen) =>
        Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out screen);

    /// <summary>The same for the given values of DISPLAY and WAYLAND_DISPLAY.</summary>
    public static string? Problem(string? display, string? waylandDisplay, out (int Width, int Height) screen)
    {
        screen = default;
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(display))
        {
            bool wayland = !string.IsNullOrEmpty(waylandDisplay);
            return NoDisplay(wayland ? "DISPLAY is not set; only a Wayland display is, and the game window needs X11" : "DISPLAY is not set");
        }
        // A display on an unreachable host can leave the connection hanging; wait a few seconds at most.
        var probe = Task.Run(() => Probe(display));
        if (!probe.Wait(AnswerTime)) return NoDisplay($"the display \"{display}\" did not answer within {AnswerTime.TotalSeconds:0} s");
        var (problem, size) = probe.Result;
        screen = size;
        return problem is null ? null : NoDisplay(problem);
    }

    private static string NoDisplay(string why) => $"Could not open the game window: no display ({why}). {Advice}";

    private static (string? Problem, (int, int) Size) Probe(string display)
    {
        try
        {
            var dpy = Native.XOpenDisplay(display);
            if (dpy == IntPtr.Zero) return ($"DISPLAY \"{display}\" names no display that can be opened", default);
            try
            {
                int screen = Native.XDefaultScreen(dpy);
                return (null, (Native.XDisplayWidth(dpy, screen), Native.XDisplayHeight(dpy, screen)));
            }
            finally
            {
                Native.XCloseDisplay(dpy);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return ("the X11 client library libX11 is not installed", default);
        }
    }

    private static partial class Native
    {
        private const string X11 = "libX11.so.6";

        [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
        public static partial IntPtr XOpenDisplay(string name);

        [LibraryImport(X11)]
        public static partial int XCloseDisplay(IntPtr display);

        [LibraryImport(X11)]
        public static partial int XDefaultScreen(IntPtr display);

        [LibraryImport(X11)]
        public static partial int XDisplayWidth(IntPtr display, int screen);

        [LibraryImport(X11)]
        public static partial int XDisplayHeight(IntPtr display, int screen);
    }
}
