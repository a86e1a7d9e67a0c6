// Sound data the engine plays: interleaved float samples in [-1, 1] at a fixed sample rate.
// Clips are immutable once made, so devices may upload them once and several sources may share one.
namespace Engine.Audio;

/// <summary>A piece of sound: <see cref="Channels"/> interleaved float samples per frame at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    /// <summary>Makes a clip from interleaved samples; the array is copied.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels = 1, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip \"{name}\" needs 1 or 2 channels.");
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Audio clip \"{name}\" needs a sample rate between 1000 and 192000 Hz.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Audio clip \"{name}\" has {samples.Length} samples, not a whole number of {channels}-channel frames.", nameof(samples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        _data = samples.ToArray();
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Samples / SampleRate;

    /// <summary>The interleaved samples, read-only.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Highest absolute sample value (1 is full scale).</summary>
    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (var s in _data) p = Math.Max(p, Math.Abs(s));
            return p;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
