namespace Engine.Audio;

/// <summary>The listener's global switches of the running loop: the pause of all sound and the master volume.</summary>
public static class AudioListener
{
    /// <summary>True stops every source's clock and silences the output; sources keep reporting that they play.</summary>
    public static bool Pause
    {
        get => EngineLoop.Current is { } l && AudioSystem.For(l).Paused;
        set => AudioSystem.Current.Paused = value;
    }

    /// <summary>Master gain from 0 to 1.</summary>
    public static float Volume
    {
        get => EngineLoop.Current is { } l ? AudioSystem.For(l).Volume : 1f;
        set => AudioSystem.Current.Volume = value;
    }
}
