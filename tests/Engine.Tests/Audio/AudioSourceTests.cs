/*
 * Tests what game code reads from an AudioSource (IsPlaying, Time) against what the device is told
 * to play, using a NullAudioDevice that records voices. Calls on a source change its own state at
 * once, while the device catches up when the loop steps, which is why many tests run a frame
 * before looking at ActiveVoices. Run advances the loop by seconds and Frames by a number of
 * steps. The last three tests count bytes allocated on this thread, so anything that allocates has
 * to stay outside their measured spans.
 */
using Engine.Audio;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

/// <summary>The playback clock of sources with the silent device: what game logic sees when there is no sound card.</summary>
public sealed class AudioSourceTests : LoopFixture
{
    private readonly NullAudioDevice _device = new();

    public AudioSourceTests() => AudioSystem.For(Loop).UseDevice(_device);

    /// <summary>
    /// A silent mono clip at 8000 samples a second, so its length follows from the array alone: 0.5
    /// s is 4000 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    private static AudioSource NewSource(AudioClip? clip = null)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void Play_ReportsPlayingUntilLengthOverPitch(float pitch, float expectedSeconds)
    {
        var s = NewSource(Clip(1f));
        s.Pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        Run(expectedSeconds - 0.05f);
        Assert.True(s.IsPlaying);
        // Time counts seconds of the clip, not of the wall clock: at pitch 2, after 0.45 s, it
        // should be near 0.9. The 0.02 s either way leaves room for whole frames.
        Assert.InRange(s.Time, (expectedSeconds - 0.07f) * pitch, (expectedSeconds - 0.03f) * pitch);
        Run(0.1f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, AudioSystem.For(Loop).VoiceCount);
        Assert.Empty(_device.ActiveVoices);
    }

    [Fact]
    public void Loop_KeepsPlayingAndWrapsTime()
    {
        var s = NewSource(Clip(0.5f));
        s.Loop = true;
        s.Play();
        Run(1.8);
        Assert.True(s.IsPlaying);
        // 1.8 s is three turns of 0.5 s and 0.3 s into the fourth.
        Assert.InRange(s.Time, 0.25f, 0.35f);
        Assert.True(Assert.Single(_device.ActiveVoices).Loop);
        s.Stop();
        Assert.False(s.IsPlaying);
        Frames(1);
        Assert.Empty(_device.ActiveVoices);
    }

    [Fact]
    public void Play_WhilePlaying_RestartsFromTheBeginning()
    {
        var s = NewSource(Clip(1f));
        s.Play();
        Run(0.6);
        s.Play();
        Assert.Equal(0f, s.Time);
        // 0.6 + 0.6 s is longer than the clip, so it can still be playing only if the second Play
        // started the clock over.
        Run(0.6);
        Assert.True(s.IsPlaying);
        Frames(1);
        Assert.Single(_device.ActiveVoices);
        Assert.Equal(2, _device.PlayCount);
    }

    [Fact]
    public void ListenerPause_HaltsEveryClockAndPausesTheDevice()
    {
        var s = NewSource(Clip(1f));
        s.Play();
        Run(0.5);
        AudioListener.Pause = true;
        float held = s.Time;
        // Far longer than the half second left, so a clock that kept running would have ended the
        // sound. Unlike a paused source, one held by the listener still reports that it is
        // playing.
        Run(3.0);
        Assert.True(s.IsPlaying);
        Assert.Equal(held, s.Time);
        Assert.True(_device.Paused);

        AudioListener.Pause = false;
        Run(0.45);
        Assert.True(s.IsPlaying);
        Run(0.1);
        Assert.False(s.IsPlaying);
        Assert.False(_device.Paused);
    }

    [Fact]
    public void SourcePause_HoldsPositionUntilUnPause()
    {
        var s = NewSource(Clip(1f));
        s.Play();
        Run(0.3);
        s.Pause();
        Frames(1);
        Assert.False(s.IsPlaying);
        Assert.True(Assert.Single(_device.ActiveVoices).Paused);
        float held = s.Time;
        Run(2.0);
        Assert.Equal(held, s.Time);
        s.UnPause();
        Assert.True(s.IsPlaying);
        // 0.3 s before the pause and 0.65 s after make 0.95 of 1 s; the 2 s spent paused do not
        // count. The next 0.1 s passes the end.
        Run(0.65);
        Assert.True(s.IsPlaying);
        Run(0.1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void OneShots_OverlapOnOneSourceAndAcrossSources()
    {
        var shot = Clip(0.4f, "shot");
        var a = NewSource();
        var b = NewSource(shot);
        a.PlayOneShot(shot);
        Run(0.2);
        a.PlayOneShot(shot, 0.5f);
        b.Play();
        Frames(1);
        // Two shots on a, which has no clip of its own, and one voice for b.
        Assert.Equal(3, _device.ActiveVoices.Count);
        Assert.All(_device.ActiveVoices, v => Assert.Same(shot, v.Clip));
        Assert.Null(a.Clip);
        Assert.Contains(_device.ActiveVoices, v => v.Volume == 0.5f);

        Run(0.25); // the first shot has ended, the second goes on
        Assert.True(a.IsPlaying);
        Assert.Equal(2, _device.ActiveVoices.Count);
        Run(0.2);
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Empty(_device.ActiveVoices);
    }

    [Fact]
    public void Clock_IgnoresTheGameTimeScale()
    {
        var s = NewSource(Clip(1f));
        s.Play();
        Time.TimeScale = 0f;
        // With game time standing still, the clip can end only if its clock runs on unscaled time.
        Run(1.1);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(27.428572f)]
    public void WaitingTheClipsLength_FindsTheSourceFinished(float seconds)
    {
        // Rounded to whole samples, so the clip may differ a little from the given seconds:
        // 27.428572 s becomes 219429 samples, or 27.428625 s. The coroutine therefore waits on the
        // clip's own Length.
        var s = NewSource(new AudioClip("track", new float[(int)Math.Round(seconds * 8000)], 1, 8000));
        // Null until the coroutine gets past its wait; Assert.False fails on null too, so a
        // coroutine that never finishes cannot pass.
        bool? playingAfterWait = null;
        IEnumerator<object?> PlayAndWait()
        {
            yield return null;
            s.Play(); // inside a frame, the way the game's music sequence does it
            yield return new WaitForSeconds(s.Clip!.Length);
            playingAfterWait = s.IsPlaying;
        }
        Run(0.3);
        s.StartCoroutine(PlayAndWait());
        Run(seconds + 0.2f);
        Assert.False(playingAfterWait);
    }

    [Fact]
    public void Volume_ReachesTheDeviceThroughGroupListenerAndMute()
    {
        var group = DataAsset.Create<AudioMixerGroup>("Effects");
        group.Volume = 0.5f;
        var s = NewSource(Clip(5f));
        s.OutputAudioMixerGroup = group;
        s.Volume = 0.8f;
        s.Play();
        Frames(1);
        var voice = Assert.Single(_device.ActiveVoices);
        // Source times group: 0.8 * 0.5 = 0.4. The listener's 0.5 then halves it to 0.2. The same
        // voice record is read after each frame, so changes must reach a voice that is already
        // playing.
        Assert.Equal(0.4f, voice.Volume, 4);

        AudioListener.Volume = 0.5f;
        s.Pitch = 1.5f;
        Frames(1);
        Assert.Equal(0.2f, voice.Volume, 4);
        Assert.Equal(1.5f, voice.Pitch);

        s.Mute = true;
        Frames(1);
        Assert.Equal(0f, voice.Volume);
        // Mute only silences the voice; its clock keeps running.
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Deactivating_StopsTheSource_AndAnInactiveSourceWarnsInsteadOfPlaying()
    {
        var s = NewSource(Clip(1f));
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Contains(Capture.Messages(LogLevel.Warning), m => m.Contains("speaker") && m.Contains("cannot play"));
    }

    [Fact]
    public void PlayOnAwake_StartsWhenEnabled_AndChangingTheClipStops()
    {
        var go = GameObject.CreateTemplate("jingle");
        var template = go.AddComponent<AudioSource>();
        template.Clip = Clip(1f);
        var copy = EngineObject.Instantiate(go).GetComponent<AudioSource>()!;
        // PlayOnAwake is never set here, so the test relies on it being on by default.
        Assert.True(copy.IsPlaying);
        Assert.Same(template.Clip, copy.Clip);
        copy.Clip = Clip(2f);
        Assert.False(copy.IsPlaying);
    }

    [Fact]
    public void ReplacingTheDevice_StartsPlayingVoicesOnTheNewOne()
    {
        var s = NewSource(Clip(2f));
        // Looped, so the voice cannot run out while the devices are swapped.
        s.Loop = true;
        s.Play();
        Frames(1);
        var next = new NullAudioDevice();
        AudioSystem.For(Loop).UseDevice(next);
        Frames(1);
        Assert.False(_device.IsOpen);
        Assert.True(Assert.Single(next.ActiveVoices).Loop);
    }

    [Fact]
    public void TheFirstCrowdOfSoundsAtOnce_PlaysWithoutAllocating()
    {
        // Forty characters hit at once: forty sounds in one frame, the first time the game ever plays that many.
        var shot = Clip(0.1f, "hit");
        var sources = new List<AudioSource>();
        for (int i = 0; i < 40; i++) sources.Add(NewSource(shot));
        // One sound played to its end warms up the code path; the burst of forty is still the
        // first of its size.
        sources[0].PlayOneShot(shot);
        Frames(10);
        Assert.Empty(_device.ActiveVoices);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in sources) s.PlayOneShot(shot);
        Frames(1);
        // Read before the next ten frames, which outlast the 0.1 s clip. The asserts wait until
        // the byte count is taken, as they may allocate themselves.
        int playing = _device.ActiveVoices.Count;
        Frames(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(40, playing);
        Assert.Empty(_device.ActiveVoices);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AVoiceUsedAgain_StartsFresh_AndAWarmSystemPlaysWithoutAllocating()
    {
        // Every setting is moved off its default, so that anything left behind in the reused voice
        // shows up in the checks below.
        var looped = NewSource(Clip(2f, "looped"));
        looped.Loop = true;
        looped.Volume = 0.3f;
        looped.Pitch = 2f;
        looped.Play();
        Run(0.5);
        looped.Pause();
        Frames(1);
        looped.Stop();
        Frames(1);

        // The paused, looped, half-played voice and its device record are the ones used next: nothing may carry over.
        var next = NewSource(Clip(1f, "next"));
        next.Play();
        Assert.True(next.IsPlaying);
        Assert.Equal(0f, next.Time);
        Frames(1);
        var voice = Assert.Single(_device.ActiveVoices);
        Assert.Equal("next", voice.Clip.Name);
        Assert.False(voice.Loop);
        Assert.False(voice.Paused);
        Assert.Equal(1f, voice.Pitch);
        Assert.Equal(1f, voice.Volume, 4);
        // The old source must not take the reused voice for its own, though that voice is now
        // playing for another source.
        Assert.False(looped.IsPlaying);
        Run(1.1);
        Assert.False(next.IsPlaying);

        // A hit's sound every few frames, one-shots over it: once the pools hold enough voices, no garbage (one clean
        // round of three, since the runtime may allocate once on the thread while it recompiles).
        var shot = Clip(0.05f, "shot");
        long allocated = long.MaxValue;
        for (int round = 0; round < 4 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                // Restarts every fourth step, so a round mixes 15 restarts with 60 one-shots.
                if (i % 4 == 0) next.Play();
                next.PlayOneShot(shot);
                Loop.Step();
            }
            // Round 0 only fills the pools. Its result is set to MaxValue so that it can never
            // pass for a clean round, leaving rounds 1 to 3 to be measured.
            allocated = round == 0 ? long.MaxValue : GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ACrowdsFirstSoundsAtOnce_MakeNoVoiceRecords()
    {
        var shot = Clip(0.5f, "punch");
        // Each round in a loop of its own, so each burst is a first one (one clean round of three: the runtime may
        // allocate once on the thread while it recompiles).
        long allocated = long.MaxValue;
        int playing = 0;
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            using var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(Capture), Seed = 1 });
            var device = new NullAudioDevice();
            AudioSystem.For(loop).UseDevice(device);
            // Sources are made inside Run so that they belong to this round's loop and not to the
            // fixture's.
            loop.Run(() =>
            {
                var sources = new List<AudioSource>();
                for (int i = 0; i < AudioSystem.ReservedVoices; i++) sources.Add(NewSource());
                // Each source sounds once alone first (a source's own first one-shot is not what is measured).
                var tick = Clip(0.01f, "tick");
                foreach (var source in sources)
                {
                    source.PlayOneShot(tick);
                    // Three steps of 1/60 s last 0.05 s, longer than the 0.01 s tick, so each tick
                    // ends before the next source sounds. The warm-up thus never has many voices
                    // playing at once, and the burst remains the first.
                    for (int f = 0; f < 3; f++) loop.Step();
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                foreach (var source in sources) source.PlayOneShot(shot);
                // The step is part of the measured span, so the work of starting the voices on the
                // device is counted as well.
                loop.Step();
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                playing = device.ActiveVoices.Count;
            });
        }
        Assert.Equal(0, allocated);
        // Guards against an empty success: no allocation means little unless every reserved voice
        // really was playing.
        Assert.Equal(AudioSystem.ReservedVoices, playing);
    }
}
