/*
 * Exercises three scene components over simulated time: a mover that slides one instance in while
 * the previous one slides out, a step that hides itself until called, and an image fade. Each test
 * wires a component on a new object, advances the loop with Frames or Run, then reads transforms,
 * colours or callback counts. Nothing moves between those calls, so the checks between them see
 * exact intermediate states.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tinderbox.Managers;
using Tinderbox.Utils;

namespace Tinderbox.Tests.Managers;

public sealed class LevelPiecesTests : LoopFixture
{
    [Fact]
    public void InOut_SlidesTheCurrentInFromItsStartPoint_AndTheLastOutToItsEndPoint()
    {
        var mover = new GameObject("mover").AddComponent<InOutAnimatedComponent>();
        mover.defaultPos = new Vector3(0, 0, 0);
        mover.animInPosOffset = new Vector3(-10, 0, 0);
        mover.animInDuration = 1;
        mover.animInEase = Ease.Linear;
        mover.animOutPosOffset = new Vector3(10, 0, 0);
        mover.animOutDuration = 1;
        var calls = new List<string>();
        mover.onAnimInCompleted.AddCallback(() => calls.Add("in"));
        mover.onAnimOutCompleted.AddCallback(() => calls.Add("out"));
        mover.AnimOutLast(); // no last instance: nothing
        var first = new GameObject("first");
        var second = new GameObject("second");
        second.Transform.Position = new Vector3(3, 3, 3);
        mover.CurrentInstance = first;
        // Setting CurrentInstance again turns the earlier value into LastInstance, so first
        // becomes the one that slides out.
        mover.CurrentInstance = second;
        Assert.Same(first, mover.LastInstance);
        mover.AnimInCurrent();
        // The start point applies at once, before a frame runs: default (0,0,0) plus offset
        // (-10,0,0) replaces second's own (3,3,3).
        Assert.Equal(new Vector3(-10, 0, 0), second.Transform.Position);
        mover.AnimOutLast();
        Run(0.5);
        // Linear ease over 1 second: after 0.5 the way from -10 to 0 is half done, hence -5,
        // checked to one decimal.
        Assert.Equal(-5f, second.Transform.Position.X, 1);
        Run(0.7);
        Assert.Equal(Vector3.Zero, second.Transform.Position);
        Assert.Equal(new Vector3(10, 0, 0), first.Transform.Position);
        // Sorting makes the check independent of which slide completes first.
        Assert.Equal(new[] { "in", "out" }, calls.Order());
    }

    [Fact]
    public void AnimatedStep_RemembersWhereItStarted_AndHidesItself()
    {
        var go = new GameObject("step");
        go.SetActive(false);
        go.Transform.Position = new Vector3(1, 2, 3);
        var step = go.AddComponent<StepComponent>();
        step.isAnimated = true;
        int ins = 0;
        step.onStepIn.AddCallback(() => ins++);
        go.SetActive(true);
        Frames(1);
        Assert.Equal(new Vector3(1, 2, 3), step.StartPos);
        Assert.False(go.ActiveSelf);
        step.OnStepIn();
        step.OnStepOut(); // empty list: nothing to run
        Frames(1);
        Assert.Equal(1, ins);
    }

    [Fact]
    public void ImageFading_FadesTheImageOnItsObject()
    {
        var go = GameObject.CreateWith<RectTransform>("flash");
        var image = go.AddComponent<Image>();
        var fading = go.AddComponent<ImageFading>();
        Frames(1);
        // Starts red with zero alpha, so the later checks show that the fade changes alpha and
        // keeps the colour.
        fading.SetColor(new Color(1, 0, 0, 0));
        fading.FadeIn(0.2f);
        Run(0.3);
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        fading.FadeOut(0.2f);
        Run(0.3);
        Assert.Equal(0f, image.Color.a);
    }
}
