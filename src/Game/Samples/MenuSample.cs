// A small working interface driven by the game state: the start panel (title, level bar, settings, "tap to play"),
// the in-level HUD (pause button, timer to the photo, step counter, the countdown started on entering play), a
// pause panel that stops the game's time, and a settings panel with switches bound to stored sound and haptics
// switches. Keys: Enter plays, Escape pauses / closes the panel on top, Tab moves the highlight.
using System.Numerics;
using Engine;
using Engine.UI;
using ShutterRush.UI;
using Tinderbox.Variables;

namespace ShutterRush.Samples;

/// <summary>
/// Builds a clickable menu-to-play loop in which the visible panels follow a shared game state
/// variable. The start panel is tied to the menu state and the HUD to the playing state, so click
/// handlers only set the state and the panels react. Settings and pause are tied to no state:
/// buttons open and close them over whichever panel is current. Pausing therefore leaves the state
/// at playing and works through the time scale, which a small component on the pause panel switches
/// together with that panel. Panels are created under one root from back to front, so their order
/// matters.
/// </summary>
public sealed class MenuSample : ISampleScene
{
    public string Name => "menu";

    public string Description => "the start panel, HUD, pause and settings panels following the game state";

    public void Build(Scene scene)
    {
        var menu = DataAsset.Create<GameStateSO>("Menu");
        var playing = DataAsset.Create<GameStateSO>("Playing");
        // The two states name each other, which covers both moves made below: tapping to play goes
        // from menu to playing, and the MENU button goes back.
        menu.validNextStates.Add(playing);
        playing.validNextStates.Add(menu);
        // Created disabled so that the initial value is already set when the enable code runs;
        // with the usual creation call that code would run before the assignment.
        var state = DataAsset.CreateDisabled<GameStateVariable>("GameState");
        state.initialValue = menu;
        state.RunEnable();
        var level = DataAsset.Create<IntVariable>("playerLevelCurrent");
        level.v = 3;
        var sound = DataAsset.Create<BoolVariable>("SampleSoundOn");
        sound.v = true;
        var haptics = DataAsset.Create<BoolVariable>("SampleHapticsOn");
        haptics.v = false;
        var photoTime = DataAsset.Create<FloatVariable>("photoTime");
        photoTime.v = 7f;

        // Takes the same variable that the Sound switch below is bound to, so the switch and the
        // countdown audio share one value.
        UiSample.CountdownAudio(sound);

        var kit = new UiKit();
        var root = UiKit.Canvas("Interface").Transform;
        kit.Background(root, UiPalette.SkyBottom, UiPalette.SkyTop);
        // Centre of the top edge as an anchor: offsets from it are negative to move down, so the
        // timer at -24 sits above the step label at -86.
        var top = new Vector2(0.5f, 1f);

        // Start panel.
        var start = kit.AnimatedPanel(root, "Start Panel", state, menu);
        var tap = kit.TapToPlay(start.Transform);
        tap.AddOnClick(() => state.SetValue(playing));
        kit.Label(start.Transform, "SHUTTER", 72f, Color.White, new Vector2(520f, 90f), new Vector2(0f, 330f), shadow: true, name: "Title");
        kit.Label(start.Transform, "RUSH!", 72f, UiPalette.Accent, new Vector2(520f, 90f), new Vector2(0f, 250f), shadow: true, name: "Title 2");
        var card = kit.Panel(start.Transform, "Level Card", new Vector2(500f, 120f), new Vector2(0f, 110f));
        var levelLabel = kit.Label(card.Transform, "", 24f, UiPalette.InkSoft, new Vector2(300f, 30f), new Vector2(0f, 34f), name: "Level");
        // Switched off while the listener is added and filled in, so its enabling code first runs
        // with the variable and prefix in place.
        levelLabel.GameObject.SetActive(false);
        var levelText = levelLabel.GameObject.AddComponent<IntTMPTextListener>();
        levelText.variable = level;
        levelText.prefix = "LEVEL ";
        levelLabel.GameObject.SetActive(true);
        kit.LevelBar(card.Transform, new Vector2(0f, -14f), level);

        // Settings panel, over the start panel.
        var settings = kit.AnimatedPanel(root, "Settings Panel", startVisible: false);
        // The dim backdrop takes taps (and the keyboard) away from the start panel below.
        UiKit.Stretch("Dim", settings.Transform).GameObject.AddComponent<Image>().Color = UiPalette.Ink.WithAlpha(0.35f);
        var settingsCard = kit.Panel(settings.Transform, "Settings Card", new Vector2(440f, 300f), Vector2.Zero);
        kit.Label(settingsCard.Transform, "SETTINGS", 36f, UiPalette.Ink, new Vector2(400f, 50f), new Vector2(0f, 105f), name: "Heading");
        kit.Label(settingsCard.Transform, "Sound", 26f, UiPalette.Ink, new Vector2(200f, 40f), new Vector2(-80f, 40f), TextAlignmentOptions.Left, name: "Sound");
        kit.Switch(settingsCard.Transform, "Sound Switch", new Vector2(130f, 40f), "SampleSoundSwitch", bound: sound);
        kit.Label(settingsCard.Transform, "Haptics", 26f, UiPalette.Ink, new Vector2(200f, 40f), new Vector2(-80f, -25f), TextAlignmentOptions.Left, name: "Haptics");
        kit.Switch(settingsCard.Transform, "Haptics Switch", new Vector2(130f, -25f), "SampleHapticsSwitch", bound: haptics);
        var close = kit.Button(settingsCard.Transform, "CLOSE", new Vector2(200f, 60f), new Vector2(0f, -105f), UiPalette.Secondary, ButtonRole.Back);
        close.AddOnClick(settings.Hide);
        var openSettings = kit.Button(start.Transform, "SETTINGS", new Vector2(200f, 56f), new Vector2(0f, -420f), UiPalette.Secondary);
        openSettings.AddOnClick(settings.Show);

        // HUD.
        var hud = kit.AnimatedPanel(root, "HUD", state, playing, startVisible: false);
        // The pausing action is attached further down, because the pause panel and its component
        // do not exist yet.
        kit.PauseButton(hud.Transform, new Vector2(-16f, -16f), new Vector2(1f, 1f)).AddOnClick(() => { });
        kit.PhotoTimer(hud.Transform, new Vector2(0f, -24f), photoTime, top);
        kit.Label(hud.Transform, "STEP 1/3", 26f, Color.White, new Vector2(200f, 40f), new Vector2(0f, -86f), shadow: true, name: "Step", anchor: top);
        var countdown = kit.Countdown(hud.Transform, new Vector2(0f, 60f));
        countdown.clearOnFinish = true;
        // Ties the countdown to the state rather than to the tap, so any route into playing starts
        // it.
        var listener = hud.GameObject.AddComponent<GameStateListener>();
        listener.currentState = state;
        listener.AddCallback(playing, countdown.StartCountdown);

        // Pause panel: the game's time stops; its panel fades on real time.
        var pause = kit.AnimatedPanel(root, "Pause Panel", startVisible: false);
        var dim = UiKit.Stretch("Dim", pause.Transform).GameObject.AddComponent<Image>();
        dim.Color = UiPalette.Ink.WithAlpha(0.45f);
        var pauseCard = kit.Panel(pause.Transform, "Pause Card", new Vector2(400f, 260f), Vector2.Zero);
        kit.Label(pauseCard.Transform, "PAUSED", 40f, UiPalette.Ink, new Vector2(360f, 56f), new Vector2(0f, 80f), name: "Heading");
        var resume = kit.Button(pauseCard.Transform, "RESUME", new Vector2(240f, 64f), new Vector2(0f, 0f), UiPalette.Success, ButtonRole.Back);
        resume.IsDefault = true;
        var quit = kit.Button(pauseCard.Transform, "MENU", new Vector2(240f, 56f), new Vector2(0f, -80f), UiPalette.Primary);
        var pauser = pause.GameObject.AddComponent<SamplePause>();
        pauser.panel = pause;
        resume.AddOnClick(pauser.Resume);
        // Leaving for the menu must also resume; otherwise the time scale would stay at 0 and the
        // pause panel would remain over the start panel.
        quit.AddOnClick(pauser.Resume);
        quit.AddOnClick(() => state.SetValue(menu));
        // Takes the first button found under the HUD, so another button placed ahead of the pause
        // button would receive the pausing action instead.
        var pauseButton = hud.GetComponentInChildren<BetterButton>()!;
        pauseButton.AddOnClick(pauser.Pause);

        // The hidden frame-rate spot, top-left.
        var fpsShown = DataAsset.Create<BoolVariable>("isFPSPanelActive");
        // The last argument offsets the tap spot: zero leaves it in the left corner, where a large
        // x would move it to the right.
        kit.FpsPanel(root, fpsShown, DataAsset.Create<IntVariable>("averageFPS"), DataAsset.Create<IntVariable>("highFPS"),
            DataAsset.Create<IntVariable>("lowFPS"), new Vector2(12f, -12f), Vector2.Zero);
    }

    private sealed class SamplePause : Component
    {
        /// <summary>
        /// Assigned right after the component is added; while null, pausing and resuming change
        /// only the time scale.
        /// </summary>
        public CanvasAnimator? panel;

        public void Pause()
        {
            Time.TimeScale = 0f;
            panel?.Show();
        }

        public void Resume()
        {
            // Sets normal speed outright instead of restoring an earlier scale, so repeated calls
            // give the same result, but a slow-motion scale in force before the pause would be
            // lost.
            Time.TimeScale = 1f;
            panel?.Hide();
        }
    }
}
