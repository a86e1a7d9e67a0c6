/*
 * Times AudioManager.Play by name with 8 or 64 sounds in the table. Setup assembles the manager
 * and steps ten frames before measurement starts. PlayLast then calls Play alone, so no frame is
 * stepped between plays.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Tinderbox.Managers;
using Tinderbox.Variables;

namespace Benchmarks;

/// <summary>Cost of playing a sound by name (the punch path plays two a hit) for tables of different sizes.</summary>
[MemoryDiagnoser, MedianColumn]
public class AudioManagerBenchmarks
{
    private EngineLoop _loop = null!;
    private AudioManager _manager = null!;
    private string _last = "";

    [Params(8, 64)]
    public int Sounds;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(), Seed = 1 });
        var isAudio = DataAsset.CreateDisabled<BoolVariable>("isAudio");
        isAudio.initialValue = true;
        isAudio.RunEnable();
        var go = new GameObject("AudioManager");
        // Kept inactive until isAudio and sounds are both assigned; activating it earlier would
        // expose a half-configured manager.
        go.SetActive(false);
        _manager = go.AddComponent<AudioManager>();
        _manager.isAudio = isAudio;
        var clip = new AudioClip("c", new float[4410], 1, 44100);
        _manager.sounds = Enumerable.Range(0, Sounds)
            .Select(i => new Sound("Sound" + i, clip, clip, clip) { volumeVariance = 0.2f, pitchVariance = 0.1f })
            .ToArray();
        // With 8 sounds this is "Sound7"; building it here keeps the concatenation out of the
        // measured call.
        _last = "Sound" + (Sounds - 1);
        go.SetActive(true);
        for (int i = 0; i < 10; i++) _loop.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    /// <summary>The last name in the table: the longest lookup.</summary>
    [Benchmark]
    public void PlayLast() => _manager.Play(_last);
}
