using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Aliasing, the band limit and the soft clip: what keeps synthesized sound clean on speakers.</summary>
public sealed class BandLimitTests
{
    private const int Rate = Synth.DefaultSampleRate;

    // Energy of one DFT bin of a window of whole hertz (the window lasts an integer number of seconds' fractions
    // so every harmonic and every folded partial falls on a bin of its own).
    private static double BinEnergy(ReadOnlySpan<float> x, double hz)
    {
        double w = 2 * Math.PI * hz / Rate, re = 0, im = 0;
        for (int i = 0; i < x.Length; i++)
        {
            re += x[i] * Math.Cos(w * i);
            im += x[i] * Math.Sin(w * i);
        }
        return 2 * (re * re + im * im) / x.Length;
    }

    private static double Energy(ReadOnlySpan<float> x)
    {
        double e = 0;
        foreach (var v in x) e += v * v;
        return e;
    }

    private static double Db(double ratio) => 10 * Math.Log10(Math.Max(ratio, 1e-30));

    [Theory]
    [InlineData(Waveform.Square, 2960f)]
    [InlineData(Waveform.Saw, 2960f)]
    [InlineData(Waveform.Saw, 1250f)]
    [InlineData(Waveform.Triangle, 4410f)]
    public void EdgedShapes_HoldNoPartialBesideTheirHarmonics(Waveform shape, float hz)
    {
        // Half a second from the middle of a steady tone: bins 2 Hz apart, on which every harmonic and every
        // partial folded back from past the Nyquist limit lands.
        var x = Synth.Tone(shape, hz, 1f, Envelope.Gate(0f)).Samples.Slice(Rate / 4, Rate / 2);
        double total = Energy(x), harmonic = 0;
        for (float f = hz; f < Rate / 2f; f += hz) harmonic += BinEnergy(x, f);
        double folded = Db((total - harmonic) / total);
        Assert.True(folded < -70, $"{shape} at {hz} Hz: {folded:0.0} dB of its energy is off its harmonics");
    }

    [Theory]
    [InlineData(10000f, -0.1, 0.1)]
    [InlineData(14000f, -0.1, 0.1)]
    [InlineData(16500f, -300, -85)]
    [InlineData(20000f, -300, -85)]
    public void BandLimit_PassesBelowItsCutoff_AndRemovesAboveIt(float hz, double minDb, double maxDb)
    {
        var s = Synth.Tone(Waveform.Sine, hz, 0.5f, Envelope.Gate(0f));
        double before = Energy(s.Samples.Slice(4000, 12000));
        s.BandLimit(14500f);
        double gain = Db(Energy(s.Samples.Slice(4000, 12000)) / before);
        Assert.InRange(gain, minDb, maxDb);
    }

    [Fact]
    public void LoopedFilters_TreatTheSignalAsALoop()
    {
        // A loop of noise filtered as a loop equals the middle turn of three turns filtered straight through.
        var turn = Synth.Noise(0.2f, Envelope.Gate(0f), 5u);
        var three = Signal.Silence(0f).Mix(turn).Mix(turn, 1f, 0.2f).Mix(turn, 1f, 0.4f);
        int n = turn.Length;
        var limited = turn.Clone().BandLimit(12000f, wrap: true);
        var threeLimited = three.Clone().BandLimit(12000f);
        for (int i = 0; i < n; i += 97) Assert.Equal(threeLimited.Samples[n + i], limited.Samples[i], 4);

        var lowPassed = turn.Clone().LowPassLooped(3000f);
        var threeLow = three.Clone().LowPass(3000f);
        for (int i = 0; i < n; i += 97) Assert.Equal(threeLow.Samples[n + i], lowPassed.Samples[i], 3);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]     // below the knee: untouched
    [InlineData(-0.7f, -0.7f)]   // at the knee
    [InlineData(0.85f, 0.8386f)] // bent
    [InlineData(4f, 0.99999f)]   // far past full scale, still below it
    [InlineData(-40f, -0.99999f)]
    [InlineData(float.NaN, 0f)]
    public void SoftClip_PassesQuietSamples_AndBendsLoudOnesBelowFullScale(float x, float expected)
    {
        float y = SoftClip.Apply(x, 0.7f);
        Assert.Equal(expected, y, 3);
        Assert.True(Math.Abs(y) < 1f);
    }

    [Fact]
    public void SoftClip_IsSmoothAndRising()
    {
        float last = -1f, lastSlope = 1f;
        for (float x = 0f; x < 1.5f; x += 0.001f)
        {
            float y = SoftClip.Apply(x, 0.7f);
            float slope = (SoftClip.Apply(x + 1e-3f, 0.7f) - y) / 1e-3f;
            Assert.True(y > last);
            Assert.True(Math.Abs(slope - lastSlope) < 0.01f, $"the curve kinks at {x}");
            last = y;
            lastSlope = slope;
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => SoftClip.Apply(new float[1], 1f));
    }
}
