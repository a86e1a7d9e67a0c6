// The game's interface, built by code over a 1080 × 1920 portrait reference (a landscape window keeps the same
// layout centred, corners anchored to the corners): the start panel with the level bar and "tap to play", the
// in-level HUD with the step counter and the time to the photo, the countdown, the level-end panel with the chest
// and Next, the settings and pause panels with the stored sound and haptics switches. Panels follow the game state.
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ShutterRush.UI;
using Tinderbox.Variables;
using static ShutterRush.Scenes.InterfaceKit;

namespace ShutterRush.Scenes;

/// <summary>
/// Build makes two inactive canvases, fills them panel by panel and returns the instance, then the
/// caller wires the scene and calls Activate. The Build methods pass results to one another through
/// the public fields, so their order counts: the corner buttons need the start panel, and the
/// settings and pause panels need their buttons. The canvas at order 0 holds the panels that follow
/// the game state, and the one at order 10 holds the countdown, coin counter, pause button and
/// popups. Components get the shared variables of GameAssets, so two displays of one value agree
/// without knowing each other.
/// </summary>
public sealed class GameInterface
{
    /// <summary>
    /// These fields are null until the matching Build method has run; null! merely quiets the
    /// compiler. Read them from the instance that Build returns, not from a half-built one.
    /// </summary>
    public RectTransform hudCanvas = null!;
    public RectTransform overlayCanvas = null!;
    /// <summary>
    /// Three panels tied to one game state each through StatePanel: the menu state, the playing
    /// state and the level-completed state. No method here shows or hides them; a change of the
    /// game state variable does.
    /// </summary>
    public CanvasAnimator startPanel = null!;
    public CanvasAnimator hudPanel = null!;
    public CanvasAnimator endPanel = null!;
    /// <summary>
    /// Build adds no click handler to playButton or nextButton, unlike the settings, pause,
    /// wardrobe and gallery buttons. The code that wires the scene has to add them.
    /// </summary>
    public BetterButton playButton = null!;
    public BetterButton nextButton = null!;
    public BetterButton settingsButton = null!;
    public BetterButton wardrobeButton = null!;
    public UIWardrobe wardrobe = null!;
    public BetterButton galleryButton = null!;
    public BetterButton endGalleryButton = null!;
    public UIGallery gallery = null!;
    public BetterButton pauseButton = null!;
    public UIPauseMenu pause = null!;
    public CanvasAnimator settingsPanel = null!;
    public UIQualityChoice qualityButton = null!;
    public TMPCountdown countdown = null!;
    public UILevelManager levelBar = null!;
    public UIPhotoTimer photoTimer = null!;
    public UISpotArrow spotArrow = null!;
    public UIFirstTimeHint firstTimeHint = null!;

    /// <summary>The coin counter's icon: where coin flights land.</summary>
    public RectTransform coinIcon = null!;
    /// <summary>
    /// The title starts as "LEVEL 1" and the name as an empty text. BuildLevelBar creates both but
    /// does not hand them to UILevelManager, so whoever holds this object sets them.
    /// </summary>
    public TMP_Text levelTitle = null!;
    public TMP_Text levelName = null!;


    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so (0.5, 1) is the middle of the top
    /// edge. Offsets from a top anchor therefore have a negative y, and offsets from a right anchor
    /// a negative x, to stay inside the parent.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    /// <summary>
    /// Needs a running EngineLoop, since the wardrobe and the gallery read EngineLoop.Current. The
    /// result is still asleep: nothing shows until Activate is called.
    /// </summary>
    public static GameInterface Build(GameAssets a)
    {
        var ui = new GameInterface();
        // Authored while inactive: every component wakes with its fields set.
        ui.hudCanvas = Canvas("Interface", 0);
        ui.hudCanvas.GameObject.SetActive(false);
        // The higher order draws this canvas over the other one, so popups and the countdown cover
        // the start, HUD and end panels.
        ui.overlayCanvas = Canvas("Overlay", 10);
        ui.overlayCanvas.GameObject.SetActive(false);
        // The three state panels come first because later steps put buttons into them: settings,
        // wardrobe and gallery go into startPanel, and a second gallery button into endPanel.
        // Moved earlier, those steps would meet a null panel.
        ui.BuildStartPanel(a);
        ui.BuildHud(a);
        ui.BuildEndPanel(a);
        ui.BuildCountdown();
        // Has to run before BuildSettings and BuildPause, which add their click handlers to
        // settingsButton and pauseButton.
        ui.BuildCornerButtons();
        ui.BuildCoinCounter(a);
        // From here on popups are added to the overlay. Later siblings draw on top, so their veils
        // cover the countdown, the pause button and the coin counter made before them.
        ui.BuildSettings(a);
        ui.BuildPause(a);
        ui.BuildWardrobe(a);
        ui.BuildGallery();
        return ui;
    }

    /// <summary>Wakes the interface once the scene has wired it.</summary>
    public void Activate()
    {
        // Waking starts here, so fields that components read as they wake must be set by now.
        hudCanvas.GameObject.SetActive(true);
        overlayCanvas.GameObject.SetActive(true);
    }

    /// <summary>
    /// Makes a full-size panel that the animator fades as a.gameState moves to or away from the
    /// given state. The CanvasGroup lets one alpha value fade all the children together. Setting
    /// the fields after AddComponent is fine while the canvas is inactive, because the animator has
    /// not woken yet.
    /// </summary>
    private static CanvasAnimator StatePanel(string name, Transform parent, GameAssets a, GameStateSO state)
    {
        var rt = Fill(name, parent);
        rt.GameObject.AddComponent<CanvasGroup>();
        var anim = rt.GameObject.AddComponent<CanvasAnimator>();
        anim.relatedGameState = state;
        anim.gameStateVariable = a.gameState;
        // Compares by reference, so the state has to be the very object held in the variable, not
        // an equal copy. The test runs once, at build time: a panel whose state is current then
        // starts visible, and the others start hidden.
        anim.startVisible = ReferenceEquals(a.gameState.v, state);
        anim.fadeIn = anim.fadeOut = true;
        anim.fadeInDuration = 0.25f;
        anim.fadeOutDuration = 0.2f;
        return anim;
    }

    /// <summary>
    /// Like StatePanel but with no game state attached, so it starts hidden and stays so until
    /// something calls Show. Settings binds its buttons straight to the animator; the pause,
    /// wardrobe and gallery components receive it as a field.
    /// </summary>
    private static CanvasAnimator Popup(string name, Transform parent)
    {
        var rt = Fill(name, parent);
        rt.GameObject.AddComponent<CanvasGroup>();
        var anim = rt.GameObject.AddComponent<CanvasAnimator>();
        anim.startVisible = false;
        anim.fadeIn = anim.fadeOut = true;
        anim.fadeInDuration = 0.15f;
        anim.fadeOutDuration = 0.15f;
        return anim;
    }

    /// <summary>
    /// Builds a raised button: a darker copy 12 units lower, the clickable face, then the label as
    /// a child of the face. The caller adds the click handler. The darker copy is a sibling of the
    /// face, so hiding or moving the returned button alone leaves that copy where it was.
    /// </summary>
    private static BetterButton Button(string name, Transform parent, string text, Color colour, Vector2 anchor, Vector2 size, Vector2 position, float fontSize = 64f)
    {
        // Multiplying by 0.72 darkens red, green and blue and leaves alpha as it was. A button at
        // (0, 150) gets its shadow at (0, 138).
        var shade = Panel(name + " Shadow", parent, anchor, size, position + new Vector2(0, -12), colour * new Color(0.72f, 0.72f, 0.72f, 1f), 48);
        shade.RaycastTarget = false;
        var img = Panel(name, parent, anchor, size, position, colour, 48);
        var b = img.GameObject.AddComponent<BetterButton>();
        b.TargetGraphic = img;
        // The name "Label" is part of a lookup path: BuildWardrobe and QualityRow find the text as
        // "Label", then "Text". Renaming it here leaves their captions null without an error.
        ShadowLabel("Label", img.Transform, text, fontSize, Color.White, size, Vector2.Zero);
        // The shadow stays the button's elder sibling (made first), so it draws under it.
        img.GameObject.AddComponent<ButtonAnimator>();
        return b;
    }

    /// <summary>
    /// Swings the scale to the target and back without end. The seconds are for one direction, so
    /// the default 0.7 gives a full beat of 1.4 seconds. SetUpdate(true) takes the tween off the
    /// scaled clock, so it goes on while game time is stopped.
    /// </summary>
    private static void Pulse(Transform t, float to = 1.08f, float seconds = 0.7f) =>
        t.DOScale(to, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);

    // ---------------------------------------------------------------- start panel

    private void BuildStartPanel(GameAssets a)
    {
        startPanel = StatePanel("Start Panel", hudCanvas, a, a.menuState);
        var p = startPanel.Transform;

        // Tap anywhere to play: a see-through button under everything else of the panel.
        var tap = Fill("Tap Area", p).GameObject.AddComponent<Image>();
        // Alpha 0 makes the image invisible but keeps a graphic that pointers can hit; a button
        // without any graphic would get no taps.
        tap.Color = Color.White.WithAlpha(0f);
        playButton = tap.GameObject.AddComponent<BetterButton>();
        playButton.IsDefault = true;
        // The tap area has nothing visible to tint, so the button's colour change is turned off.
        playButton.Transition = SelectableTransition.None;

        BuildLevelBar(a, p);

        var play = At("Tap To Play", p, Bottom, new Vector2(900, 160), new Vector2(0, 330));
        var label = ShadowLabel("Label", play, "TAP TO PLAY", 104, Color.White, new Vector2(900, 160), Vector2.Zero);
        label.EnableVertexGradient = true;
        // The corners go top left, top right, bottom left, bottom right: white above fading to
        // yellow below.
        label.ColorGradient = new VertexGradient(Color.White, Color.White, Yellow, Yellow);
        TextHalo.Wrap(label).width = 0.035f; // white and yellow letters need an edge on the light ground
        // The holder is scaled rather than the text, so the label and its shadow grow together.
        Pulse(play);
        // A finger under the words: a disc and a shorter disc, drawn by code.
        var finger = At("Finger", p, Bottom, new Vector2(90, 90), new Vector2(0, 200));
        var tip = At("Tip", finger, Centre, new Vector2(70, 70), Vector2.Zero).GameObject.AddComponent<Image>();
        tip.Sprite = Disc();
        tip.Color = Color.White.WithAlpha(0.9f);
        var ring = At("Ring", finger, Centre, new Vector2(120, 120), Vector2.Zero).GameObject.AddComponent<Image>();
        ring.Sprite = Ring();
        ring.Color = Color.White.WithAlpha(0.6f);
        // Just the ring pulses, from 120 to 162 units across (120 × 1.35), around a disc of 70
        // that keeps still.
        Pulse(ring.Transform, 1.35f, 0.7f);
    }

    /// <summary>
    /// Lays out the title, the track with four numbered discs and a chest, and the level's name,
    /// then hands discs, numbers and glow to UILevelManager. Children are made back to front:
    /// track, line, discs, glow, chest.
    /// </summary>
    private void BuildLevelBar(GameAssets a, Transform p)
    {
        var bar = At("Level Bar", p, Top, new Vector2(900, 330), new Vector2(0, -340));
        levelTitle = ShadowLabel("Level Title", bar, "LEVEL 1", 84, Color.White, new Vector2(900, 110), new Vector2(0, 110));
        TextHalo.Wrap(levelTitle).width = 0.035f;
        var pill = Panel("Track", bar, Centre, new Vector2(860, 150), new Vector2(0, -20), Color.FromHex("#1E2540").WithAlpha(0.35f), 75);
        pill.RaycastTarget = false;
        var line = Panel("Line", bar, Centre, new Vector2(700, 16), new Vector2(0, -20), Color.White.WithAlpha(0.7f), 8);
        line.RaycastTarget = false;
        var images = new Image[4];
        var texts = new TMP_Text[4];
        for (int i = 0; i < 4; i++)
        {
            // Gives -330, -165, 0 and 165. The chest sits at 335, close to the next step of 330,
            // so the five places look evenly spaced.
            float x = -330 + i * 165;
            var slot = At("Slot " + (i + 1), bar, Centre, new Vector2(112, 112), new Vector2(x, -20)).GameObject.AddComponent<Image>();
            slot.Sprite = Disc();
            slot.RaycastTarget = false;
            // Disc and number share the index i in the two arrays, so levelImages[i] and
            // levelTexts[i] belong to the same slot. Keep both filled in the same order.
            images[i] = slot;
            texts[i] = Label("Number", slot.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 56, InterfaceKit.Ink, new Vector2(112, 112), Vector2.Zero);
        }
        // The bonus slot: a chest, with a glow that shines on every fifth level.
        var glow = At("Bonus Glow", bar, Centre, new Vector2(200, 200), new Vector2(335, -20)).GameObject.AddComponent<Image>();
        glow.Sprite = Disc();
        glow.Color = Yellow.WithAlpha(0.55f);
        glow.RaycastTarget = false;
        // The pulse starts here whatever the level is. The glow's object goes to UILevelManager as
        // bonusShining, so showing it is that component's affair.
        Pulse(glow.Transform, 1.2f, 0.6f);
        var bonus = At("Bonus", bar, Centre, new Vector2(130, 130), new Vector2(335, -20));
        // The chest is 240 units wide at scale 1, so 0.55 makes it 132, about the 130 of its
        // holder.
        Chest(bonus, 0.55f);
        levelName = Label("Level Name", bar, "", 46, Color.White.WithAlpha(0.95f), new Vector2(900, 70), new Vector2(0, -140));
        TextHalo.Wrap(levelName);

        levelBar = bar.GameObject.AddComponent<UILevelManager>();
        // The same level variable goes to the first-time hint in BuildHud, so the bar and the hint
        // judge by one number.
        levelBar.currentLvl = a.playerLevelCurrent;
        levelBar.levelImages = images;
        levelBar.levelTexts = texts;
        levelBar.bonusShining = glow.GameObject;
        levelBar.pastLvlColor = Green;
        levelBar.currentLvlColor = Yellow;
        levelBar.nextLvlColor = Color.FromHex("#E6E9F2");
    }

    /// <summary>A treasure chest drawn with rounded boxes; <paramref name="scale"/> 1 is 240 wide.</summary>
    public static RectTransform Chest(Transform parent, float scale)
    {
        // The pieces are placed around this root in the order they are drawn: shadow, base, lid,
        // straps, lock, keyhole. Inserting a piece elsewhere in the list changes what it covers.
        // None of them takes raycasts, so a chest inside a button or panel does not catch taps.
        var root = At("Chest", parent, Centre, new Vector2(240, 200), Vector2.Zero);
        // Scaling the root resizes the pieces along with their offsets and corner radii, so the
        // numbers below stay in units of the full-size chest.
        root.LocalScale = new Vector3(scale, scale, 1f);
        var wood = Color.FromHex("#B5651D");
        var dark = Color.FromHex("#7A3E0F");
        var gold = Color.FromHex("#FFD23F");
        Panel("Shadow", root, Centre, new Vector2(250, 40), new Vector2(0, -100), Color.Black.WithAlpha(0.18f), 20).RaycastTarget = false;
        Panel("Base", root, Centre, new Vector2(240, 120), new Vector2(0, -30), wood, 18).RaycastTarget = false;
        Panel("Base Band", root, Centre, new Vector2(240, 18), new Vector2(0, -60), dark, 6).RaycastTarget = false;
        var lid = At("Lid", root, Centre, new Vector2(240, 90), new Vector2(0, 55), new Vector2(0.5f, 0f));
        // Replaces the 55 passed to At. The base is 120 high around y -30, so its top edge is at
        // 30, and the lid, held by its bottom edge, rests exactly there.
        lid.AnchoredPosition = new Vector2(0, 30);
        Panel("Lid Wood", lid, Centre, new Vector2(250, 90), Vector2.Zero, wood * new Color(1.08f, 1.08f, 1.08f, 1f), 34).RaycastTarget = false;
        Panel("Lid Band", lid, Centre, new Vector2(250, 18), new Vector2(0, -36), dark, 6).RaycastTarget = false;
        Panel("Strap L", root, Centre, new Vector2(26, 200), new Vector2(-80, 0), gold, 8).RaycastTarget = false;
        Panel("Strap R", root, Centre, new Vector2(26, 200), new Vector2(80, 0), gold, 8).RaycastTarget = false;
        Panel("Lock", root, Centre, new Vector2(52, 60), new Vector2(0, 10), gold, 14).RaycastTarget = false;
        Panel("Keyhole", root, Centre, new Vector2(12, 24), new Vector2(0, 6), dark, 5).RaycastTarget = false;
        return root;
    }

    // ---------------------------------------------------------------- HUD

    private void BuildHud(GameAssets a)
    {
        hudPanel = StatePanel("Hud", hudCanvas, a, a.playingState);
        hudPanel.blockRaycastWhenVisible = false; // the joystick takes drags anywhere
        var p = hudPanel.Transform;

        var step = Panel("Step Counter", p, TopRight, new Vector2(270, 86), new Vector2(-330, -470), Color.FromHex("#1E2540").WithAlpha(0.55f), 48);
        step.RaycastTarget = false;
        var stepText = Label("Text", step.Transform, "STEP 1/1", 46, Color.White, new Vector2(270, 86), Vector2.Zero);
        // The counter gets the step variables and the text it writes to; "STEP 1/1" is merely what
        // stands there until it does.
        var counter = step.GameObject.AddComponent<UIStepCounter>();
        counter.currentStep = a.currentStep;
        counter.stepTotal = a.stepTotal;
        counter.label = stepText;

        // Time to the photo: a ring that empties around the seconds left, with a small camera above.
        var timerHolder = At("Photo Timer", p, TopRight, new Vector2(190, 190), new Vector2(-330, -305));
        // A canvas of its own: the ring changes every frame, and only these few pieces are walked again for it.
        timerHolder.GameObject.AddComponent<Canvas>();
        var back = At("Back", timerHolder, Centre, new Vector2(190, 190), Vector2.Zero).GameObject.AddComponent<Image>();
        back.Sprite = Disc();
        back.Color = Color.FromHex("#1E2540").WithAlpha(0.55f);
        back.RaycastTarget = false;
        var ringImg = At("Ring", timerHolder, Centre, new Vector2(170, 170), Vector2.Zero).GameObject.AddComponent<Image>();
        ringImg.Sprite = Ring();
        ringImg.Color = Yellow;
        // Filled with Radial360 draws the sprite as an arc that begins at the top, so lowering the
        // fill amount empties the ring.
        ringImg.Type = ImageType.Filled;
        ringImg.FillMethod = FillMethod.Radial360;
        ringImg.FillOrigin = FillOrigins.Radial360Top;
        ringImg.RaycastTarget = false;
        var secs = Label("Seconds", timerHolder, "10", 78, Color.White, new Vector2(170, 120), new Vector2(0, -4));
        var cam = At("Camera Icon", timerHolder, Centre, new Vector2(90, 60), new Vector2(0, 118));
        Panel("Body", cam, Centre, new Vector2(90, 56), Vector2.Zero, Color.White, 14).RaycastTarget = false;
        var lens = At("Lens", cam, Centre, new Vector2(34, 34), Vector2.Zero).GameObject.AddComponent<Image>();
        lens.Sprite = Disc();
        lens.Color = InterfaceKit.Ink;
        lens.RaycastTarget = false;
        // The holder starts hidden; the timer component receives it as a field and can switch it
        // on.
        timerHolder.GameObject.SetActive(false);
        // The component sits on the panel and not on the holder, because a component on an
        // inactive object gets no updates and could not show its own holder again.
        photoTimer = p.GameObject.AddComponent<UIPhotoTimer>();
        photoTimer.sequenceStart = a.sequenceStart;
        photoTimer.takePhotoEvent = a.takePhotoEvent;
        photoTimer.timeBeforePicture = a.timeBeforePicture;
        photoTimer.ring = ringImg;
        photoTimer.seconds = secs;
        photoTimer.holder = timerHolder.GameObject;

        // The pointer at the photo spot while it is off screen: a yellow arrow head on a dark disc.
        var arrowHolder = At("Spot Arrow", p, Centre, new Vector2(150, 150), Vector2.Zero);
        arrowHolder.GameObject.AddComponent<Canvas>(); // it moves every frame while shown: walked on its own
        // The rim is 146 across and the back 132, so a light edge of 7 units shows all round.
        Decal("Rim", arrowHolder, new Vector2(146, 146), Vector2.Zero, Disc(), Color.White.WithAlpha(0.85f));
        Decal("Back", arrowHolder, new Vector2(132, 132), Vector2.Zero, Disc(), Color.FromHex("#1E2540").WithAlpha(0.85f));
        var arrowHead = Decal("Head", arrowHolder, new Vector2(112, 112), Vector2.Zero, InterfaceKit.Arrow(0), Yellow);
        arrowHolder.GameObject.SetActive(false);
        // On the panel for the same reason as the photo timer: the arrow's holder is inactive at
        // the start, and the component has to run to turn it on.
        spotArrow = p.GameObject.AddComponent<UISpotArrow>();
        spotArrow.camSpotTransforms = a.camSpotTransforms;
        spotArrow.currentStep = a.currentStep;
        spotArrow.gameState = a.gameState;
        spotArrow.playingState = a.playingState;
        spotArrow.holder = arrowHolder;
        // The head is passed apart from the holder, so it can be changed without touching the
        // round rim and back.
        spotArrow.arrow = arrowHead;

        // The first level's hint, up until the player first moves.
        var hintCard = At("Hint", p, Bottom, new Vector2(900, 150), new Vector2(0, 420));
        hintCard.GameObject.AddComponent<Canvas>(); // it pulses every frame while shown: walked on its own
        var hintBack = Panel("Back", hintCard, Centre, new Vector2(900, 150), Vector2.Zero, Color.FromHex("#1E2540").WithAlpha(0.7f), 60);
        hintBack.RaycastTarget = false;
        Label("Text", hintCard, "Drag (or use the arrow keys) to run to the glowing spot. Bump rivals away. Be close when the camera clicks!", 38, Color.White, new Vector2(840, 150), Vector2.Zero);
        // Gets the level, the game state and the movement input, which together tell whether this
        // is the first level in play and whether the player has moved. The card is left active
        // here, so showing or hiding it is up to this component.
        firstTimeHint = p.GameObject.AddComponent<UIFirstTimeHint>();
        firstTimeHint.gameState = a.gameState;
        firstTimeHint.playingState = a.playingState;
        firstTimeHint.playerLevelCurrent = a.playerLevelCurrent;
        firstTimeHint.movementInput = a.movementInput;
        firstTimeHint.card = hintCard;
    }

    // ---------------------------------------------------------------- level end

    private void BuildEndPanel(GameAssets a)
    {
        endPanel = StatePanel("End Panel", hudCanvas, a, a.levelCompletedState);
        var p = endPanel.Transform;
        // The veil has to be the panel's first child: it takes raycasts to stop taps from reaching
        // what lies behind, and if it came after Next it would cover that button too.
        var veil = Solid("Veil", p, Color.FromHex("#141A33").WithAlpha(0.55f));
        veil.RaycastTarget = true;
        nextButton = Button("Next", p, "NEXT", Green, Bottom, new Vector2(520, 160), new Vector2(0, 150), 80);
        nextButton.IsDefault = true;
    }

    // ---------------------------------------------------------------- overlay

    private void BuildCountdown()
    {
        // Starts empty, as TMPCountdown on the same object writes the text. Being on the overlay,
        // it is not faded by any state panel.
        var label = ShadowLabel("Countdown", overlayCanvas, "", 260, Color.White, new Vector2(900, 360), new Vector2(0, 120));
        label.EnableVertexGradient = true;
        label.ColorGradient = new VertexGradient(Color.White, Color.White, Yellow, Orange);
        countdown = label.GameObject.AddComponent<TMPCountdown>();
        // Matches the step sequence's beeps: three counts half a second apart, then "GO!" with the last beep.
        countdown.startVal = 3;
        countdown.finishVal = 0;
        // With these values 3 shows at 0 s, 2 at 0.5 s, 1 at 1 s and "GO!" at 1.5 s. Changing the
        // start value or the step length alone would put the numbers out of time with the beeps.
        countdown.stepDuration = 0.5f;
        countdown.endingText = "GO!";
        countdown.clearOnFinish = true;
        countdown.stylisedEnd = true;
        countdown.stylizedColor = Coral;
        countdown.stylizedFontSize = 280;
    }

    /// <summary>
    /// The round counterpart of Button, with a fixed size of 130 and a picture instead of a word.
    /// The icon callback runs once, before the method returns, and draws into the button's own
    /// rectangle around its centre. Icon pieces turn their raycasts off, so the disc stays the
    /// target.
    /// </summary>
    private static BetterButton RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, Color colour, Action<RectTransform> icon)
    {
        var shade = At(name + " Shadow", parent, anchor, new Vector2(130, 130), position + new Vector2(0, -8)).GameObject.AddComponent<Image>();
        shade.Sprite = Disc();
        shade.Color = Color.Black.WithAlpha(0.2f);
        shade.RaycastTarget = false;
        var img = At(name, parent, anchor, new Vector2(130, 130), position).GameObject.AddComponent<Image>();
        img.Sprite = Disc();
        img.Color = colour;
        var b = img.GameObject.AddComponent<BetterButton>();
        b.TargetGraphic = img;
        icon((RectTransform)img.Transform);
        return b;
    }

    private void BuildCornerButtons()
    {
        // Placed on the overlay and not in the HUD panel, so it does not fade with the playing
        // state.
        pauseButton = RoundButton("Pause", overlayCanvas, TopRight, new Vector2(-100, -100), Color.FromHex("#1E2540").WithAlpha(0.6f), t =>
        {
            Panel("Bar L", t, Centre, new Vector2(20, 60), new Vector2(-17, 0), Color.White, 8).RaycastTarget = false;
            Panel("Bar R", t, Centre, new Vector2(20, 60), new Vector2(17, 0), Color.White, 8).RaycastTarget = false;
        });
        pauseButton.IsCancel = true;
        // A child of the start panel, so it fades in and out with the menu. The wardrobe and
        // gallery buttons follow at x 250 and 400, leaving 20 units between discs of 130.
        settingsButton = RoundButton("Settings", startPanel.Transform, TopLeft, new Vector2(100, -100), Color.FromHex("#1E2540").WithAlpha(0.6f), t =>
        {
            // A cog: a ring with eight teeth.
            for (int i = 0; i < 4; i++)
            {
                var tooth = Panel("Tooth", t, Centre, new Vector2(22, 92), Vector2.Zero, Color.White, 5);
                tooth.RaycastTarget = false;
                // Each bar runs through the centre, so four bars at 0, 45, 90 and 135 degrees give
                // eight ends. They are 92 long against a hub of 64, so each tooth stands out by 14
                // units.
                tooth.Transform.LocalRotation = MathUtil.Euler(0f, 0f, i * 45f);
            }
            var hub = At("Hub", t, Centre, new Vector2(64, 64), Vector2.Zero).GameObject.AddComponent<Image>();
            hub.Sprite = Disc();
            hub.Color = Color.White;
            hub.RaycastTarget = false;
            var hole = At("Hole", t, Centre, new Vector2(28, 28), Vector2.Zero).GameObject.AddComponent<Image>();
            hole.Sprite = Disc();
            // No hole is cut: a solid disc in a dark tone near the button's own colour is drawn
            // over the hub.
            hole.Color = Color.FromHex("#3A4160");
            hole.RaycastTarget = false;
        });
    }

    // ---------------------------------------------------------------- wardrobe

    private void BuildWardrobe(GameAssets a)
    {
        wardrobeButton = RoundButton("Wardrobe", startPanel.Transform, TopLeft, new Vector2(250, -100), Color.FromHex("#1E2540").WithAlpha(0.6f), t =>
        {
            // A T-shirt: a body, two sleeves and a collar.
            Panel("Shirt", t, Centre, new Vector2(50, 58), new Vector2(0, -6), Color.White, 8).RaycastTarget = false;
            foreach (float side in new[] { -1f, 1f })
            {
                var sleeve = Panel("Sleeve", t, Centre, new Vector2(30, 22), new Vector2(side * 30, 14), Color.White, 6);
                sleeve.RaycastTarget = false;
                // The sign mirrors the sleeves: the left one at x -30 turns by +28 degrees, the
                // right one at x 30 by -28.
                sleeve.Transform.LocalRotation = MathUtil.Euler(0f, 0f, side * -28f);
            }
            var collar = At("Collar", t, Centre, new Vector2(22, 22), new Vector2(0, 24)).GameObject.AddComponent<Image>();
            collar.Sprite = Disc();
            collar.Color = Color.FromHex("#3A4160");
            collar.RaycastTarget = false;
        });

        var panel = Popup("Wardrobe Panel", overlayCanvas);
        var veil = Solid("Veil", panel.Transform, Color.FromHex("#141A33").WithAlpha(0.6f));
        veil.RaycastTarget = true;
        var card = Panel("Card", panel.Transform, Centre, new Vector2(960, 1760), Vector2.Zero, Color.White, 56).Transform;
        var header = Panel("Header", card, Top, new Vector2(960, 150), new Vector2(0, -75), Purple, 56);
        header.RaycastTarget = false;
        ShadowLabel("Title", header.Transform, "WARDROBE", 76, Color.White, new Vector2(900, 150), Vector2.Zero);

        // The stage is built for participant 0. Its texture goes to the RawImage in the card,
        // while the looks and the root go to the component further down.
        var (looks, stageRoot, texture) = WardrobeStage.Build(ShutterRush.Characters.CharacterPalette.ForParticipant(0));
        var stage = At("Stage", card, Top, new Vector2(560, 640), new Vector2(0, -505)).GameObject.AddComponent<RawImage>();
        stage.Texture = texture;
        stage.RaycastTarget = false;
        var coins = Panel("Coins", card, Top, new Vector2(230, 84), new Vector2(330, -200), Color.FromHex("#1E2540").WithAlpha(0.75f), 42);
        coins.RaycastTarget = false;
        var coinIconImg = At("Coin", coins.Transform, new Vector2(0f, 0.5f), new Vector2(80, 80), new Vector2(34, 0)).GameObject.AddComponent<Image>();
        coinIconImg.Sprite = ShutterRush.Collectibles.RewardArt.Coin();
        coinIconImg.RaycastTarget = false;
        // Reads the same coin count as the corner counter and the wardrobe itself, so a purchase
        // needs no extra call to refresh this number.
        Label("Count", coins.Transform, "0", 46, Color.White, new Vector2(140, 80), new Vector2(36, 0)).GameObject
            .AddComponent<IntTMPTextListener>().variable = a.coins.collectibleCount;

        // Added before the rows because their click handlers capture it. Its fields are filled at
        // the end of the method, which is early enough since the overlay is still inactive.
        var component = panel.GameObject.AddComponent<UIWardrobe>();
        // The place in this array is the row number sent to Select and Step, and the index in
        // component.rows. Changing the order changes which row a caption stands for.
        string[] captions = ["BODY", "SKIN", "TONE", "HAIR", "COLOUR", "HEAD"];
        var rows = new UIWardrobe.Row[captions.Length];
        for (int r = 0; r < captions.Length; r++)
        {
            // Rows are 98 high and 110 apart, which leaves a gap of 12. The first is at -60 and
            // the sixth at -610, above the message at -700 and the buttons at -800.
            float y = -60 - r * 110;
            // A for loop has one r shared by all its lambdas, so without this copy each handler
            // would send 6, the value after the loop.
            int row = r;
            var bg = Panel("Row " + captions[r], card, Centre, new Vector2(900, 98), new Vector2(0, y), Color.FromHex("#EDEFF6"), 30);
            var select = bg.GameObject.AddComponent<BetterButton>();
            select.TargetGraphic = bg;
            // The row's background is also handed to UIWardrobe through Row, so the button leaves
            // its colour alone.
            select.Transition = SelectableTransition.None;
            select.AddOnClick(() => component.Select(row));
            Label("Caption", bg.Transform, captions[r], 36, InterfaceKit.Ink.WithAlpha(0.75f), new Vector2(190, 90), new Vector2(-340, 0), TextAlignmentOptions.Left);
            // The arrows are children of the row and drawn over its background, so a tap on one
            // reaches Step and not the row's Select.
            var prev = Button("Previous", bg.Transform, "<", Blue, Centre, new Vector2(90, 84), new Vector2(-170, 4), 56);
            prev.AddOnClick(() => component.Step(row, left: true));
            var item = Label("Item", bg.Transform, "", 42, InterfaceKit.Ink, new Vector2(270, 90), new Vector2(30, 0));
            var next = Button("Next", bg.Transform, ">", Blue, Centre, new Vector2(90, 84), new Vector2(230, 4), 56);
            next.AddOnClick(() => component.Step(row, left: false));
            var coin = At("Coin", bg.Transform, Centre, new Vector2(46, 46), new Vector2(312, 0)).GameObject.AddComponent<Image>();
            coin.Sprite = ShutterRush.Collectibles.RewardArt.Coin();
            coin.RaycastTarget = false;
            var state = Label("State", bg.Transform, "", 30, InterfaceKit.Ink, new Vector2(150, 90), new Vector2(384, 0));
            rows[r] = new UIWardrobe.Row { background = bg, item = item, state = state, coin = coin.GetComponent<Image>()! };
        }
        var message = Label("Message", card, "", 34, Coral, new Vector2(900, 60), new Vector2(0, -700));
        var buy = Button("Buy", card, "BUY", Green, Centre, new Vector2(380, 124), new Vector2(-210, -800), 58);
        buy.IsDefault = true;
        buy.AddOnClick(component.Buy);
        var done = Button("Done", card, "DONE", Blue, Centre, new Vector2(380, 124), new Vector2(210, -800), 58);
        done.IsCancel = true;
        done.AddOnClick(component.Close);

        // The exclamation marks check nothing at run time: the loop has to be current and the coin
        // count assigned before Build is called.
        component.wardrobe = ShutterRush.Characters.Wardrobe.For(EngineLoop.Current!, a.coins.collectibleCount!);
        component.panel = panel;
        component.rows = rows;
        component.buyButton = buy;
        component.vibrationManager = a.vibrationManager;
        // Follows the child names that Button and its shadow label create. If either name changes,
        // the result is null and no error is raised here.
        component.buyLabel = buy.Transform.Find("Label/Text")?.GetComponent<TMP_Text>();
        component.message = message;
        component.stageLooks = looks;
        component.stage = stageRoot;
        wardrobeButton.AddOnClick(component.Open);
        wardrobe = component;
    }

    // ---------------------------------------------------------------- gallery

    /// <summary>A small photo: a white frame around sky and a green hill.</summary>
    private static void PhotoIcon(RectTransform t, float scale = 1f)
    {
        // The frame is 66 by 56 and the sky 54 by 44, which leaves a white border of 6. The scale
        // multiplies sizes and offsets but not the corner radii.
        Panel("Frame", t, Centre, new Vector2(66, 56) * scale, Vector2.Zero, Color.White, 8).RaycastTarget = false;
        Panel("Sky", t, Centre, new Vector2(54, 44) * scale, Vector2.Zero, Color.FromHex("#7CC6FF"), 4).RaycastTarget = false;
        var hill = At("Hill", t, Centre, new Vector2(26, 26) * scale, new Vector2(-8, -9) * scale).GameObject.AddComponent<Image>();
        hill.Sprite = Disc();
        hill.Color = Green;
        hill.RaycastTarget = false;
        var sun = At("Sun", t, Centre, new Vector2(14, 14) * scale, new Vector2(14, 10) * scale).GameObject.AddComponent<Image>();
        sun.Sprite = Disc();
        sun.Color = Yellow;
        sun.RaycastTarget = false;
    }

    private void BuildGallery()
    {
        var loop = EngineLoop.Current!;
        string? dataDir = GameConfig.For(loop).DataDir;
        // A data folder from the configuration wins, with the gallery's folder name added to it.
        // Otherwise the folder comes from the loop's PhotoGallery, and if there is none it is an
        // empty string. The ?? belongs to the last branch alone.
        string folder = dataDir is not null ? System.IO.Path.Combine(dataDir, ShutterRush.Photo.PhotoGallery.FOLDER_NAME)
            : ShutterRush.Photo.PhotoGallery.Of(loop)?.Folder ?? "";
        galleryButton = RoundButton("Gallery", startPanel.Transform, TopLeft, new Vector2(400, -100), Color.FromHex("#1E2540").WithAlpha(0.6f), t => PhotoIcon(t));
        // Beside Next, under the ranking card.
        endGalleryButton = RoundButton("Photos", endPanel.Transform, Bottom, new Vector2(-400, 160), Purple, t => PhotoIcon(t));

        var panel = Popup("Gallery Panel", overlayCanvas);
        Solid("Veil", panel.Transform, Color.FromHex("#141A33").WithAlpha(0.6f)).RaycastTarget = true;
        var card = Panel("Card", panel.Transform, Centre, new Vector2(960, 1600), Vector2.Zero, Color.White, 56).Transform;
        var header = Panel("Header", card, Top, new Vector2(960, 150), new Vector2(0, -75), Purple, 56);
        header.RaycastTarget = false;
        ShadowLabel("Title", header.Transform, "PHOTOS", 76, Color.White, new Vector2(900, 150), Vector2.Zero);
        // Created ahead of the buttons so that their handlers can refer to it; the parts it works
        // on are assigned at the end of the method.
        var component = panel.GameObject.AddComponent<UIGallery>();
        var pageLabel = Label("Page", card, "", 36, InterfaceKit.Ink, new Vector2(600, 80), new Vector2(0, -205), anchor: Top);
        Button("Previous Page", card, "<", Blue, Top, new Vector2(100, 90), new Vector2(-400, -205), 56).AddOnClick(component.PreviousPage);
        Button("Next Page", card, ">", Blue, Top, new Vector2(100, 90), new Vector2(400, -205), 56).AddOnClick(component.NextPage);
        var empty = Label("Empty", card, "No photos yet: play a level and the camera fills this album.", 44, InterfaceKit.Ink.WithAlpha(0.7f), new Vector2(760, 300), new Vector2(0, -700), anchor: Top);

        // Three columns by three rows. The grid positions below are worked out for nine cells, so
        // a larger number would run into the message and the buttons beneath.
        var cells = new UIGallery.Cell[9];
        for (int c = 0; c < cells.Length; c++)
        {
            int index = c;
            // The remainder gives the column and the division the row. Cell 5 is column 2 of row
            // 1: x = -300 + 600 = 300 and y = -430 - 350 = -780.
            var root = At("Cell " + c, card, Top, new Vector2(300, 340), new Vector2(-300 + (c % 3) * 300, -430 - (c / 3) * 350));
            var frame = Panel("Frame", root, Top, new Vector2(288, 300), new Vector2(0, -150), Color.FromHex("#EDEFF6"), 22);
            var button = frame.GameObject.AddComponent<BetterButton>();
            button.TargetGraphic = frame;
            button.Transition = SelectableTransition.None;
            // Page is read when the tap comes, so one cell opens different photos as pages turn.
            // With nine photos to a page, cell 5 on page 1 shows photo 14, counted from 0. The
            // copied index keeps each handler on its own cell.
            button.AddOnClick(() => component.Show(component.Page * component.PerPage + index));
            var picture = At("Picture", frame.Transform, Centre, new Vector2(264, 276), Vector2.Zero).GameObject.AddComponent<RawImage>();
            picture.RaycastTarget = false;
            // The same size as the picture and made after it, so it covers the picture while
            // active. Both go into the Cell for UIGallery to choose between.
            var placeholder = Panel("Placeholder", frame.Transform, Centre, new Vector2(264, 276), Vector2.Zero, Color.FromHex("#C9CEDB"), 14);
            placeholder.RaycastTarget = false;
            Label("Mark", placeholder.Transform, "?", 120, Color.White, new Vector2(200, 160), new Vector2(0, 40)).RaycastTarget = false;
            var name = Label("Name", placeholder.Transform, "", 22, InterfaceKit.Ink, new Vector2(250, 100), new Vector2(0, -80));
            var caption = Label("Caption", root, "", 28, InterfaceKit.Ink, new Vector2(300, 40), new Vector2(0, -320), anchor: Top);
            cells[c] = new UIGallery.Cell { root = root.GameObject, frame = frame, picture = picture, placeholder = placeholder.GameObject, placeholderName = name, caption = caption };
        }
        var message = Label("Message", card, "", 34, Coral, new Vector2(880, 60), new Vector2(0, -1360), anchor: Top);
        Button("Open Folder", card, "OPEN FOLDER", Blue, Top, new Vector2(440, 120), new Vector2(-200, -1480), 48).AddOnClick(component.OpenFolder);
        var close = Button("Close", card, "CLOSE", Green, Top, new Vector2(340, 120), new Vector2(240, -1480), 52);
        close.IsCancel = true;
        close.AddOnClick(component.Close);

        // One photo full size, over the grid.
        var viewer = Popup("Photo Viewer", overlayCanvas);
        Solid("Veil", viewer.Transform, Color.FromHex("#0C1024").WithAlpha(0.92f)).RaycastTarget = true;
        var full = At("Photo", viewer.Transform, Centre, new Vector2(900, 938), new Vector2(0, 170)).GameObject.AddComponent<RawImage>();
        full.RaycastTarget = false;
        // Shares its position with the photo, so a message about a photo appears where the picture
        // would be.
        var problem = Label("Problem", viewer.Transform, "", 40, Color.White, new Vector2(800, 300), new Vector2(0, 170));
        var fullCaption = Label("Caption", viewer.Transform, "", 48, Color.White, new Vector2(900, 70), new Vector2(0, -350));
        var fullName = Label("Name", viewer.Transform, "", 28, Color.White.WithAlpha(0.6f), new Vector2(900, 50), new Vector2(0, -415));
        Button("Previous", viewer.Transform, "<", Blue, Centre, new Vector2(130, 130), new Vector2(-400, -580), 64).AddOnClick(() => component.Move(-1));
        // Asks and does not delete: AskDelete is bound here, while ConfirmDelete is bound to the
        // button inside the confirmation card.
        Button("Delete", viewer.Transform, "DELETE", Coral, Centre, new Vector2(300, 130), new Vector2(-150, -580), 52).AddOnClick(component.AskDelete);
        var back = Button("Back", viewer.Transform, "BACK", Blue, Centre, new Vector2(300, 130), new Vector2(170, -580), 52);
        back.IsCancel = true;
        back.AddOnClick(component.CloseViewer);
        Button("Next", viewer.Transform, ">", Blue, Centre, new Vector2(130, 130), new Vector2(400, -580), 64).AddOnClick(() => component.Move(1));

        var (confirmCard, confirm) = Card("Delete Confirmation", overlayCanvas, "DELETE?", 520);
        Label("Question", confirmCard, "Delete this photo from the folder? It cannot be brought back.", 42, InterfaceKit.Ink, new Vector2(720, 160), new Vector2(0, 20));
        Button("Yes", confirmCard, "DELETE", Coral, Centre, new Vector2(300, 120), new Vector2(-170, -160), 52).AddOnClick(component.ConfirmDelete);
        var no = Button("No", confirmCard, "KEEP", Blue, Centre, new Vector2(300, 120), new Vector2(170, -160), 52);
        // The cancel role goes to KEEP and not to DELETE, so cancelling the question leads to
        // CancelDelete.
        no.IsCancel = true;
        no.AddOnClick(component.CancelDelete);

        // The component builds nothing itself here; it is given the parts made above. A part added
        // to the gallery needs a field there and an assignment in this block, before the interface
        // is activated.
        component.folder = folder;
        component.panel = panel;
        component.viewer = viewer;
        component.confirm = confirm;
        component.cells = cells;
        component.pageLabel = pageLabel;
        component.emptyLabel = empty;
        component.fullPicture = full;
        component.fullCaption = fullCaption;
        component.fullName = fullName;
        component.fullProblem = problem;
        component.message = message;
        galleryButton.AddOnClick(component.Open);
        // Both buttons open the same gallery. Its popup is on the overlay, so it can appear over
        // the start panel as well as the end panel.
        endGalleryButton.AddOnClick(component.Open);
        gallery = component;
    }

    private void BuildCoinCounter(GameAssets a)
    {
        // On the overlay, so the coins do not fade with a game state. The pill's right edge is at
        // -230 and the pause disc begins at -165, leaving 65 units between them.
        var pill = Panel("Coin Counter", overlayCanvas, TopRight, new Vector2(300, 100), new Vector2(-380, -100), Color.FromHex("#1E2540").WithAlpha(0.6f), 50);
        pill.RaycastTarget = false;
        var icon = At("Coin", pill.Transform, new Vector2(0f, 0.5f), new Vector2(118, 118), new Vector2(40, 2)).GameObject.AddComponent<Image>();
        icon.Sprite = ShutterRush.Collectibles.RewardArt.Coin();
        icon.RaycastTarget = false;
        // Kept in a field so that code outside this method can aim at the icon.
        coinIcon = icon.RectTransform;
        var count = Label("Count", pill.Transform, "0", 60, Color.White, new Vector2(190, 90), new Vector2(45, 0));
        var counter = count.GameObject.AddComponent<ShutterRush.Collectibles.UICollectibleCountText>();
        counter.variable = a.coins.collectibleCount;
        counter.data = a.coins;
    }

    /// <summary>
    /// Makes a hidden popup with a veil, a white card and a titled header. It returns the card, for
    /// adding content, and the animator, for showing and hiding. Content is placed from the card's
    /// centre: at height 780 the top edge is at 390 and the header reaches down to 240, so rows
    /// have to stay below that.
    /// </summary>
    private static (RectTransform Card, CanvasAnimator Panel) Card(string name, Transform parent, string title, float height)
    {
        var panel = Popup(name, parent);
        var veil = Solid("Veil", panel.Transform, Color.FromHex("#141A33").WithAlpha(0.6f));
        veil.RaycastTarget = true;
        var card = Panel("Card", panel.Transform, Centre, new Vector2(820, height), Vector2.Zero, Color.White, 56);
        var header = Panel("Header", card.Transform, Top, new Vector2(820, 150), new Vector2(0, -75), Blue, 56);
        header.RaycastTarget = false;
        ShadowLabel("Title", header.Transform, title, 76, Color.White, new Vector2(800, 150), Vector2.Zero);
        return ((RectTransform)card.Transform, panel);
    }

    /// <summary>A row with a caption and an on/off switch bound to a stored switch.</summary>
    private static void SwitchRow(Transform card, string caption, BoolVariable value, float y)
    {
        // Adds no click handler: the toggle and the look share one BoolVariable and work through
        // it. The settings and pause panels pass the same sound and haptics variables, so a switch
        // changed in one is right in the other.
        Label(caption, card, caption, 58, InterfaceKit.Ink, new Vector2(420, 100), new Vector2(-160, y), TextAlignmentOptions.Left);
        var track = Panel(caption + " Switch", card, Centre, new Vector2(220, 100), new Vector2(220, y), Green, 50);
        // The knob, the word and the green track are laid out as "on", whatever the stored value
        // is. UISwitchLook and the toggle get these parts to match them to the value.
        var knob = At("Knob", track.Transform, Centre, new Vector2(84, 84), new Vector2(58, 0)).GameObject.AddComponent<Image>();
        knob.Sprite = Disc();
        knob.RaycastTarget = false;
        var state = Label("State", track.Transform, "ON", 40, Color.White, new Vector2(120, 100), new Vector2(-44, 0));
        var button = track.GameObject.AddComponent<BetterButton>();
        button.TargetGraphic = track;
        var toggle = track.GameObject.AddComponent<TogglableButtonComponent>();
        toggle.value = value;
        toggle.changeColor = true;
        // The toggle has the track's colour, while UISwitchLook has the knob and the word, so the
        // two components do not write to the same part.
        toggle.imageToChangeColor = track;
        toggle.onColor = Green;
        toggle.offColor = Color.FromHex("#B8BECF");
        var look = track.GameObject.AddComponent<UISwitchLook>();
        look.value = value;
        look.knob = (RectTransform)knob.Transform;
        look.state = state;
    }

    private void BuildSettings(GameAssets a)
    {
        var (card, panel) = Card("Settings Panel", overlayCanvas, "SETTINGS", 780);
        settingsPanel = panel;
        SwitchRow(card, "Sound", a.isAudio, 160);
        SwitchRow(card, "Haptics", a.isHaptic, 30);
        QualityRow(card, a, -100);
        var close = Button("Close", card, "OK", Blue, Centre, new Vector2(360, 130), new Vector2(0, -280), 62);
        close.IsCancel = true;
        // Settings needs no component of its own: OK and the corner button call the animator's
        // Hide and Show directly, and the time manager is not involved as it is for the pause
        // menu.
        close.AddOnClick(panel.Hide);
        settingsButton.AddOnClick(panel.Show);
    }

    /// <summary>A row with a caption and a button that steps through the quality choices, showing the one in use.</summary>
    private void QualityRow(Transform card, GameAssets a, float y)
    {
        Label("Quality", card, "Quality", 58, InterfaceKit.Ink, new Vector2(420, 100), new Vector2(-160, y), TextAlignmentOptions.Left);
        var button = Button("Quality Choice", card, "AUTO", Blue, Centre, new Vector2(260, 100), new Vector2(200, y), 44);
        // Sits on the button's own object and gets the shared quality variable and the caption.
        // "AUTO" is the text until the component writes the choice in use.
        qualityButton = button.GameObject.AddComponent<UIQualityChoice>();
        qualityButton.choice = a.qualityChoice;
        // The button's label is a text over its drop shadow, which follows it.
        qualityButton.caption = button.Transform.Find("Label")?.Find("Text")?.GetComponent<TMP_Text>();
    }

    private void BuildPause(GameAssets a)
    {
        var (card, panel) = Card("Pause Panel", overlayCanvas, "PAUSED", 900);
        pause = panel.GameObject.AddComponent<UIPauseMenu>();
        // The menu component gets both the popup and the time manager, so opening and resuming go
        // through it. Showing the panel directly would bypass the time manager.
        pause.panel = panel;
        pause.timeManager = a.timeManager;
        var resume = Button("Resume", card, "RESUME", Green, Centre, new Vector2(560, 140), new Vector2(0, 200), 66);
        resume.IsCancel = true;
        resume.AddOnClick(pause.Resume);
        SwitchRow(card, "Sound", a.isAudio, 20);
        SwitchRow(card, "Haptics", a.isHaptic, -120);
        var quit = Button("Quit", card, "QUIT", Coral, Centre, new Vector2(400, 130), new Vector2(0, -320), 60);
        quit.AddOnClick(pause.Quit);
        // Opening is bound last, once the panel and the time manager have been assigned.
        pauseButton.AddOnClick(pause.Open);
    }
}
