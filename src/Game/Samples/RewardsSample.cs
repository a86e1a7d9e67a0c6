// Rewards flying into the interface: a runner sweeps through gem pickups in the level (flights from world points
// through the main camera), a "level complete" card pays coins out again and again (flights from an interface
// element), and a step progress bar sits half full with its markers. Everything is wired as a level would be:
// shared counts, position events and listeners, pooled images.
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using ShutterRush.Collectibles;
using ShutterRush.Pooling;
using ShutterRush.Scenes;
using Tinderbox.Events;
using Tinderbox.Progression;
using Tinderbox.Utils.UI;
using Tinderbox.Variables;

namespace ShutterRush.Samples;

/// <summary>
/// Sets up two reward loops and a progress bar that run by themselves once Build returns.
/// RewardsDemo collects the coin card on a timer and sweeps the runner through the gem pickups;
/// each kind's SharedCollectibleData carries the count and the position events. Listen ties one
/// event per kind to a flight controller, whose pooled images head for the icon of that kind's
/// counter, and CountText shows the count. The progress bar is separate: StepsSetup writes its step
/// variables, which the step manager and the text read. The counters must exist before the flights,
/// since their icons are the targets.
/// </summary>
public sealed class RewardsSample : ISampleScene
{
    public string Name => "rewards";

    public string Description => "coins and gems flying into their counters, a step progress bar half full";

    private static readonly Vector2 Centre = new(0.5f);

    public void Build(Scene scene)
    {
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(50f, -30f, 0f), new Color(1f, 0.96f, 0.9f), 1f);
        var cam = SceneKit.MainCamera(new Vector3(0f, 7f, -9f), new Vector3(0f, 0.5f, 2f), fov: 55f);
        kit.Solid("Ground", kit.Plane, Color.FromHex("#8FD694"), Vector3.Zero, new Vector3(8f, 1f, 8f));
        // The path is 9 units long and centred on x = 0, which matches the runner's sweep from
        // -4.5 to 4.5 at z = 2.
        kit.Solid("Path", kit.Box, Color.FromHex("#F3E3C3"), new Vector3(0f, 0.01f, 2f), new Vector3(9f, 0.02f, 2.2f));
        for (int i = 0; i < 4; i++)
            kit.Solid("Crate", kit.Box, Color.FromHex(i % 2 == 0 ? "#FF9F45" : "#4D96FF"), new Vector3(-5.5f + i * 3.7f, 0.6f, 6.5f), new Vector3(1.2f, 1.2f, 1.2f), castShadow: true);

        var coins = Shared("coins");
        var gems = Shared("gems");
        // Starting values, so the counters have something to show before the first reward comes
        // in.
        coins.collectibleCount!.v = 120;
        gems.collectibleCount!.v = 7;

        var canvasGo = GameObject.CreateWith<RectTransform>("Canvas");
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;

        var pill = RewardArt.Pill(96, 96, 40, Color.FromHex("#3B3F6B"), Color.FromHex("#262A4D"), Color.FromHex("#8E95D9"));
        var coinArt = RewardArt.Coin();
        var gemArt = RewardArt.Gem(Color.FromHex("#35C6F4"));
        // The counters hang from opposite top corners, with mirrored offsets of 250 and -250. Each
        // call returns the icon's rectangle, which the flights below take as their landing place.
        var coinIcon = Counter(root, "Coin Counter", new Vector2(0f, 1f), new Vector2(250f, -110f), pill, coinArt, coins.collectibleCount);
        var gemIcon = Counter(root, "Gem Counter", new Vector2(1f, 1f), new Vector2(-250f, -110f), pill, gemArt, gems.collectibleCount);
        ProgressBar(root, pill);

        var card = RewardCard(root, pill, coinArt, coins);

        // Flights: one controller per counter, each listening to its kind's position events; made last, so the
        // images fly over everything else on the canvas.
        var coinFlights = Flights(root, "Coin Flights", coinArt, coinIcon, cam, new Vector2(96, 96));
        var gemFlights = Flights(root, "Gem Flights", gemArt, gemIcon, cam, new Vector2(84, 84));
        // Coins start from an element on the canvas and gems from a point in the level, so each
        // kind uses its own event and spawn method. Swapping them would read a canvas position as
        // a world position, or the reverse.
        Listen(coins.UIPositionEvent!, coinFlights.SpawnFromUIPos);
        Listen(gems.worldPositionEvent!, gemFlights.SpawnFromWorldPos);
        var demo = new GameObject("Rewards Demo").AddComponent<RewardsDemo>();
        demo.card = card;

        // Gem pickups on the path and a runner that sweeps through them.
        for (int i = 0; i < 3; i++) GemPickup(kit, new Vector3(-2.5f + i * 2.5f, 0.7f, 2f), gems);
        demo.runner = Runner(kit);
    }

    private static SharedCollectibleData Shared(string kind)
    {
        var data = DataAsset.Create<SharedCollectibleData>(kind);
        data.collectibleCount = DataAsset.Create<IntVariable>(kind + "Count");
        data.worldPositionEvent = DataAsset.Create<Vector3PEventSO>(kind + "WorldPosition");
        data.UIPositionEvent = DataAsset.Create<Vector3PEventSO>(kind + "UIPosition");
        // The delay is a little longer than the 0.9 second move time given to the images in
        // Flights, so look at both when changing either.
        data.rewardDelay = 1.1f;
        return data;
    }

    private static void Listen(Vector3PEventSO e, Action<Vector3> spawn)
    {
        var go = new GameObject("Listener " + e.Name);
        // The object is asleep while the listener is added and filled in, so the component wakes
        // with its event and action already in place instead of with empty lists.
        go.SetActive(false);
        var l = go.AddComponent<Vector3PEventListenerComponent>();
        l.gameEvents = [e];
        l.actions.Events = [BetterEventEntry.Create(spawn, Vector3.Zero)];
        go.SetActive(true);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>(name).Transform;
        rt.SetParent(parent, false);
        // Equal anchors pin the rectangle to a single point of the parent, which makes the size
        // absolute and the position an offset from that point: (0.5, 0.5) is the middle, (0, 1)
        // the top left corner.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    private static TextMeshProUGUI Label(Transform parent, string text, float size, Vector2 box, Vector2 pos, TextAlignmentOptions align = TextAlignmentOptions.Center)
    {
        var t = Rect("Label", parent, Centre, box, pos).GameObject.AddComponent<TextMeshProUGUI>();
        t.Text = text;
        t.FontSize = size;
        t.Color = Color.White;
        t.Alignment = align;
        return t;
    }

    private static Image Picture(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 pos, Color? tint = null)
    {
        var img = Rect(name, parent, anchor, size, pos).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        // White leaves the sprite's own colours as they are, so a missing tint means the art is
        // shown unchanged.
        img.Color = tint ?? Color.White;
        // Pictures are decoration here and should not catch pointer input meant for something
        // beneath them.
        img.RaycastTarget = false;
        return img;
    }

    private static RectTransform Counter(Transform root, string name, Vector2 anchor, Vector2 pos, Sprite pill, Sprite icon, IntVariable count)
    {
        var back = Picture(root, name, pill, anchor, new Vector2(330, 104), pos, new Color(1, 1, 1, 0.92f));
        back.Type = ImageType.Sliced;
        // The icon is anchored to the pill's left edge and is taller than the pill, 128 against
        // 104, so it overhangs. The number is shifted 40 to the right to make room for it.
        var iconImg = Picture(back.Transform, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(128, 128), new Vector2(30, 4));
        var text = Label(back.Transform, "", 64, new Vector2(200, 90), new Vector2(40, 0), TextAlignmentOptions.Center);
        text.GameObject.AddComponent<CountText>().count = count;
        return iconImg.RectTransform;
    }

    private static CollectibleIMGPoolingController Flights(Transform root, string name, Sprite art, RectTransform target, Camera cam, Vector2 size)
    {
        var layer = (RectTransform)GameObject.CreateWith<RectTransform>(name).Transform;
        layer.SetParent(root, false);
        layer.AnchorMin = Vector2.Zero;
        layer.AnchorMax = Vector2.One;
        // With the anchors at opposite corners, a zero size difference makes the layer exactly as
        // large as the canvas.
        layer.SizeDelta = Vector2.Zero;
        // A template to copy from rather than a picture to show. It gets its size, sprite and
        // poolable component before the pool sees it.
        var image = GameObject.CreateWith<RectTransform>(name + " Image", template: true);
        ((RectTransform)image.Transform).SizeDelta = size;
        var img = image.AddComponent<Image>();
        img.Sprite = art;
        img.RaycastTarget = false;
        image.AddComponent<SimplePoolableComponent>();
        var c = layer.GameObject.AddComponent<CollectibleIMGPoolingController>();
        c._collectiblePrefab = image;
        c.mainCam = cam;
        c.target = target;
        c.moveTime = 0.9f;
        c.moveEase = Engine.Tweening.Ease.InOutSine;
        c.randomSpawnMove = true;
        c.randomSpawnMoveOffset = new Vector2(-170f, 170f);
        // This comes after the template is complete, because the copies are made from it as it
        // stands. Having 24 ready per kind avoids building images in the middle of a burst.
        PrefabPoolingSystem.Prespawn(image, 24);
        return c;
    }

    private static void ProgressBar(Transform root, Sprite pill)
    {
        var steps = DataAsset.Create<IntVariable>("stepTotal");
        var current = DataAsset.Create<IntVariable>("stepCurrent");
        var progress = DataAsset.Create<FloatVariable>("stepProgress");
        var value = DataAsset.Create<FloatVariable>("sliderValue");

        Label(root, "LEVEL 7", 52, new Vector2(500, 70), new Vector2(0, 700)).RectTransform.AnchoredPosition = new Vector2(0, 700);
        var back = Picture(root, "Progress", pill, Centre, new Vector2(760, 58), new Vector2(0, 620), Color.FromHex("#2A2E55"));
        back.Type = ImageType.Sliced;
        var area = (RectTransform)GameObject.CreateWith<RectTransform>("Fill Area").Transform;
        area.SetParent(back.Transform, false);
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        // The fill area is inset by 7 on each side, so of the 760 by 58 bar it covers 746 by 44
        // and the bar's rim stays visible.
        area.SizeDelta = new Vector2(-14, -14);
        var fill = Picture(area, "Fill", RewardArt.Pill(64, 64, 30, Color.FromHex("#FFE27A"), Color.FromHex("#FFB020"), Color.FromHex("#FFF1B8")),
            Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.Type = ImageType.Sliced;
        // A higher multiplier draws the sliced corners smaller, which helps the rounded ends fit a
        // fill only 44 high.
        fill.PixelsPerUnitMultiplier = 1.5f;
        var slider = back.GameObject.AddComponent<Slider>();
        // The slider sets the fill's anchors from its value, which is why the fill is created with
        // zero size and offset: any size given there would be added to the filled part.
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        // The same value variable goes to the step manager below, so the manager and the slider
        // are joined through it and not by a direct reference.
        back.GameObject.AddComponent<SliderController>().sliderValue = value;

        // Markers between the steps: white dots that pop when their step is done.
        var marker = GameObject.CreateWith<RectTransform>("Step Marker", template: true);
        ((RectTransform)marker.Transform).SizeDelta = new Vector2(34, 34);
        var dot = marker.AddComponent<Image>();
        dot.Sprite = RewardArt.Glow(64);
        dot.Color = Color.White;
        // The ring is a child of the marker, so it is drawn over the dot, copied with it and
        // scaled along when the marker pops.
        var ring = GameObject.CreateWith<RectTransform>("Ring", template: true);
        ring.Transform.SetParent(marker.Transform, false);
        ((RectTransform)ring.Transform).SizeDelta = new Vector2(30, 30);
        var ringImg = ring.AddComponent<Image>();
        ringImg.Sprite = RewardArt.Pill(64, 64, 31, Color.White, Color.FromHex("#E6E9FF"), Color.FromHex("#6C72B8"));
        var pop = marker.AddComponent<Engine.Tweening.DOTweenAnimation>();
        // Without this every marker would pop as soon as it appeared; the animation has to wait
        // until it is asked for.
        pop.autoPlay = false;
        pop.steps.Add(new Engine.Tweening.TweenAnimationStep { animationType = Engine.Tweening.TweenAnimationType.PunchScale, endValue = new Vector3(0.6f, 0.6f, 0), duration = 0.4f });
        var manager = area.GameObject.AddComponent<SliderStepsManager>();
        manager.stepTotal = steps;
        manager.stepCurrent = current;
        manager.stepProgress = progress;
        manager.sliderValue = value;
        manager.stepPrefab = marker;

        // The label starts empty because the displayer on it writes the text from the current and
        // total steps, and does so again when they change.
        var shown = Label(root, "", 44, new Vector2(200, 60), new Vector2(300, 700), TextAlignmentOptions.Right);
        var stepText = shown.GameObject.AddComponent<IntOverIntDisplayer>();
        stepText.value = current;
        stepText.total = steps;
        stepText.autoUpdateOnChange = true;

        // The setup gets the very variables the manager and the step text hold, so writing them
        // once in its Start drives both.
        var setup = back.GameObject.AddComponent<StepsSetup>();
        setup.steps = steps;
        setup.current = current;
        setup.progress = progress;
    }

    private static UICollectibleComponent RewardCard(Transform root, Sprite pill, Sprite coinArt, SharedCollectibleData coins)
    {
        var card = Picture(root, "Reward Card", pill, Centre, new Vector2(700, 600), new Vector2(0, -420), new Color(1, 1, 1, 0.95f));
        card.Type = ImageType.Sliced;
        var title = Label(card.Transform, "LEVEL COMPLETE!", 70, new Vector2(660, 100), new Vector2(0, 210));
        // The gradient takes the two top corners first and then the two bottom ones, so the title
        // runs from pale yellow down to orange.
        title.EnableVertexGradient = true;
        title.ColorGradient = new VertexGradient(Color.FromHex("#FFF3A0"), Color.FromHex("#FFF3A0"), Color.FromHex("#FFB23D"), Color.FromHex("#FFB23D"));
        // The glow is made before the pile so that it is drawn behind the coins.
        Picture(card.Transform, "Glow", RewardArt.Glow(), Centre, new Vector2(420, 420), new Vector2(0, -10), new Color(1f, 0.85f, 0.35f, 0.55f));
        var pile = Picture(card.Transform, "Coin Pile", coinArt, Centre, new Vector2(210, 210), new Vector2(0, -10));
        Label(card.Transform, "+6", 80, new Vector2(300, 100), new Vector2(0, -200)).Color = Color.FromHex("#FFE066");
        var reward = pile.GameObject.AddComponent<UICollectibleComponent>();
        reward.sharedCollectibleData = coins;
        // Payouts start at the coin pile, so the images leave from the picture the player sees and
        // not from the card's centre.
        reward.spawnOrigin = pile.Transform;
        // The "+6" label above is plain text and does not follow this number; change them
        // together.
        reward.reward = 6;
        return reward;
    }

    private static void GemPickup(SceneKit kit, Vector3 at, SharedCollectibleData gems)
    {
        var go = new GameObject("Gem Pickup");
        go.Transform.Position = at;
        // A cube stood on its corner reads as a cut gem from the camera.
        var body = kit.Solid("Gem", kit.Box, Color.FromHex("#35C6F4"), Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), go.Transform, castShadow: true);
        // The turns of 45 and 35.26 degrees, the second being the arctangent of 1 / √2, bring a
        // cube's long diagonal upright. They are set on the child, so turning the pickup itself
        // leaves this tilt alone.
        body.Transform.LocalRotation = MathUtil.Euler(45f, 0f, 35.26f);
        // As a trigger the gem reports the runner's touch without blocking it.
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var c = go.AddComponent<CollectibleComponent>();
        c.sharedCollectibleData = gems;
        c.otherTag = "Player";
        c.useCollectiblePosition = true;
        c.reward = 2;
        go.AddComponent<Spinner>();
    }

    private static Rigidbody Runner(SceneKit kit)
    {
        var go = kit.Solid("Runner", kit.Capsule, Color.FromHex("#FF6B6B"), new Vector3(-4.5f, 1f, 2f), Vector3.One, castShadow: true);
        // The tag has to equal the pickups' otherTag, or the runner would pass through the gems
        // without collecting them.
        go.Tag = "Player";
        go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        // The runner is moved by script alone: forces and gravity leave a kinematic body be, yet
        // it still sets off the gems' triggers.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return rb;
    }

    /// <summary>Shows a shared count as a number.</summary>
    private sealed class CountText : Component
    {
        public IntVariable? count;
        private TMP_Text? _text;
        /// <summary>
        /// No real count is expected to equal this, so the first update writes the text even when
        /// the count is 0.
        /// </summary>
        private int _shown = int.MinValue;

        protected override void Start() => _text = GetComponent<TMP_Text>();

        protected override void Update()
        {
            // The text is rewritten only when the count has changed, which spares building a new
            // string every frame. A missing text or count leaves the label as it was.
            if (_text is null || count is null || count.v == _shown) return;
            _shown = count.v;
            _text.Text = _shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Four steps, two of them done: the bar stands half full.</summary>
    private sealed class StepsSetup : Component
    {
        public IntVariable? steps, current;
        public FloatVariable? progress;

        /// <summary>
        /// The order plays out a level's progress: the total first, then step 1 filled to 1, then
        /// step 2 with the progress back at 0. What remains is 2 of 4 steps, the half-full bar.
        /// </summary>
        protected override void Start()
        {
            steps!.v = 4;
            current!.v = 1;
            progress!.v = 1f;
            current.v = 2;
            progress.v = 0f;
        }
    }

    /// <summary>Pays the card out every couple of seconds and sweeps the runner through the gems.</summary>
    private sealed class RewardsDemo : Component
    {
        public UICollectibleComponent? card;
        public Rigidbody? runner;
        private float _nextPay;
        private float _t;

        // Pays often enough that images are always on their way, whatever the frame rate.
        protected override void Update()
        {
            _t += Time.DeltaTime;
            if (card is not null && _t >= _nextPay)
            {
                card.Collect();
                // The next payout counts from when this one was due, not from the current time, so
                // the average pace holds. After a long frame the overdue payouts follow one per
                // update; the first comes on the very first update.
                _nextPay += 0.4f;
            }
        }

        protected override void FixedUpdate()
        {
            if (runner is null) return;
            // The cosine eases the runner to a stop at both ends. Time 0 gives x = -4.5, its
            // starting place, about 2.4 seconds gives 4.5, and a full round trip takes about 4.8
            // seconds.
            float x = -4.5f + 9f * (0.5f - 0.5f * MathF.Cos(Time.FixedTime * 1.3f));
            runner.MovePosition(new Vector3(x, 1f, 2f));
        }
    }
}
