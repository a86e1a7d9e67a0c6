/*
 * Measures the loop's own cost of calling components, since the three overrides here have empty
 * bodies. Setup creates the objects and steps 120 frames, two seconds on the manual clock, before
 * Frame times single steps.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>Cost of one frame of the loop with many active objects whose components do nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private sealed class Idle : Component
    {
        protected override void Update() { }
    }

    private sealed class IdleLate : Component
    {
        protected override void LateUpdate() { }
    }

    private sealed class IdleFixed : Component
    {
        protected override void FixedUpdate() { }
    }

    private EngineLoop _loop = null!;

    [Params(1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger() });
        // One component of each kind per object, so 1000 objects carry 3000 components.
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Idle>();
            go.AddComponent<IdleLate>();
            go.AddComponent<IdleFixed>();
        }
        for (int i = 0; i < 120; i++) _loop.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame() => _loop.Step();
}
