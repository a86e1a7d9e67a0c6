using Engine.Audio;

namespace ShutterRush.Content;

/// <summary>
/// One row of the game's sound table, in the shape the audio manager's sound records take: a name callers use,
/// the clips it picks from at random, default volume and pitch with their variances, and whether it loops or is music.
/// For music every clip is one track.
/// </summary>
public sealed record SoundDefinition(
    string Name,
    IReadOnlyList<AudioClip> Clips,
    float Volume = 1f,
    float VolumeVariance = 0f,
    float Pitch = 1f,
    float PitchVariance = 0f,
    bool Loop = false,
    bool IsMusic = false);
