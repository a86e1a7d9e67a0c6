// Boot-scene set-up of the audio manager: the game's synthesized sound table and music on one manager object that
// survives every later scene load, and the stored sound switch it obeys. Call it while the boot scene is built.
using Engine;
using Engine.Audio;
using Tinderbox.Managers;
using Tinderbox.Variables;

namespace ShutterRush.Content;

public static class AudioSetup
{
    /// <summary>Name of the stored sound switch asset (and so its key in the stored preferences).</summary>
    public const string SoundSwitchName = "isAudio";

    public const float MusicFadeOutDuration = 1f;

    /// <summary>
    /// Creates the audio manager with the game's sounds in the active scene, or returns the one that already runs
    /// (a boot scene loaded again neither synthesizes the table again nor makes a duplicate).
    /// </summary>
    public static AudioManager Create(BoolVariable? soundSwitch = null)
    {
        if (AudioManager.HasInstance) return AudioManager.instance;
        var go = new GameObject(nameof(AudioManager));
        // Authored while inactive, so the manager's set-up sees the whole table.
        go.SetActive(false);
        var manager = go.AddComponent<AudioManager>();
        manager.mixerGroup = EngineLoop.Current?.Assets.Find<AudioMixerGroup>("Master") ?? DataAsset.Create<AudioMixerGroup>("Master");
        // The music takes longest to compose: on a worker while the effects are made here.
        var musics = Task.Run(GameSounds.Musics);
        manager.sounds = GameSounds.Effects().Select(ToSound).ToArray();
        manager.musics = musics.GetAwaiter().GetResult().Select(ToSound).ToArray();
        manager.musicAutoPlayStart = true;
        // Every track loops by itself; moving on would fade and restart it at every turn.
        manager.musicAutoPlayNext = false;
        manager.musicFadeOutDuration = MusicFadeOutDuration;
        manager.isAudio = soundSwitch ?? SoundSwitch();
        go.SetActive(true);
        return manager;
    }

    /// <summary>The stored sound switch (on by default), found among the loop's assets or made and enabled here.</summary>
    public static BoolVariable SoundSwitch()
    {
        var existing = EngineLoop.Current?.Assets.Find<BoolVariable>(SoundSwitchName);
        if (existing is not null) return existing;
        var variable = DataAsset.CreateDisabled<BoolVariable>(SoundSwitchName);
        variable.isPlayerPref = true;
        variable.defaultValue = true;
        variable.RunEnable();
        return variable;
    }

    public static Sound ToSound(SoundDefinition d) => new(d.Name, d.Clips.ToArray())
    {
        volume = d.Volume,
        volumeVariance = d.VolumeVariance,
        pitch = d.Pitch,
        pitchVariance = d.PitchVariance,
        loop = d.Loop,
    };
}
