// The interface pieces together: level bars at levels 1, 3 and 5, a result panel caught halfway through its fade-out,
// the countdown ending on "GO!", and the sliding switch in both states. BACK starts focused (highlighted); hover
// a button or press Tab to move the highlight; Enter presses the focused or primary button, Escape the back button.
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ShutterRush.Content;
using ShutterRush.UI;
using Tinderbox.Managers;
using Tinderbox.Variables;

namespace ShutterRush.Samples;

public sealed class UiSample : ISampleScene
{
    public string Name => "ui";

    public string Description => "interface pieces: level bars, a panel mid-fade, the countdown, switches, buttons";

    public void Build(Scene scene)
    {
        CountdownAudio(null);

        var kit = new UiKit();
        var canvas = UiKit.Canvas("Interface");
        var root = canvas.Transform;
        kit.Background(root, UiPalette.SkyBottom, UiPalette.SkyTop);
        kit.Label(root, "SHUTTER RUSH", 46f, Color.White, new Vector2(500f, 60f), new Vector2(0f, 430f), shadow: true, name: "Title");

        // Level bars: one card per level number.
        int[] levels = { 1, 3, 5 };
        for (int i = 0; i < levels.Length; i++)
        {
            var level = DataAsset.Create<IntVariable>("level " + levels[i]);
            level.v = levels[i];
            var card = kit.Panel(root, "Level Card " + levels[i], new Vector2(500f, 86f), new Vector2(0f, 355f - i * 92f));
            kit.Label(card.Transform, "LV " + levels[i], 26f, UiPalette.Ink, new Vector2(80f, 40f), new Vector2(-200f, 0f), name: "Caption");
            kit.LevelBar(card.Transform, new Vector2(40f, 0f), level, width: 390f);
        }

        // A result panel that fades out and is held halfway, so a still shows the fade.
        var panel = kit.AnimatedPanel(root, "Result Panel", fade: 0.12f);
        var resultCard = kit.Panel(panel.Transform, "Result Card", new Vector2(440f, 220f), new Vector2(0f, -30f));
        kit.Label(resultCard.Transform, "LEVEL COMPLETE!", 34f, UiPalette.Primary, new Vector2(420f, 50f), new Vector2(0f, 70f), name: "Heading");
        kit.Label(resultCard.Transform, "You placed 2nd of 6", 22f, UiPalette.InkSoft, new Vector2(420f, 30f), new Vector2(0f, 25f), name: "Place");
        kit.Button(resultCard.Transform, "NEXT", new Vector2(200f, 64f), new Vector2(0f, -55f), UiPalette.Primary, ButtonRole.Primary);
        panel.GameObject.AddComponent<HoldFadeHalfway>().panel = panel;
        kit.Label(root, "panel held mid-fade", 18f, Color.White.WithAlpha(0.85f), new Vector2(300f, 24f), new Vector2(0f, -160f), name: "Fade Note");

        // The countdown runs fast here and stays on its ending text.
        var countdown = kit.Countdown(root, new Vector2(0f, -240f), from: 3, stepDuration: 0.05f, fontSize: 96f);
        countdown.onStart = true;

        // Switches in both states, and the two keyboard-aware buttons.
        var settings = kit.Panel(root, "Settings Card", new Vector2(500f, 170f), new Vector2(0f, -375f));
        kit.Label(settings.Transform, "Sound", 24f, UiPalette.Ink, new Vector2(110f, 40f), new Vector2(-180f, 40f), TextAlignmentOptions.Left, name: "Sound Label");
        kit.Switch(settings.Transform, "Sound Switch", new Vector2(-67f, 40f), "SampleSound", new Vector2(104f, 52f));
        PlayerPrefs.SetInt("SampleVibration", 0);
        kit.Label(settings.Transform, "Vibrate", 24f, UiPalette.Ink, new Vector2(110f, 40f), new Vector2(70f, 40f), TextAlignmentOptions.Left, name: "Vibration Label");
        kit.Switch(settings.Transform, "Vibration Switch", new Vector2(183f, 40f), "SampleVibration", new Vector2(104f, 52f));
        kit.Button(settings.Transform, "PLAY", new Vector2(220f, 64f), new Vector2(-115f, -40f), UiPalette.Success, ButtonRole.Primary);
        var back = kit.Button(settings.Transform, "BACK", new Vector2(220f, 64f), new Vector2(115f, -40f), UiPalette.Secondary, ButtonRole.Back);
        // BACK starts with the keyboard focus, so a still shows the highlight; a click anywhere clears it.
        back.GameObject.AddComponent<FocusAtStart>();
    }

    private sealed class FocusAtStart : Component
    {
        protected override void Start() => EventSystem.Current.SetSelectedGameObject(GameObject);
    }

    /// <summary>An audio manager with only the countdown's sound (samples play no music), silent while <paramref name="soundOn"/> is off.</summary>
    internal static AudioManager CountdownAudio(BoolVariable? soundOn)
    {
        var go = new GameObject(nameof(AudioManager));
        go.SetActive(false);
        var manager = go.AddComponent<AudioManager>();
        manager.sounds = GameSounds.Effects().Where(d => d.Name == TMPCountdown.CountdownSound).Select(AudioSetup.ToSound).ToArray();
        manager.isAudio = soundOn;
        go.SetActive(true);
        return manager;
    }

    /// <summary>Starts the panel's fade-out a few frames in and pauses it once it is about half done.</summary>
    private sealed class HoldFadeHalfway : Component
    {
        public CanvasAnimator? panel;
        private int _frames;
        private bool _held;

        protected override void Update()
        {
            if (panel?.Group is not { } group || _held) return;
            if (++_frames == 3) panel.Hide();
            if (_frames > 3 && group.Alpha <= 0.55f)
            {
                DOTween.Pause(group);
                _held = true;
            }
        }
    }
}
