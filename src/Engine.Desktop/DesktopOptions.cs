namespace Engine.Desktop;

public sealed class DesktopOptions
{
    /// <summary>Largest window side in pixels: the framebuffer size graphics drivers commonly allow.</summary>
    public const int MaxSize = 16384;

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "ShutterRush";
    public bool VSync { get; set; } = true;
    public bool Msaa { get; set; } = true;
}
