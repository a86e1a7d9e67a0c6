// Builds the game's interface pieces by code in one consistent style: a portrait canvas laid out for 540 x 960,
// rounded white cards with soft shadows, chunky coloured buttons with a darker lip, bold labels, the level bar, the
// sliding switch, the countdown and animated panels. Scenes call these and then author the pieces' fields further.
// Owns only the sprites it draws (made once per kit).
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tinderbox.Utils.UI;
using Tinderbox.Variables;

namespace ShutterRush.UI;

/// <summary>What the keyboard does with a button: nothing special, Enter/Space (primary), or Escape (back/close).</summary>
public enum ButtonRole { Plain, Primary, Back }

public sealed class UiKit
{
    /// <summary>The layout size canvases are authored in; the scaler fits it to the window.</summary>
    public static readonly Vector2 Reference = new(540f, 960f);

    private Sprite? _rounded, _flat, _ring, _disc, _glow, _star;

    public Sprite RoundedSprite => _rounded ??= UiSprites.Rounded(shaded: true);
    public Sprite FlatRoundedSprite => _flat ??= UiSprites.Rounded(shaded: false);
    public Sprite RingSprite => _ring ??= UiSprites.RoundedRing();
    public Sprite DiscSprite => _disc ??= UiSprites.Disc();
    public Sprite GlowSprite => _glow ??= UiSprites.Glow();
    public Sprite StarSprite => _star ??= UiSprites.Star();

    // ---- layout ----

    /// <summary>A root canvas scaled from the 540 x 960 reference so the whole layout fits any window (wider or taller ones add room at the sides or ends).</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle of <paramref name="size"/> whose pivot sits at <paramref name="pos"/> from its anchor (the parent's centre by default).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 pos, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>(name).Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>A rectangle filling its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0f)
    {
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>(name).Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(-2f * inset);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    // ---- pieces ----

    /// <summary>A full-screen vertical gradient behind everything else on the canvas.</summary>
    public Image Background(Transform parent, Color bottom, Color top)
    {
        var img = Stretch("Background", parent).GameObject.AddComponent<Image>();
        img.Sprite = UiSprites.Gradient(bottom, top);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A rounded image; <paramref name="radius"/> is the corner radius in canvas units.</summary>
    public Image RoundedImage(string name, Transform parent, Vector2 size, Vector2 pos, Color color, float radius = 24f, bool shaded = true)
    {
        var img = Rect(name, parent, size, pos).GameObject.AddComponent<Image>();
        img.Sprite = shaded ? RoundedSprite : FlatRoundedSprite;
        img.Type = ImageType.Sliced;
        img.PixelsPerUnitMultiplier = UiSprites.CornerRadius / MathF.Max(radius, 1f);
        img.Color = color;
        return img;
    }

    /// <summary>A card: a rounded panel with a soft shadow under it. Children go on the returned image.</summary>
    public Image Panel(Transform parent, string name, Vector2 size, Vector2 pos, Color? color = null, float radius = 28f)
    {
        var holder = Rect(name, parent, size, pos);
        var shadow = RoundedImage("Shadow", holder, size, new Vector2(0f, -8f), UiPalette.Shadow, radius, shaded: false);
        shadow.RaycastTarget = false;
        var face = RoundedImage("Face", holder, size, Vector2.Zero, color ?? UiPalette.Card, radius);
        return face;
    }

    /// <summary>A bold label; with <paramref name="shadow"/> a soft copy is drawn under it.</summary>
    public TextMeshProUGUI Label(Transform parent, string text, float fontSize, Color color, Vector2 box, Vector2 pos,
        TextAlignmentOptions align = TextAlignmentOptions.Center, bool shadow = false, string name = "Label", Vector2? anchor = null)
    {
        TextMeshProUGUI? shade = null;
        if (shadow)
        {
            shade = Rect(name + " Shadow", parent, box, pos + new Vector2(0f, -4f), anchor, anchor).GameObject.AddComponent<TextMeshProUGUI>();
            shade.Color = UiPalette.Shadow;
            shade.Alignment = align;
        }
        var label = Rect(name, parent, box, pos, anchor, anchor).GameObject.AddComponent<TextMeshProUGUI>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        if (shade is not null)
        {
            shade.Text = text;
            shade.FontSize = fontSize;
            var follow = shade.GameObject.AddComponent<TextShadow>();
            follow.source = label;
        }
        return label;
    }

    /// <summary>
    /// A chunky button: a coloured rounded face over a darker lip, a bold white caption, a white highlight while hovered
    /// or focused and a bounce on every press. Primary buttons answer Enter/Space, back buttons Escape.
    /// </summary>
    public BetterButton Button(Transform parent, string text, Vector2 size, Vector2 pos, Color color, ButtonRole role = ButtonRole.Plain,
        float fontSize = 0f, string? name = null)
    {
        float radius = MathF.Min(size.Y * 0.45f, 30f);
        const float lip = 7f;
        var lipImage = RoundedImage(name ?? text, parent, size, pos, UiPalette.Lip(color), radius, shaded: false);
        var go = lipImage.GameObject;
        var face = RoundedImage("Face", go.Transform, size - new Vector2(0f, lip), new Vector2(0f, lip * 0.5f), color, radius);
        face.RaycastTarget = false;
        // Hover and focus: the face brightens and a white ring goes round it.
        var highlight = RoundedImage("Highlight", face.Transform, size - new Vector2(0f, lip), Vector2.Zero, Color.White.WithAlpha(0.2f), radius, shaded: false);
        highlight.RaycastTarget = false;
        var ring = Stretch("Ring", highlight.Transform).GameObject.AddComponent<Image>();
        ring.Sprite = RingSprite;
        ring.Type = ImageType.Sliced;
        ring.PixelsPerUnitMultiplier = highlight.PixelsPerUnitMultiplier;
        ring.RaycastTarget = false;
        highlight.GameObject.SetActive(false);
        float fs = fontSize > 0f ? fontSize : MathF.Round(size.Y * 0.42f);
        Label(face.Transform, text, fs, Color.White, size - new Vector2(16f, lip), new Vector2(0f, 1f), shadow: true, name: "Caption");

        var button = go.AddComponent<BetterButton>();
        // The lip takes the pointer; the face shows the press.
        button.TargetGraphic = face;
        button.highlight = highlight.GameObject;
        button.IsDefault = role == ButtonRole.Primary;
        button.IsCancel = role == ButtonRole.Back;
        button.PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        button.HighlightedColor = Color.White;
        var bounce = go.AddComponent<DOTweenAnimation>();
        bounce.autoPlay = false;
        bounce.autoKill = false;
        bounce.steps.Add(new TweenAnimationStep
        {
            animationType = TweenAnimationType.PunchScale, endValue = new Vector3(0.12f, 0.12f, 0f), duration = 0.25f,
            vibrato = 6, elasticity = 0.6f, ignoreTimeScale = true,
        });
        go.AddComponent<ButtonAnimator>();
        return button;
    }

    /// <summary>A panel that fades with its state: a canvas group and a <see cref="CanvasAnimator"/> on a full-screen holder.</summary>
    public CanvasAnimator AnimatedPanel(Transform parent, string name, GameStateVariable? state = null, GameStateSO? shownIn = null,
        float fade = 0.25f, bool startVisible = true)
    {
        var holder = Stretch(name, parent);
        var go = holder.GameObject;
        bool wasActive = go.ActiveSelf;
        go.SetActive(false);
        go.AddComponent<CanvasGroup>();
        var a = go.AddComponent<CanvasAnimator>();
        a.resetPosOnStart = false;
        a.startVisible = startVisible;
        a.fadeIn = a.fadeOut = fade > 0f;
        a.fadeInDuration = a.fadeOutDuration = fade;
        a.fadeInEase = Ease.OutSine;
        a.fadeOutEase = Ease.InSine;
        a.gameStateVariable = state;
        a.relatedGameState = shownIn;
        go.SetActive(wasActive);
        return a;
    }

    /// <summary>
    /// The level bar: four numbered discs on a track, then the bonus slot (a star with a glow that shines on bonus
    /// levels). The returned component paints it from <paramref name="level"/>.
    /// </summary>
    public UILevelManager LevelBar(Transform parent, Vector2 pos, IntVariable level, float width = 420f)
    {
        var root = Rect("Level Bar", parent, new Vector2(width, 72f), pos);
        var go = root.GameObject;
        go.SetActive(false);
        float slot = 52f, step = (width - 80f) / 4f, x0 = -width / 2f + slot / 2f + 6f;
        var track = RoundedImage("Track", root, new Vector2(width - 40f, 14f), new Vector2(-10f, 0f), UiPalette.Ink.WithAlpha(0.25f), 7f, shaded: false);
        track.RaycastTarget = false;
        var images = new Image?[ShutterRush.UI.LevelBar.SlotCount];
        var texts = new TMP_Text?[ShutterRush.UI.LevelBar.SlotCount];
        for (int i = 0; i < ShutterRush.UI.LevelBar.SlotCount; i++)
        {
            var at = new Vector2(x0 + i * step, 0f);
            var lipDisc = Rect("Slot " + (i + 1), root, new Vector2(slot, slot), at - new Vector2(0f, 3f)).GameObject.AddComponent<Image>();
            lipDisc.Sprite = DiscSprite;
            lipDisc.Color = UiPalette.Shadow;
            lipDisc.RaycastTarget = false;
            var disc = Rect("Disc", lipDisc.Transform, new Vector2(slot, slot), new Vector2(0f, 3f)).GameObject.AddComponent<Image>();
            disc.Sprite = DiscSprite;
            disc.RaycastTarget = false;
            images[i] = disc;
            texts[i] = Label(disc.Transform, "", 24f, Color.White, new Vector2(slot, slot), new Vector2(0f, 1f), shadow: true, name: "Number");
        }
        var bonusAt = new Vector2(width / 2f - 34f, 0f);
        var shine = Rect("Bonus Shine", root, new Vector2(130f, 130f), bonusAt).GameObject.AddComponent<Image>();
        shine.Sprite = GlowSprite;
        shine.Color = UiPalette.Accent;
        shine.RaycastTarget = false;
        var pulse = shine.GameObject.AddComponent<DOTweenAnimation>();
        pulse.steps.Add(new TweenAnimationStep
        {
            animationType = TweenAnimationType.Scale, uniformScale = true, endFloat = 1.15f, duration = 0.6f, loops = -1,
            loopType = LoopType.Yoyo, ease = Ease.InOutSine, ignoreTimeScale = true,
        });
        var starShadow = Rect("Bonus Shadow", root, new Vector2(64f, 64f), bonusAt - new Vector2(0f, 3f)).GameObject.AddComponent<Image>();
        starShadow.Sprite = StarSprite;
        starShadow.Color = UiPalette.Shadow;
        starShadow.RaycastTarget = false;
        var star = Rect("Bonus", root, new Vector2(64f, 64f), bonusAt).GameObject.AddComponent<Image>();
        star.Sprite = StarSprite;
        star.Color = UiPalette.Accent;
        star.RaycastTarget = false;

        var ui = go.AddComponent<UILevelManager>();
        ui.currentLvl = level;
        ui.pastLvlColor = UiPalette.Success;
        ui.currentLvlColor = UiPalette.Primary;
        ui.nextLvlColor = UiPalette.Upcoming;
        ui.bonusShining = shine.GameObject;
        ui.levelImages = images!;
        ui.levelTexts = texts!;
        go.SetActive(true);
        return ui;
    }

    /// <summary>
    /// A sliding switch with "ON"/"OFF" on its track, started from the plain stored integer under <paramref name="prefKey"/>.
    /// A tap slides it; wire <see cref="ToggleController.onOn"/> and <see cref="ToggleController.onOff"/> to store or apply the state.
    /// </summary>
    /// <remarks>With <paramref name="bound"/> the switch starts from that stored variable and every slide assigns it
    /// (see <see cref="SwitchBinding"/>): the way to build the sound and haptics switches.</remarks>
    public ToggleController Switch(Transform parent, string name, Vector2 pos, string prefKey, Vector2? size = null, BoolVariable? bound = null)
    {
        var s = size ?? new Vector2(120f, 56f);
        // The variable is what the game stores; the switch's own key only mirrors it.
        if (bound is not null) PlayerPrefs.SetInt(prefKey, bound.v ? 1 : 0);
        var bg = RoundedImage(name, parent, s, pos, UiPalette.Success, s.Y / 2f, shaded: false);
        var go = bg.GameObject;
        go.SetActive(false);
        float knob = s.Y - 10f;
        var onIcon = Rect("On", bg.Transform, new Vector2(s.X - knob, s.Y), new Vector2(-knob / 2f + 2f, 0f)).GameObject;
        onIcon.AddComponent<CanvasGroup>();
        Label(onIcon.Transform, "ON", s.Y * 0.38f, Color.White, new Vector2(s.X - knob, s.Y), Vector2.Zero);
        var offIcon = Rect("Off", bg.Transform, new Vector2(s.X - knob, s.Y), new Vector2(knob / 2f - 2f, 0f)).GameObject;
        offIcon.AddComponent<CanvasGroup>();
        Label(offIcon.Transform, "OFF", s.Y * 0.38f, UiPalette.InkSoft, new Vector2(s.X - knob, s.Y), Vector2.Zero);
        var knobShadow = Rect("Knob", bg.Transform, new Vector2(knob, knob), Vector2.Zero).GameObject.AddComponent<Image>();
        knobShadow.Sprite = DiscSprite;
        knobShadow.Color = UiPalette.Shadow;
        knobShadow.RaycastTarget = false;
        var knobFace = Rect("Face", knobShadow.Transform, new Vector2(knob, knob), new Vector2(0f, 2f)).GameObject.AddComponent<Image>();
        knobFace.Sprite = DiscSprite;
        knobFace.Color = Color.White;
        knobFace.RaycastTarget = false;

        var toggle = go.AddComponent<ToggleController>();
        toggle.playerPrefPropertie = prefKey;
        toggle.toggleBgImage = bg;
        toggle.handle = knobShadow.GameObject;
        toggle.handleOffset = 5f;
        toggle.onIcon = onIcon;
        toggle.offIcon = offIcon;
        toggle.onColorBg = UiPalette.Success;
        toggle.offColorBg = UiPalette.Muted;
        toggle.speed = 2.5f;
        var button = go.AddComponent<BetterButton>();
        button.Transition = SelectableTransition.None;
        button.ButtonClick.AddListener(toggle.Switching);
        if (bound is not null)
        {
            var binding = go.AddComponent<SwitchBinding>();
            binding.variable = bound;
            binding.key = prefKey;
            toggle.onOn.AddCallback(binding.On);
            toggle.onOff.AddCallback(binding.Off);
        }
        go.SetActive(true);
        return toggle;
    }

    /// <summary>A big countdown label ("3, 2, 1, GO!") centred at <paramref name="pos"/>; the last steps turn red and grow.</summary>
    public TMPCountdown Countdown(Transform parent, Vector2 pos, int from = 3, float stepDuration = 1f, float fontSize = 140f)
    {
        var text = Label(parent, "", fontSize, Color.White, new Vector2(420f, fontSize * 1.3f), pos, shadow: true, name: "Countdown");
        var go = text.GameObject;
        go.SetActive(false);
        var c = go.AddComponent<TMPCountdown>();
        c.startVal = from;
        c.finishVal = 0;
        c.stepDuration = stepDuration;
        c.stylisedEnd = true;
        c.stylizedColor = UiPalette.Danger;
        c.stylizedFontSize = (int)(fontSize * 1.15f);
        go.SetActive(true);
        return c;
    }

    /// <summary>A button that flips a switch variable: its face shows <paramref name="onText"/> in colour or <paramref name="offText"/> greyed.</summary>
    public TogglableButtonComponent SwitchButton(Transform parent, string name, Vector2 size, Vector2 pos, BoolVariable value,
        string onText = "ON", string offText = "OFF", Color? onColor = null)
    {
        var b = Button(parent, name, size, pos, onColor ?? UiPalette.Secondary, name: name);
        var go = b.GameObject;
        go.SetActive(false);
        var face = go.Transform.Find("Face")!.GameObject.GetComponent<Image>()!;
        var caption = face.Transform.Find("Caption")!.GameObject.GetComponent<TMP_Text>()!;
        var t = go.AddComponent<TogglableButtonComponent>();
        t.value = value;
        t.changeColor = true;
        t.imageToChangeColor = face;
        t.onColor = onColor ?? UiPalette.Secondary;
        t.offColor = UiPalette.Muted;
        var lip = go.GetComponent<Image>()!;
        var captionSwap = go.AddComponent<SwitchCaption>();
        captionSwap.value = value;
        captionSwap.caption = caption;
        captionSwap.onText = name + " " + onText;
        captionSwap.offText = name + " " + offText;
        captionSwap.lip = lip;
        captionSwap.onLip = UiPalette.Lip(t.onColor);
        captionSwap.offLip = UiPalette.Lip(t.offColor);
        go.SetActive(true);
        return t;
    }
    /// <summary>
    /// "Tap to play": an invisible button over the whole of <paramref name="parent"/> with a pulsing caption near the
    /// bottom. It is the primary button, so Enter or Space plays too. Add the play responses to its OnClick.
    /// </summary>
    public BetterButton TapToPlay(Transform parent, string text = "TAP TO PLAY", float captionY = -300f)
    {
        var area = Stretch("Tap To Play", parent).GameObject;
        area.SetActive(false);
        var hit = area.AddComponent<Image>();
        hit.Color = Color.Clear;
        var caption = Label(area.Transform, text, 38f, Color.White, new Vector2(480f, 60f), new Vector2(0f, captionY), shadow: true, name: "Caption");
        var pulse = caption.GameObject.AddComponent<DOTweenAnimation>();
        pulse.steps.Add(new TweenAnimationStep
        {
            animationType = TweenAnimationType.Scale, uniformScale = true, endFloat = 1.08f, duration = 0.55f, loops = -1,
            loopType = LoopType.Yoyo, ease = Ease.InOutSine, ignoreTimeScale = true,
        });
        var button = area.AddComponent<BetterButton>();
        button.Transition = SelectableTransition.None;
        button.IsDefault = true;
        area.SetActive(true);
        return button;
    }

    /// <summary>A round pause button (two white bars). It is the back button, so Escape presses it while nothing above offers one.</summary>
    public BetterButton PauseButton(Transform parent, Vector2 pos, Vector2? anchor = null, float size = 64f)
    {
        var lipDisc = Rect("Pause", parent, new Vector2(size, size), pos, anchor, anchor).GameObject.AddComponent<Image>();
        lipDisc.Sprite = DiscSprite;
        lipDisc.Color = UiPalette.Lip(UiPalette.Secondary);
        var go = lipDisc.GameObject;
        var face = Rect("Face", go.Transform, new Vector2(size - 4f, size - 4f), new Vector2(0f, 3f)).GameObject.AddComponent<Image>();
        face.Sprite = DiscSprite;
        face.Color = UiPalette.Secondary;
        face.RaycastTarget = false;
        float bar = size * 0.13f, h = size * 0.42f;
        foreach (float x in new[] { -bar, bar })
        {
            var b = RoundedImage("Bar", face.Transform, new Vector2(bar, h), new Vector2(x, 0f), Color.White, bar / 2f, shaded: false);
            b.RaycastTarget = false;
        }
        var highlight = Rect("Highlight", face.Transform, new Vector2(size - 4f, size - 4f), Vector2.Zero).GameObject.AddComponent<Image>();
        highlight.Sprite = DiscSprite;
        highlight.Color = Color.White.WithAlpha(0.25f);
        highlight.RaycastTarget = false;
        highlight.GameObject.SetActive(false);
        var button = go.AddComponent<BetterButton>();
        button.TargetGraphic = face;
        button.HighlightedColor = Color.White;
        button.highlight = highlight.GameObject;
        button.IsCancel = true;
        return button;
    }

    /// <summary>A pill showing the seconds left before the photo ("0:07") from <paramref name="time"/>, refreshed every frame.</summary>
    public TMP_Text PhotoTimer(Transform parent, Vector2 pos, FloatVariable time, Vector2? anchor = null)
    {
        var pill = Rect("Photo Timer", parent, new Vector2(132f, 52f), pos, anchor, anchor);
        var back = RoundedImage("Back", pill, new Vector2(132f, 52f), Vector2.Zero, UiPalette.Ink.WithAlpha(0.78f), 26f, shaded: false);
        back.RaycastTarget = false;
        var dot = Rect("Dot", back.Transform, new Vector2(18f, 18f), new Vector2(-42f, 0f)).GameObject.AddComponent<Image>();
        dot.Sprite = DiscSprite;
        dot.Color = UiPalette.Danger;
        dot.RaycastTarget = false;
        var label = Label(back.Transform, "0:00", 28f, Color.White, new Vector2(80f, 40f), new Vector2(14f, 0f), name: "Time");
        label.GameObject.SetActive(false);
        var display = label.GameObject.AddComponent<Tinderbox.Utils.Timers.TimeDisplayer>();
        display.timer = time;
        display.isRefreshed = true;
        display.refreshInterval = 1;
        label.GameObject.SetActive(true);
        return label;
    }

    /// <summary>The parts of the frame-rate panel made by <see cref="FpsPanel"/>.</summary>
    public sealed record FpsParts(FPSCounter Counter, FPSDisplay Display, SecretFPSController Secret, GameObject Panel, TapSpot Spot);

    /// <summary>
    /// The hidden frame-rate panel: a small dark card with the highest, average and lowest rate (green from 50, yellow
    /// from 30, red below), shown while <paramref name="isActive"/> is on; six quick taps on an invisible spot switch
    /// it. The measuring object stays active when the card is hidden, so the average keeps feeding its readers.
    /// Positions are from the canvas's top-left corner.
    /// </summary>
    public FpsParts FpsPanel(Transform parent, BoolVariable isActive, IntVariable average, IntVariable high, IntVariable low,
        Vector2 panelPos, Vector2 spotPos, Vector2? spotSize = null)
    {
        var topLeft = new Vector2(0f, 1f);
        var root = Stretch("Frame Rate", parent).GameObject;
        root.SetActive(false);
        var card = RoundedImage("Frame Rate Panel", root.Transform, new Vector2(112f, 92f), Vector2.Zero, UiPalette.Ink.WithAlpha(0.82f), 14f, shaded: false);
        var cardRt = (RectTransform)card.Transform;
        cardRt.AnchorMin = cardRt.AnchorMax = topLeft;
        cardRt.Pivot = topLeft;
        cardRt.AnchoredPosition = panelPos;
        card.RaycastTarget = false;
        TMP_Text Row(string caption, float y)
        {
            Label(card.Transform, caption, 17f, Color.White.WithAlpha(0.75f), new Vector2(50f, 26f), new Vector2(-22f, y), TextAlignmentOptions.Left, name: caption);
            return Label(card.Transform, "00", 20f, Color.White, new Vector2(50f, 26f), new Vector2(26f, y), TextAlignmentOptions.Right, name: caption + " Value");
        }
        var hiLabel = Row("HI", 26f);
        var avgLabel = Row("AVG", 0f);
        var loLabel = Row("LO", -26f);

        var counter = root.AddComponent<FPSCounter>();
        counter.averageFPS = average;
        counter.highFPS = high;
        counter.lowFPS = low;
        var display = root.AddComponent<FPSDisplay>();
        display.isFPSPanelActive = isActive;
        display.averageFPS = average;
        display.highFPS = high;
        display.lowFPS = low;
        display.highestFPSLabel = hiLabel;
        display.averageFPSLabel = avgLabel;
        display.lowestFPSLabel = loLabel;
        display.coloring = [new FPSColor(UiPalette.Success, 50), new FPSColor(UiPalette.Accent, 30), new FPSColor(UiPalette.Danger, 0)];
        var secret = root.AddComponent<SecretFPSController>();
        secret.FPSPanel = card.GameObject;
        secret.isFPSPanelActive = isActive;

        var spotImage = Rect("Frame Rate Spot", root.Transform, spotSize ?? new Vector2(90f, 90f), spotPos, topLeft, topLeft).GameObject.AddComponent<Image>();
        spotImage.Color = Color.Clear;
        var spot = spotImage.GameObject.AddComponent<TapSpot>();
        spot.onTap.AddListener(secret.OnClick);
        root.SetActive(true);
        return new FpsParts(counter, display, secret, card.GameObject, spot);
    }
}
