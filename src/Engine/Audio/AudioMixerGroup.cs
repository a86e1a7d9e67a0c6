namespace Engine.Audio;

/// <summary>A named output that sources route to; its volume scales every source that plays through it.</summary>
public sealed class AudioMixerGroup : DataAsset
{
    private float _volume = 1f;

    /// <summary>Linear gain from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
