/*
 * Checks sound generation by measuring samples: peaks, zero crossings, lengths and single sample
 * positions, with no audio device involved. Signals come from Synth or from a Sequencer that plays
 * Instrument delegates, and may pass through Mix, Normalize, Echo or a filter before being
 * measured. Tests that depend on exact sample positions choose a rate of 8000 to keep the
 * arithmetic simple.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// Mixes seeded noise with a chirp that takes no seed, so two bursts with different seeds can
    /// differ only through the noise.
    /// </summary>
    private static Signal Burst(uint seed) => Synth.NoiseBurst(0.2f, Envelope.Percussive(0.01f, 0.19f), 400f, 4000f, seed)
        .Mix(Synth.Chirp(Waveform.Square, 200f, 800f, 0.15f, new Envelope(0.01f, 0.05f, 0.5f, 0.05f)), 0.5f, 0.02f);

    [Fact]
    public void SameCalls_GiveTheSameSamples_AndTheSeedChangesNoise()
    {
        var a = Burst(7).Samples.ToArray();
        var b = Burst(7).Samples.ToArray();
        var c = Burst(8).Samples.ToArray();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Normalize_PutsThePeakAtTheHeadroom_AndKeepsSilenceSilent()
    {
        var loud = Synth.Tone(Waveform.Saw, 220f, 0.3f, Envelope.Gate(), 3f).Mix(Synth.Tone(Waveform.Square, 330f, 0.3f, Envelope.Gate(), 3f));
        Assert.True(loud.Peak > 1f);
        // A signal above full scale is refused rather than clipped, so it has to be normalized
        // before it can become a clip.
        Assert.Throws<InvalidOperationException>(() => loud.ToClip("loud"));
        var clip = loud.Normalize(-1f).ToClip("loud");
        // Headroom is in decibels: -1 dB is 10^(-1/20), a peak of about 0.891.
        Assert.Equal(MathF.Pow(10f, -1f / 20f), clip.Peak, 4);

        // Silence has a peak of 0, so scaling by target over peak would divide by zero; it must
        // come back unchanged.
        var quiet = Signal.Silence(0.1f).Normalize();
        Assert.Equal(0f, quiet.Peak);
        Assert.Throws<ArgumentOutOfRangeException>(() => loud.Normalize(0.5f));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_RunAtTheirFrequency_WithinFullScale(Waveform shape)
    {
        var s = Synth.Tone(shape, 441f, 1f, Envelope.Gate(0f), 1f).Samples;
        // Each rise through zero is one cycle, so one second at 441 Hz should give about 441; the
        // range allows for a partial cycle at either end.
        int rising = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) rising++;
        Assert.InRange(rising, 439, 443);
        float peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        Assert.InRange(peak, 0.9f, 1.15f); // the band-limited edges overshoot a little
    }

    [Fact]
    public void Chirp_GlidesBetweenItsFrequencies()
    {
        var s = Synth.Chirp(Waveform.Sine, 200f, 800f, 1f, Envelope.Gate(0f)).Samples;
        static int Crossings(ReadOnlySpan<float> x)
        {
            int n = 0;
            for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0f && x[i] >= 0f) n++;
            return n;
        }
        // Each slice is a tenth of a second: near 200 Hz that is about 20 cycles, and near 800 Hz
        // about 80.
        int first = Crossings(s[..4410]), last = Crossings(s[^4410..]);
        Assert.InRange(first, 19, 23);
        Assert.InRange(last, 74, 82);
    }

    [Theory]
    [InlineData(0.005f, 1f)]    // top of the attack
    [InlineData(0.0025f, 0.5f)] // halfway up
    [InlineData(0.3f, 0.5f)]    // sustained
    [InlineData(0.55f, 0.125f)] // halfway through the release, on the curve
    [InlineData(0.7f, 0f)]      // done
    public void Envelope_FollowsItsStages(float t, float expected)
    {
        // Attack 0.005 s, decay 0.1 s, sustain level 0.5, release 0.2 s. With a gate of 0.45 s the
        // release runs until 0.65 s, which is the full length. Halfway through it the level is 0.5
        // × 0.5² = 0.125, where a straight line would give 0.25.
        var env = new Envelope(0.005f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(expected, env.Level(t, gate: 0.45f), 3);
        Assert.Equal(0.65f, env.Length(0.45f), 5);
    }

    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitone above C, so F#3 is 48 + 6 = 54 and C-1 is
    /// the lowest, 0.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("C-1", 0)]
    public void NoteNames_MapToMidi(string name, int midi) => Assert.Equal(midi, Synth.NoteToMidi(name));

    /// <summary>
    /// An unknown letter, a missing octave, an empty name, and a well-formed note that is too high:
    /// E10 would be 136, above MIDI's 127.
    /// </summary>
    [Theory]
    [InlineData("H2")]
    [InlineData("C")]
    [InlineData("")]
    [InlineData("E10")]
    public void BadNoteNames_SayWhatIsWrong(string name)
    {
        var ex = Assert.Throws<FormatException>(() => Synth.NoteToMidi(name));
        Assert.Contains($"\"{name}\"", ex.Message);
    }

    [Fact]
    public void LoopingRender_KeepsItsLength_AndFoldsTailsOntoTheStart()
    {
        var seq = new Sequencer(120f, 8000);
        Instrument ring = (hz, gate, vel, rate) => Synth.Tone(Waveform.Sine, hz, gate, new Envelope(0.001f, 0f, 1f, 0.4f), vel, rate);
        // At 120 beats a minute the note starts at 1.75 s and its gate closes at 2 s; the 0.4 s
        // release then reaches 2.4 s, the length of the open render.
        seq.Note(ring, 3.5f, 0.5f, 69); // ends at the loop's end; its release runs past it
        var looped = seq.Render(4f, loop: true);
        var open = seq.Render(4f, loop: false);
        Assert.Equal(2f, looped.Duration, 3);
        Assert.Equal(2.4f, open.Duration, 2);
        // The first 800 samples are 0.1 s. Only the folded release can sound there, since the note
        // itself starts much later; the open render must be silent in the same place.
        Assert.Contains(looped.Samples[..800].ToArray(), v => Math.Abs(v) > 0.1f);
        Assert.Equal(0f, open.Samples[..800].ToArray().Max(Math.Abs));
    }

    [Fact]
    public void Melody_PlacesNotesOneAfterAnother_AndRejectsBadTokens()
    {
        var seq = new Sequencer(60f, 8000);
        Instrument click = (hz, gate, vel, rate) => Synth.Tone(Waveform.Sine, hz, gate, Envelope.Gate(), vel, rate);
        // Returns the beat after the last token: start 1, plus 1, 0.5 and 1, is 3.5. The rest
        // takes up time but adds no note, hence the count of 2.
        Assert.Equal(3.5f, seq.Melody(click, 1f, "C4/1 r/0.5 E4/1"));
        Assert.Equal(2, seq.NoteCount);
        // G4 has no "/length" part, and the message must quote that token rather than the whole
        // melody.
        var ex = Assert.Throws<FormatException>(() => seq.Melody(click, 0f, "C4/1 G4"));
        Assert.Contains("\"G4\"", ex.Message);
    }

    [Fact]
    public void WrappedEcho_KeepsTheLengthAndRepeatsAcrossTheSeam()
    {
        var s = Signal.Silence(1f, 8000);
        // A single spike near the end makes each repeat easy to locate: 0.05 s is 400 samples, and
        // positions past 8000 wrap to the start. The second repeat lands at 700 with half the
        // level of the first.
        s.Samples[7900] = 1f;
        s.Echo(0.05f, 0.5f, 0.5f, wrap: true);
        Assert.Equal(8000, s.Length);
        Assert.Equal(0.5f, s.Samples[300], 4);  // 7900 + 400 comes back in at 300
        Assert.Equal(0.25f, s.Samples[700], 4);
    }

    [Fact]
    public void Filters_PassTheirBandAndCutTheRest()
    {
        // Skips the first 11025 samples so the filter's start-up does not count; the peak of what
        // remains then reads as its gain at that frequency.
        static float Through(Func<Signal, Signal> filter, float hz) =>
            filter(Synth.Tone(Waveform.Sine, hz, 0.5f, Envelope.Gate(0f))).Samples[11025..].ToArray().Max(Math.Abs);
        Assert.True(Through(s => s.LowPass(500f), 100f) > 0.9f);
        Assert.True(Through(s => s.LowPass(500f), 5000f) < 0.02f);
        Assert.True(Through(s => s.HighPass(2000f), 10000f) > 0.9f);
        Assert.True(Through(s => s.HighPass(2000f), 200f) < 0.02f);
        Assert.True(Through(s => s.BandPass(1000f, 2f), 1000f) > 0.9f);
        Assert.True(Through(s => s.BandPass(1000f, 2f), 8000f) < 0.1f);
    }
}
