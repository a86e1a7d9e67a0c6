namespace Engine.Desktop;

public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "ShutterRush";
    public bool VSync { get; set; } = true;
    public bool Msaa { get; set; } = true;
}
