/*
 * Pins down how GameOptions.Parse turns the command line into settings. Each test passes an
 * argument array straight to Parse and then reads properties of the result, or expects an
 * ArgumentException whose message names the faulty option or value. No window, engine loop or
 * shared state is involved, so the tests are independent of each other. The theories that mix
 * accepted and refused rows use a nullable refusal text to pick which of the two outcomes is
 * checked.
 */
using ShutterRush;

namespace Game.Desktop.Tests;

public sealed class GameOptionsTests
{
    [Fact]
    public void WindowOptions_ParseWithPortraitDefaults()
    {
        var o = GameOptions.Parse(new[] { "--screenshot", "out/a.png", "--frames", "30", "--no-msaa" });
        // Width and height are not among the arguments, so 540 by 960 are the defaults.
        Assert.Equal(("out/a.png", 30, 540, 960, true), (o.ScreenshotPath, o.Frames, o.Width, o.Height, o.NoMsaa));
        Assert.True(GameOptions.Parse(new[] { "--bench-render" }).BenchRender);
    }

    /// <summary>
    /// The word after --bench-render is optional: when another option follows, the scene stays
    /// null, and "game" is accepted, but an unknown word is refused rather than skipped.
    /// </summary>
    [Fact]
    public void BenchRender_TakesTheGameScene_ButNoOtherWord()
    {
        var plain = GameOptions.Parse(new[] { "--bench-render", "--no-msaa" });
        Assert.Equal((true, (string?)null, true), (plain.BenchRender, plain.BenchRenderScene, plain.NoMsaa));
        var game = GameOptions.Parse(new[] { "--bench-render", "game", "--rivals", "40" });
        Assert.Equal((true, (string?)"game", 40), (game.BenchRender, game.BenchRenderScene, game.Rivals));
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { "--bench-render", "boxes" }));
        Assert.Contains("\"boxes\"", e.Message);
    }

    [Theory]
    [InlineData("--screenshot", "x.png", "--headless")]
    [InlineData("--bench-render", "--headless", null)]
    public void WindowOnlyOptions_AreRefusedHeadless(string a, string b, string? c)
    {
        // The null pads the shorter row to the theory's three parameters and must be dropped here,
        // or Parse would receive a null argument.
        var args = c is null ? new[] { a, b } : new[] { a, b, c };
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        Assert.Contains("--headless", e.Message);
    }

    [Fact]
    public void PlayOptions_HaveDefaults_AndParse()
    {
        var d = GameOptions.Parse(Array.Empty<string>());
        // The cast gives the bare null a type, so that both tuples have the same type for
        // Assert.Equal.
        Assert.Equal((false, (int?)null, 7), (d.Autoplay, d.Levels, d.Rivals));
        var o = GameOptions.Parse(new[] { "--headless", "--autoplay", "--levels", "3", "--rivals", "40", "--seed", "7" });
        Assert.Equal((true, (int?)3, 40, (int?)7), (o.Autoplay, o.Levels, o.Rivals, o.Seed));
        // Zero rivals is a valid choice and must not fall back to the default of 7.
        Assert.Equal(0, GameOptions.Parse(new[] { "--rivals", "0" }).Rivals);
    }

    [Fact]
    public void LevelFile_PlaysOnceHeadless_AndOnInTheWindow()
    {
        // A level file changes the default number of levels only in a headless run, which would
        // otherwise have no such limit: it becomes 1. An explicit --levels 3 still wins, and in a
        // window Levels stays null. A blank file name is refused.
        var headless = GameOptions.Parse(new[] { "--level", "my.json", "--headless", "--autoplay" });
        Assert.Equal(("my.json", (int?)1), (headless.LevelFile, headless.Levels));
        Assert.Equal(3, GameOptions.Parse(new[] { "--headless", "--level", "my.json", "--levels", "3" }).Levels);
        Assert.Null(GameOptions.Parse(new[] { "--level", "my.json" }).Levels);
        Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { "--level", " " }));
    }

    [Fact]
    public void Photos_AreKeptUnlessNoPhotos()
    {
        Assert.False(GameOptions.Parse(Array.Empty<string>()).NoPhotos);
        Assert.True(GameOptions.Parse(new[] { "--no-photos", "--headless" }).NoPhotos);
    }

    [Theory]
    [InlineData("auto", QualityChoice.Auto)]
    [InlineData("LOW", QualityChoice.Low)]
    [InlineData("Medium", QualityChoice.Medium)]
    [InlineData("high", QualityChoice.High)]
    public void Quality_NamesAChoiceForTheRun(string value, QualityChoice expected)
    {
        // Without the option Quality is null, which callers can tell apart from an explicit Auto.
        // The rows also show that the case of the word does not matter.
        Assert.Null(GameOptions.Parse(Array.Empty<string>()).Quality);
        Assert.Equal(expected, GameOptions.Parse(new[] { "--quality", value }).Quality);
    }

    /// <summary>
    /// The bounds are inclusive: 41 rivals is one too many, while 40 parses in the tests above. "2"
    /// and "low,high" are forms that .NET's enum parsing accepts, so the quality words need a
    /// stricter check than Enum.TryParse alone.
    /// </summary>
    [Theory]
    [InlineData("--quality", "2", "auto, low, medium or high")]
    [InlineData("--quality", "low,high", "auto, low, medium or high")]
    [InlineData("--bench-slow", "1001", "at most 1000")]
    [InlineData("--rivals", "41", "at most 40")]
    [InlineData("--rivals", "-1", "at least 0")]
    [InlineData("--rivals", "many", "whole number")]
    [InlineData("--levels", "0", "at least 1")]
    public void PlayOptions_OutOfRange_AreRefusedNamingTheOption(string option, string value, string expected)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { option, value }));
        Assert.Contains(option, e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The first two rows give --autoplay after and before --party, so the need for it can be
    /// judged only once the whole line has been read. Too few and too many humans get different
    /// messages.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--party", "4", "--autoplay" }, 4, null)]
    [InlineData(new[] { "--autoplay", "--party", "2" }, 2, null)]
    [InlineData(new[] { "--party", "1", "--autoplay" }, null, "at least 2")]
    [InlineData(new[] { "--party", "5", "--autoplay" }, null, "2 to 4")]
    [InlineData(new[] { "--party", "3" }, null, "needs --autoplay")]
    public void Party_TakesTwoToFourBotPlayedHumans(string[] args, int? humans, string? refusal)
    {
        if (refusal is null)
        {
            Assert.Equal(humans, GameOptions.Parse(args).Party);
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        Assert.Contains("--party", e.Message);
        Assert.Contains(refusal, e.Message);
    }

    /// <summary>
    /// A bare --host takes port 47420, and a following word that is itself an option is not read as
    /// the port. Ports 0 and 70000 fall outside 1 to 65535. The last rows cover combinations that
    /// contradict each other and a name with nothing usable left in it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--host" }, 47420, null, null)]
    [InlineData(new[] { "--host", "47001", "--headless" }, 47001, null, null)]
    [InlineData(new[] { "--join", "127.0.0.1:47001", "--autoplay" }, null, "127.0.0.1:47001", null)]
    [InlineData(new[] { "--host", "0" }, null, null, "1 to 65535")]
    [InlineData(new[] { "--host", "70000" }, null, null, "1 to 65535")]
    [InlineData(new[] { "--host", "--join", "::1" }, null, null, "exclude each other")]
    [InlineData(new[] { "--join", "::1", "--levels", "2" }, null, null, "host's choice")]
    [InlineData(new[] { "--host", "--party", "2", "--autoplay" }, null, null, "one screen")]
    [InlineData(new[] { "--name", "<>" }, null, null, "letters or digits")]
    public void Online_HostTakesAPortAndJoinAnAddress(string[] args, int? port, string? join, string? refusal)
    {
        if (refusal is null)
        {
            var o = GameOptions.Parse(args);
            Assert.Equal((port, join), (o.HostPort, o.Join));
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        Assert.Contains(refusal, e.Message);
    }

    /// <summary>
    /// The ends are trimmed and the brackets and the control character dropped, but inner spaces
    /// are not merged: the space on each side of "&lt;&gt;" survives, which leaves two between
    /// "Ana" and "Bo".
    /// </summary>
    [Fact]
    public void Online_NameIsCleanedToWhatANameplateShows() =>
        Assert.Equal("Ana  Bo", GameOptions.Parse(new[] { "--name", "  Ana <> Bo\u0007 " }).PlayerName);

    [Fact]
    public void TraceState_TakesAFileAndAnOptionalFrameRange()
    {
        var plain = GameOptions.Parse(new[] { "--trace-state", "t.txt", "--headless" });
        Assert.Equal(("t.txt", ((int, int)?)null, true), (plain.TraceStatePath, plain.TraceObjects, plain.Headless));
        Assert.Equal((600, 700), GameOptions.Parse(new[] { "--trace-state", "t.txt", "600-700" }).TraceObjects);
        // A range needs two whole numbers in rising order: these are reversed, lacking an end, and
        // not numeric. The message must quote the word as typed.
        foreach (var bad in new[] { "700-600", "600", "a-b" })
        {
            var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { "--trace-state", "t.txt", bad }));
            Assert.Contains($"\"{bad}\"", e.Message);
        }
    }
}
