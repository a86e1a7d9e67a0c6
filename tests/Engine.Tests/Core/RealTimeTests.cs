using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Core;

// A hitch (a level being built, a scene load) makes one frame long. Game time and physics are capped so the game
// slows instead of jumping; everything that runs on real time must still see the whole hitch.
public sealed class RealTimeTests : LoopFixture
{
    private sealed class Host : Component
    {
        public int FixedSteps;
        protected override void FixedUpdate() => FixedSteps++;
    }

    private readonly List<string> _log = new();
    private readonly Host _host;

    public RealTimeTests() : base(dt: 0.1) => _host = new GameObject("host").AddComponent<Host>();

    private IEnumerator After(object wait, string label)
    {
        yield return wait;
        _log.Add($"{label}@{Time.RealtimeSinceStartup:0.0}");
    }

    [Fact]
    public void LongFrame_RealTimeConsumersSeeItWhole_ScaledTimeAndPhysicsAreCapped()
    {
        DOVirtual.DelayedCall(1f, () => _log.Add($"call@{Time.RealtimeSinceStartup:0.0}"));
        _host.StartCoroutine(After(new WaitForSecondsRealtime(1f), "real"));
        _host.StartCoroutine(After(new WaitForSeconds(1f), "scaled"));
        float unscaledTween = 0f;
        DOTween.To(() => unscaledTween, v => unscaledTween = v, 10f, 10f).SetEase(Ease.Linear).SetUpdate(true);
        Loop.Step(0.1);
        int stepsBefore = _host.FixedSteps;

        Loop.Step(1.2);

        Assert.Equal(new[] { "call@1.3", "real@1.3" }, _log.OrderBy(s => s).ToArray());
        Assert.Equal(1.2f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(1.3f, Time.UnscaledTime, 4);
        Assert.Equal(1.3f, unscaledTween, 3);
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 4);
        Assert.Equal(0.1f + Time.MaximumDeltaTime, Time.TotalTime, 4);
        // Physics catches up at most one capped frame's worth of steps.
        int steps = _host.FixedSteps - stepsBefore;
        Assert.InRange(steps, 1, (int)MathF.Ceiling(Time.MaximumDeltaTime / Time.FixedDeltaTime));

        // The scaled wait needs a whole second of capped game time: 0.1 + 0.333 now, so it is still pending.
        Assert.DoesNotContain(_log, l => l.StartsWith("scaled"));
        Loop.Step(0.3);
        Assert.DoesNotContain(_log, l => l.StartsWith("scaled"));
        Loop.Step(0.3);
        Assert.Contains("scaled@1.9", _log);
    }

    [Fact]
    public void RealTimeDelay_FiresOnTheFirstFrameAtOrAfterItsTime()
    {
        DOVirtual.DelayedCall(1f, () => _log.Add($"call@{Time.RealtimeSinceStartup:0.0}"));
        Loop.Step(0.5);
        Loop.Step(0.4);
        Assert.Empty(_log);
        Loop.Step(0.1);
        Assert.Equal(new[] { "call@1.0" }, _log);
    }

    [Theory]
    [InlineData(0.5, 2)]
    [InlineData(1.0 / 60.0, 60)]
    [InlineData(2.0, 0)]
    public void FrameRate_ReadFromTheUnscaledFrame_IsNotBoundedByTheCap(double frame, int fps)
    {
        Loop.Step(frame);
        Assert.Equal(fps, (int)(1f / Time.UnscaledDeltaTime + 1e-3f));
    }

    [Fact]
    public void AudioClock_AdvancesByTheWholeLongFrame()
    {
        var clip = new AudioClip("tone", new float[3 * 8000], 1, 8000);
        var source = _host.GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Loop.Step(0.1);
        float before = source.Time;
        Loop.Step(1.2);
        Assert.Equal(1.2f, source.Time - before, 3);
    }
}
