namespace Engine.Audio;

/// <summary>The silent device of headless runs and tests. It remembers what it was asked to play so tests can check it.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, NullVoice> _voices = new(AudioSystem.ReservedVoices);
    private readonly Stack<NullVoice> _spare = new(AudioSystem.ReservedVoices);
    private int _next;

    public NullAudioDevice()
    {
        for (int i = 0; i < AudioSystem.ReservedVoices; i++) _spare.Push(new NullVoice());
    }

    /// <summary>What a voice was asked to do; the record of a stopped voice is used again by a later one.</summary>
    public sealed class NullVoice
    {
        internal NullVoice() { }

        public AudioClip Clip { get; internal set; } = null!;
        public bool Loop { get; internal set; }
        public float Volume { get; set; }
        public float Pitch { get; set; }
        public bool Paused { get; set; }
    }

    public bool IsOpen { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>Voices started so far, stopped ones included.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Voices started and not yet stopped.</summary>
    public IReadOnlyCollection<NullVoice> ActiveVoices => _voices.Values;

    public bool Open() => IsOpen = true;

    public int PlayVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        PlayCount++;
        var v = _spare.Count > 0 ? _spare.Pop() : new NullVoice();
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Paused = false;
        _voices[++_next] = v;
        return _next;
    }

    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var v)) _spare.Push(v);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void SetVoicePaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = paused;
    }

    public void SetPaused(bool paused) => Paused = paused;

    public void Update() { }

    public void Close()
    {
        _voices.Clear();
        IsOpen = false;
    }

    public void Dispose() => Close();
}
