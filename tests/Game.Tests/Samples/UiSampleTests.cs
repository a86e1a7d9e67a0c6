/*
 * Loads the ui sample, checks the state it shows after one second, then tests which button the
 * keyboard reaches. The device is installed before the scene loads, and click listeners are added
 * only after the visual checks, so the list holds just the presses made by this test.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using ShutterRush.Samples;
using ShutterRush.UI;
using Tinderbox.Utils.UI;

namespace Game.Tests.Samples;

public class UiSampleTests : LoopFixture
{
    [Fact]
    public void UiSample_ShowsTheBars_APanelHeldMidFade_Go_AndBothSwitchStates_AndAnswersTheKeyboard()
    {
        var keys = new ScriptedInputDevice();
        Loop.UseDevice(keys);
        Loop.Scenes.Register("Sample", SampleCatalog.Find("ui")!.Build);
        Loop.Scenes.LoadScene("Sample");
        Run(1.0);

        var bars = Component.FindObjectsOfType<UILevelManager>();
        Assert.Equal(new[] { 1, 3, 5 }, bars.Select(b => b.currentLvl!.v).Order());
        Assert.Single(bars, b => b.bonusShining!.ActiveSelf);
        var panel = Component.FindObjectOfType<CanvasAnimator>()!;
        // The panel counts as hidden while its alpha is still part way, so the flag does not wait
        // for the fade to end.
        Assert.True(panel.isHidden);
        Assert.InRange(panel.Group!.Alpha, 0.2f, 0.55f);
        Assert.Equal("GO!", Component.FindObjectOfType<TMPCountdown>()!.GetComponent<TMP_Text>()!.Text);
        var switches = Component.FindObjectsOfType<ToggleController>();
        Assert.Equal(new[] { false, true }, switches.Select(s => s.isOn).Order());

        // BACK starts focused; once a click elsewhere clears the focus, Enter presses PLAY (the visible primary),
        // not the faded NEXT, whose panel no longer takes the pointer.
        var pressed = new List<string>();
        // The loop variable is new in each pass, so every listener records the name of its own
        // button.
        foreach (var b in Component.FindObjectsOfType<BetterButton>()) b.AddOnClick(() => pressed.Add(b.Name));
        void Key(KeyCode k)
        {
            keys.Press(k);
            Frames(1);
            keys.Release(k);
            Frames(1);
        }
        Key(KeyCode.Return);
        keys.PressMouse(0, new System.Numerics.Vector2(5, 5));
        Frames(1);
        keys.ReleaseMouse(0);
        Frames(1);
        Key(KeyCode.Return);
        Key(KeyCode.Escape);
        Frames(1);
        // The first Enter gives BACK, which has the focus; the click at (5, 5) clears it, so the
        // second Enter gives PLAY, and Escape gives BACK again.
        Assert.Equal(new[] { "BACK", "PLAY", "BACK" }, pressed);
        Assert.DoesNotContain(Capture.Entries, e => e.Level >= LogLevel.Warning);
    }
}
