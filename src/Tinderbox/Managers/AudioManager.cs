// The one place that plays sounds and music by name. Owns one audio source per authored sound, varies volume and
// pitch per play, moves music on to the next clip and fades it out when other music replaces it (or cross-fades two
// musics), and obeys the player's sound switch (a stored bool variable) by pausing all output. Reached through
// SingletonMB's instance.
using System.Collections;
using Engine;
using Engine.Audio;
using Tinderbox.Utils;
using Tinderbox.Variables;

namespace Tinderbox.Managers;

public class AudioManager : SingletonMB<AudioManager>
{
    /// <summary>The output of every source this manager makes.</summary>
    public AudioMixerGroup? mixerGroup;

    /// <summary>Factor on every sound effect.</summary>
    public float soundVolume = 1f;

    public Sound[] sounds = [];

    /// <summary>Factor on every music track.</summary>
    public float musicVolume = 1f;

    /// <summary>Music; each clip of a music is one track.</summary>
    public Sound[] musics = [];

    /// <summary>Start the first music at set-up.</summary>
    public bool musicAutoPlayStart;

    /// <summary>The automatic start picks a random clip of the first music instead of its first one.</summary>
    public bool musicAutoPlayRandomClip;

    /// <summary>When a music clip ends, play the next clip of the same music (wrapping to the first).</summary>
    public bool musicAutoPlayNext;

    /// <summary>Seconds over which playing music fades out when new music is asked for.</summary>
    public float musicFadeOutDuration;

    [NonSerialized] private AudioSource? _currentMusic;

    /// <summary>The player's sound switch. Without one, sound is always on.</summary>
    public BoolVariable? isAudio;

    [NonSerialized] private Action? _setAudio;
    [NonSerialized] private Coroutine? _fadeOut, _crossFade;
    [NonSerialized] private readonly List<(AudioSource Source, float From)> _outgoing = new();

    /// <summary>The source of the music started last; null before any music.</summary>
    public AudioSource? CurrentMusic => _currentMusic;

    private bool AudioOn => isAudio is null || isAudio.v;

    protected override void OnAwake()
    {
        InitSoundArray(sounds);
        InitSoundArray(musics);
        AutoPlayMusic();
    }

    protected override void OnEnable()
    {
        if (isAudio is null) return;
        _setAudio ??= SetAudio;
        isAudio.AddOnChangeCallback(_setAudio);
    }

    protected override void OnDisable()
    {
        if (isAudio is not null && _setAudio is not null) isAudio.RemoveOnChangeCallback(_setAudio);
    }

    /// <summary>Gives every sound its own source on this object, with a random clip, its loop flag and the mixer output.</summary>
    internal void InitSoundArray(Sound[] soundArray)
    {
        foreach (var s in soundArray)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            if (s.clips.Count > 0) source.Clip = s.clips.GetRandom();
            else Log.Warning($"Sound \"{s.name}\" has no clips, so it cannot be heard.", this);
            source.Loop = s.loop;
            source.OutputAudioMixerGroup = mixerGroup;
            s.source = source;
        }
    }

    internal void AutoPlayMusic()
    {
        if (!musicAutoPlayStart || musics.Length == 0) return;
        var first = musics[0];
        int clip = musicAutoPlayRandomClip && first.clips.Count > 0 ? Rand.Range(0, first.clips.Count) : 0;
        PlayMusic(first.name, clip);
    }

    /// <summary>Plays a sound effect by name with a random clip and the sound's volume and pitch variance. Silent while the switch is off.</summary>
    public void Play(string sound)
    {
        if (!AudioOn) return;
        var s = Find(sounds, sound);
        if (s is null)
        {
            Log.Warning("Play sound: " + sound + " not found!", this);
            return;
        }
        if (s.source is null || s.clips.Count == 0) return;
        s.source.Clip = s.clips.GetRandom();
        float r = Rand.Range(-s.volumeVariance / 2f, s.volumeVariance / 2f);
        s.source.Volume = s.volume * (1f + r) * soundVolume;
        float rp = Rand.Range(-s.pitchVariance / 2f, s.pitchVariance / 2f);
        s.source.Pitch = s.pitch * (1f + rp);
        s.source.Play();
    }

    /// <summary>Stops a sound effect by name, whatever the sound switch says.</summary>
    public void Stop(string sound)
    {
        var s = Find(sounds, sound);
        if (s is null)
        {
            Log.Warning("Stop sound: " + sound + " not found!", this);
            return;
        }
        s.source?.Stop();
    }

    /// <summary>
    /// Plays clip <paramref name="clipId"/> of the music <paramref name="name"/>. When music is playing it fades out
    /// first and the new music then starts at clip 0 (the asked-for clip is not kept). Silent while the switch is off.
    /// </summary>
    public void PlayMusic(string name, int clipId)
    {
        if (!AudioOn) return;
        if (_currentMusic is not null && _currentMusic.IsPlaying)
        {
            // The fade-out below moves only the current music: a cross-fade's falling musics stop here.
            StopCrossFade();
            foreach (var (source, _) in _outgoing) source.Stop();
            _outgoing.Clear();
            _fadeOut = StartCoroutine(MusicFadeOut(name));
            return;
        }
        int index = IndexOf(musics, name);
        if (index < 0)
        {
            Log.Warning("Play music: " + name + " not found!", this);
            return;
        }
        var music = musics[index];
        if (clipId < 0 || clipId >= music.clips.Count)
        {
            Log.Warning($"Play music: {name} has no clip {clipId} (it has {music.clips.Count}).", this);
            return;
        }
        if (music.source is null) return;
        var clip = music.clips[clipId];
        _currentMusic = music.source;
        _currentMusic.Clip = clip;
        _currentMusic.Volume = musicVolume * music.volume;
        _currentMusic.Pitch = 1f;
        _currentMusic.Play();
        Log.Info("Music " + name + " starts", this);
        if (musicAutoPlayNext) StartCoroutine(MusicAutoPlayNext(clip.Length, index, clipId));
    }

    /// <summary>
    /// Moves to the first clip of the music <paramref name="name"/> over <paramref name="duration"/> seconds of real
    /// time: it rises from silence while every other playing music falls (equal power, so the sum keeps its loudness),
    /// then the others stop. Asking for the music that already plays only brings it back to full volume. Stops a
    /// fade-out that <see cref="PlayMusic"/> started. Silent while the switch is off.
    /// </summary>
    public void CrossFadeMusic(string name, float duration)
    {
        if (!AudioOn) return;
        var music = Find(musics, name);
        if (music is null)
        {
            Log.Warning("Play music: " + name + " not found!", this);
            return;
        }
        if (music.source is null || music.clips.Count == 0) return;
        if (_fadeOut is not null)
        {
            StopCoroutine(_fadeOut);
            _fadeOut = null;
        }
        StopCrossFade();
        var incoming = music.source;
        if (!(ReferenceEquals(incoming, _currentMusic) && incoming.IsPlaying))
        {
            incoming.Clip = music.clips[0];
            incoming.Volume = 0f;
            incoming.Pitch = 1f;
            incoming.Play();
            Log.Info("Music " + name + " starts", this);
        }
        _currentMusic = incoming;
        _outgoing.Clear();
        foreach (var m in musics)
            if (m.source is { IsPlaying: true } other && !ReferenceEquals(other, incoming)) _outgoing.Add((other, other.Volume));
        _crossFade = StartCoroutine(CrossFade(incoming, incoming.Volume, musicVolume * music.volume, Math.Max(0f, duration)));
    }

    private void StopCrossFade()
    {
        if (_crossFade is null) return;
        StopCoroutine(_crossFade);
        _crossFade = null;
    }

    private IEnumerator CrossFade(AudioSource incoming, float from, float to, float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
            float x = Math.Clamp(elapsed / duration, 0f, 1f);
            incoming.Volume = from + (to - from) * MathF.Sin(x * MathF.PI / 2f);
            foreach (var (source, start) in _outgoing) source.Volume = start * MathF.Cos(x * MathF.PI / 2f);
        }
        incoming.Volume = to;
        foreach (var (source, _) in _outgoing) source.Stop();
        _outgoing.Clear();
        _crossFade = null;
    }

    /// <summary>Reacts to the sound switch: on plays "AudioEnabled" and the automatic music; off pauses all output.</summary>
    public void SetAudio()
    {
        bool on = AudioOn;
        if (on)
        {
            instance.Play("AudioEnabled");
            AutoPlayMusic();
        }
        AudioListener.Pause = !on;
    }

    // Audio plays on real time, so the fade and the next-clip wait count real time too: a slowed or paused game
    // neither stretches the fade nor leaves a gap between tracks.
    internal IEnumerator MusicFadeOut(string name)
    {
        float elapsed = 0f;
        while (elapsed <= musicFadeOutDuration)
        {
            yield return WaitForEndOfFrame.Instance;
            elapsed += Time.UnscaledDeltaTime;
            if (_currentMusic is not null)
                _currentMusic.Volume = musicFadeOutDuration > 0f ? (musicFadeOutDuration - elapsed) / musicFadeOutDuration * musicVolume : 0f;
        }
        _currentMusic?.Stop();
        _fadeOut = null;
        PlayMusic(name, 0);
    }

    internal IEnumerator MusicAutoPlayNext(float length, int mIndex, int clipId)
    {
        yield return new WaitForSecondsRealtime(length);
        var music = musics[mIndex];
        PlayMusic(music.name, (clipId + 1) % music.clips.Count);
    }

    private static Sound? Find(Sound[] array, string name)
    {
        int i = IndexOf(array, name);
        return i < 0 ? null : array[i];
    }

    private static int IndexOf(Sound[] array, string name)
    {
        for (int i = 0; i < array.Length; i++)
            if (string.Equals(array[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
