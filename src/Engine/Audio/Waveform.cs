namespace Engine.Audio;

/// <summary>The oscillator shapes of the synthesizer.</summary>
public enum Waveform
{
    Sine,
    /// <summary>Odd harmonics, hollow and loud; band-limited.</summary>
    Square,
    /// <summary>All harmonics, bright and buzzy; band-limited.</summary>
    Saw,
    /// <summary>Odd harmonics falling fast: soft, flute-like.</summary>
    Triangle,
    /// <summary>White noise; the frequency is ignored.</summary>
    Noise,
}
