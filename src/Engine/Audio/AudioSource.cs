// A component that plays clips. Its playback clock lives in the loop's AudioSystem, so IsPlaying and Time are right
// whether or not a sound device exists. A disabled or deactivated source stops.
namespace Engine.Audio;

public sealed class AudioSource : Component
{
    // The audio system of this source's own loop.
    private AudioSystem Voices => RunLoop is { } loop ? AudioSystem.For(loop) : AudioSystem.Current;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _playOnAwake = true;
    private AudioMixerGroup? _output;

    [NonSerialized] private AudioSystem.Voice? _main;
    // Made with the source: a character's first hit sound in play would make it.
    [NonSerialized] private List<AudioSystem.Voice>? _oneShots = new(4);
    [NonSerialized] private bool _paused;

    /// <summary>The clip <see cref="Play"/> starts. Changing it while it plays stops it.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            StopMain();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Linear gain from 0 to 1; takes effect at once on what is playing.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch factor (2 is an octave up and half the length). Values below 0.01 play at 0.01.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = value;
    }

    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _output;
        set => _output = value;
    }

    /// <summary>True from Play until the clip (or the last one-shot) ends after length / pitch seconds of unscaled time, or Stop. False while paused by <see cref="Pause"/>; the listener pause leaves it true.</summary>
    public bool IsPlaying => !_paused && (_main is not null || _oneShots is { Count: > 0 });

    /// <summary>Playback position in the clip, in clip seconds (it runs at pitch times unscaled time).</summary>
    public float Time => _main is null ? 0f : (float)_main.Position;

    internal float EffectiveVolume => _mute ? 0f : _volume * (_output is { IsDestroyed: false } g ? g.Volume : 1f);

    /// <summary>Starts <see cref="Clip"/> from its beginning, restarting it if it plays; one-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        StopMain();
        ResumeAll();
        if (_clip is null) return;
        _main = Voices.Start(this, _clip, oneShot: false, volumeScale: 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning("PlayOneShot was called with no clip.", this);
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        ResumeAll();
        _oneShots ??= new List<AudioSystem.Voice>();
        _oneShots.Add(Voices.Start(this, clip, oneShot: true, volumeScale: Math.Max(0f, volumeScale)));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_oneShots is not null)
        {
            foreach (var v in _oneShots) v.System.End(v);
            _oneShots.Clear();
        }
        _paused = false;
    }

    /// <summary>Holds the clip and the one-shots where they are until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (_main is null && _oneShots is not { Count: > 0 }) return;
        _paused = true;
        SetVoicesPaused(true);
    }

    public void UnPause() => ResumeAll();

    private void ResumeAll()
    {
        if (!_paused) return;
        _paused = false;
        SetVoicesPaused(false);
    }

    private void SetVoicesPaused(bool paused)
    {
        if (_main is not null) _main.Paused = paused;
        if (_oneShots is not null)
            foreach (var v in _oneShots) v.Paused = paused;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what}: the audio source on \"{Name}\" is disabled or inactive, so it cannot play.", this);
        return false;
    }

    private void StopMain()
    {
        if (_main is null) return;
        _main.System.End(_main);
        _main = null;
    }

    internal void OnVoiceEnded(AudioSystem.Voice v)
    {
        if (ReferenceEquals(v, _main)) _main = null;
        else _oneShots?.Remove(v);
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable() => Stop();
}
