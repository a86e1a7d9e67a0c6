namespace Engine.Audio;

/// <summary>
/// Attack, decay, sustain, release: the loudness of a note over time. Times in seconds, sustain a level from 0 to 1.
/// The note is held for its gate time, then releases; decay and release fall on a curve (fast first), like real strings and skins.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Rises over <paramref name="attack"/>, then dies away over <paramref name="decay"/> (a pluck, a hit, a click).</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, decay, 0f, 0f);

    /// <summary>Full level all through the gate, with short ramps so nothing clicks.</summary>
    public static Envelope Gate(float ramp = 0.005f) => new(ramp, 0f, 1f, ramp);

    /// <summary>Level at <paramref name="t"/> seconds for a note held <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        if (Release <= 0f) return 0f;
        float x = (t - gate) / Release;
        if (x >= 1f) return 0f;
        float y = 1f - x;
        return Held(gate) * y * y;
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (Decay <= 0f || t >= Decay) return Sustain;
        float y = 1f - t / Decay;
        return Sustain + (1f - Sustain) * y * y;
    }

    /// <summary>Seconds of sound for a note held <paramref name="gate"/> seconds.</summary>
    public float Length(float gate) => gate + Math.Max(0f, Release);
}
