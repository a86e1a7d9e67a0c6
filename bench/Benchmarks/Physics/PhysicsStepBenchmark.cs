/*
 * Measures physics stepping and overlap queries without the rest of the engine's frame. Setup
 * builds the scene, selects the threading mode and then runs the benchmark method itself as
 * warm-up, so timing starts with characters already in motion. StepWithQueries queues the moves,
 * steps the world and queries around the new positions, in that order.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Engine.Physics.Internal;

namespace Benchmarks.Physics;

/// <summary>
/// One physics step with capsule characters running over a ground plane among 50 static boxes, each character
/// moving by MovePosition and running one OverlapSphereNonAlloc (the punch check) per step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmark
{
    private EngineLoop _loop = null!;
    private PhysicsWorld _world = null!;
    private Rigidbody[] _bodies = null!;
    private readonly Collider[] _buffer = new Collider[16];
    /// <summary>
    /// Carries on across calls, so the headings keep turning and do not start over with each
    /// measurement.
    /// </summary>
    private int _step;

    [Params(100)]
    public int Characters { get; set; }

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(0.02), Logger = new Logger(new CaptureLogSink()), Seed = 1 });
        var ground = new GameObject("Ground");
        ground.AddComponent<PlaneCollider>();
        var rand = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            var box = new GameObject("Box" + i);
            box.Transform.Position = new Vector3(rand.NextSingle() * 40f - 20f, 0.5f, rand.NextSingle() * 40f - 20f);
            box.AddComponent<BoxCollider>().Size = new Vector3(1f + rand.NextSingle(), 1f, 1f + rand.NextSingle());
        }
        _bodies = new Rigidbody[Characters];
        // Side of the smallest square that holds all characters: 100 gives 10, with x and z
        // running from -15 to 12 in steps of 3.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Characters));
        for (int i = 0; i < Characters; i++)
        {
            var c = new GameObject("Character" + i) { Layer = 8 };
            // With a height of 2 the capsule reaches 1 below its centre, so it starts 0.05 above
            // the ground.
            c.Transform.Position = new Vector3((i % side) * 3f - side * 1.5f, 1.05f, (i / side) * 3f - side * 1.5f);
            var capsule = c.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 2f;
            var rb = c.AddComponent<Rigidbody>();
            rb.FreezeRotation = true;
            _bodies[i] = rb;
        }
        _world = PhysicsWorld.For(_loop);
        _world.MultiThreaded = MultiThreaded;
        for (int i = 0; i < 200; i++) StepWithQueries();
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public int StepWithQueries()
    {
        _step++;
        float dt = 0.02f;
        for (int i = 0; i < _bodies.Length; i++)
        {
            var rb = _bodies[i];
            // Neighbouring characters head 1 radian apart, and each heading turns 0.01 radian per
            // step. At 0.08 units per step an unhindered character runs a circle of radius 8.
            float a = _step * 0.01f + i;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            rb.MovePosition(rb.Position + dir * (4f * dt));
        }
        _world.Step(dt);
        int found = 0;
        for (int i = 0; i < _bodies.Length; i++)
        {
            var t = _bodies[i].Transform;
            // The mask selects layer 8, where only the characters were put, so ground and boxes
            // are not counted. The shared buffer caps a query at 16 hits, and its contents are
            // overwritten by the next one.
            found += Engine.Physics.Physics.OverlapSphereNonAlloc(t.Position + t.Forward * 0.5f, 0.8f, _buffer, 1 << 8);
        }
        return found;
    }
}
