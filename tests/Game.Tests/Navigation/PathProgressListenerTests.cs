/*
 * Checks when a PathProgressListener copies a tween path's progress into a shared float variable
 * and when it leaves that variable alone. Setup puts both components on one object; each test then
 * steps the loop and reads the variable back. With two loops of one second, a progress of 1 stands
 * for two seconds played.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using ShutterRush.Navigation;
using Tinderbox.Variables;

namespace Game.Tests.Navigation;

public sealed class PathProgressListenerTests : LoopFixture
{
    private (DOTweenPath path, PathProgressListener listener, FloatVariable progress) Setup(bool autoPlay)
    {
        var progress = DataAsset.Create<FloatVariable>("progress");
        var go = new GameObject("Mover");
        var path = go.AddComponent<DOTweenPath>();
        path.waypoints = new List<Vector3> { new(0f, 0f, 4f), new(4f, 0f, 4f) };
        path.duration = 1f;
        path.loops = 2;
        path.autoPlay = autoPlay;
        var listener = go.AddComponent<PathProgressListener>();
        listener.progression = progress;
        return (path, listener, progress);
    }

    [Fact]
    public void AutoPlayedPath_PublishesItsProgressCountingLoops_UpToOne()
    {
        var (_, listener, progress) = Setup(autoPlay: true);
        Frames(1);
        Assert.True(listener.isTracking);
        Run(1.0); // one of two loops
        Assert.InRange(progress.v, 0.45f, 0.55f);
        Run(1.2);
        Assert.Equal(1f, progress.v);
    }

    [Fact]
    public void PathNotPlayingByItself_IsNotTrackedUntilAsked_AndStopsWhenTold()
    {
        var (path, listener, progress) = Setup(autoPlay: false);
        // An arbitrary marker: a write by the idle listener would replace 0.77.
        progress.v = 0.77f;
        Run(0.5);
        Assert.False(listener.isTracking);
        Assert.Equal(0.77f, progress.v);

        path.DOPlay();
        listener.TrackProgression(true);
        Run(0.5);
        // Half a second out of two is 0.25.
        Assert.InRange(progress.v, 0.2f, 0.3f);
        listener.TrackProgression(false);
        float held = progress.v;
        Run(0.5);
        // The path was not paused, so a listener still tracking would have moved on towards 0.5.
        Assert.Equal(held, progress.v);
    }
}
