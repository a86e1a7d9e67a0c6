// The size of the surface the game draws on. The desktop backend writes the window size into the loop's
// DisplayState every frame; headless runs keep the portrait default of 540 x 960.
namespace Engine.Rendering;

public static class Screen
{
    private static DisplayState State =>
        EngineLoop.Current?.GetService(static _ => new DisplayState()) ?? throw new InvalidOperationException("No engine loop is running.");

    /// <summary>Width in pixels.</summary>
    public static int Width => State.Width;

    /// <summary>Height in pixels.</summary>
    public static int Height => State.Height;

    /// <summary>Whether the game shows full screen; setting it asks the backend to switch at the next frame.</summary>
    public static bool FullScreen
    {
        get => State.FullScreen;
        set => State.FullScreen = value;
    }
}

/// <summary>Per-loop display facts, written by the backend (or by tests) and read through <see cref="Screen"/>.</summary>
public sealed class DisplayState
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool FullScreen { get; set; }

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, not {width} x {height}.");
        Width = width;
        Height = height;
    }

    public static DisplayState Of(EngineLoop loop) => loop.GetService(static _ => new DisplayState());
}
