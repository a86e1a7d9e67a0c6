// The seam between the engine's audio clock and a sound output. The engine calls a device only from its own
// end-of-frame hook, on the main thread; game code never reaches a device directly.
namespace Engine.Audio;

/// <summary>A sound output that plays voices (one running clip each). A device that cannot open runs silent and ignores every call.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Opens the output; false when there is none, in which case the device stays usable and silent.</summary>
    bool Open();

    bool IsOpen { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning; returns a voice handle, or −1 when nothing plays.</summary>
    int PlayVoice(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops a voice; unknown or finished handles are ignored.</summary>
    void StopVoice(int voice);

    void SetVoiceVolume(int voice, float volume);

    void SetVoicePitch(int voice, float pitch);

    void SetVoicePaused(int voice, bool paused);

    /// <summary>Pauses or resumes every voice at once (the listener pause).</summary>
    void SetPaused(bool paused);

    /// <summary>Once per frame after the changes of the frame: refills streams and recycles finished voices.</summary>
    void Update();

    void Close();
}
