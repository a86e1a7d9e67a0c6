/*
 * Runs the audio set-up on a loop with a manual clock and a captured log. One test goes through
 * scene loads and checks that the same manager and its music carry on; the other flips the sound
 * switch and checks the stored value and the listener's pause. A fresh loop is made for each test
 * and disposed after it.
 */
using Engine;
using Engine.Audio;
using ShutterRush.Content;
using Tinderbox.Managers;
using Tinderbox.Utils;

namespace Game.Tests.Content;

public sealed class AudioSetupTests : IDisposable
{
    private readonly CaptureLogSink _capture = new();
    private readonly EngineLoop _loop;

    public AudioSetupTests()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(_capture), Seed = 3 });
    }

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void BootSetUp_AuthorsEveryGameSound_StartsTheMenuTrack_AndSurvivesLoads()
    {
        // Scenes are loaded by their order of registration: 0 is Boot, 1 is Game.
        _loop.Scenes.Register("Boot", _ => AudioSetup.Create());
        _loop.Scenes.Register("Game", _ => { });
        SceneManager.LoadScene(0);
        var manager = AudioManager.instance;

        Assert.Equal(GameSounds.EffectNames, manager.sounds.Select(s => s.name));
        Assert.All(manager.sounds.Concat(manager.musics), s => Assert.NotEmpty(s.clips));
        Assert.Equal(GameMusic.Tracks.Select(t => t.Name), manager.musics.Select(m => m.name));
        Assert.All(manager.musics, m => Assert.True(m.loop));
        var theme = manager.musics[0];
        Assert.Equal(GameMusic.Menu, theme.name);
        Assert.Same(theme.source, manager.CurrentMusic);
        Assert.True(manager.CurrentMusic!.IsPlaying);

        // Plays each effect by name; an empty warning log and a playing source show that every
        // name was resolved.
        foreach (var name in GameSounds.EffectNames) manager.Play(name);
        Assert.Empty(_capture.Messages(LogLevel.Warning));
        Assert.All(manager.sounds, s => Assert.True(s.source!.IsPlaying));

        SceneManager.LoadScene(1);
        _loop.Step();
        Assert.Same(manager, AudioManager.instance);
        Assert.True(theme.source!.IsPlaying);

        // Loading the boot scene again makes no second manager.
        SceneManager.LoadScene(0);
        Assert.Same(manager, AudioManager.instance);
        Assert.Empty(_capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void SoundSwitch_IsStoredAndOnByDefault_AndOffPausesTheGame()
    {
        var manager = AudioSetup.Create();
        var sw = AudioSetup.SoundSwitch();
        Assert.Same(sw, manager.isAudio);
        Assert.True(sw.v);
        // The default passed here is the opposite of the expected value, so a missing entry fails
        // the check. The read after switching off does the same with true.
        Assert.True(EncryptedPlayerPrefs.GetBool(AudioSetup.SoundSwitchName, false));

        // Setting the value acts at once: the pause is checked with no loop step between.
        sw.v = false;
        Assert.True(AudioListener.Pause);
        Assert.False(EncryptedPlayerPrefs.GetBool(AudioSetup.SoundSwitchName, true));
        sw.v = true;
        Assert.False(AudioListener.Pause);
        Assert.True(manager.sounds.Single(s => s.name == GameSounds.AudioEnabled).source!.IsPlaying);
    }
}
