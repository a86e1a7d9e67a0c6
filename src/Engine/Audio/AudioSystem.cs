// The per-loop audio service: the playback clock of every source and the only caller of the audio device.
// Clocks run on the loop's unscaled frame time (the time scale does not slow sound), so sources finish on time with or
// without a device, in step with waits of game code.
// The clock advances in the Input hook (before game code looks at it); the device hears of changes at the end of the frame.
namespace Engine.Audio;

/// <summary>Plays sources' voices; reach it with <see cref="For"/>. Main thread only.</summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Pitches below this play at this pitch (a source at pitch 0 would never end).</summary>
    public const float MinimumPitch = 0.01f;

    // A voice counts as ended this close to its last sample (seconds of playback), so game code that waits exactly the
    // clip's length sees it finished despite rounding in the two clocks.
    private const double EndTolerance = 0.001;

    // Pooled: a voice that ended is used again from the end of its frame on (its source lets go of it when it ends).
    internal sealed class Voice
    {
        public readonly AudioSystem System;
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public bool OneShot;
        public float VolumeScale;
        public double Position;
        public bool Paused;
        public bool Ended;
        public bool Sent;
        public int DeviceId;
        public float SentVolume, SentPitch;
        public bool SentPaused;

        public Voice(AudioSystem system) => System = system;

        public void Begin(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
        {
            Source = source;
            Clip = clip;
            OneShot = oneShot;
            VolumeScale = volumeScale;
            Position = 0.0;
            Paused = Ended = Sent = SentPaused = false;
            DeviceId = -1;
            SentVolume = SentPitch = -1f;
        }

        public bool Loop => !OneShot && Source.Loop;
    }

    private readonly EngineLoop _loop;
    private readonly List<Voice> _voices = new();
    private readonly List<int> _deviceStops = new();
    private readonly List<Voice> _ended = new();
    private readonly Stack<Voice> _spare = new();
    private readonly Action _advance, _sync;
    private IAudioDevice _device;
    private bool _paused;
    private bool _pauseSent, _sentPaused;
    private float _volume = 1f;

    /// <summary>Sounds that can play at once before the system makes another voice record (a crowd's punches).</summary>
    public const int ReservedVoices = 64;

    private AudioSystem(EngineLoop loop)
    {
        _loop = loop;
        // Made with the system, not as a crowd first sounds more voices at once than before, in play.
        for (int i = 0; i < ReservedVoices; i++) _spare.Push(new Voice(this));
        _voices.Capacity = _ended.Capacity = _deviceStops.Capacity = ReservedVoices;
        _device = new NullAudioDevice();
        _device.Open();
        _advance = Advance;
        _sync = Sync;
        loop.AddHook(LoopPhase.Input, _advance, 1000);
        loop.AddHook(LoopPhase.EndOfFrame, _sync, 1000);
    }

    /// <summary>The loop's audio service, made on first use with a silent device.</summary>
    public static AudioSystem For(EngineLoop loop) => loop.GetService(static l => new AudioSystem(l));

    internal static AudioSystem Current => For(EngineLoop.Current ?? throw new InvalidOperationException("No engine loop runs, so no sound can play."));

    public IAudioDevice Device => _device;

    /// <summary>Number of voices playing or paused (one-shots included).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>The listener pause: every clock stops and the device pauses all output.</summary>
    public bool Paused
    {
        get => _paused;
        set => _paused = value;
    }

    /// <summary>Master gain from 0 to 1 on every voice.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Replaces the output device (the old one is closed). Voices already playing start over on the new one at its next sync.</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _device)) return;
        _device.Close();
        _device.Dispose();
        _device = device;
        if (!device.IsOpen) device.Open();
        _deviceStops.Clear();
        foreach (var v in _voices)
        {
            v.Sent = false;
            v.DeviceId = -1;
        }
        _pauseSent = false;
    }

    internal Voice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice(this);
        v.Begin(source, clip, oneShot, volumeScale);
        _voices.Add(v);
        return v;
    }

    internal void End(Voice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        if (v.DeviceId >= 0) _deviceStops.Add(v.DeviceId);
        v.DeviceId = -1;
        _voices.Remove(v);
        _ended.Add(v);
    }

    private void Advance()
    {
        double dt = _loop.Time.UnscaledDeltaTime;
        if (_paused || dt <= 0.0) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Paused) continue;
            double pitch = EffectivePitch(v.Source.Pitch);
            v.Position += dt * pitch;
            double length = v.Clip.Length;
            if (v.Position < length - EndTolerance * pitch) continue;
            if (v.Loop && length > 0.0)
            {
                v.Position %= length;
                continue;
            }
            v.Position = length;
            v.Source.OnVoiceEnded(v);
            End(v);
        }
    }

    internal static float EffectivePitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinimumPitch, 8f);

    private void Sync()
    {
        var device = _device;
        foreach (int id in _deviceStops) device.StopVoice(id);
        _deviceStops.Clear();
        foreach (var v in _ended)
        {
            v.Source = null!;
            v.Clip = null!;
            _spare.Push(v);
        }
        _ended.Clear();
        if (!_pauseSent || _sentPaused != _paused)
        {
            device.SetPaused(_paused);
            _sentPaused = _paused;
            _pauseSent = true;
        }
        foreach (var v in _voices)
        {
            float volume = v.Source.EffectiveVolume * v.VolumeScale * _volume;
            float pitch = EffectivePitch(v.Source.Pitch);
            if (!v.Sent)
            {
                v.Sent = true;
                v.DeviceId = device.PlayVoice(v.Clip, volume, pitch, v.Loop);
                v.SentVolume = volume;
                v.SentPitch = pitch;
                v.SentPaused = false;
            }
            if (v.DeviceId < 0) continue;
            if (volume != v.SentVolume) device.SetVoiceVolume(v.DeviceId, v.SentVolume = volume);
            if (pitch != v.SentPitch) device.SetVoicePitch(v.DeviceId, v.SentPitch = pitch);
            if (v.Paused != v.SentPaused) device.SetVoicePaused(v.DeviceId, v.SentPaused = v.Paused);
        }
        device.Update();
    }

    public void Dispose()
    {
        _loop.RemoveHook(LoopPhase.Input, _advance);
        _loop.RemoveHook(LoopPhase.EndOfFrame, _sync);
        _voices.Clear();
        _ended.Clear();
        _spare.Clear();
        _device.Close();
        _device.Dispose();
    }
}
