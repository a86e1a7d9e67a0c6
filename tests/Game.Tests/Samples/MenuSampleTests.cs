/*
 * Plays the menu sample through a scripted keyboard and mouse, and checks panel fades, game state,
 * time scale and the stored sound switch. The constructor installs the device, then loads the
 * scene and runs half a second, and xUnit repeats this for each test. Tests send input through Key
 * and Click, which use up two frames, then run on so that the fades end before the alphas are
 * read.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using ShutterRush.Samples;
using ShutterRush.UI;
using Tinderbox.Variables;

namespace Game.Tests.Samples;

public class MenuSampleTests : LoopFixture
{
    private readonly ScriptedInputDevice _input = new();

    public MenuSampleTests()
    {
        Loop.UseDevice(_input);
        Loop.Scenes.Register("Sample", SampleCatalog.Find("menu")!.Build);
        Loop.Scenes.LoadScene("Sample");
        Run(0.5);
    }

    /// <summary>
    /// Single throws when no panel or more than one has the name, so a renamed panel shows up here.
    /// </summary>
    private static CanvasAnimator Panel(string name) => Component.FindObjectsOfType<CanvasAnimator>().Single(p => p.Name == name);

    /// <summary>
    /// Press and release fall in separate frames, so one step sees the key down and the next sees
    /// it up.
    /// </summary>
    private void Key(KeyCode k)
    {
        _input.Press(k);
        Frames(1);
        _input.Release(k);
        Frames(1);
    }

    private void Click(GameObject target)
    {
        // The target must sit on a RectTransform, or the cast throws. Its position is read at the
        // moment of the click.
        var at = ((RectTransform)target.Transform).ScreenPosition;
        _input.PressMouse(0, at);
        Frames(1);
        _input.ReleaseMouse(0);
        Frames(1);
    }

    [Fact]
    public void EnterPlays_EscapePausesAndResumes_AndThePanelsFollow()
    {
        var state = Loop.Assets.Find<GameStateVariable>("GameState")!;
        Assert.Equal(1f, Panel("Start Panel").Group!.Alpha);
        Assert.Equal(0f, Panel("HUD").Group!.Alpha);

        Key(KeyCode.Return);
        Run(0.5);
        Assert.Equal("Playing", state.v.Name);
        Assert.Equal(0f, Panel("Start Panel").Group!.Alpha);
        Assert.Equal(1f, Panel("HUD").Group!.Alpha);
        // Half a second into play the countdown must still be on its first number.
        Assert.Equal("3", Component.FindObjectOfType<TMPCountdown>()!.GetComponent<TMP_Text>()!.Text);

        Key(KeyCode.Escape);
        Run(0.5);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1f, Panel("Pause Panel").Group!.Alpha); // faded in on real time
        Key(KeyCode.Escape); // RESUME is the back button on top now
        Run(0.5);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0f, Panel("Pause Panel").Group!.Alpha);
        Assert.DoesNotContain(Capture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void SettingsSwitch_SlidesOff_AndStoresTheSoundSwitch()
    {
        var sound = Loop.Assets.Find<BoolVariable>("SampleSoundOn")!;
        Click(Component.FindObjectsOfType<BetterButton>().Single(b => b.Name == "SETTINGS").GameObject);
        Run(0.4);
        Assert.Equal(1f, Panel("Settings Panel").Group!.Alpha);
        Click(GameObject.Find("Sound Switch")!);
        Run(0.4);
        Assert.False(sound.v);
        // The fallback is 1, so a switch that was not stored reads as on and fails; only a stored
        // 0 passes.
        Assert.Equal(0, PlayerPrefs.GetInt("SampleSoundSwitch", 1));
        Key(KeyCode.Escape); // CLOSE
        Run(0.4);
        Assert.Equal(0f, Panel("Settings Panel").Group!.Alpha);
    }
}
