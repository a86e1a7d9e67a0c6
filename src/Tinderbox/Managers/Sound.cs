using Engine.Audio;

namespace Tinderbox.Managers;

/// <summary>An authored sound: the name callers use (exact, case-sensitive), its clips and how each play varies.</summary>
[Serializable]
public class Sound
{
    public string name = "";

    /// <summary>At least one. A play picks one at random; for music each clip is one track.</summary>
    public List<AudioClip> clips = new();

    public float volume = 1f;

    /// <summary>Full width of the random volume change, as a fraction: 0.2 plays between 0.9 and 1.1 times the volume.</summary>
    public float volumeVariance;

    public float pitch = 1f;

    /// <summary>Full width of the random pitch change, as a fraction, drawn independently of the volume's.</summary>
    public float pitchVariance;

    public bool loop;

    /// <summary>Made by the audio manager at set-up, one per sound; each manager copy makes its own.</summary>
    [NonSerialized] public AudioSource? source;

    public Sound()
    {
    }

    public Sound(string name, params AudioClip[] clips)
    {
        this.name = name;
        this.clips = new List<AudioClip>(clips);
    }

    public override string ToString() => $"{name} ({clips.Count} clips)";
}
