/*
 * Checks the components that turn game values into progress and those that show it. Input and
 * output variables come from Var and are assigned to a component, which usually needs one frame to
 * start listening. After that, the collectible, slider and label components answer a changed input
 * at once, while the distance updater measures on frame ticks and so needs frames to run. StepRig
 * shares the wiring of the step slider; it activates the bar only when wired, so its tests can
 * change variables straight away.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tinderbox.Progression;
using Tinderbox.Tests.Support;
using Tinderbox.Utils.UI;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Progression;

public sealed class ProgressTests : SceneFixture
{
    private static T Var<T>(string name) where T : DataAsset, new() => DataAsset.Create<T>(name);

    /// <summary>
    /// The share is 1 - left / total, so 2 left of 8 gives 0.75. A total of 0 would make it 0 / 0,
    /// which is NaN for floats, so that case must give 0.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 0f)]
    [InlineData(2, 8, 0.75f)]
    [InlineData(0, 8, 1f)]
    [InlineData(0, 0, 0f)]
    public void CollectibleProgress_IsTheShareTaken_AndAZeroTotalReadsAsNone(int left, int total, float expected)
    {
        var current = Var<IntVariable>("left");
        var all = Var<IntVariable>("all");
        var progress = Var<FloatVariable>("stepProgress");
        // A value that no case expects, so the 0 read after the first frame must have been written
        // by the updater.
        progress.v = 0.3f;
        var u = new GameObject("tracker").AddComponent<CollectibleBasedProgressUpdater>();
        u.collectiblesCurrent = current;
        u.collectiblesTotal = all;
        u.stepProgress = progress;
        Frames(1);
        Assert.Equal(0f, progress.v);
        all.v = total;
        current.v = left;
        Assert.Equal(expected, progress.v, 5);
        Assert.False(float.IsNaN(progress.v));

        EngineObject.Destroy(u.GameObject);
        Frames(1);
        // With a total of 8, a live updater would now publish 0.875; the unchanged value shows
        // that it stopped listening when destroyed.
        current.v = 1;
        Assert.Equal(expected, progress.v, 5);
    }

    [Fact]
    public void DistanceProgress_PublishesOneRefreshBehind_AndRestartsOnEveryStateChange()
    {
        var menu = Var<GameStateSO>("Menu");
        var game = Var<GameStateSO>("Game");
        // Both directions are listed because the state goes from Menu to Game and later back.
        menu.validNextStates.Add(game);
        game.validNextStates.Add(menu);
        var state = DataAsset.CreateDisabled<GameStateVariable>("gameState");
        state.initialValue = menu;
        state.RunEnable();
        var goal = Var<Vector3Variable>("arrival");
        goal.v = new Vector3(0, 0, 20);
        var progress = Var<FloatVariable>("progress");
        var go = new GameObject("runner");
        go.SetActive(false);
        var d = go.AddComponent<DistanceBasedProgressUpdater>();
        d.autoStartInGame = true;
        d.gameState = state;
        d.arrival = goal;
        d.progress = progress;
        d.refreshRate = 1;
        go.SetActive(true);
        Frames(1);
        Assert.False(d._isStarted);

        // Starting a run makes the goal notify its listeners once, although its value has not
        // changed.
        int goalTold = 0;
        goal.AddOnChangeCallback(() => goalTold++);
        state.SetValue(game);
        Assert.Equal(1, goalTold);
        Assert.Equal(20f, d._startDist);
        go.Transform.Position = new Vector3(0, 0, 15);
        // The runner is now 5 away out of 20, so progress is 1 - 5 / 20 = 0.75. The first frame
        // still publishes the measure from before the move, and the new one follows a refresh
        // later.
        Frames(1);
        Assert.Equal(0f, progress.v, 5);
        Frames(1);
        Assert.Equal(0.75f, progress.v, 5);

        // A goal reached before the start is complete, not a division by zero.
        go.Transform.Position = goal.v;
        state.SetValue(menu);
        // Two frames, again because publishing lags one refresh behind.
        Frames(2);
        Assert.Equal(1f, progress.v);
    }

    [Fact]
    public void DistanceProgress_OnOneAxis_IgnoresTheOthers_AndRefreshesEveryFewFrames()
    {
        // Only z counts, so the start distance is 10 and not the 51.5 or so of the straight line.
        // At z = 5 half of it is left, however far off x and y are.
        var goal = Var<Vector3Variable>("arrival");
        goal.v = new Vector3(50, 7, 10);
        var progress = Var<FloatVariable>("progress");
        var d = new GameObject("runner").AddComponent<DistanceBasedProgressUpdater>();
        d.arrival = goal;
        d.progress = progress;
        d.only1D = true;
        d.zOnly = true;
        d.refreshRate = 3;
        d.StartDistanceProgress();
        Assert.Equal(10f, d._startDist);
        d.Transform.Position = new Vector3(-30, 99, 5);
        var seen = new List<float>();
        // Nine frames with a refresh every third one allow at most three different readings.
        for (int i = 0; i < 9; i++)
        {
            Frames(1);
            seen.Add(progress.v);
        }
        Assert.Equal(0.5f, seen[^1], 5);
        Assert.True(seen.Distinct().Count() <= 3);
    }

    /// <summary>
    /// The variables are assigned after AddComponent on an active object, so publishing has to wait
    /// for the first frame. With is2D the z part is dropped: (4, 5, 6) becomes (4, 5).
    /// </summary>
    [Fact]
    public void PositionGetter_PublishesWhereItStarts()
    {
        var v3 = Var<Vector3Variable>("p3");
        var v2 = Var<Vector2Variable>("p2");
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.AddComponent<PositionGetter>().vector3Variable = v3;
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(4, 5, 6);
        var g = b.AddComponent<PositionGetter>();
        g.is2D = true;
        g.vector2Variable = v2;
        Frames(1);
        Assert.Equal(new Vector3(1, 2, 3), v3.v);
        Assert.Equal(new Vector2(4, 5), v2.v);
    }

    /// <summary>
    /// The marker template doubles in size when its animation plays. Since autoPlay is off, a
    /// marker's scale tells whether the manager played it.
    /// </summary>
    private sealed class StepRig
    {
        public readonly IntVariable Total = Var<IntVariable>("stepTotal");
        public readonly IntVariable Current = Var<IntVariable>("stepCurrent");
        public readonly FloatVariable Progress = Var<FloatVariable>("stepProgress");
        public readonly FloatVariable Slider = Var<FloatVariable>("sliderValue");
        public readonly SliderStepsManager Manager;

        public StepRig()
        {
            var marker = GameObject.CreateWith<RectTransform>("marker", template: true);
            var anim = marker.AddComponent<DOTweenAnimation>();
            anim.autoPlay = false;
            anim.steps.Add(new TweenAnimationStep { animationType = TweenAnimationType.Scale, endValue = new Vector3(2, 2, 2), duration = 0.2f });
            var bar = GameObject.CreateWith<RectTransform>("bar");
            // Inactive until wired, so that the manager finds its variables when enabled and can
            // follow them without a frame in between.
            bar.SetActive(false);
            Manager = bar.AddComponent<SliderStepsManager>();
            Manager.stepTotal = Total;
            Manager.stepCurrent = Current;
            Manager.stepProgress = Progress;
            Manager.sliderValue = Slider;
            Manager.stepPrefab = marker;
            bar.SetActive(true);
        }
    }

    /// <summary>
    /// Markers stand only between steps: a total of 5 makes four, a total of 3 makes two, the first
    /// at a third of the width. The slider shows (current + progress) / total, here (1 + 0.5) / 3 =
    /// 0.5 and then (2 + 1) / 3 = 1.
    /// </summary>
    [Fact]
    public void StepSlider_CombinesStepAndProgress_AndReplacesMarkersWhenTheTotalChanges()
    {
        var rig = new StepRig();
        rig.Total.v = 5;
        Assert.Equal(4, rig.Manager.Markers.Count);
        Assert.Contains("init step slider: stepTotal.v=5", Infos());
        // Copied, because Markers holds the new set by the time the old ones are checked.
        var old = rig.Manager.Markers.ToArray();
        rig.Total.v = 3;
        Frames(1);
        Assert.Equal(2, rig.Manager.Markers.Count);
        Assert.All(old, m => Assert.True(m.IsDestroyed));
        Assert.Equal(new Vector2(1f / 3, 0.5f), ((RectTransform)rig.Manager.Markers[0].Transform).AnchorMin);

        rig.Current.v = 1;
        rig.Progress.v = 0.5f;
        Assert.Equal(0.5f, rig.Slider.v, 5);
        rig.Current.v = 2;
        rig.Progress.v = 1f;
        Assert.Equal(1f, rig.Slider.v, 5);

        // Re-enabling does not register twice: one change makes one set of markers.
        rig.Manager.GameObject.SetActive(false);
        rig.Manager.GameObject.SetActive(true);
        rig.Total.v = 4;
        Assert.Equal(3, rig.Manager.Markers.Count);
        // Replaced markers are gone only after a frame, so the children are counted after it.
        Frames(1);
        Assert.Equal(3, rig.Manager.Transform.ChildCount);
    }

    /// <summary>
    /// Finishing step i plays marker i, the boundary behind it. Three steps have markers 0 and 1
    /// only, so finishing step 2 must neither reach past the list nor play marker 1.
    /// </summary>
    [Fact]
    public void CompletingAStep_PlaysItsClosingMarker_AndTheLastStepHasNone()
    {
        var rig = new StepRig();
        rig.Total.v = 3;
        rig.Current.v = 0;
        rig.Progress.v = 1f;
        // Longer than the 0.2 s tween, so a marker that was played has reached its full size.
        Run(0.5);
        Assert.Equal(new Vector3(2, 2, 2), rig.Manager.Markers[0].Transform.LocalScale);
        Assert.Equal(Vector3.One, rig.Manager.Markers[1].Transform.LocalScale);

        rig.Current.v = 2;
        rig.Progress.v = 1f;
        Run(0.5);
        Assert.Equal(Vector3.One, rig.Manager.Markers[1].Transform.LocalScale);
        Assert.Empty(Capture.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Only a full step plays its marker. At 0.999 the marker rests, though the slider already
    /// stands at 0.333.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.999f)]
    public void APartlyDoneStep_LeavesItsClosingMarkerStill(float progress)
    {
        var rig = new StepRig();
        rig.Total.v = 3;
        rig.Current.v = 0;
        rig.Progress.v = progress;
        Run(0.5);
        Assert.Equal(Vector3.One, rig.Manager.Markers[0].Transform.LocalScale);
        Assert.Equal(progress / 3f, rig.Slider.v, 5);
    }

    [Fact]
    public void StepSlider_WiredAfterItWasAdded_StillFollowsItsVariables()
    {
        var total = Var<IntVariable>("stepTotal");
        var progress = Var<FloatVariable>("stepProgress");
        var slider = Var<FloatVariable>("sliderValue");
        // The bar is active here, so the manager is enabled while its variables are still null; it
        // has to pick them up by its first frame.
        var m = GameObject.CreateWith<RectTransform>("bar").AddComponent<SliderStepsManager>();
        m.stepTotal = total;
        m.stepCurrent = Var<IntVariable>("stepCurrent");
        m.stepProgress = progress;
        m.sliderValue = slider;
        m.stepPrefab = GameObject.CreateTemplate("marker");
        Frames(1);
        total.v = 2;
        progress.v = 0.5f;
        Assert.Single(m.Markers);
        Assert.Equal(0.25f, slider.v, 5);
    }

    /// <summary>
    /// The total is 0, and 0.5 / 0 is infinity for floats, so this case needs its own answer of 0.
    /// </summary>
    [Fact]
    public void StepSlider_WithNoSteps_ReadsZero()
    {
        var rig = new StepRig();
        rig.Progress.v = 0.5f;
        Assert.Equal(0f, rig.Slider.v);
    }

    /// <summary>
    /// The first frame picks up the value set before the controller existed; a later change reaches
    /// the slider without a frame.
    /// </summary>
    [Fact]
    public void SliderController_FollowsItsValue()
    {
        var value = Var<FloatVariable>("bar");
        value.v = 0.25f;
        var go = GameObject.CreateWith<RectTransform>("slider");
        var slider = go.AddComponent<Slider>();
        go.AddComponent<SliderController>().sliderValue = value;
        Frames(1);
        Assert.Equal(0.25f, slider.Value);
        value.v = 0.8f;
        Assert.Equal(0.8f, slider.Value);
    }

    /// <summary>
    /// Offsets are added to the numbers shown: 3 + 1 over 10 reads "4/10", and 0 over 9 + 1 reads
    /// "0/10". As a percent, a total of 0 reads "0 %" and is not divided by.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 1, 0, false, "4/10")]
    [InlineData(3, 10, 0, 0, true, "30 %")]
    [InlineData(5, 0, 0, 0, true, "0 %")]
    [InlineData(10, 10, 0, 0, true, "100 %")]
    [InlineData(0, 9, 0, 1, false, "0/10")]
    public void IntOverInt_ShowsCountOverTotal_OrAPercent(int value, int total, int valueOffset, int totalOffset, bool percent, string expected)
    {
        var a = Var<IntVariable>("value");
        var b = Var<IntVariable>("total");
        a.v = value;
        b.v = total;
        var go = GameObject.CreateWith<RectTransform>("label");
        var text = go.AddComponent<TextMeshProUGUI>();
        var d = go.AddComponent<IntOverIntDisplayer>();
        d.value = a;
        d.total = b;
        d.valueOffset = valueOffset;
        d.TotalOffset = totalOffset;
        d.displayAsPercent = percent;
        d.autoUpdateOnChange = true;
        Frames(1);
        Assert.Equal(expected, text.Text);
        // With autoUpdateOnChange the label follows without another frame: the first case now
        // reads "1/4" and the last "0/5".
        a.v = 0;
        b.v = 4;
        Assert.Equal(percent ? "0 %" : $"{valueOffset}/{4 + totalOffset}", text.Text);
    }
}
