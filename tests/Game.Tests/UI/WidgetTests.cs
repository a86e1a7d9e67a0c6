/*
 * Checks UI components by running them inside the loop that LoopFixture supplies: a test builds
 * objects in code, lets time pass with Run (seconds) or Frames, then compares the text, colour,
 * sprite or calls that result. Where a component needs its fields at start-up, the object is
 * switched off first, filled in, and only then activated, an order worth keeping in new tests. The
 * countdown tests share the Countdown builder, and one of them samples its label through Timeline.
 * Variables made with DataAsset.Create link a test to the component: writing their value should
 * change what is shown.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using ShutterRush.UI;
using Tinderbox.Variables;

namespace Game.Tests.UI;

public sealed class WidgetTests : LoopFixture
{
    /// <summary>
    /// Builds a white, size 90 label with a one-second countdown on it. The author callback runs
    /// while the object is still inactive, so options such as onStart are in place before
    /// activation. White and 90 are the default style that the tests expect outside the stylised
    /// ending.
    /// </summary>
    private TMPCountdown Countdown(int from, int to, Action<TMPCountdown>? author = null)
    {
        var go = GameObject.CreateWith<RectTransform>("countdown");
        go.SetActive(false);
        var text = go.AddComponent<TextMeshProUGUI>();
        text.Color = Color.White;
        text.FontSize = 90;
        var c = go.AddComponent<TMPCountdown>();
        c.startVal = from;
        c.finishVal = to;
        c.stepDuration = 1f;
        author?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    // Samples the label a little after each whole second.
    private List<string> Timeline(TMP_Text text, int seconds)
    {
        // The text before any waiting is the first entry, so waiting n seconds gives n + 1
        // entries.
        var seen = new List<string> { text.Text };
        for (int i = 0; i < seconds; i++)
        {
            Run(1.0);
            seen.Add(text.Text);
        }
        return seen;
    }

    [Fact]
    public void Countdown_3To0_Stylised_EndsWithGoInTheDefaultStyle_ThenClears()
    {
        var c = Countdown(3, 0, a =>
        {
            a.stylisedEnd = true;
            a.stylizedColor = Color.Red;
            a.stylizedFontSize = 150;
            a.clearOnFinish = true;
            a.onStart = true;
        });
        Frames(1);
        var text = c.GetComponent<TMP_Text>()!;
        Assert.Equal("3", text.Text);
        Assert.Equal(Color.White, text.Color);
        // The extra 0.05 s puts this sample, and the whole-second samples that follow it, just
        // past a step instead of on its boundary.
        Run(1.05);
        Assert.Equal("2", text.Text);
        Assert.Equal(Color.Red, text.Color);
        Assert.Equal(150f, text.FontSize);
        // Samples fall at about 1.05, 2.05, 3.05, 4.05 and 5.05 s. The ending text therefore holds
        // for one full step before clearOnFinish empties the label, and by then the white, size 90
        // style must be back.
        var rest = Timeline(text, 4);
        Assert.Equal(new[] { "2", "1", "0", "GO!", "" }, rest);
        Assert.Equal(Color.White, text.Color);
        Assert.Equal(90f, text.FontSize);
        Assert.Single(Warnings(), w => w == "Play sound: Countdown not found!"); // the sound is asked for once
    }

    /// <summary>
    /// One case counts down, one up through zero. From 6 to 0 the style must start at 3; from -2 to
    /// 4 it must start at 1, since both are three steps from their end.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(-2, 4)]
    public void Countdown_TakesTheEndStyle_OnlyFromThreeStepsBeforeTheEnd(int from, int to)
    {
        var c = Countdown(from, to, a =>
        {
            (a.stylisedEnd, a.stylizedColor, a.stylizedFontSize, a.onStart) = (true, Color.Red, 150, true);
        });
        Frames(1);
        var text = c.GetComponent<TMP_Text>()!;
        for (int i = 0; i < Math.Abs(to - from); i++)
        {
            Run(1.0);
            int shown = int.Parse(text.Text);
            // Expected number after i + 1 steps in the direction of the end: from 6 to 0 the first
            // pass gives 6 - 1 = 5, from -2 to 4 it gives -2 + 1 = -1.
            Assert.Equal(from + Math.Sign(to - from) * (i + 1), shown);
            bool styled = Math.Abs(shown - to) <= 3;
            // Comparing the two booleans catches a style that comes too early as well as one that
            // is missing.
            Assert.True(styled == (text.Color == Color.Red), $"{shown}: colour {text.Color}");
            Assert.Equal(styled ? 150f : 90f, text.FontSize);
        }
    }

    [Fact]
    public void Countdown_EqualEnds_ShowsTheEndingTextAfterOneStep_AndUpwardsCounts()
    {
        // Both countdowns run side by side on the same clock. With equal ends there is no number
        // left to step to, so the ending text is due at 1 s; from 0 to 5 it is due at 6 s, after
        // the 5 has been shown for a step.
        var same = Countdown(2, 2, a => a.onStart = true);
        var up = Countdown(0, 5, a => a.onStart = true);
        Frames(1);
        var sameText = same.GetComponent<TMP_Text>()!;
        var upText = up.GetComponent<TMP_Text>()!;
        Run(1.05);
        Assert.Equal("GO!", sameText.Text);
        Assert.Equal("1", upText.Text);
        Run(4.0);
        Assert.Equal("5", upText.Text);
        Run(1.0);
        Assert.Equal("GO!", upText.Text);
        Assert.Equal("GO!", sameText.Text); // not cleared without clearOnFinish
    }

    [Fact]
    public void Countdown_RestartedMidway_RunsOnlyTheNewOne()
    {
        var c = Countdown(3, 0);
        Frames(1);
        c.StartCountdown();
        // Stops halfway between the first run's steps at 1 s and 2 s, so a sequence that survived
        // the restart would act 0.5 s later, well before the new one's first step.
        Run(1.5);
        c.StartCountdown();
        var text = c.GetComponent<TMP_Text>()!;
        Assert.Equal("3", text.Text);
        Run(0.8);
        Assert.Equal("3", text.Text); // the old sequence would have stepped to 1 by now
        // Now 1.1 s after the restart, so the new sequence has made exactly its first step.
        Run(0.3);
        Assert.Equal("2", text.Text);
    }

    [Fact]
    public void StepCounter_ShowsTheRunningStepOfTheTotal_AndRedrawsWithoutMakingTexts()
    {
        var step = DataAsset.Create<IntVariable>("currentStep");
        var total = DataAsset.Create<IntVariable>("stepTotal");
        total.v = 3;
        var go = GameObject.CreateWith<RectTransform>("steps");
        go.SetActive(false);
        var label = go.AddComponent<TextMeshProUGUI>();
        var counter = go.AddComponent<UIStepCounter>();
        (counter.currentStep, counter.stepTotal, counter.label) = (step, total, label);
        go.SetActive(true);
        var shown = new List<string>();
        // The step is zero-based and the label one-based, capped at the total: 0 of 3 reads 1/3, 2
        // reads 3/3, and 3, past the last step, still reads 3/3.
        foreach (int k in new[] { 0, 1, 2, 3 })
        {
            step.v = k;
            shown.Add(label.Text);
        }
        total.v = 4;
        // With the total raised to 4, the same step 3 is no longer capped and reads 4/4.
        step.v = 3;
        shown.Add(label.Text);
        Assert.Equal(["STEP 1/3", "STEP 2/3", "STEP 3/3", "STEP 3/3", "STEP 4/4"], shown);

        // The runtime may allocate once on this thread while it recompiles: one clean round of three is the proof.
        long allocated = long.MaxValue;
        // Starting from long.MaxValue guarantees a first round; the loop leaves at the first round
        // that allocates nothing, and three rounds with allocations fail the assertion.
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 4; k++) step.v = k;
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// AddOnClick responses run whether or not the button is interactable, while ButtonClick
    /// listeners need it to be. The second click also fixes the order: the engine's listener comes
    /// before the authored one.
    /// </summary>
    [Fact]
    public void BetterButton_RunsItsResponsesOnEveryClick_EvenWhenNotInteractable()
    {
        var canvas = GameObject.CreateWith<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        var go = GameObject.CreateWith<RectTransform>("button");
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<Image>();
        var b = go.AddComponent<BetterButton>();
        var calls = new List<string>();
        b.AddOnClick(() => calls.Add("authored"));
        b.ButtonClick.AddListener(() => calls.Add("engine"));
        b.Interactable = false;
        var pointer = new ScriptedInputDevice();
        Loop.UseDevice(pointer);
        var centre = ((RectTransform)go.Transform).ScreenPosition;
        pointer.PressMouse(0, centre);
        // The press needs a frame of its own before the release, so that the loop sees two
        // separate changes.
        Frames(1);
        pointer.ReleaseMouse(0);
        Frames(2);
        Assert.Equal(new[] { "authored" }, calls);
        b.Interactable = true;
        pointer.PressMouse(0, centre);
        Frames(1);
        pointer.ReleaseMouse(0);
        Frames(2);
        Assert.Equal(new[] { "authored", "engine", "authored" }, calls);
    }

    [Fact]
    public void TogglableButton_FollowsItsSwitch_FromAClickOrFromElsewhere()
    {
        var sound = DataAsset.Create<BoolVariable>("AudioEnabled");
        sound.v = true;
        var on = Sprite.Create(new Engine.Rendering.Texture2D(4, 4, "on"));
        var off = Sprite.Create(new Engine.Rendering.Texture2D(4, 4, "off"));
        var go = GameObject.CreateWith<RectTransform>("toggle");
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var t = go.AddComponent<TogglableButtonComponent>();
        t.imageToSwap = image;
        t.imageToChangeColor = image;
        t.changeColor = true;
        t.value = sound;
        t.onSprite = on;
        t.offSprite = off;
        t.onColor = Color.Green;
        t.offColor = Color.Gray;
        var calls = new List<string>();
        t.onEvents.AddCallback(() => calls.Add("on"));
        t.offEvents.AddCallback(() => calls.Add("off"));
        go.SetActive(true);
        // Read without running a frame: activation alone must apply the sprite and colour of the
        // current value.
        Assert.Same(on, image.Sprite);
        Assert.Equal(Color.Green, image.Color);
        button.OnClick.Invoke(); // what a click runs
        Frames(1);
        Assert.False(sound.v);
        Assert.Same(off, image.Sprite);
        Assert.Equal(Color.Gray, image.Color);
        // Writes the variable directly, without the button, and expects the same sprite and the
        // same events as a click would give.
        sound.v = true;
        Frames(1);
        Assert.Same(on, image.Sprite);
        // The list begins with "off", which shows that applying the initial state at activation
        // does not raise the on event.
        Assert.Equal(new[] { "off", "on" }, calls);
        go.SetActive(false);
        sound.v = false;
        // While the object is inactive a change of the variable must not reach the image, so the
        // on sprite stays.
        Assert.Same(on, image.Sprite);
    }

    [Fact]
    public void CutoutImage_DrawsOutsideItsMask_WithOneMaterialAcrossFrames()
    {
        var go = GameObject.CreateWith<RectTransform>("hole");
        var cut = go.AddComponent<CutoutMaskUI>();
        var m = cut.MaterialForRendering;
        Assert.Equal(Graphic.StencilNotEqual, m.GetFloat(CutoutMaskUI.StencilComp));
        // A second read must return the same instance; a new material per read would pile up as
        // frames are drawn.
        Assert.Same(m, cut.MaterialForRendering);
        Assert.Equal(0f, Graphic.DefaultMaterial.GetFloat(CutoutMaskUI.StencilComp)); // the shared one is untouched
    }

    [Fact]
    public void QuillEvents_RunEveryNthFrame()
    {
        var q = new GameObject("q").AddComponent<QuillEventOnUpdateComponent>();
        // Nine frames at a rate of 3 give 9 / 3 = 3 runs.
        q.refreshRate = 3;
        int runs = 0;
        q.events.AddListener(() => runs++);
        Frames(9);
        Assert.Equal(3, runs);
    }
}
