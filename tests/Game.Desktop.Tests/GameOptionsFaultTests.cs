/*
 * Gives GameOptions.Parse values that are well formed but unusable and checks that the
 * ArgumentException names the option and the reason. Values right at the limits, or paths that can
 * still be created, must pass.
 */
using ShutterRush;

namespace Game.Desktop.Tests;

// Options that would fail late (in native code, or after a whole run) are refused while parsing, naming the option.
public sealed class GameOptionsFaultTests : IDisposable
{
    /// <summary>
    /// Each test case gets a new folder of its own, which Dispose removes with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sr-options").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("", "needs a file name")]
    [InlineData("shot", "must end in .png")]
    [InlineData("shot.jpg", "must end in .png")]
    [InlineData("FILE/shot.png", "is a file, so")]
    [InlineData("FILE/deeper/shot.png", "is a file, so")]
    [InlineData("FOLDER.png", "is a folder")]
    public void Screenshot_ThatCannotBeWritten_IsRefused(string path, string expected)
    {
        var file = Path.Combine(_dir, "plain");
        File.WriteAllText(file, "x");
        Directory.CreateDirectory(Path.Combine(_dir, "FOLDER.png"));
        // The markers in the rows become real paths. FILE stands for a plain file used as if it
        // were a folder, directly or further up the path. FOLDER.png becomes an existing folder
        // whose name passes the extension check.
        path = path.Replace("FILE", file).Replace("FOLDER", Path.Combine(_dir, "FOLDER"));
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { "--screenshot", path }));
        Assert.Contains("--screenshot", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// A missing parent folder is no error, and the extension is matched without regard to case.
    /// </summary>
    [Fact]
    public void Screenshot_InAFolderStillToBeMade_IsAccepted() =>
        Assert.Equal(Path.Combine(_dir, "new", "shot.PNG"), GameOptions.Parse(new[] { "--screenshot", Path.Combine(_dir, "new", "shot.PNG") }).ScreenshotPath);

    /// <summary>
    /// 63 and 16385 lie one step outside the accepted range of 64 to 16384.
    /// </summary>
    [Theory]
    [InlineData("--width", "16385", "at most 16384")]
    [InlineData("--height", "100000", "at most 16384")]
    [InlineData("--width", "63", "at least 64")]
    [InlineData("--data-dir", "", "needs a folder name")]
    [InlineData("--data-dir", "  ", "needs a folder name")]
    public void OutOfRangeValues_AreRefusedNamingTheOption(string option, string value, string expected)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { option, value }));
        Assert.Contains(option, e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The pattern only gives the parsed result a name inside the expression; it matches whatever
    /// Parse returns.
    /// </summary>
    [Fact]
    public void LargestWindow_IsAccepted() =>
        Assert.Equal((16384, 16384), (GameOptions.Parse(new[] { "--width", "16384", "--height", "16384" }) is var o ? (o.Width, o.Height) : default));
}
