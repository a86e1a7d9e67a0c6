// The soft clipper: samples below the knee pass untouched, louder ones bend smoothly towards full scale and never
// reach it, so a mix that runs hot rounds off instead of squaring off into a harsh buzz. Used on finished sounds and
// on the device's live mix alike (pure, allocation-free, safe on the audio thread).
namespace Engine.Audio;

public static class SoftClip
{
    /// <summary>The knee of the live mix: up to about −2 dBFS (any single sound the game plays) passes unchanged.</summary>
    public const float MixKnee = 0.8f;

    /// <summary>The loudest sample the curve gives.</summary>
    public const float Ceiling = 0.99999f;

    /// <summary>One sample through the curve: identity up to <paramref name="knee"/> (0 to 1), then a tanh shoulder below 1.</summary>
    public static float Apply(float x, float knee)
    {
        float a = MathF.Abs(x);
        if (a <= knee || float.IsNaN(x)) return float.IsNaN(x) ? 0f : x;
        float room = 1f - knee;
        // In floats the shoulder would round up to exactly 1 for loud input; stop just short of it.
        float y = Math.Min(knee + room * MathF.Tanh((a - knee) / room), Ceiling);
        return x < 0f ? -y : y;
    }

    public static void Apply(Span<float> samples, float knee)
    {
        if (knee is < 0f or >= 1f || float.IsNaN(knee)) throw new ArgumentOutOfRangeException(nameof(knee), knee, "A soft-clip knee must be at least 0 and below 1.");
        for (int i = 0; i < samples.Length; i++) samples[i] = Apply(samples[i], knee);
    }
}
