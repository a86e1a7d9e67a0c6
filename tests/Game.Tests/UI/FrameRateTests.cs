/*
 * Covers the frame rate counter, the label that displays it and the hidden tap gesture that
 * switches the panel on. The counter writes average, high and low into three IntVariable assets,
 * and the display reads the average from one of them, so the assets are the link between the
 * components. The loop runs at a fixed step of 1/50 second, which makes an ordinary frame count as
 * 50 FPS. Components that need their fields on activation are built on an inactive object and
 * switched on afterwards.
 */
using Engine;
using Engine.UI;
using ShutterRush.UI;
using Tinderbox.Variables;

namespace Game.Tests.UI;

public sealed class FrameRateTests : LoopFixture
{
    private readonly IntVariable _avg, _high, _low;

    // Made after the base constructor, so the assets belong to this test's loop.
    public FrameRateTests() : base(dt: 1.0 / 50.0)
    {
        _avg = DataAsset.Create<IntVariable>("averageFPS");
        _high = DataAsset.Create<IntVariable>("highFPS");
        _low = DataAsset.Create<IntVariable>("lowFPS");
    }

    /// <summary>
    /// Wires a counter to the shared assets; the tests then read its results from those fields, so
    /// the returned component matters only when frameRange itself is checked.
    /// </summary>
    private FPSCounter Counter(int range)
    {
        var c = new GameObject("fps").AddComponent<FPSCounter>();
        c.frameRange = range;
        c.averageFPS = _avg;
        c.highFPS = _high;
        c.lowFPS = _low;
        return c;
    }

    [Fact]
    public void Counter_AveragesTheLastFrames_WithZerosUntilTheBufferFills()
    {
        Counter(4);
        Frames(2);
        // Unfilled slots count as 0: (50 + 50 + 0 + 0) / 4 = 25, and the low is 0 for the same
        // reason.
        Assert.Equal(new[] { 25, 50, 0 }, new[] { _avg.v, _high.v, _low.v });
        Frames(2);
        Assert.Equal(new[] { 50, 50, 50 }, new[] { _avg.v, _high.v, _low.v });
        // A step of 1/20 second makes the next frame a 20 FPS one, which takes the place of one of
        // the four 50s.
        Clock.Step = 1.0 / 20.0;
        Frames(1);
        Assert.Equal(new[] { 42, 50, 20 }, new[] { _avg.v, _high.v, _low.v }); // (3 × 50 + 20) / 4 = 42.5
    }

    [Fact]
    public void Counter_WithRange0_UsesOneFrame()
    {
        var c = Counter(0);
        Frames(1);
        // A range of 0 would leave no slot to average, so the counter raises it to 1 and writes
        // that back to its field.
        Assert.Equal(1, c.frameRange);
        Assert.Equal(new[] { 50, 50, 50 }, new[] { _avg.v, _high.v, _low.v });
    }

    /// <summary>
    /// Text is held between 0 and 199 and padded to two digits, so 250 gives 199, 7 gives 07 and -3
    /// gives 00.
    /// </summary>
    [Theory]
    [InlineData(250, "199")]
    [InlineData(45, "45")]
    [InlineData(7, "07")]
    [InlineData(-3, "00")]
    public void Display_Text(int fps, string expected) => Assert.Equal(expected, FPSDisplay.Text(fps));

    [Fact]
    public void Display_ColoursByTheFirstThresholdReached_AndOnlyWhileThePanelIsOn()
    {
        // Thresholds run from high to low because the first one reached wins: 45 misses 50 but
        // reaches 30, hence yellow. A threshold is inclusive, so 0 still gets red, and a list with
        // none reached gives null.
        FPSColor[] coloring = [new(Color.Green, 50), new(Color.Yellow, 30), new(Color.Red, 0)];
        Assert.Equal(Color.Yellow, FPSDisplay.ColorFor(coloring, 45));
        Assert.Equal(Color.Red, FPSDisplay.ColorFor(coloring, 0));
        Assert.Null(FPSDisplay.ColorFor([new(Color.Green, 50)], 10));

        var on = DataAsset.Create<BoolVariable>("isFPSPanelActive");
        var go = new GameObject("display");
        go.SetActive(false);
        var d = go.AddComponent<FPSDisplay>();
        d.isFPSPanelActive = on;
        d.averageFPS = _avg;
        d.averageFPSLabel = new GameObject("avg").AddComponent<TextMeshProUGUI>();
        d.coloring = coloring;
        go.SetActive(true);
        _avg.v = 45;
        Frames(1);
        // The average is already 45, but the label stays empty while the switch is off.
        Assert.Equal("", d.averageFPSLabel.Text);
        on.v = true;
        Frames(1);
        Assert.Equal("45", d.averageFPSLabel.Text);
        Assert.Equal(Color.Yellow, d.averageFPSLabel.Color);
    }

    [Fact]
    public void SixQuickTaps_TogglePanel_AndAPauseOfOverASecondStartsTheCountAgain()
    {
        var on = DataAsset.Create<BoolVariable>("isFPSPanelActive");
        var panel = new GameObject("panel");
        var go = new GameObject("secret");
        go.SetActive(false);
        var s = go.AddComponent<SecretFPSController>();
        s.FPSPanel = panel;
        s.isFPSPanelActive = on;
        go.SetActive(true);
        Frames(1);
        Assert.False(panel.ActiveSelf);

        // Taps are half a second apart. The sixth comes 2.5 seconds after the first and still
        // counts, so the one-second limit runs from the latest tap and not from the first.
        void Taps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                s.OnClick();
                Run(0.5);
            }
        }

        Taps(5);
        Assert.False(on.v);
        Run(1.0); // the count resets
        Assert.Equal(0, s.clickCount);
        Taps(5);
        Assert.False(on.v);
        Taps(1);
        Assert.True(on.v);
        Assert.True(panel.ActiveSelf);
        // The sixth tap logs its count of 6, flips the switch and then leaves the count at 0,
        // ready for another six.
        Assert.Equal(0, s.clickCount);
        Assert.Contains("set FPS Panel to True", Infos());
        Assert.Contains("click count resetted", Infos());
        Assert.Contains("clickcount : 6", Infos());
    }
}
