/*
 * Runs engine loops side by side and checks that the static entry points lead to the right one.
 * Build creates a loop with a ground, a ball and a Probe on the calling thread; the probe then
 * looks for traces of the other world in each Update and collects what it finds. The main test
 * steps two such worlds on two threads and reads the probes after both have ended. The remaining
 * tests cover which loop is current on a thread and which loop runs an object.
 */
using System.Collections;
using System.Numerics;
using Engine.Physics;
using Engine.Tweening;

namespace Engine.Tests.Core;

// Loops side by side on separate threads (parallel tests, a batch of seeded headless games) must never see each
// other's objects, time, physics, tweens or stored values.
public sealed class LoopIsolationTests
{
    // Checks from inside its own loop's frames that everything it reaches through the static entry points is its own.
    private sealed class Probe : Component
    {
        public string World = "";
        public int Frames;
        public int Ticks;
        public float Tweened;
        /// <summary>
        /// Collected for the test to read afterwards, because the loop catches and logs an
        /// exception thrown in a callback, so a failed assertion there would not reach the test.
        /// </summary>
        public readonly List<string> Faults = new();

        protected override void Start()
        {
            StartCoroutine(Tick());
            DOTween.To(() => Tweened, v => Tweened = v, 1f, 0.5f).SetEase(Ease.Linear);
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.05f);
                Ticks++;
            }
        }

        protected override void Update()
        {
            Frames++;
            // Frames has just been raised while the frame count starts at 0, so the first Update
            // compares 0 with 1 - 1.
            if (Time.FrameCount != Frames - 1) Faults.Add($"{World}: frame {Time.FrameCount} while at {Frames - 1}");
            if (EngineLoop.Current != OwnerLoop) Faults.Add($"{World}: the thread's loop is not the object's");
            foreach (var p in FindObjectsOfType<Probe>())
                if (p.World != World) Faults.Add($"{World}: sees the probe of {p.World}");
            if (GameObject.Find("Ground " + Other) is not null) Faults.Add($"{World}: finds the other world's ground");
            // Each world's ground lies at a different height; a ray down must hit its own.
            float expected = World == "A" ? 0f : -5f;
            if (!Engine.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 100f) || MathF.Abs(hit.Point.Y - expected) > 1e-3f)
                Faults.Add($"{World}: ray down hits {(hit.Collider is null ? "nothing" : hit.Collider.Name)}");
            // Both worlds use the same key, one with positive and one with negative numbers, so
            // shared storage would show as a wrong sign.
            PlayerPrefs.SetInt("world", Frames * (World == "A" ? 1 : -1));
            if (PlayerPrefs.GetInt("world") != Frames * (World == "A" ? 1 : -1)) Faults.Add($"{World}: stored value overwritten");
        }

        private string Other => World == "A" ? "B" : "A";
    }

    /// <summary>
    /// The new loop becomes the current one of the calling thread, and the objects made after it
    /// belong to it. It therefore has to run on the thread that will step the loop.
    /// </summary>
    private static (EngineLoop Loop, Probe Probe, Rigidbody Ball) Build(string world, float groundY)
    {
        var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(new CaptureLogSink()), Seed = 3 });
        var ground = new GameObject("Ground " + world);
        ground.Transform.Position = new Vector3(0f, groundY, 0f);
        ground.AddComponent<PlaneCollider>();
        var ball = new GameObject("Ball " + world);
        ball.Transform.Position = new Vector3(2f, groundY + 3f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        var probe = new GameObject("Probe " + world).AddComponent<Probe>();
        // Must be set before the first step, since Update chooses the expected ground height and
        // the other world's name from it.
        probe.World = world;
        return (loop, probe, rb);
    }

    [Fact]
    public void TwoLoops_SteppingOnTwoThreads_NeverSeeEachOther()
    {
        const int frames = 120;
        var results = new (Probe Probe, Rigidbody Ball, float GroundY)[2];
        // The threads meet once after building and then on every eighth frame. Both run the same
        // number of frames, so they arrive at the barrier equally often.
        using var start = new Barrier(2);
        var threads = new[] { ("A", 0f), ("B", -5f) }.Select((w, i) => new Thread(() =>
        {
            var (loop, probe, ball) = Build(w.Item1, w.Item2);
            try
            {
                start.SignalAndWait();
                for (int f = 0; f < frames; f++)
                {
                    loop.Step();
                    // Interleave the two worlds' frames as tightly as the threads allow.
                    if (f % 8 == 0) start.SignalAndWait();
                }
                results[i] = (probe, ball, w.Item2);
            }
            finally
            {
                loop.Dispose();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        foreach (var (probe, ball, groundY) in results)
        {
            Assert.Empty(probe.Faults);
            Assert.Equal(frames, probe.Frames);
            // 120 frames are 2 s. A wait of 0.05 s takes three frames, giving 40 ticks, or four
            // when rounding makes it just miss the third, giving 30.
            Assert.InRange(probe.Ticks, 30, 40);
            // The 0.5 s tween has long ended and must have landed exactly on its end value.
            Assert.Equal(1f, probe.Tweened);
            // The ball came to rest on its own world's ground.
            Assert.InRange(ball.Transform.Position.Y, groundY + 0.45f, groundY + 0.55f);
        }
    }

    [Fact]
    public void LoopMadeOnAnotherThread_IsNotThisThreadsCurrent()
    {
        EngineLoop? other = null;
        // The constructor makes the loop current for the thread that runs it, which is not the one
        // making the assertion.
        var t = new Thread(() => other = new EngineLoop());
        t.Start();
        t.Join();
        Assert.NotSame(other, EngineLoop.Current);
        other!.Dispose();
    }

    [Fact]
    public void ObjectOfAnotherLoop_RunsInItsOwnLoop_WhateverLoopIsCurrent()
    {
        using var a = new EngineLoop();
        var probe = new GameObject("Probe A").AddComponent<Probe>();
        probe.World = "A";
        using var b = new EngineLoop(); // now this thread's current loop
        Assert.Same(a, probe.OwnerLoop);

        // Toggled while b is current: the component must be enrolled again in its owner a, not in
        // the current loop.
        probe.Enabled = false;
        probe.Enabled = true;
        a.Step();
        b.Step();
        // One update comes from a's step. A second would mean that b runs the probe too, and none
        // that the toggle lost it.
        Assert.Equal(1, probe.Frames);
        Assert.Same(b, EngineLoop.Current);
    }
}
