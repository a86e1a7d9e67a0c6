// Steep linear-phase low-pass filters (Kaiser-windowed sinc): the anti-alias filter of the oversampled oscillators
// and the band limit of a finished mix. Kernels depend only on frequencies relative to the sample rate, so each
// design is made once per process and shared (read-only) by every thread.
using System.Collections.Concurrent;

namespace Engine.Audio;

public sealed class LowPassKernel
{
    private static readonly ConcurrentDictionary<(double, double, double), LowPassKernel> Cache = new();

    private readonly float[] _taps;

    private LowPassKernel(float[] taps) => _taps = taps;

    /// <summary>The filter's coefficients, an odd number, symmetric around the middle one.</summary>
    public ReadOnlySpan<float> Taps => _taps;

    /// <summary>Samples of delay of the kernel's middle (the output is shifted back by this much).</summary>
    public int Delay => _taps.Length / 2;

    /// <summary>
    /// A filter that passes up to <paramref name="passEdge"/> and cuts from <paramref name="stopEdge"/> by at least
    /// <paramref name="attenuationDb"/>; edges are fractions of the sample rate (0.5 is the Nyquist limit).
    /// </summary>
    public static LowPassKernel For(double passEdge, double stopEdge, double attenuationDb)
    {
        if (!(passEdge > 0 && passEdge < stopEdge && stopEdge <= 0.5))
            throw new ArgumentOutOfRangeException(nameof(stopEdge), $"A low-pass needs 0 < pass edge ({passEdge}) < stop edge ({stopEdge}) <= 0.5 of the sample rate.");
        if (attenuationDb is < 21 or > 150) throw new ArgumentOutOfRangeException(nameof(attenuationDb), attenuationDb, "A low-pass attenuation must be between 21 and 150 dB.");
        return Cache.GetOrAdd((passEdge, stopEdge, attenuationDb), static k => Design(k.Item1, k.Item2, k.Item3));
    }

    private static LowPassKernel Design(double pass, double stop, double a)
    {
        double beta = a > 50 ? 0.1102 * (a - 8.7) : 0.5842 * Math.Pow(a - 21, 0.4) + 0.07886 * (a - 21);
        int n = (int)Math.Ceiling((a - 8) / (2.285 * 2 * Math.PI * (stop - pass))) + 1;
        if (n % 2 == 0) n++;
        double fc = (pass + stop) / 2;
        int m = n / 2;
        var taps = new double[n];
        double i0Beta = BesselI0(beta), sum = 0;
        for (int i = 0; i < n; i++)
        {
            int k = i - m;
            double sinc = k == 0 ? 2 * fc : Math.Sin(2 * Math.PI * fc * k) / (Math.PI * k);
            double r = (double)k / m;
            taps[i] = sinc * BesselI0(beta * Math.Sqrt(Math.Max(0, 1 - r * r))) / i0Beta;
            sum += taps[i];
        }
        // Unit gain at 0 Hz.
        var f = new float[n];
        for (int i = 0; i < n; i++) f[i] = (float)(taps[i] / sum);
        return new LowPassKernel(f);
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, h = x / 2;
        for (int k = 1; k < 60; k++)
        {
            term *= h / k;
            double t2 = term * term;
            sum += t2;
            if (t2 < sum * 1e-17) break;
        }
        return sum;
    }

    /// <summary>
    /// Filters <paramref name="input"/> and keeps every <paramref name="factor"/>-th sample into <paramref name="output"/>,
    /// lined up so output sample i is the filtered input at i × factor (no delay). Input beyond either end counts as silence.
    /// </summary>
    public void Decimate(ReadOnlySpan<float> input, Span<float> output, int factor)
    {
        if (factor < 1) throw new ArgumentOutOfRangeException(nameof(factor), factor, "A decimation factor must be at least 1.");
        var h = _taps;
        int m = Delay;
        for (int i = 0; i < output.Length; i++)
        {
            int centre = i * factor;
            int lo = Math.Max(0, m - centre), hi = Math.Min(h.Length, input.Length - centre + m);
            double acc = 0;
            for (int k = lo; k < hi; k++) acc += h[k] * input[centre + k - m];
            output[i] = (float)acc;
        }
    }

    /// <summary>
    /// Filters <paramref name="samples"/> in place. With <paramref name="wrap"/> the signal is taken as one turn of a loop,
    /// so the start hears the end and the loop stays seamless; without, beyond either end is silence.
    /// </summary>
    public void Apply(Span<float> samples, bool wrap)
    {
        int n = samples.Length, m = Delay;
        if (n == 0) return;
        var padded = new float[n + 2 * m];
        samples.CopyTo(padded.AsSpan(m));
        if (wrap)
            for (int j = 0; j < m; j++)
            {
                padded[m - 1 - j] = samples[((n - 1 - j) % n + n) % n];
                padded[m + n + j] = samples[j % n];
            }
        var h = _taps;
        for (int i = 0; i < n; i++)
        {
            double acc = 0;
            for (int k = 0; k < h.Length; k++) acc += h[k] * padded[i + k];
            samples[i] = (float)acc;
        }
    }
}
