using BenchmarkDotNet.Attributes;
using ShutterRush.Content;

namespace Benchmarks.Audio;

/// <summary>What building the game's sounds costs at start-up (once per process; later uses share the table).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SoundTableBenchmarks
{
    [Benchmark]
    public int Effects() => GameSounds.BuildEffects().Count;

    [Benchmark]
    public float LevelTheme() => GameMusic.Compose().Length;

    [Benchmark]
    public int AllMusic() => GameSounds.BuildMusics().Count;
}
