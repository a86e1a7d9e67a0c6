/*
 * Tests the animated interface parts: panels that show and hide, canvas fades, child tweens, tween
 * sequences and size zooms. Objects are mostly built inactive, configured and then activated,
 * since the components take up their settings at that point. Run then advances the loop by a
 * number of seconds and the tests read alpha, scale, position or size. The responses of panels and
 * canvas managers are written to one shared list, so their order and number can be compared.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ShutterRush.UI;
using Tinderbox.Variables;

namespace Game.Tests.UI;

public sealed class PanelAnimationTests : LoopFixture
{
    private readonly GameStateSO _menu, _playing;
    private readonly GameStateVariable _state;
    /// <summary>
    /// Collects the responses in the order they ran. xUnit creates a new instance of the class for
    /// each test case, so it starts empty each time.
    /// </summary>
    private readonly List<string> _calls = new();

    public PanelAnimationTests()
    {
        _menu = DataAsset.Create<GameStateSO>("Menu");
        _playing = DataAsset.Create<GameStateSO>("Playing");
        // Created disabled because the initial value has to be in place before RunEnable starts
        // the variable on it.
        _state = DataAsset.CreateDisabled<GameStateVariable>("GameState");
        _menu.validNextStates.Add(_playing);
        _playing.validNextStates.Add(_menu);
        _state.initialValue = _menu;
        _state.RunEnable();
    }

    private CanvasAnimator Panel(Action<CanvasAnimator>? author = null)
    {
        // Builds a panel around a CanvasAnimator. The author callback runs while the object is
        // still inactive, so its settings are there when activation wakes the animator; the two
        // responses are attached earlier so that a show at the start is recorded too.
        var go = GameObject.CreateWith<RectTransform>("panel");
        go.SetActive(false);
        go.AddComponent<CanvasGroup>();
        var a = go.AddComponent<CanvasAnimator>();
        a.onShowEvents.AddCallback(() => _calls.Add("show"));
        a.onHideEvents.AddCallback(() => _calls.Add("hide"));
        author?.Invoke(a);
        go.SetActive(true);
        return a;
    }

    [Fact]
    public void Panel_FollowsItsGameState_ShowingTwiceOnReentry_AndHidingOnlyWhenShown()
    {
        var a = Panel(p =>
        {
            p.startVisible = false;
            p.relatedGameState = _menu;
            p.gameStateVariable = _state;
        });
        Frames(1);
        Assert.Equal(0f, a.Group!.Alpha);
        Assert.False(a.Group.BlocksRaycasts);
        Assert.False(a.isHidden); // hidden at start but not yet by a hide

        // The panel is invisible already, but isHidden is still false, so leaving Menu counts as a
        // real hide and is recorded.
        _state.SetValue(_playing); // first leave runs the hide responses
        _state.v = _menu;
        // Setting the same state again notifies the panel again, and a show is not skipped when
        // the panel is already visible; hence two shows in a row.
        _state.v = _menu;
        Frames(1);
        Assert.Equal(new[] { "hide", "show", "show" }, _calls);
        Assert.Equal(1f, a.Group.Alpha);
        Assert.True(a.Group.BlocksRaycasts);

        _state.SetValue(_playing);
        // Unlike a show, a hide is skipped once isHidden is set, so the list gains just one entry
        // from these two assignments.
        _state.v = _playing; // already hidden: nothing
        Frames(1);
        Assert.Equal(new[] { "hide", "show", "show", "hide" }, _calls);
        Assert.True(a.isHidden);
    }

    [Fact]
    public void Panel_WithoutARelatedState_IgnoresTheGameState()
    {
        var a = Panel(p => p.gameStateVariable = _state);
        Frames(1);
        _state.SetValue(_playing);
        Frames(1);
        // startVisible keeps its default here, so the one show comes from the panel's own start
        // and the state change adds nothing.
        Assert.Equal(new[] { "show" }, _calls);
        Assert.Equal(1f, a.Group!.Alpha);
    }

    [Fact]
    public void Fades_RunOnRealTime_SoTheyFinishAtTimeScale0()
    {
        var a = Panel(p =>
        {
            p.fadeOut = true;
            p.fadeOutDuration = 0.5f;
            p.fadeIn = false;
            p.fadeInDuration = 3f;
        });
        Frames(1);
        Assert.Equal(1f, a.Group!.Alpha);
        Time.TimeScale = 0f;
        a.Hide();
        Run(0.25);
        // Half of the 0.5 second fade has passed although game time stands still. The range is
        // wide so that the check does not depend on the easing curve, and raycasts are blocked no
        // longer even before the fade ends.
        Assert.InRange(a.Group.Alpha, 0.2f, 0.8f);
        Assert.False(a.Group.BlocksRaycasts);
        // A show during the fade-out wins at once: fade in is off, whatever its duration.
        a.Show();
        Assert.Equal(1f, a.Group.Alpha);
        // Waits out the rest of the interrupted fade-out: had it survived the show, it would pull
        // the alpha down again.
        Run(0.5);
        Assert.Equal(1f, a.Group.Alpha);
        a.Hide();
        Run(0.6);
        Assert.Equal(0f, a.Group.Alpha);
    }

    [Fact]
    public void CanvasManager_FadesOnGameTime_AndRunsItsResponsesWhenDone()
    {
        var go = GameObject.CreateWith<RectTransform>("manager");
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        var m = go.AddComponent<CanvasManager>();
        m.onFadedInEvents.AddCallback(() => _calls.Add("in"));
        m.onFadedOutEvents.AddCallback(() => _calls.Add("out"));
        go.SetActive(true);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Time.TimeScale = 0f;
        m.FadeIn(0.2f);
        // Run still advances real time at time scale 0, so an alpha that stays at 0 shows that
        // this fade, unlike the animator's, follows game time.
        Run(0.5);
        Assert.Equal(0f, group.Alpha);
        Time.TimeScale = 1f;
        // The waiting fade was not lost: it needs 0.2 seconds of game time and completes once the
        // scale is back at 1.
        Run(0.5);
        Assert.Equal(1f, group.Alpha);
        m.FadeOut(0.2f);
        Run(0.5);
        Assert.Equal(new[] { "in", "out" }, _calls);
        Assert.False(group.BlocksRaycasts); // never changed after creation
    }

    [Fact]
    public void ChildTweens_PlayOnShow_AndRewindOnHide_WhenBothSwitchesAreSet()
    {
        var go = GameObject.CreateWith<RectTransform>("panel");
        go.SetActive(false);
        go.AddComponent<CanvasGroup>();
        var child = GameObject.CreateWith<RectTransform>("badge");
        child.Transform.SetParent(go.Transform, false);
        var anim = child.AddComponent<DOTweenAnimation>();
        // autoPlay is off so that the tween waits for the show, and autoKill is off so that a
        // finished tween still exists to be rewound by the hide.
        anim.autoPlay = false;
        anim.autoKill = false;
        anim.steps.Add(new TweenAnimationStep { animationType = TweenAnimationType.Scale, uniformScale = true, endFloat = 2f, duration = 0.2f });
        var a = go.AddComponent<CanvasAnimator>();
        a.startVisible = false;
        a.playChildTweensOnShow = true;
        a.rewindChildTweensOnHide = true;
        go.SetActive(true);
        // The child was attached before activation, and by now the animator has collected its
        // tween.
        Assert.Single(a.ChildTweens);
        Frames(1);
        a.Show();
        Run(0.5);
        Assert.Equal(2f, child.Transform.LocalScale.X, 3);
        a.Hide();
        // One frame is enough because the hide rewinds the tween to its start at once; playing it
        // backwards would take 0.2 seconds.
        Frames(1);
        Assert.Equal(1f, child.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChildTweens_RewoundOnHide_WaitTheirDelayAgainAtTheNextShow(bool manager)
    {
        var go = GameObject.CreateWith<RectTransform>("panel");
        go.SetActive(false);
        go.AddComponent<CanvasGroup>();
        var child = GameObject.CreateWith<RectTransform>("badge");
        child.Transform.SetParent(go.Transform, false);
        var anim = child.AddComponent<DOTweenAnimation>();
        (anim.autoPlay, anim.autoKill) = (false, false);
        anim.steps.Add(new TweenAnimationStep
        {
            animationType = TweenAnimationType.Scale, uniformScale = true, endFloat = 2f, duration = 0.2f, delay = 0.4f,
        });
        // The same rounds run against either component through these two delegates, so both must
        // treat delayed child tweens alike.
        Action show, hide;
        if (manager)
        {
            var m = go.AddComponent<CanvasManager>();
            (m.playChildTweensOnFadeIn, m.rewindChildTweensOnFadeOut) = (true, true);
            (show, hide) = (() => m.FadeIn(0.1f), () => m.FadeOut(0.1f));
        }
        else
        {
            var a = go.AddComponent<CanvasAnimator>();
            (a.startVisible, a.playChildTweensOnShow, a.rewindChildTweensOnHide) = (false, true, true);
            (show, hide) = (a.Show, a.Hide);
        }
        go.SetActive(true);
        Frames(1);
        // The second round is the point of the test. After 0.25 seconds the scale must still be 1
        // because of the 0.4 second delay; if the replay skipped the delay, the 0.2 second tween
        // would already have reached 2. By 0.75 seconds the tween, due at 0.6, is done.
        for (int round = 0; round < 2; round++)
        {
            show();
            Run(0.25);
            Assert.Equal(1f, child.Transform.LocalScale.X, 3); // still in its delay
            Run(0.5);
            Assert.Equal(2f, child.Transform.LocalScale.X, 3);
            hide();
            Run(0.3);
            Assert.Equal(1f, child.Transform.LocalScale.X, 3);
        }
    }

    /// <summary>
    /// Describes a linear move of 0.5 seconds by x from where the target stands; join makes it
    /// start together with the entry before it instead of after it.
    /// </summary>
    private static TweenData Move(Transform t, float x, bool join = false) =>
        new() { tweenType = TweenType.Move, objectToTween = t, movePositionOffset = new Vector3(x, 0, 0), duration = 0.5f, ease = Ease.Linear, join = join };

    [Fact]
    public void Sequencer_AlternatesForwardAndBackward_AndJoinedStepsStartTogether()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var go = new GameObject("seq");
        go.SetActive(false);
        var s = go.AddComponent<TweenSequencer>();
        // join on the first entry starts at the beginning; the second joins it; the third follows them. Targets are
        // read when the sequence is built, so the third moves b from where it stood then (0) to 6.
        s.tweenDataArray = [Move(a.Transform, 10, join: true), Move(b.Transform, 4, join: true), Move(b.Transform, 6)];
        s.playBackwardsAfterTriggered = true;
        go.SetActive(true);
        Frames(1);
        // The two joined moves share the first 0.5 seconds and the third takes another 0.5, so the
        // total is 1 and not 1.5.
        Assert.Equal(1f, s.Sequence!.Duration(), 3);
        s.StartSequence();
        Run(0.5);
        // Checked right at the end of the joined moves, before the third step takes b over. The
        // first move covers 20 units a second, so a tolerance of 0.5 allows for 0.025 seconds of
        // timing difference.
        Assert.InRange(a.Transform.Position.X, 9.5f, 10.5f);
        Assert.InRange(b.Transform.Position.X, 3.5f, 4.5f);
        Run(0.6);
        Assert.Equal(10f, a.Transform.Position.X, 2);
        // The result is 6 and not 4 + 6 = 10, because the third move's start was read before the
        // second had run.
        Assert.Equal(6f, b.Transform.Position.X, 2);
        // With playBackwardsAfterTriggered each further start reverses the direction, so this one
        // returns both objects to 0.
        s.StartSequence(); // backward
        Run(1.1);
        Assert.Equal(0f, a.Transform.Position.X, 2);
        Assert.Equal(0f, b.Transform.Position.X, 2);
        s.StartSequence(); // forward again
        Run(1.1);
        Assert.Equal(6f, b.Transform.Position.X, 2);
        Assert.True(s.SequenceTriggered);
    }

    [Fact]
    public void TweenData_Fades_FailClearlyWhenTheComponentIsMissing_AndLocalMovesStayLocal()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var go = new GameObject("plain");
        go.Transform.SetParent(parent.Transform, false);
        var fade = new TweenData { tweenType = TweenType.Fade, objectToTween = go.Transform, whatToFade = fadeType.CanvasGroup, duration = 1f };
        Assert.Throws<InvalidOperationException>(() => fade.GetTween());
        Assert.Equal(new[] { "No CanvasGroup was found on the object to tween" }, Warnings());
        // The warning carries the object that lacks the component as its context, which lets a
        // reader of the log find it.
        Assert.Same(go, Capture.Entries.Single().Context);
        fade.whatToFade = (fadeType)7;
        Assert.Throws<ArgumentOutOfRangeException>(() => fade.GetTween());
        // An unknown tween type yields null, whereas an unknown fade target above throws, so
        // callers of GetTween have to expect both.
        Assert.Null(new TweenData { tweenType = (TweenType)9, objectToTween = go.Transform }.GetTween());

        // The parent stands at x = 100, which tells the two spaces apart: a local move ends at
        // local x = 2, while a move to world x = 2 would leave the local value at -98.
        var local = new TweenData { tweenType = TweenType.Move, objectToTween = go.Transform, isLocal = true, movePositionOffset = new Vector3(2, 0, 0), duration = 0.1f };
        // Nobody keeps or starts the returned tween; creating it is enough for the loop to play
        // it.
        local.GetTween();
        Run(0.3);
        Assert.Equal(2f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void SizeTweener_ZoomsThenSnaps_OrSnapsThenZooms()
    {
        var go = GameObject.CreateWith<RectTransform>("photo");
        var rt = (RectTransform)go.Transform;
        var z = go.AddComponent<UISizeDeltaTweener>();
        Frames(1);
        // Grows towards 300 x 300 for 0.2 seconds and, when that is done, jumps to 100 x 50
        // without a tween.
        z.ZoomToFixed(new Vector2(300, 300), 0.2f, Ease.Linear, new Vector2(100, 50));
        Run(0.1);
        Assert.InRange(rt.SizeDelta.X, 150f, 250f);
        Run(0.2);
        Assert.Equal(new Vector2(100, 50), rt.SizeDelta);
        z.FixedToZoom(new Vector2(10, 10), new Vector2(20, 40), 0.2f, Ease.Linear);
        // Read before any frame is stepped: the fixed size is applied within the call and only the
        // zoom to 20 x 40 takes time.
        Assert.Equal(new Vector2(10, 10), rt.SizeDelta);
        Run(0.3);
        Assert.Equal(new Vector2(20, 40), rt.SizeDelta);
    }
}
