// The synthesizer: oscillators, chirps, noise and additive tones that build clips from code, so the game ships no
// sound files. Pure functions of their arguments (noise takes a seed), so a sound is the same on every run.
namespace Engine.Audio;

/// <summary>One partial of an additive tone: a frequency ratio to the fundamental, a gain and an extra decay rate per second.</summary>
public readonly record struct Partial(float Ratio, float Gain, float Decay = 0f);

public static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz); fractions detune.</summary>
    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>MIDI number of a note name such as "C4", "F#3" or "Bb5" (C4 = 60).</summary>
    public static int NoteToMidi(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = 0;
        int? step = name.Length > 0 ? char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => null,
        } : null;
        if (step is null) throw new FormatException($"\"{name}\" is not a note name (like C4, F#3 or Bb5).");
        i++;
        int semis = step.Value;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)
            || octave is < -1 or > 9)
            throw new FormatException($"\"{name}\" is not a note name (like C4, F#3 or Bb5): the octave is missing or out of range.");
        return (octave + 1) * 12 + semis;
    }

    /// <summary>Oscillators with edges (square, saw, triangle) run this many times faster than the output, then are filtered down.</summary>
    public const int Oversampling = 4;

    // The anti-alias filter of the oversampled shapes, in fractions of the fast rate: flat to 0.34 of the output's
    // rate (15 kHz at 44.1 kHz), 100 dB down from 0.45 (19.8 kHz), so harmonics past the output's Nyquist limit
    // never fold back into the band as whistles.
    private static LowPassKernel AntiAlias => LowPassKernel.For(0.34 / Oversampling, 0.45 / Oversampling, 100);

    /// <summary>
    /// The general oscillator: <paramref name="frequencyAt"/> gives Hz at each time in seconds (for glides and vibrato).
    /// The note is held for <paramref name="gate"/> seconds; the signal lasts gate plus the envelope's release.
    /// Square, saw and triangle are band-limited: drawn with smoothed edges at <see cref="Oversampling"/> times the rate
    /// and filtered down, so no partial folds back below the Nyquist limit.
    /// </summary>
    public static Signal Oscillator(Waveform shape, float gate, Func<float, float> frequencyAt, Envelope envelope, float gain = 1f,
        int sampleRate = DefaultSampleRate, uint seed = 1)
    {
        ArgumentNullException.ThrowIfNull(frequencyAt);
        var sig = Signal.Silence(envelope.Length(Math.Max(0f, gate)), sampleRate);
        var s = sig.Samples;
        float inv = 1f / sampleRate;
        if (shape is Waveform.Square or Waveform.Saw or Waveform.Triangle)
        {
            int fast = sampleRate * Oversampling;
            var raw = new float[s.Length * Oversampling];
            double phase = 0;
            float invFast = 1f / fast;
            for (int i = 0; i < raw.Length; i++)
            {
                double dp = Math.Clamp(frequencyAt(i * invFast), 0f, sampleRate * 0.45f) / fast;
                raw[i] = Sample(shape, phase, dp);
                phase += dp;
                if (phase >= 1.0) phase -= Math.Floor(phase);
            }
            AntiAlias.Decimate(raw, s, Oversampling);
            for (int i = 0; i < s.Length; i++) s[i] *= envelope.Level(i * inv, gate) * gain;
            return sig;
        }
        double ph = 0;
        uint noise = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * inv;
            double dp = Math.Clamp(frequencyAt(t), 0f, sampleRate * 0.45f) * inv;
            float v = shape == Waveform.Noise ? NextNoise(ref noise) : Sample(shape, ph, dp);
            s[i] = v * envelope.Level(t, gate) * gain;
            ph += dp;
            if (ph >= 1.0) ph -= Math.Floor(ph);
        }
        return sig;
    }

    public static Signal Tone(Waveform shape, float hz, float gate, Envelope envelope, float gain = 1f, int sampleRate = DefaultSampleRate) =>
        Oscillator(shape, gate, _ => hz, envelope, gain, sampleRate);

    /// <summary>A glide from <paramref name="fromHz"/> to <paramref name="toHz"/> over the gate, even in pitch (exponential in Hz).</summary>
    public static Signal Chirp(Waveform shape, float fromHz, float toHz, float gate, Envelope envelope, float gain = 1f, int sampleRate = DefaultSampleRate)
    {
        if (fromHz <= 0f || toHz <= 0f) throw new ArgumentOutOfRangeException(nameof(fromHz), "A chirp needs frequencies above 0 Hz.");
        float ratio = toHz / fromHz;
        float g = Math.Max(gate, 1e-4f);
        return Oscillator(shape, gate, t => fromHz * MathF.Pow(ratio, Math.Min(t / g, 1f)), envelope, gain, sampleRate);
    }

    public static Signal Noise(float gate, Envelope envelope, uint seed, float gain = 1f, int sampleRate = DefaultSampleRate) =>
        Oscillator(Waveform.Noise, gate, _ => 0f, envelope, gain, sampleRate, seed);

    /// <summary>Noise kept between <paramref name="lowHz"/> and <paramref name="highHz"/>, shaped by the envelope: hats, shutters, whooshes.</summary>
    public static Signal NoiseBurst(float gate, Envelope envelope, float lowHz, float highHz, uint seed, float gain = 1f, int sampleRate = DefaultSampleRate)
    {
        if (lowHz >= highHz) throw new ArgumentException($"A noise burst needs its low edge ({lowHz} Hz) below its high edge ({highHz} Hz).");
        return Noise(gate, envelope, seed, gain, sampleRate).HighPass(lowHz).LowPass(highHz);
    }

    /// <summary>A sum of sine partials over one fundamental, each fading at its own extra rate: bells, chimes, glassy tones.</summary>
    public static Signal Additive(float hz, float gate, Envelope envelope, ReadOnlySpan<Partial> partials, float gain = 1f, int sampleRate = DefaultSampleRate)
    {
        var sig = Signal.Silence(envelope.Length(Math.Max(0f, gate)), sampleRate);
        var s = sig.Samples;
        float inv = 1f / sampleRate;
        foreach (var p in partials)
        {
            double f = hz * p.Ratio;
            if (f >= sampleRate * 0.45) continue;
            double w = 2 * Math.PI * f * inv;
            for (int i = 0; i < s.Length; i++)
            {
                float t = i * inv;
                s[i] += (float)Math.Sin(w * i) * p.Gain * MathF.Exp(-p.Decay * t);
            }
        }
        for (int i = 0; i < s.Length; i++) s[i] *= envelope.Level(i * inv, gate) * gain;
        return sig;
    }

    /// <summary>One sample of a periodic shape at <paramref name="phase"/> (in cycles, 0–1) with phase step <paramref name="dp"/> per sample.</summary>
    public static float Sample(Waveform shape, double phase, double dp) => shape switch
    {
        Waveform.Sine => (float)Math.Sin(2 * Math.PI * phase),
        Waveform.Square => (float)((phase < 0.5 ? 1.0 : -1.0) + PolyBlep(phase, dp) - PolyBlep((phase + 0.5) % 1.0, dp)),
        Waveform.Saw => (float)(2.0 * phase - 1.0 - PolyBlep(phase, dp)),
        Waveform.Triangle => (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase),
        _ => 0f,
    };

    // Smooths the jump of a square or saw over one sample each side, which removes most of the aliasing whistle.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }
}
