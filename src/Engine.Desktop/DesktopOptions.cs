namespace Engine.Desktop;

public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "ShutterRush";

    /// <summary>The window's icon (drawn by the game); null keeps the system's default.</summary>
    public Engine.Rendering.Texture2D? Icon { get; set; }
    public bool VSync { get; set; } = true;
    public bool Msaa { get; set; } = true;
}
