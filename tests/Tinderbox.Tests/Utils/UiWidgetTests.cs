/*
 * Checks the interface widgets and the timer: a clock text, a sliding switch, a countdown, an
 * enabler tied to a shared flag and a random caption. Several of them read or write variable
 * assets, so the tests change an asset's value and watch how the widget responds. Switch builds a
 * complete sliding switch for the two switch tests. Widgets that pick up their settings on
 * activation are configured while their object is inactive, because values set later would come
 * too late for the start-up code.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tinderbox.Tests.Support;
using Tinderbox.Utils.Timers;
using Tinderbox.Utils.UI;
using Tinderbox.Variables;
using Timer = Tinderbox.Utils.Timers.Timer;

namespace Tinderbox.Tests.Utils;

public sealed class UiWidgetTests : SceneFixture
{
    /// <summary>
    /// Minutes are not padded but seconds are: 125.4 is 2 × 60 + 5.4 and reads "2:05". Times below
    /// zero show as zero, without a sign.
    /// </summary>
    [Theory]
    [InlineData(125.4f, "2:05")]
    [InlineData(59.7f, "0:59")] // the seconds are capped before rounding
    [InlineData(119.7f, "1:59")]
    [InlineData(60f, "1:00")]
    [InlineData(0f, "0:00")]
    [InlineData(-0.5f, "0:00")]
    [InlineData(-75f, "0:00")]
    public void TimeText(float seconds, string expected) => Assert.Equal(expected, TimeDisplayer.Format(seconds));

    [Fact]
    public void TimeDisplayer_ShowsAtStart_AndRefreshesOnItsFrames()
    {
        var time = DataAsset.Create<FloatVariable>("time");
        time.v = 125.4f;
        var go = new GameObject("clock");
        var text = go.AddComponent<TextMeshProUGUI>();
        var d = go.AddComponent<TimeDisplayer>();
        d.timer = time;
        Frames(1);
        Assert.Equal("2:05", text.Text);
        time.v = 10f;
        // Refreshing has not been switched on yet, so the text keeps the value from the start
        // although the asset has changed.
        Frames(3);
        Assert.Equal("2:05", text.Text);
        d.isRefreshed = true;
        d.refreshInterval = 0; // counts as every frame instead of dividing by zero
        Frames(1);
        Assert.Equal("0:10", text.Text);
    }

    /// <summary>
    /// Builds the switch while its root is inactive, so that start-up sees the sizes, icons and
    /// preference key. The returned list records the on and off events in the order they arrive.
    /// </summary>
    private (ToggleController toggle, GameObject onIcon, GameObject offIcon, List<string> calls) Switch(string key)
    {
        var root = GameObject.CreateWith<RectTransform>("switch");
        root.SetActive(false);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(200, 80);
        var knob = GameObject.CreateWith<RectTransform>("knob");
        knob.Transform.SetParent(root.Transform, false);
        ((RectTransform)knob.Transform).SizeDelta = new Vector2(60, 60);
        var onIcon = Child(root, "on");
        onIcon.AddComponent<CanvasGroup>();
        var offIcon = Child(root, "off");
        offIcon.AddComponent<CanvasGroup>();
        var bg = root.AddComponent<Image>();
        var t = root.AddComponent<ToggleController>();
        t.handle = knob;
        t.handleOffset = 10;
        t.toggleBgImage = bg;
        t.onIcon = onIcon;
        t.offIcon = offIcon;
        t.playerPrefPropertie = key;
        t.speed = 2f;
        var calls = new List<string>();
        t.onOn.AddCallback(() => calls.Add("on"));
        t.onOff.AddCallback(() => calls.Add("off"));
        root.SetActive(true);
        return (t, onIcon, offIcon, calls);
    }

    [Fact]
    public void SlidingSwitch_WithNothingStored_StartsOn_AndASwitchTakesAbout1Over4Speed()
    {
        var (t, onIcon, offIcon, calls) = Switch("Vibrations");
        Frames(1);
        Assert.True(t.isOn);
        Assert.Equal(60f, t.OnPosX); // 200/2 - 60/2 - 10
        Assert.Equal(-60f, t.OffPosX);
        var knob = (RectTransform)t.handle!.Transform;
        Assert.Equal(new Vector2(60, 0), knob.AnchoredPosition);
        Assert.True(onIcon.ActiveSelf);
        Assert.False(offIcon.ActiveSelf);
        Assert.Equal(t.onColorBg, t.toggleBgImage!.Color);
        Assert.Contains("handle size : 60", Infos());
        Assert.Contains("toggle size : 200", Infos());

        // At speed 2 a switch takes about 1 / (4 × 2) = 0.125 s. After 0.1 s it is still moving,
        // with both icons visible and the knob past the middle; after 0.15 s it has arrived.
        t.Switching();
        Run(0.1);
        Assert.True(t.IsSwitching);
        Assert.True(onIcon.ActiveSelf && offIcon.ActiveSelf);
        Assert.InRange(knob.AnchoredPosition.X, -60f, 0f);
        Run(0.05);
        Assert.False(t.IsSwitching);
        Assert.False(t.isOn);
        // The progress value is static, so all switches share it, and it has to be back at 0 when
        // a switch ends.
        Assert.Equal(0f, ToggleController.t);
        Assert.Equal(new Vector2(-60, 0), knob.AnchoredPosition);
        Assert.Equal(t.offColorBg, t.toggleBgImage.Color);
        Assert.Equal(0f, onIcon.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1f, offIcon.GetComponent<CanvasGroup>()!.Alpha);
        // The event callback arrives a frame after the movement has finished, so the list is read
        // after one more frame.
        Frames(1);
        Assert.Equal(new[] { "off" }, calls);
        Assert.Contains("False", Infos());
    }

    [Fact]
    public void SlidingSwitch_ReadsAPlainStoredInteger_AndNeverWritesIt()
    {
        PlayerPrefs.SetInt("Music", 0);
        var (t, _, offIcon, _) = Switch("Music");
        Frames(1);
        Assert.False(t.isOn);
        Assert.True(offIcon.ActiveSelf);
        t.Switching();
        Run(0.3);
        Assert.True(t.isOn);
        // The fallback 5 differs from the stored 0, so the result also shows that the entry still
        // exists and was not deleted.
        Assert.Equal(0, PlayerPrefs.GetInt("Music", 5));
    }

    [Fact]
    public void Timer_RunsTowardsItsEnd_FinishesEveryFramePastIt_AndResets()
    {
        var time = DataAsset.Create<FloatVariable>("time");
        time.v = 1f;
        var running = DataAsset.Create<BoolVariable>("running");
        var go = new GameObject("timer");
        go.SetActive(false);
        var timer = go.AddComponent<Timer>();
        timer.timer = time;
        timer.endTime = 0f;
        timer.isRunning = running;
        int finishes = 0;
        timer.onFinish.AddCallback(() => finishes++);
        go.SetActive(true);
        Frames(1);
        Run(0.5);
        Assert.Equal(1f, time.v); // not running yet
        running.v = true;
        // From 1 the timer falls to about 0.1 in 0.9 s, and the range allows for frame steps. The
        // next 0.2 s take it past the end for several frames, each of which raises onFinish again,
        // so listeners must cope with repeated calls.
        Run(0.9);
        Assert.InRange(time.v, 0.05f, 0.15f);
        Assert.Equal(0, finishes);
        Run(0.2);
        Assert.True(finishes >= 2, $"{finishes} finishes");
        timer.ResetTimer();
        // The reset writes the value held at the start back into the shared asset.
        Assert.Equal(1f, time.v);
    }

    [Fact]
    public void UIEnabler_AppliesOnlyChanges_AndSharesTheLastValueWritten()
    {
        var flag = DataAsset.Create<BoolVariable>("panelOn");
        var target = new GameObject("target");
        var a = new GameObject("a").AddComponent<UIEnabler>();
        a.target = target;
        a.isEnableVariable = flag;
        // This second enabler has neither target nor variable. It still reads false after the flag
        // changes, and writing through it changes what the first one reports, so the value belongs
        // to the class and not to an instance.
        var b = new GameObject("b").AddComponent<UIEnabler>();
        Frames(1);
        Assert.True(target.ActiveSelf); // nothing applied at start
        flag.v = false;
        Assert.False(target.ActiveSelf);
        Assert.False(b.IsEnable);
        b.IsEnable = true;
        Assert.True(a.IsEnable);
    }

    [Fact]
    public void RandomCaption_PicksFromItsLists()
    {
        var go = new GameObject("caption");
        go.SetActive(false);
        var text = go.AddComponent<TextMeshProUGUI>();
        var r = go.AddComponent<RandomTextAndColor>();
        r.queries = ["Smile!", "Say cheese!"];
        r.colors = [Color.Red, Color.Blue];
        // The caption is picked during activation itself, which is why the lists are filled first
        // and no frame is needed before the checks.
        go.SetActive(true);
        Assert.Contains(text.Text, r.queries);
        Assert.Contains(text.Color, r.colors);
    }
}
