// The desktop window around an engine loop: opens it (resizable, vsync), polls input and the window
// size at the start of every frame, toggles fullscreen on F11, turns a window close into a quit request, and
// draws in the Render phase through RaylibRenderer. Dispose closes the window. One platform per process.
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

public sealed class DesktopPlatform : IDisposable
{
    private readonly EngineLoop _loop;
    private readonly IDisposable _renderHook;
    private readonly Action _frameStart;
    private bool _fullscreen;
    private int _targetFps = -1;
    private bool _disposed;
    private readonly bool _freeFrameRate;

    private DesktopPlatform(EngineLoop loop, DesktopOptions o)
    {
        _loop = loop;
        // Without a usable display the window library fails in native code and takes the process down; refuse first.
        if (DisplayCheck.Problem(out var screen) is { } problem) throw new InvalidOperationException(problem);
        // A window larger than the screen (or than the driver's largest framebuffer) crashes in native code too.
        int maxW = screen.Width > 0 ? Math.Min(screen.Width, DesktopOptions.MaxSize) : DesktopOptions.MaxSize;
        int maxH = screen.Height > 0 ? Math.Min(screen.Height, DesktopOptions.MaxSize) : DesktopOptions.MaxSize;
        if (o.Width > maxW || o.Height > maxH)
        {
            int w = Math.Min(o.Width, maxW), h = Math.Min(o.Height, maxH);
            loop.Logger.Warning($"The window of {o.Width} x {o.Height} does not fit the screen of {maxW} x {maxH}; it opens at {w} x {h}.");
            o = new DesktopOptions { Width = w, Height = h, Fullscreen = o.Fullscreen, Title = o.Title, VSync = o.VSync, Msaa = o.Msaa, FreeFrameRate = o.FreeFrameRate, Icon = o.Icon };
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (o.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        DisplayCheck.ExitWhenTheDisplayGoes();
        Raylib.InitWindow(o.Width, o.Height, o.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open the game window (no display? try --headless or xvfb-run).");
        Raylib.SetWindowMinSize(240, 240);
        if (o.Icon is { } icon) SetIcon(icon);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (o.Fullscreen) ToggleFullscreen();

        // The window itself is never multisampled: the quality level multisamples the 3D scene alone.
        Renderer = new RaylibRenderer { NoMultisampling = !o.Msaa };
        _freeFrameRate = o.FreeFrameRate;
        Input = new RaylibInputDevice();
        loop.UseDevice(Input);
        // Haptics keep the loop's null device: the bundled raylib (its GLFW desktop build) has no gamepad vibration;
        // SetGamepadVibration there only logs that it is not available.
        _renderHook = loop.UseRenderer(Renderer);
        _frameStart = FrameStart;
        // Before the input state polls the device (which runs very early in the Input phase).
        loop.AddHook(LoopPhase.Input, _frameStart, int.MinValue);
        loop.UrlOpener ??= OpenUrl;
        UpdateDisplay();
    }

    // Row 0 of an engine texture is its bottom row; an image's first row is its top.
    private static void SetIcon(Engine.Rendering.Texture2D icon)
    {
        var image = Raylib.GenImageColor(icon.Width, icon.Height, Raylib_cs.Color.Blank);
        for (int y = 0; y < icon.Height; y++)
            for (int x = 0; x < icon.Width; x++)
            {
                var c = icon.GetPixel(x, icon.Height - 1 - y);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(
                    (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
                    (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.a * 255f + 0.5f, 0f, 255f)));
            }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Opens the window for <paramref name="loop"/> and wires renderer and input into it.</summary>
    public static DesktopPlatform Start(EngineLoop loop, DesktopOptions? options = null) => new(loop, options ?? new DesktopOptions());

    public RaylibRenderer Renderer { get; }
    public RaylibInputDevice Input { get; }

    private void FrameStart()
    {
        if (Raylib.WindowShouldClose())
        {
            _loop.RequestQuit();
            return;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        var display = DisplayState.Of(_loop);
        if (display.FullScreen != _fullscreen) ToggleFullscreen();
        int fps = _freeFrameRate ? -1 : _loop.Time.TargetFrameRate;
        if (fps != _targetFps)
        {
            _targetFps = fps;
            Raylib.SetTargetFPS(fps > 0 ? fps : 0);
        }
        UpdateDisplay();
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        DisplayState.Of(_loop).FullScreen = _fullscreen;
    }

    private void UpdateDisplay() =>
        DisplayState.Of(_loop).SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

    private static void OpenUrl(string url)
    {
        try
        {
            Raylib.OpenURL(url);
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open {url}: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderHook.Dispose();
        _loop.RemoveHook(LoopPhase.Input, _frameStart);
        _loop.UseDevice(NullInputDevice.Instance);
        Input.Dispose();
        foreach (var overlay in Renderer.Overlays)
            if (overlay is IDisposable d) d.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
