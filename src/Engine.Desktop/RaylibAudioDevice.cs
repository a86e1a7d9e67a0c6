// The sound output of the desktop build, through Raylib's audio (miniaudio). Each clip is uploaded once as a Sound;
// extra aliases of it let one clip play several times at once. Looping clips (music) play as a Music stream read from
// an in-memory WAV (made once per clip), which loops without a gap. The mixed output passes a soft clipper. With no sound
// card it logs one warning and stays silent.
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private sealed class ClipSounds
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
        public readonly List<bool> Busy = new();
    }

    private sealed class VoiceState
    {
        public ClipSounds? Clip;
        public int Alias = -1;
        public Music Music;
        public bool IsMusic;
        public bool Paused;
        public float Volume, Pitch;
    }

    private readonly Logger _logger;
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, (nint Memory, int Length)> _streams = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, VoiceState> _voices = new();
    private readonly List<int> _finished = new();
    private int _next;
    private bool _paused;
    private bool _warned;

    public RaylibAudioDevice(Logger logger) => _logger = logger ?? throw new ArgumentNullException(nameof(logger));

    public bool IsOpen { get; private set; }

    public bool Open()
    {
        if (IsOpen) return true;
        try
        {
            // Without any output, probing it would only fill the console with the sound library's complaints.
            if (HasSoundOutput())
            {
                Raylib.InitAudioDevice();
                IsOpen = Raylib.IsAudioDeviceReady();
                // Many voices at once (a crowd punching) add up past full scale; round the sum off instead of
                // letting the output square it off.
                if (IsOpen) Raylib.AttachAudioMixedProcessor(&SoftClipMix);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            IsOpen = false;
        }
        if (!IsOpen && !_warned)
        {
            _warned = true;
            _logger.Warning("No audio device: the game runs silent.");
        }
        return IsOpen;
    }

    /// <summary>False only where there is plainly nothing to play to: a Linux machine with no sound card and no sound server.</summary>
    public static bool HasSoundOutput()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            const string cards = "/proc/asound/cards";
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
    }

    public int PlayVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsOpen) return -1;
        var v = loop ? StartMusic(clip) : StartSound(clip);
        if (v is null) return -1;
        v.Volume = volume;
        v.Pitch = pitch;
        Apply(v);
        int id = ++_next;
        _voices[id] = v;
        if (_paused) Pause(v, true);
        return id;
    }

    private VoiceState? StartSound(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var cs))
        {
            cs = new ClipSounds { Source = LoadSound(clip) };
            if (!Raylib.IsSoundValid(cs.Source)) return null;
            _clips[clip] = cs;
        }
        int free = cs.Busy.IndexOf(false);
        if (free < 0)
        {
            // The first alias is the loaded sound itself; later ones share its samples.
            cs.Aliases.Add(cs.Aliases.Count == 0 ? cs.Source : Raylib.LoadSoundAlias(cs.Source));
            cs.Busy.Add(false);
            free = cs.Aliases.Count - 1;
        }
        cs.Busy[free] = true;
        Raylib.PlaySound(cs.Aliases[free]);
        return new VoiceState { Clip = cs, Alias = free };
    }

    private static Sound LoadSound(AudioClip clip)
    {
        var data = clip.Data;
        fixed (float* p = data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples, // frames, despite the name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            // LoadSoundFromWave copies the samples into the device's format.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private VoiceState? StartMusic(AudioClip clip)
    {
        if (!_streams.TryGetValue(clip, out var data))
        {
            var wav = WavWriter.Encode(clip);
            // Raylib decodes the stream from this memory while it plays, so it stays outside the managed heap until Close.
            var mem = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(mem, wav.Length));
            _streams[clip] = data = ((nint)mem, wav.Length);
        }
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data.Memory, data.Length);
        if (!Raylib.IsMusicValid(music)) return null;
        music.Looping = true;
        Raylib.PlayMusicStream(music);
        return new VoiceState { IsMusic = true, Music = music };
    }

    private static void Apply(VoiceState v)
    {
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, v.Volume);
            Raylib.SetMusicPitch(v.Music, v.Pitch);
        }
        else
        {
            var s = v.Clip!.Aliases[v.Alias];
            Raylib.SetSoundVolume(s, v.Volume);
            Raylib.SetSoundPitch(s, v.Pitch);
        }
    }

    private static void Pause(VoiceState v, bool paused)
    {
        if (v.IsMusic)
        {
            if (paused) Raylib.PauseMusicStream(v.Music);
            else Raylib.ResumeMusicStream(v.Music);
        }
        else
        {
            var s = v.Clip!.Aliases[v.Alias];
            if (paused) Raylib.PauseSound(s);
            else Raylib.ResumeSound(s);
        }
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    private static void Release(VoiceState v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Clip!.Aliases[v.Alias]);
            v.Clip.Busy[v.Alias] = false;
        }
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        Apply(v);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Pitch = pitch;
        Apply(v);
    }

    public void SetVoicePaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = paused;
        if (!_paused) Pause(v, paused);
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var v in _voices.Values)
            if (!v.Paused) Pause(v, paused);
    }

    public void Update()
    {
        if (!IsOpen) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
            }
            else if (!_paused && !v.Paused && !Raylib.IsSoundPlaying(v.Clip!.Aliases[v.Alias]))
            {
                _finished.Add(id);
            }
        }
        // A sound that ended on its own frees its alias for the next play of the clip.
        foreach (int id in _finished) StopVoice(id);
    }

    // Raylib mixes into interleaved stereo float frames and calls this on its audio thread.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void SoftClipMix(void* buffer, uint frames) =>
        SoftClip.Apply(new Span<float>(buffer, checked((int)frames * MixChannels)), SoftClip.MixKnee);

    private const int MixChannels = 2;

    public void Close()
    {
        if (!IsOpen) return;
        Raylib.DetachAudioMixedProcessor(&SoftClipMix);
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var cs in _clips.Values)
        {
            for (int i = 1; i < cs.Aliases.Count; i++) Raylib.UnloadSoundAlias(cs.Aliases[i]);
            Raylib.UnloadSound(cs.Source);
        }
        _clips.Clear();
        foreach (var (memory, _) in _streams.Values) NativeMemory.Free((void*)memory);
        _streams.Clear();
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }

    public void Dispose() => Close();
}
