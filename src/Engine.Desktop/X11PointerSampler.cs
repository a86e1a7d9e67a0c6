// Watches the left mouse button of the X server a few hundred times a second on a thread of its own, so that a
// click shorter than a frame, which the window library loses between two polls, is still counted. Only the
// button's edges and where the last press happened are kept; the main thread takes them once per frame.
// Linux with an X display only (also XWayland); elsewhere it is simply not available.
using System.Runtime.InteropServices;

namespace Engine.Desktop;

internal sealed partial class X11PointerSampler : IDisposable
{
    private const uint Button1Mask = 1u << 8;
    private const int IntervalMs = 4;

    private readonly nint _display;
    private readonly nuint _root;
    private readonly Thread _thread;
    private volatile bool _stop;
    private int _presses, _releases;
    private long _lastPress; // x in the high half, y in the low half (screen pixels)

    private X11PointerSampler(nint display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
        _thread = new Thread(Run) { IsBackground = true, Name = "Pointer sampler", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    /// <summary>A sampler on its own connection to the display, or null when there is no X display to ask.</summary>
    public static X11PointerSampler? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint d = XOpenDisplay(0);
            return d == 0 ? null : new X11PointerSampler(d);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Presses and releases seen since the last call, and the screen position of the last press.</summary>
    public (int presses, int releases, int x, int y) Take()
    {
        int p = Interlocked.Exchange(ref _presses, 0);
        int r = Interlocked.Exchange(ref _releases, 0);
        long at = Interlocked.Read(ref _lastPress);
        return (p, r, (int)(at >> 32), (int)at);
    }

    private void Run()
    {
        bool down = false;
        while (!_stop)
        {
            if (XQueryPointer(_display, _root, out _, out _, out int x, out int y, out _, out _, out uint mask) != 0)
            {
                bool now = (mask & Button1Mask) != 0;
                if (now && !down)
                {
                    Interlocked.Exchange(ref _lastPress, ((long)x << 32) | (uint)y);
                    Interlocked.Increment(ref _presses);
                }
                else if (!now && down) Interlocked.Increment(ref _releases);
                down = now;
            }
            Thread.Sleep(IntervalMs);
        }
    }

    public void Dispose()
    {
        if (_stop) return;
        _stop = true;
        _thread.Join(200);
        XCloseDisplay(_display);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);
}
