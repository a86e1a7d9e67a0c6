using BenchmarkDotNet.Attributes;
using ShutterRush.Content;

namespace Benchmarks.Audio;

/// <summary>What building the game's sounds costs at start-up.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SoundTableBenchmarks
{
    [Benchmark]
    public int Effects() => GameSounds.Effects().Count;

    [Benchmark]
    public float Theme() => GameMusic.Compose().Length;
}
