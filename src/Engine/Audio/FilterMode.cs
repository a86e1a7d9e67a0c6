/*
 * Names the frequency range a filter lets through: low, high or middle.
 */
namespace Engine.Audio;

public enum FilterMode
{
    LowPass,
    HighPass,
    BandPass,
}
