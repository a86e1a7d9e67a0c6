/*
 * Plays a small physics and tween scene from a seed and reduces the final state to a digest.
 * SeededRun builds a loop, fills the scene, steps it and disposes it; the test then compares
 * digests from repeated runs and from four threads running at once. Equal seeds must give equal
 * digests, whatever else runs in the process.
 */
using System.Collections;
using System.Numerics;
using Engine.Physics;
using Engine.Tweening;

namespace Engine.Tests.Core;

// A seeded headless run must take the same course alone and beside other runs in the same process, so a batch of
// seeded games can run one per core.
public sealed class DeterminismTests
{
    // Drops balls at random places with random pushes, at random intervals, and swings a tweened paddle among them.
    private sealed class Dropper : Component
    {
        protected override void Start() => StartCoroutine(Drop());

        private IEnumerator Drop()
        {
            for (int i = 0; i < 12; i++)
            {
                var ball = new GameObject($"Ball {i}");
                // The order of the random draws is part of the result: position, radius, push,
                // then the pause. An added or moved draw shifts the values that come after it.
                ball.Transform.Position = new Vector3(Rand.Range(-2f, 2f), Rand.Range(2f, 4f), Rand.Range(-2f, 2f));
                ball.AddComponent<SphereCollider>().Radius = Rand.Range(0.2f, 0.5f);
                var rb = ball.AddComponent<Rigidbody>();
                rb.AddForce(new Vector3(Rand.Range(-3f, 3f), 0f, Rand.Range(-3f, 3f)), ForceMode.VelocityChange);
                yield return new WaitForSeconds(Rand.Range(0.05f, 0.3f));
            }
        }
    }

    /// <summary>
    /// 240 frames of 1/60 s make 4 s. The twelfth ball follows eleven pauses of at most 0.3 s, so
    /// it is dropped before the digest is taken.
    /// </summary>
    private static ulong SeededRun(int seed, int frames = 240)
    {
        var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(new CaptureLogSink()), Seed = seed });
        try
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            var paddle = new GameObject("Paddle");
            paddle.Transform.Position = new Vector3(-3f, 0.5f, 0f);
            paddle.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 4f);
            paddle.AddComponent<Rigidbody>().IsKinematic = true;
            paddle.Transform.DOMoveX(3f, 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            new GameObject("Dropper").AddComponent<Dropper>();
            for (int f = 0; f < frames; f++) loop.Step();
            return StateDigest.Of(loop);
        }
        finally
        {
            loop.Dispose();
        }
    }

    [Fact]
    public void SeededRun_GivesTheSameDigest_AloneAndBesideOtherRuns()
    {
        ulong alone = SeededRun(7);
        Assert.Equal(alone, SeededRun(7));
        // A different seed must change the digest; otherwise a digest that ignored the state would
        // pass the other checks.
        Assert.NotEqual(alone, SeededRun(8));

        var digests = new ulong[4];
        // Threads 0 and 2 use seed 7, threads 1 and 3 use seeds 9 and 11. Each writes to its own
        // slot, which is read after the joins.
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() => digests[i] = SeededRun(i % 2 == 0 ? 7 : 8 + i))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(alone, digests[0]);
        Assert.Equal(alone, digests[2]);
    }
}
