// A mono sample buffer being built: the workbench of the synthesizer. Operations change it in place and return it,
// so a sound reads as a chain. Nothing here is random unless a seed is given, so the same code makes the same sound.
namespace Engine.Audio;

/// <summary>A growable mono buffer of float samples at a fixed sample rate.</summary>
public sealed class Signal
{
    private float[] _samples;

    public Signal(int sampleRate, int length)
    {
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A signal needs a sample rate of at least 1000 Hz.");
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "A signal cannot have a negative length.");
        SampleRate = sampleRate;
        _samples = new float[length];
    }

    public Signal(int sampleRate, float[] samples) : this(sampleRate, 0) => _samples = samples ?? throw new ArgumentNullException(nameof(samples));

    public static Signal Silence(float seconds, int sampleRate = Synth.DefaultSampleRate) => new(sampleRate, SamplesFor(seconds, sampleRate));

    internal static int SamplesFor(float seconds, int sampleRate) => Math.Max(0, (int)Math.Round(seconds * sampleRate));

    public int SampleRate { get; }

    public int Length => _samples.Length;

    public float Duration => (float)_samples.Length / SampleRate;

    /// <summary>The samples themselves; writes go straight into the signal.</summary>
    public Span<float> Samples => _samples;

    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (var s in _samples) p = Math.Max(p, Math.Abs(s));
            return p;
        }
    }

    public float Rms
    {
        get
        {
            if (_samples.Length == 0) return 0f;
            double sum = 0;
            foreach (var s in _samples) sum += s * s;
            return (float)Math.Sqrt(sum / _samples.Length);
        }
    }

    /// <summary>Adds <paramref name="other"/> times <paramref name="gain"/> starting at <paramref name="at"/> seconds, growing this signal to fit.</summary>
    public Signal Mix(Signal other, float gain = 1f, float at = 0f)
    {
        CheckRate(other);
        int start = SamplesFor(Math.Max(0f, at), SampleRate);
        int end = start + other.Length;
        if (end > _samples.Length) Array.Resize(ref _samples, end);
        var src = other._samples;
        for (int i = 0; i < src.Length; i++) _samples[start + i] += src[i] * gain;
        return this;
    }

    /// <summary>Like <see cref="Mix"/> but never grows: whatever runs past the end comes back in at the start (for seamless loops).</summary>
    public Signal MixWrapped(Signal other, float gain = 1f, float at = 0f)
    {
        CheckRate(other);
        int n = _samples.Length;
        if (n == 0) return this;
        int start = SamplesFor(Math.Max(0f, at), SampleRate) % n;
        var src = other._samples;
        int pos = start;
        for (int i = 0; i < src.Length; i++)
        {
            _samples[pos] += src[i] * gain;
            if (++pos == n) pos = 0;
        }
        return this;
    }

    public Signal Gain(float gain)
    {
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= gain;
        return this;
    }

    /// <summary>Multiplies by a level that depends on time in seconds (tremolo, custom fades).</summary>
    public Signal Shape(Func<float, float> levelAt)
    {
        float inv = 1f / SampleRate;
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= levelAt(i * inv);
        return this;
    }

    public Signal FadeIn(float seconds) => Fade(seconds, atStart: true);

    public Signal FadeOut(float seconds) => Fade(seconds, atStart: false);

    private Signal Fade(float seconds, bool atStart)
    {
        int n = Math.Min(_samples.Length, SamplesFor(seconds, SampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            if (atStart) _samples[i] *= g;
            else _samples[_samples.Length - 1 - i] *= g;
        }
        return this;
    }

    public Signal LowPass(float cutoffHz, float q = 0.707f) => Filter(FilterMode.LowPass, cutoffHz, q);

    public Signal HighPass(float cutoffHz, float q = 0.707f) => Filter(FilterMode.HighPass, cutoffHz, q);

    public Signal BandPass(float centerHz, float q = 1f) => Filter(FilterMode.BandPass, centerHz, q);

    /// <summary>A resonant two-pole filter at a fixed cutoff; higher <paramref name="q"/> rings more. The band-pass has unit gain at its centre.</summary>
    public Signal Filter(FilterMode mode, float cutoffHz, float q = 0.707f) => Filter(mode, null, cutoffHz, q);

    /// <summary>The same filter with a cutoff that moves over time (seconds → Hz), for sweeps and whooshes; it follows the curve every 16 samples.</summary>
    public Signal Filter(FilterMode mode, Func<float, float> cutoffAt, float q = 0.707f)
    {
        ArgumentNullException.ThrowIfNull(cutoffAt);
        return Filter(mode, cutoffAt, 0f, q);
    }

    private Signal Filter(FilterMode mode, Func<float, float>? cutoffAt, float cutoffHz, float q)
    {
        if (q <= 0f || float.IsNaN(q)) throw new ArgumentOutOfRangeException(nameof(q), q, "A filter needs a q above 0.");
        double k = 1.0 / q;
        float nyquist = SampleRate * 0.49f;
        float inv = 1f / SampleRate;
        double ic1 = 0, ic2 = 0, a1 = 0, a2 = 0, a3 = 0;
        var x = _samples;
        for (int i = 0; i < x.Length; i++)
        {
            if (i == 0 || (cutoffAt is not null && (i & 15) == 0))
            {
                float fc = Math.Clamp(cutoffAt?.Invoke(i * inv) ?? cutoffHz, 10f, nyquist);
                double g = Math.Tan(Math.PI * fc / SampleRate);
                a1 = 1.0 / (1.0 + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }
            double v0 = x[i];
            double v3 = v0 - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            x[i] = (float)(mode switch
            {
                FilterMode.LowPass => v2,
                FilterMode.HighPass => v0 - k * v1 - v2,
                _ => k * v1,
            });
        }
        return this;
    }

    /// <summary>
    /// Repeats the sound after <paramref name="delay"/> seconds, each repeat <paramref name="feedback"/> times quieter, mixed in at <paramref name="wet"/>.
    /// With <paramref name="wrap"/> the repeats that run past the end come back in at the start, so a loop stays seamless.
    /// </summary>
    public Signal Echo(float delay, float feedback, float wet, bool wrap = false)
    {
        int d = SamplesFor(delay, SampleRate);
        if (d <= 0 || _samples.Length == 0) return this;
        if (feedback is < 0f or >= 1f) throw new ArgumentOutOfRangeException(nameof(feedback), feedback, "Echo feedback must be at least 0 and below 1.");
        var dry = (float[])_samples.Clone();
        var line = new float[d];
        int n = dry.Length;
        // A wrapped echo runs the input through twice so the delay line holds the end of the loop when the start is written.
        int passes = wrap ? 2 : 1;
        if (!wrap)
        {
            int tail = (int)Math.Min(int.MaxValue / 2, d * Math.Ceiling(Math.Log(0.001) / Math.Log(Math.Max(feedback, 1e-3))));
            Array.Resize(ref _samples, n + Math.Max(0, tail));
        }
        int w = 0;
        for (int p = 0; p < passes; p++)
        {
            int total = wrap ? n : _samples.Length;
            for (int i = 0; i < total; i++)
            {
                float x = i < n ? dry[i] : 0f;
                float echoed = line[w];
                line[w] = x + echoed * feedback;
                if (++w == d) w = 0;
                if (p == passes - 1) _samples[i] = x + echoed * wet;
            }
        }
        return this;
    }

    /// <summary>Soft saturation: rounds peaks off and adds warm harmonics; 1 is gentle, 4 is dirty. Quiet parts keep their level; peaks stay below 1 / drive.</summary>
    public Signal Saturate(float drive)
    {
        if (drive <= 0f) return this;
        for (int i = 0; i < _samples.Length; i++) _samples[i] = MathF.Tanh(_samples[i] * drive) / drive;
        return this;
    }

    /// <summary>Rounds off whatever rises above <paramref name="knee"/> (0 to 1) so no sample reaches full scale; quieter parts are untouched.</summary>
    public Signal SoftClip(float knee = 0.8f)
    {
        Audio.SoftClip.Apply(_samples, knee);
        return this;
    }

    /// <summary>
    /// A steep low-pass that leaves everything below <paramref name="cutoffHz"/> as it is and removes everything from
    /// 1.5 kHz above it (90 dB down), with no phase shift: the last guard of a mix against hiss past what speakers play.
    /// With <paramref name="wrap"/> the signal is filtered as a loop (the start hears the end).
    /// </summary>
    public Signal BandLimit(float cutoffHz, bool wrap = false)
    {
        double pass = cutoffHz / SampleRate, stop = (cutoffHz + 1500f) / SampleRate;
        if (!(pass > 0 && stop <= 0.5)) throw new ArgumentOutOfRangeException(nameof(cutoffHz), cutoffHz, $"A band limit needs a cutoff above 0 and at least 1.5 kHz below the Nyquist limit ({SampleRate / 2} Hz).");
        LowPassKernel.For(pass, stop, 90).Apply(_samples, wrap);
        return this;
    }

    /// <summary>A gentle two-pole low-pass run over the signal as one turn of a loop: the filter starts warm from the loop's end, so no seam.</summary>
    public Signal LowPassLooped(float cutoffHz, float q = 0.707f)
    {
        int warm = Math.Min(_samples.Length, SamplesFor(0.5f, SampleRate));
        var turn = new Signal(SampleRate, _samples.Length + warm);
        _samples.AsSpan(_samples.Length - warm).CopyTo(turn._samples);
        _samples.CopyTo(turn._samples.AsSpan(warm));
        turn.LowPass(cutoffHz, q);
        turn._samples.AsSpan(warm).CopyTo(_samples);
        return this;
    }

    /// <summary>Scales the signal so its loudest sample sits at <paramref name="peakDb"/> dB below full scale (headroom; no clipping). Silence stays silent.</summary>
    public Signal Normalize(float peakDb = -1f)
    {
        if (peakDb > 0f) throw new ArgumentOutOfRangeException(nameof(peakDb), peakDb, "A normalised peak must be at or below 0 dB.");
        float peak = Peak;
        if (peak <= 1e-9f) return this;
        return Gain(MathF.Pow(10f, peakDb / 20f) / peak);
    }

    /// <summary>Adds silence (or cuts) so the signal lasts <paramref name="seconds"/>.</summary>
    public Signal Resize(float seconds)
    {
        Array.Resize(ref _samples, SamplesFor(seconds, SampleRate));
        return this;
    }

    public Signal Clone() => new(SampleRate, (float[])_samples.Clone());

    /// <summary>A mono clip of these samples. Samples beyond full scale are an error: normalise first.</summary>
    public AudioClip ToClip(string name)
    {
        float peak = Peak;
        if (peak > 1f) throw new InvalidOperationException($"Sound \"{name}\" peaks at {peak:0.###}, above full scale; normalise it first.");
        return new AudioClip(name, _samples, 1, SampleRate);
    }

    private void CheckRate(Signal other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate) throw new ArgumentException($"Cannot mix a {other.SampleRate} Hz signal into a {SampleRate} Hz one.", nameof(other));
    }
}
