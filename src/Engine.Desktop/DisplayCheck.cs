// Asks the X server whether a window can be opened before the window library tries: that library fails inside native
// code, taking the process down, when DISPLAY is missing, names no reachable server, or only Wayland is offered.
// A server without OpenGL (no GLX extension, as an Xvfb started with other settings may be) crashes it the same way.
// Also reads the screen's size, so a window can be kept within it, and turns a display that goes away while the game
// runs into one line and exit code 1. Linux only; elsewhere every check passes.
using System.Runtime.CompilerServices;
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
                if (Native.XQueryExtension(dpy, "GLX", out _, out _, out _) == 0)
                    return ($"the display \"{display}\" offers no OpenGL: its X server has no GLX extension", default);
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

    private static string s_watched = "";
    private static int s_lost;

    /// <summary>From now on a display connection that breaks (the X server ends or goes away) ends the process with
    /// one line naming the display and exit code 1, instead of the X library's own lines.</summary>
    public static unsafe void ExitWhenTheDisplayGoes()
    {
        if (!OperatingSystem.IsLinux()) return;
        s_watched = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        try
        {
            Native.XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnDisplayLost);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library: no X connection to lose either.
        }
    }

    // Called by the X library on a broken connection; it must not return (the library would exit on its own).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnDisplayLost(IntPtr display)
    {
        // Every thread with a connection to the display (the window's, the GL driver's) gets here when it goes; the
        // first says so and ends the process, the others wait for that instead of saying it again.
        if (Interlocked.Exchange(ref s_lost, 1) != 0)
        {
            Thread.Sleep(Timeout.Infinite);
            return 0;
        }
        try
        {
            Console.Error.WriteLine($"The display \"{s_watched}\" went away (its X server ended or the connection broke); the game stops.");
        }
        catch (IOException)
        {
            // Nowhere to say it: the exit code still does.
        }
        Native.Exit(1);
        return 0;
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "_exit")]
        public static partial void Exit(int status);

        [LibraryImport("libX11.so.6")]
        public static partial IntPtr XSetIOErrorHandler(IntPtr handler);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        public static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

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
