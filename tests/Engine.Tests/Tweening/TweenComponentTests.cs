/*
 * Checks the DOTweenAnimation and DOTweenPath components by driving the engine loop in fixed steps
 * and then reading transforms, colours and elapsed fractions. Tests build an object, usually
 * through Animated or MakePath, advance time with Steps, and compare the result with a value
 * worked out from duration and delay. Moves use a linear ease, so those values are plain fractions
 * of the distance. Several step counts run one past the exact end, which leaves room for rounding
 * in the summed time.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenComponentTests : LoopFixture
{
    private sealed class Tint : Component, ITweenColorTarget
    {
        public Vector4 TweenColor { get; set; } = new(1, 0, 0, 1);
    }

    private void Steps(int n, double dt = 0.1)
    {
        for (int i = 0; i < n; i++) Loop.Step(dt);
    }

    /// <summary>
    /// Settings are filled in after AddComponent has returned, so the component has to read them
    /// later than that, when it plays or is asked for its tweens.
    /// </summary>
    private static DOTweenAnimation Animated(GameObject go, bool autoPlay, bool autoKill, params TweenAnimationStep[] steps)
    {
        var a = go.AddComponent<DOTweenAnimation>();
        a.autoPlay = autoPlay;
        a.autoKill = autoKill;
        a.steps.AddRange(steps);
        return a;
    }

    private static TweenAnimationStep MoveBy(Vector3 by, float duration = 0.5f, float delay = 0f) => new()
    {
        animationType = TweenAnimationType.LocalMove, endValue = by, isRelative = true, duration = duration, delay = delay, ease = Ease.Linear,
    };

    [Fact]
    public void AutoPlay_PlaysTheAuthoredSteps_FromWhereTheObjectStands()
    {
        var go = new GameObject("panel");
        go.Transform.LocalPosition = new Vector3(1, 0, 0);
        bool done = false;
        // The move is relative, so (1,0,0) plus (0,2,0) ends at (1,2,0). Both steps run side by
        // side: one after the other they would need 0.8 s and still be unfinished after six
        // updates.
        var a = Animated(go, autoPlay: true, autoKill: true, MoveBy(new Vector3(0, 2, 0)),
            new TweenAnimationStep { animationType = TweenAnimationType.Scale, uniformScale = true, endFloat = 2f, duration = 0.3f });
        a.onComplete = () => done = true;
        Steps(6);
        Assert.Equal(new Vector3(1, 2, 0), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);
        Assert.True(done);
    }

    [Fact]
    public void WithoutAutoPlay_NothingMovesUntilPlayed_RewindIncludesTheDelay()
    {
        var go = new GameObject("button");
        var a = Animated(go, autoPlay: false, autoKill: false, MoveBy(new Vector3(0, 1, 0), 0.5f, delay: 0.2f));
        Steps(10);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);

        a.DOPlay();
        // 0.4 s less the 0.2 s delay leaves 0.2 s of a 0.5 s move, hence 0.4.
        Steps(4);
        Assert.Equal(0.4f, go.Transform.LocalPosition.Y, 3);
        a.DORewind();
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        a.DOPlay();
        // These two steps are used up by the delay, which the rewind brought back; the next five
        // cover the whole move.
        Steps(2);
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 3);
        Steps(5);
        Assert.Equal(1f, go.Transform.LocalPosition.Y, 3);

        // Playing a finished animation again starts it over; backwards play undoes it.
        a.DOPlay();
        // The new run waits its delay too: 0.2 s of waiting and 0.2 s of moving give 0.4 again.
        Steps(4);
        Assert.Equal(0.4f, go.Transform.LocalPosition.Y, 3);
        a.DOPlayBackwards();
        Steps(3);
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void AutoKilledAnimation_IsMadeAgainWhenPlayed()
    {
        var go = new GameObject("marker");
        var a = Animated(go, autoPlay: true, autoKill: true, MoveBy(new Vector3(1, 0, 0), 0.2f));
        Steps(3);
        Assert.Empty(a.GetTweens());
        // The killed tween has to be rebuilt from the authored steps. Being relative, it starts at
        // X = 1 and ends at 2; replaying the old range would end at 1.
        a.DOPlay();
        Steps(3);
        Assert.Equal(2f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void GetTweens_CollectsEveryAnimationComponentOfTheObject()
    {
        var go = new GameObject("o");
        var first = Animated(go, false, false, MoveBy(Vector3.UnitX), MoveBy(Vector3.UnitY));
        Animated(go, false, false, MoveBy(Vector3.UnitZ));
        // Two tweens from the first component and one from its sibling.
        Assert.Equal(3, first.GetTweens().Count);
        foreach (var t in first.GetTweens()) Assert.False(t.IsPlaying());
    }

    [Fact]
    public void FadeAndColor_TweenTheObjectsColourTarget()
    {
        var go = new GameObject("image");
        var tint = go.AddComponent<Tint>();
        Animated(go, true, true,
            new TweenAnimationStep { animationType = TweenAnimationType.Fade, endFloat = 0f, duration = 0.2f },
            new TweenAnimationStep { animationType = TweenAnimationType.Color, endColor = new Vector4(0, 0, 1, 0), duration = 0.2f, delay = 0.5f });
        // At 0.3 s the fade is over but the colour step is still in its 0.5 s delay, so only alpha
        // has changed and the red stays. The colour step ends at 0.7 s, inside the next five
        // steps.
        Steps(3);
        Assert.Equal(new Vector4(1, 0, 0, 0), tint.TweenColor);
        Steps(5);
        Assert.Equal(new Vector4(0, 0, 1, 0), tint.TweenColor);
    }

    [Fact]
    public void FadeWithoutAColourTarget_WarnsAndMakesNoTween()
    {
        var go = new GameObject("plain");
        var a = Animated(go, true, true, new TweenAnimationStep { animationType = TweenAnimationType.Fade });
        // The loop has not been stepped, so the warning must already be logged when GetTweens
        // returns.
        Assert.Empty(a.GetTweens());
        Assert.Contains(Capture.Entries, e => e.Level == LogLevel.Warning && e.Message == "No colour component was found on the object to tween");
    }

    [Fact]
    public void Copies_AnimateThemselves_NotTheirTemplate()
    {
        var template = GameObject.CreateTemplate("marker");
        Animated(template, true, true, MoveBy(new Vector3(0, 3, 0), 0.2f));
        var copy = EngineObject.Instantiate(template);
        // The 0.2 s move is over and auto-killed by now. A count of zero therefore also shows that
        // the template left no live tween behind.
        Steps(3);
        Assert.Equal(3f, copy.Transform.LocalPosition.Y, 3);
        Assert.Equal(Vector3.Zero, template.Transform.LocalPosition);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void DestroyingTheObject_KillsItsAnimations()
    {
        var go = new GameObject("o");
        // Five seconds long and not auto-killed, this tween could not end by itself within three
        // steps, so the zero count must come from the destruction.
        Animated(go, true, false, MoveBy(Vector3.UnitX, 5f));
        Steps(1);
        EngineObject.Destroy(go);
        Steps(2);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    private DOTweenPath MakePath(int loops, bool autoPlay = true, bool autoKill = true)
    {
        var go = new GameObject("path");
        // The object stays inactive while it is configured, so that the path component finds its
        // waypoints and flags complete on activation.
        go.SetActive(false);
        var p = go.AddComponent<DOTweenPath>();
        p.waypoints.AddRange(new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 1) });
        p.duration = 1f;
        p.loops = loops;
        p.autoPlay = autoPlay;
        p.autoKill = autoKill;
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void Path_ElapsedFraction_CountsLoops_AndStaysAtOneAfterItEnds()
    {
        var p = MakePath(loops: 2);
        // The path runs from the origin through (1,0,0) to (1,0,1), two legs of equal length. Half
        // of a 1 s loop reaches the corner, which is a quarter of both loops.
        Steps(5);
        Assert.Equal(new Vector3(1, 0, 0), p.Transform.Position);
        Assert.Equal(0.25f, p.ElapsedPercentage(), 3);
        Steps(10);
        Assert.Equal(0.75f, p.ElapsedPercentage(), 3);
        Assert.Equal(0.5f, p.ElapsedPercentage(includeLoops: false), 3);
        // 2.5 s is past the 2 s total. The tween has been killed, yet the component must still
        // report 1 instead of falling back to 0.
        Steps(10);
        Assert.Equal(1f, p.ElapsedPercentage());
        Assert.Null(p.GetTween());
        Assert.Equal(new Vector3(1, 0, 1), p.Transform.Position);
    }

    [Fact]
    public void Path_WithoutAutoPlay_WaitsForPlay_AndRestartsAfterEnding()
    {
        var p = MakePath(loops: 1, autoPlay: false);
        Steps(5);
        Assert.Equal(0f, p.ElapsedPercentage());
        p.DOPlay();
        Steps(11);
        Assert.Equal(1f, p.ElapsedPercentage());
        p.Transform.Position = Vector3.Zero;
        // The path tween was auto-killed at its end, so a restart has to work without it.
        p.DORestart();
        Steps(5);
        Assert.Equal(0.5f, p.ElapsedPercentage(), 3);
    }
}
