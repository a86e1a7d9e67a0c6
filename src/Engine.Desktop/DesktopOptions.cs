namespace Engine.Desktop;

public sealed class DesktopOptions
{
    /// <summary>Largest window side in pixels: the framebuffer size graphics drivers commonly allow.</summary>
    public const int MaxSize = 16384;

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "ShutterRush";

    /// <summary>The window's icon (drawn by the game); null keeps the system's default.</summary>
    public Engine.Rendering.Texture2D? Icon { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Whether the quality levels that ask for it may draw the scene 4x multisampled.</summary>
    public bool Msaa { get; set; } = true;

    /// <summary>Ignore the game's target frame rate (benchmarks measure the frame rate uncapped).</summary>
    public bool FreeFrameRate { get; set; }
}
