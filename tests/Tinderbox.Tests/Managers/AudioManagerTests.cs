/*
 * Checks how AudioManager plays sounds and music, with time moved on by stepped frames. Make wires
 * a manager while its object is inactive and then activates it, so set-up sees the final fields.
 * Tests act through Play, Stop, PlayMusic, CrossFadeMusic or the shared _isAudio switch, advance
 * time with Frames, Run or Loop.Step, and read the result from the AudioSource that SourceOf
 * finds. The log is a second witness: a "starts" message shows how often a music began, a warning
 * shows a failed lookup.
 */
using Engine;
using Engine.Audio;
using Tinderbox.Managers;
using Tinderbox.Tests.Support;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Managers;

public sealed class AudioManagerTests : SceneFixture
{
    private readonly BoolVariable _isAudio;

    public AudioManagerTests()
    {
        // Created disabled so that initialValue is in place before RunEnable; otherwise the switch
        // would not start at true and Play would be mute.
        _isAudio = DataAsset.CreateDisabled<BoolVariable>("isAudio");
        _isAudio.initialValue = true;
        _isAudio.RunEnable();
    }

    // Silent clips: only their length matters here.
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Clip names are numbered from 0, so the name of the playing clip tells which index was
    /// chosen.
    /// </summary>
    private static Sound Music(string name, int clips, float seconds, bool loop = false)
    {
        var s = new Sound(name, Enumerable.Range(0, clips).Select(i => Clip($"{name}{i}", seconds)).ToArray()) { loop = loop };
        return s;
    }

    /// <summary>
    /// Theme's 0.5 s clips end within a short run, while Other's 5 s clips outlast a one-second
    /// fade.
    /// </summary>
    private AudioManager Make(Action<AudioManager>? author = null)
    {
        var go = new GameObject("AudioManager");
        // Must come before AddComponent, or the manager would be enabled with no sounds, musics or
        // switch assigned.
        go.SetActive(false);
        var m = go.AddComponent<AudioManager>();
        m.isAudio = _isAudio;
        m.sounds =
        [
            new Sound("Hit", Clip("hit0"), Clip("hit1"), Clip("hit2")),
            new Sound("AudioEnabled", Clip("chime")),
        ];
        m.musics = [Music("Theme", 3, 0.5f), Music("Other", 2, 5f)];
        // Runs after the defaults and before activation, so a test can override a field or a whole
        // list and set-up still sees it.
        author?.Invoke(m);
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Call it only on a manager whose set-up has run, as the source is null before that. First
    /// throws on a name in neither list.
    /// </summary>
    private static AudioSource SourceOf(AudioManager m, string name) =>
        m.sounds.Concat(m.musics).First(s => s.name == name).source!;

    /// <summary>
    /// Two sounds and two musics give four sources, compared in order: sounds first, then musics. A
    /// clip is assigned already, before the first Play.
    /// </summary>
    [Fact]
    public void SetUp_GivesEverySoundItsOwnSource_WithClipLoopAndOutput()
    {
        var group = DataAsset.Create<AudioMixerGroup>("Master");
        var m = Make(a =>
        {
            a.mixerGroup = group;
            a.musics[0].loop = true;
        });

        var sources = m.GetComponents<AudioSource>();
        Assert.Equal(4, sources.Length);
        Assert.Equal(sources, m.sounds.Concat(m.musics).Select(s => s.source));
        Assert.All(sources, s => Assert.Same(group, s.OutputAudioMixerGroup));
        Assert.Contains(SourceOf(m, "Hit").Clip, m.sounds[0].clips);
        Assert.True(SourceOf(m, "Theme").Loop);
        Assert.False(SourceOf(m, "Hit").Loop);
        Assert.All(sources, s => Assert.False(s.IsPlaying));
        Assert.Same(m, AudioManager.instance);
    }

    /// <summary>
    /// A variance is the full width of the spread around 1. A volumeVariance of 0.2 gives factors
    /// from 0.9 to 1.1, so volume lies between 0.45 and 0.55 at soundVolume 0.5; pitch 2 with 0.5
    /// lies between 1.5 and 2.5.
    /// </summary>
    [Fact]
    public void Play_PicksRandomClips_AndVariesVolumeAndPitchWithinTheirBounds()
    {
        var m = Make(a =>
        {
            a.soundVolume = 0.5f;
            a.sounds[0].volumeVariance = 0.2f;
            a.sounds[0].pitch = 2f;
            a.sounds[0].pitchVariance = 0.5f;
        });
        var source = SourceOf(m, "Hit");
        var clips = new HashSet<string>();
        float vMin = float.MaxValue, vMax = 0f, pMin = float.MaxValue, pMax = 0f;
        // Enough draws to come close to both bounds. The pitch bands checked below are 4 % of the
        // range, so even draws would all miss one with a chance of 0.96^300, about 5 in a million.
        for (int i = 0; i < 300; i++)
        {
            m.Play("Hit");
            Assert.True(source.IsPlaying);
            clips.Add(source.Clip!.Name);
            vMin = Math.Min(vMin, source.Volume);
            vMax = Math.Max(vMax, source.Volume);
            pMin = Math.Min(pMin, source.Pitch);
            pMax = Math.Max(pMax, source.Pitch);
        }
        Assert.Equal(["hit0", "hit1", "hit2"], clips.Order());
        Assert.InRange(vMin, 0.9f * 0.5f, 0.92f * 0.5f);
        Assert.InRange(vMax, 1.08f * 0.5f, 1.1f * 0.5f);
        Assert.InRange(pMin, 2f * 0.75f, 2f * 0.77f);
        Assert.InRange(pMax, 2f * 1.23f, 2f * 1.25f);
    }

    /// <summary>
    /// The switch is checked before the name lookup, so while it is off even unknown names log
    /// nothing and CurrentMusic stays null. Stop ignores the switch, so a sound begun earlier can
    /// still be ended.
    /// </summary>
    [Fact]
    public void SwitchOff_PlayAndPlayMusicStaySilentAndQuiet_StopStillStops()
    {
        var m = Make();
        m.Play("Hit");
        var hit = SourceOf(m, "Hit");
        Assert.True(hit.IsPlaying);

        _isAudio.v = false;
        Assert.True(AudioListener.Pause);
        Capture.Clear();

        m.Play("AudioEnabled");
        m.Play("NoSuchSound");
        m.PlayMusic("Theme", 0);
        m.PlayMusic("NoSuchMusic", 0);
        Assert.False(SourceOf(m, "AudioEnabled").IsPlaying);
        Assert.False(SourceOf(m, "Theme").IsPlaying);
        Assert.Null(m.CurrentMusic);
        Assert.Empty(Capture.Entries);

        m.Stop("Hit");
        Assert.False(hit.IsPlaying);
    }

    /// <summary>
    /// A failed lookup warns with the manager as context and does not throw. The texts are compared
    /// exactly, so rewording one in AudioManager breaks this.
    /// </summary>
    [Fact]
    public void UnknownNames_LogTheirWarnings()
    {
        var m = Make();
        m.Play("Boom");
        m.Stop("Boom");
        m.PlayMusic("Jazz", 0);
        Assert.Equal(["Play sound: Boom not found!", "Stop sound: Boom not found!", "Play music: Jazz not found!"], Warnings());
        Assert.All(Capture.Entries, e => Assert.Same(m, e.Context));
    }

    [Fact]
    public void Names_MatchExactlyAndCaseSensitively()
    {
        var m = Make();
        m.Play("hit");
        Assert.False(SourceOf(m, "Hit").IsPlaying);
        Assert.Equal(["Play sound: hit not found!"], Warnings());
    }

    /// <summary>
    /// The volume is musicVolume times the music's own volume, 0.8 × 0.5 = 0.4. The pitch of 3 is
    /// not applied: music plays at pitch 1.
    /// </summary>
    [Fact]
    public void PlayMusic_PlaysTheAskedClipAtMusicVolume_AndLogsItsStart()
    {
        var m = Make(a =>
        {
            a.musicVolume = 0.8f;
            a.musics[0].volume = 0.5f;
            a.musics[0].pitch = 3f;
        });
        m.PlayMusic("Theme", 1);
        var theme = SourceOf(m, "Theme");
        Assert.Same(theme, m.CurrentMusic);
        Assert.Equal("Theme1", theme.Clip!.Name);
        Assert.Equal(0.4f, theme.Volume, 5);
        Assert.Equal(1f, theme.Pitch);
        Assert.True(theme.IsPlaying);
        Assert.Equal(["Music Theme starts"], Infos());
    }

    /// <summary>
    /// PlayMusic over playing music works in sequence: the old one fades out first, and only then
    /// does the new one start, at clip 0 although clip 2 was asked for.
    /// </summary>
    [Fact]
    public void PlayMusic_WhileMusicPlays_FadesItOutFromMusicVolume_ThenStartsTheNewMusicAtClip0()
    {
        var m = Make(a =>
        {
            a.musicVolume = 0.6f;
            a.musicFadeOutDuration = 1f;
            a.musics[1].loop = true;
        });
        m.PlayMusic("Other", 1);
        var other = SourceOf(m, "Other");
        var theme = SourceOf(m, "Theme");
        Frames(1);

        m.PlayMusic("Theme", 2);
        Assert.False(theme.IsPlaying);
        var volumes = new List<float>();
        // Fifty frames cover about 0.83 s of the one-second fade, so Other must still play. The
        // ranges fit a straight fall from 0.6: about 0.59 after one frame and 0.3 after thirty.
        for (int i = 0; i < 50; i++)
        {
            Frames(1);
            volumes.Add(other.Volume);
        }
        Assert.True(other.IsPlaying);
        Assert.Equal(volumes.OrderByDescending(v => v), volumes);
        Assert.InRange(volumes[0], 0.58f, 0.6f);
        Assert.InRange(volumes[29], 0.28f, 0.32f);

        // Brings the total to about 1.13 s, past the fade but still inside Theme0's 0.5 s.
        Run(0.3);
        Assert.False(other.IsPlaying);
        Assert.Same(theme, m.CurrentMusic);
        Assert.True(theme.IsPlaying);
        Assert.Equal("Theme0", theme.Clip!.Name);
        Assert.Equal(["Music Other starts", "Music Theme starts"], Infos());
    }

    /// <summary>
    /// From index 1 the order is 2, then 0, then 1 again. Four clips of 0.5 s fill the 120 frames,
    /// and Take(4) ignores a further one that may begin at the very end.
    /// </summary>
    [Fact]
    public void AutoPlayNext_MovesThroughTheClips_AndWrapsToClip0()
    {
        var m = Make(a => a.musicAutoPlayNext = true);
        var theme = SourceOf(m, "Theme");
        m.PlayMusic("Theme", 1);

        var heard = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            if (theme.IsPlaying && (heard.Count == 0 || heard[^1] != theme.Clip!.Name)) heard.Add(theme.Clip!.Name);
        }
        Assert.Equal(["Theme1", "Theme2", "Theme0", "Theme1"], heard.Take(4));
    }

    // Sources play on real time, so music timing must too: a scaled wait would end a clip early (and restart the
    // music at clip 0) when the game runs fast, leave a gap when it runs slow, and hang a fade while it is paused.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void MusicTiming_UnderAnyTimeScale_FollowsRealTime(float timeScale)
    {
        Time.TimeScale = timeScale;
        var m = Make(a => a.musicAutoPlayNext = true);
        var theme = SourceOf(m, "Theme");
        m.PlayMusic("Theme", 0);
        Run(0.4);
        Assert.Equal("Theme0", theme.Clip!.Name);
        Run(0.15);
        Assert.True(theme.IsPlaying);
        Assert.Equal("Theme1", theme.Clip!.Name);

        // Removed at once and not at the end of the frame, so that the manager made on the next
        // line becomes the instance.
        EngineObject.DestroyImmediate(m.GameObject);
        m = Make(a =>
        {
            a.musicFadeOutDuration = 1f;
            a.musics[1].loop = true;
        });
        theme = SourceOf(m, "Theme");
        var other = SourceOf(m, "Other");
        m.PlayMusic("Other", 0);
        Frames(1);
        m.PlayMusic("Theme", 2);
        // At 0.8 s the one-second fade is still running; the 0.3 s after it passes the end, and
        // Theme starts at clip 0.
        Run(0.8);
        Assert.True(other.IsPlaying);
        Assert.False(theme.IsPlaying);
        Run(0.3);
        Assert.False(other.IsPlaying);
        Assert.True(theme.IsPlaying);
        Assert.Equal("Theme0", theme.Clip!.Name);
    }

    // Frames longer than the longest game frame (a hitch): the clip and the wait for the next one count the same
    // uncapped clock, so the next clip neither cuts the current one short nor leaves a gap.
    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.5)]
    [InlineData(1.25)]
    public void AutoPlayNext_WithFramesOfAnyLength_StartsTheNextClipWhenTheCurrentEnds(double frame)
    {
        // Other's clips last 5 s, a whole number of each tested frame: 300, 10 or 4. The loop
        // takes all but the last, and the Step after it lands on the end of the clip.
        var m = Make(a => a.musicAutoPlayNext = true);
        var other = SourceOf(m, "Other");
        m.PlayMusic("Other", 0);
        double played = 0;
        // The margin absorbs the rounding gathered by adding 1/60 again and again; without it the
        // loop could take one step too many and meet Other1 inside.
        while (played + frame < 5.0 - 1e-6)
        {
            Loop.Step(frame);
            played += frame;
            Assert.Equal("Other0", other.Clip!.Name);
            Assert.True(other.IsPlaying);
            Assert.Equal(played, other.Time, 2);
        }
        Loop.Step(frame);
        Assert.Equal("Other1", other.Clip!.Name);
        Assert.True(other.IsPlaying);
    }

    /// <summary>
    /// Auto-play belongs to set-up, so CurrentMusic is there when Make returns, before a frame has
    /// run.
    /// </summary>
    [Fact]
    public void AutoPlayStart_StartsTheFirstMusic_AtClip0OrARandomClip()
    {
        var m = Make(a => a.musicAutoPlayStart = true);
        Assert.Same(SourceOf(m, "Theme"), m.CurrentMusic);
        Assert.Equal("Theme0", m.CurrentMusic!.Clip!.Name);

        var picked = new HashSet<string>();
        // Thirty even draws would miss one of the three clips less than twice in 100,000 runs.
        for (int i = 0; i < 30; i++)
        {
            // The previous manager goes, so the next one becomes the instance and runs its set-up.
            EngineObject.DestroyImmediate(m.GameObject);
            m = Make(a => a.musicAutoPlayStart = a.musicAutoPlayRandomClip = true);
            picked.Add(m.CurrentMusic!.Clip!.Name);
        }
        Assert.Empty(Warnings());
        Assert.Equal(["Theme0", "Theme1", "Theme2"], picked.Order());
    }

    /// <summary>
    /// Switching off holds the music's position. Switching on does not resume it but begins the
    /// auto music afresh, hence the second start message and clip 0.
    /// </summary>
    [Fact]
    public void SwitchOn_PlaysAudioEnabled_AndRestartsAutoMusic_SwitchOffPausesEverything()
    {
        var m = Make(a => a.musicAutoPlayStart = true);
        Run(0.2);
        _isAudio.v = false;
        Assert.True(AudioListener.Pause);
        var theme = SourceOf(m, "Theme");
        float heldAt = theme.Time;
        Run(0.2);
        Assert.Equal(heldAt, theme.Time);

        _isAudio.v = true;
        Assert.False(AudioListener.Pause);
        Assert.True(SourceOf(m, "AudioEnabled").IsPlaying);
        Run(0.1);
        Assert.Equal(["Music Theme starts", "Music Theme starts"], Infos());
        Assert.Equal("Theme0", theme.Clip!.Name);
    }

    /// <summary>
    /// The switch is true from the start, so both assignments write the value it already has. The
    /// second plays AudioEnabled, so an equal value still notifies, and the first silence comes
    /// from the manager being disabled.
    /// </summary>
    [Fact]
    public void DisabledManager_DoesNotHearTheSwitch()
    {
        var m = Make();
        m.Enabled = false;
        _isAudio.v = true;
        Assert.False(SourceOf(m, "AudioEnabled").IsPlaying);
        m.Enabled = true;
        _isAudio.v = true;
        Assert.True(SourceOf(m, "AudioEnabled").IsPlaying);
    }

    /// <summary>
    /// Reading instance with no manager present creates one. It has no switch assigned, yet Play
    /// gets as far as the name lookup, so a missing switch does not mute it.
    /// </summary>
    [Fact]
    public void FirstUse_WithoutAManager_CreatesAnAudioManagerObject()
    {
        var m = AudioManager.instance;
        Assert.Equal("AudioManager", m.GameObject.Name);
        m.Play("Anything");
        Assert.Equal(["Play sound: Anything not found!"], Warnings());
    }

    /// <summary>
    /// With all three musics looping, a source that stops was stopped by the manager. Otherwise
    /// Theme's 0.5 s clips would run out in the middle of a one-second fade.
    /// </summary>
    private AudioManager MakeLooping() => Make(a =>
    {
        a.musicVolume = 0.6f;
        a.musicFadeOutDuration = 1f;
        foreach (var music in a.musics) music.loop = true;
        a.musics = [.. a.musics, Music("Third", 1, 3f, loop: true)];
    });

    /// <summary>
    /// Unlike PlayMusic, CrossFadeMusic starts the new music at once and makes it current while the
    /// old one is still heard. The squares of the two volumes add up to 0.6² = 0.36, so halfway
    /// both are near 0.6 × 0.707 = 0.42.
    /// </summary>
    [Fact]
    public void CrossFade_RaisesTheNewMusicWhileTheOldFalls_AtEqualPower_ThenStopsTheOld()
    {
        var m = MakeLooping();
        m.PlayMusic("Other", 1);
        Frames(1);
        var other = SourceOf(m, "Other");
        var theme = SourceOf(m, "Theme");

        m.CrossFadeMusic("Theme", 1f);
        Assert.True(theme.IsPlaying);
        Assert.Same(theme, m.CurrentMusic);
        Assert.Equal("Theme0", theme.Clip!.Name);
        var rising = new List<float>();
        var falling = new List<float>();
        // One frame short of the sixty that fill the fade, so Other is still playing when checked.
        for (int i = 0; i < 59; i++)
        {
            Frames(1);
            rising.Add(theme.Volume);
            falling.Add(other.Volume);
            // Equal power: the two together stay as loud as one.
            Assert.InRange(theme.Volume * theme.Volume + other.Volume * other.Volume, 0.35f, 0.37f);
        }
        Assert.Equal(rising.Order(), rising);
        Assert.Equal(falling.OrderDescending(), falling);
        Assert.InRange(rising[29], 0.40f, 0.45f);
        Assert.True(other.IsPlaying);
        Run(0.1);
        Assert.False(other.IsPlaying);
        Assert.Equal(0.6f, theme.Volume, 4);
        Assert.Equal(["Music Other starts", "Music Theme starts"], Infos());
    }

    /// <summary>
    /// Halfway through the first fade both volumes are near 0.42. The second cross-fade must lower
    /// them from there; a jump back to 0.6 would break the upper bounds.
    /// </summary>
    [Fact]
    public void CrossFade_Interrupted_FadesEveryOtherMusicFromWhereItIs_AndTheCurrentOneDoesNotRestart()
    {
        var m = MakeLooping();
        m.PlayMusic("Other", 0);
        Frames(1);
        m.CrossFadeMusic("Theme", 1f);
        Run(0.5);
        var other = SourceOf(m, "Other");
        var theme = SourceOf(m, "Theme");
        float otherHalf = other.Volume, themeHalf = theme.Volume;

        m.CrossFadeMusic("Third", 0.5f);
        Frames(1);
        Assert.InRange(other.Volume, 0f, otherHalf);
        Assert.InRange(theme.Volume, 0f, themeHalf);
        Run(0.6);
        Assert.False(other.IsPlaying);
        Assert.False(theme.IsPlaying);
        var third = SourceOf(m, "Third");
        Assert.Equal(0.6f, third.Volume, 4);

        // Asking again for the music that plays keeps it going where it is.
        float position = third.Time;
        m.CrossFadeMusic("Third", 0.5f);
        // Third had played for about 0.62 s when asked for again. A restart would leave it at 0.6
        // s after this run, below the noted position, and would log a second start.
        Run(0.6);
        Assert.True(third.Time > position);
        Assert.Equal(0.6f, third.Volume, 4);
        Assert.Equal(["Music Other starts", "Music Theme starts", "Music Third starts"], Infos());
    }

    /// <summary>
    /// Each call takes over from the fade in progress. Cross-fading back to Other must also drop
    /// the pending start of Theme, and the later PlayMusic must silence both Other and Third before
    /// Theme plays.
    /// </summary>
    [Fact]
    public void CrossFade_CancelsAFadeOut_AndPlayMusicStopsACrossFade()
    {
        var m = MakeLooping();
        m.PlayMusic("Other", 0);
        Frames(1);
        m.PlayMusic("Theme", 0); // starts fading Other out
        Run(0.3);
        m.CrossFadeMusic("Other", 0.2f);
        Run(2);
        Assert.True(SourceOf(m, "Other").IsPlaying);
        Assert.False(SourceOf(m, "Theme").IsPlaying);
        Assert.Equal(0.6f, SourceOf(m, "Other").Volume, 4);

        m.CrossFadeMusic("Third", 1f);
        Run(0.3);
        m.PlayMusic("Theme", 0);
        Run(1.2);
        Assert.False(SourceOf(m, "Other").IsPlaying);
        Assert.False(SourceOf(m, "Third").IsPlaying);
        Assert.True(SourceOf(m, "Theme").IsPlaying);
    }

    [Fact]
    public void CrossFade_SilentWhileTheSwitchIsOff_AndWarnsOfUnknownMusic()
    {
        var m = MakeLooping();
        _isAudio.v = false;
        m.CrossFadeMusic("Theme", 0.5f);
        Assert.False(SourceOf(m, "Theme").IsPlaying);
        Assert.Empty(Warnings());
        _isAudio.v = true;
        m.CrossFadeMusic("Nope", 0.5f);
        Assert.Equal(["Play music: Nope not found!"], Warnings());
    }
}
