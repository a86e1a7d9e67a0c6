using ShutterRush;

namespace Game.Desktop.Tests;

public sealed class GameOptionsTests
{
    [Fact]
    public void WindowOptions_ParseWithPortraitDefaults()
    {
        var o = GameOptions.Parse(new[] { "--screenshot", "out/a.png", "--frames", "30", "--no-msaa" });
        Assert.Equal(("out/a.png", 30, 540, 960, true), (o.ScreenshotPath, o.Frames, o.Width, o.Height, o.NoMsaa));
        Assert.True(GameOptions.Parse(new[] { "--bench-render" }).BenchRender);
    }

    [Theory]
    [InlineData("--screenshot", "x.png", "--headless")]
    [InlineData("--bench-render", "--headless", null)]
    public void WindowOnlyOptions_AreRefusedHeadless(string a, string b, string? c)
    {
        var args = c is null ? new[] { a, b } : new[] { a, b, c };
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        Assert.Contains("--headless", e.Message);
    }
}
