using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;

namespace Benchmarks.Audio;

/// <summary>One frame with many sources playing: the audio clock and device sync must not allocate.</summary>
/// <remarks>A fresh loop per iteration with a fixed frame count: the loop's float game time loses the precision its physics
/// catch-up needs after about three days of frames, which a free-running benchmark reaches.</remarks>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(60_000)]
public class AudioFrameBenchmarks
{
    private EngineLoop _loop = null!;

    [Params(16, 128)]
    public int Sources { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(), Seed = 1 });
        var clip = new AudioClip("tone", new float[44100], 1, 44100);
        for (int i = 0; i < Sources; i++)
        {
            var s = new GameObject("s" + i).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Pitch = 1f + i * 0.01f;
            s.Volume = 0.5f + (i % 2) * 0.25f;
            s.Play();
        }
        _loop.Step();
    }

    [IterationCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame() => _loop.Step();
}
