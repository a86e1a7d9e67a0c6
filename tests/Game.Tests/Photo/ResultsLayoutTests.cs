/*
 * Checks the results screen by measuring screen rectangles, text widths and rim colours after the
 * loop has laid the interface out. Board sets the display size, fills the shared PhotoStage with
 * participants, a rig and the interface, and steps one frame, so a test starts from a finished
 * layout. The layout tests then change a scale, a record or the scores and step another frame
 * before they measure again. The palette test needs no stage and asks TextHalo directly.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ShutterRush.Characters;
using ShutterRush.Photo;
using ShutterRush.UI;
using Tinderbox.Utils;
using Tinderbox.Variables;

namespace Game.Tests.Photo;

/// <summary>What a player sees of the results interface: nothing covers the score list, every name stays readable.</summary>
public sealed class ResultsLayoutTests : LoopFixture
{
    private readonly PhotoStage _stage = new();

    /// <summary>
    /// The size is set before the interface exists, and one frame runs before it is returned, so
    /// rectangles read later belong to this screen. Participants stand 1.2 apart from x = -3, so
    /// eight of them reach x = 5.4.
    /// </summary>
    private PhotoInterface Board(int participants, int width, int height)
    {
        Loop.GetService(static _ => new DisplayState()).SetSize(width, height);
        for (int i = 0; i < participants; i++) _stage.AddParticipant(new Vector3(-3f + i * 1.2f, 0f, 5f));
        _stage.AddRig(Vector3.Zero);
        var ui = _stage.AddInterface();
        Frames(1);
        return ui;
    }

    /// <summary>
    /// The cast throws for a component whose transform is not a RectTransform, so pass interface
    /// components only.
    /// </summary>
    private static Rect ScreenRectOf(Component c) => ((RectTransform)c.Transform).ScreenRect;

    [Theory]
    [InlineData(8, 540, 960)]
    [InlineData(8, 960, 540)]
    [InlineData(4, 1080, 1920)]
    public void TheShownPhoto_LeavesTheWholeScoreList_AndBothFitOnScreen(int participants, int width, int height)
    {
        var ui = Board(participants, width, height);
        var frame = ui.PictureFrame.Transform;
        frame.LocalScale = Vector3.One; // as it shows at the end of its pop
        Frames(1);
        var list = ScreenRectOf(ui.ScoreList);
        var photo = ScreenRectOf(ui.PictureFrame);
        var screen = new Rect(0, 0, width, height);
        Assert.False(list.Overlaps(photo), $"photo {photo} covers the list {list}");
        foreach (var r in new[] { list, photo })
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= screen.XMax && r.YMax <= screen.YMax, $"{r} leaves the {width} x {height} screen");
        // The pop texts lie over the photo itself.
        var pops = ScreenRectOf(ui.PopTextHolder.GetComponent<RectTransform>()!);
        var picture = ScreenRectOf(ui.Photo);
        Assert.Equal(picture.Center.X, pops.Center.X, 2);
        Assert.Equal(picture.Center.Y, pops.Center.Y, 2);
    }

    [Fact]
    public void ALongName_ShrinksIntoItsCell_AShortOneKeepsItsSize_AndTheRimFollowsTheName()
    {
        var ui = Board(3, 540, 960);
        // A record is replaced whole, so the old colour is carried over and the twenty-character
        // name is the only change.
        _stage.Records[1] = new PlayerInfos(1, "Biopiclarg1234567890", _stage.Records[1].color);
        _stage.Scores.v = [0, 5, 3];
        ui.ScoreList.UpdateScoreList();
        Frames(1);
        var rows = ui.ScoreList.uiScoreListEntries;
        var longName = rows.First(r => r.playerID == 1).nameTMP!;
        var shortName = rows.First(r => r.playerID == 2).nameTMP!;
        float cell = longName.RectTransform.SizeDelta.X;
        Assert.True(longName.PreferredWidth > cell);
        // The scale must bring the name to the cell's width: a name 1.25 times as wide as its cell
        // needs about 0.8. Below 98% it shrank too far, above 100.1% it spills out.
        Assert.InRange(longName.PreferredWidth * longName.Transform.LocalScale.X, cell * 0.98f, cell * 1.001f);
        Assert.Equal(Vector3.One, shortName.Transform.LocalScale);
        // The cell's left edge stays put, next to the panel's border.
        Assert.Equal(ScreenRectOf(shortName).XMin, ScreenRectOf(longName).XMin, 2);

        // The rim copies are found by their text, so they are collected while they still match the
        // name. The array then holds the same objects through the rename and the hiding below.
        var rim = longName.Transform.Parent!.GetComponentsInChildren<TMP_Text>().Where(t => t != longName && t.Text == longName.Text).ToArray();
        Assert.Equal(8, rim.Length);
        Assert.All(rim, t => Assert.Equal(longName.FontSize, t.FontSize));

        // A rename reaches the rim in the same frame; a hidden name takes its rim along.
        _stage.Records[1] = new PlayerInfos(1, "Bo", _stage.Records[1].color);
        ui.ScoreList.UpdateScoreList();
        Frames(1);
        Assert.All(rim, t => Assert.Equal("Bo", t.Text));
        Assert.Equal(Vector3.One, longName.Transform.LocalScale);
        longName.GameObject.SetActive(false);
        // No frame runs after SetActive, so the rim has to switch off within that call.
        Assert.All(rim, t => Assert.False(t.Enabled));
    }

    [Fact]
    public void TheRim_IsLightBehindDarkParticipantColours_AndDarkBehindLightOnes()
    {
        var colours = CharacterPalette.Colors;
        // These base colours expect a light rim; the rest of the palette expects a dark one. A
        // lightened shade is judged by its base colour.
        string[] light = ["#096DBF", "#B74819", "#A37091"];
        foreach (var c in colours)
        {
            foreach (var shown in new[] { c, c.Lighter() })
            {
                var rim = TextHalo.RimFor(shown);
                bool dark = light.Any(h => Color.FromHex(h) == c);
                Assert.True(dark ? rim.r > 0.9f : rim.r < 0.2f, $"rim {rim} behind {shown}");
                // The rim stands apart from the text it surrounds.
                Assert.True(MathF.Abs(TextHalo.Luminance(rim) - TextHalo.Luminance(shown)) > 0.2f, $"rim {rim} too close to {shown}");
            }
        }
        // The rim's alpha is the text's alpha times the light rim's own, so a half-faded name has
        // a half-faded rim.
        Assert.Equal(0.5f * TextHalo.LightRim.a, TextHalo.RimFor(Color.FromHex("#096DBF").WithAlpha(0.5f)).a, 3);
    }
}
