using Engine.Desktop;

namespace Engine.Desktop.Tests;

// The window library crashes in native code without a usable X display; the check must say why first.
public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "wayland-0", "only a Wayland display")]
    [InlineData(":987", null, "no display")]
    public void UnusableDisplay_IsRefusedWithTheReasonAndTheAdvice(string? display, string? wayland, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var problem = DisplayCheck.Problem(display, wayland, out var screen);
        Assert.NotNull(problem);
        Assert.StartsWith("Could not open the game window: no display (", problem);
        Assert.Contains(reason, problem);
        Assert.EndsWith(DisplayCheck.Advice, problem);
        Assert.Equal(default, screen);
    }
}
