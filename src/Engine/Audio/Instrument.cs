namespace Engine.Audio;

/// <summary>Renders one note: a frequency in Hz, held <paramref name="gate"/> seconds, at a velocity from 0 to 1. Used by the <see cref="Sequencer"/>.</summary>
public delegate Signal Instrument(float hz, float gate, float velocity, int sampleRate);
