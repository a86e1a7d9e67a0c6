/*
 * Checks the images that fly from a world or screen point to a counter: where they start and land,
 * the counter's pulse, the reuse of images and the choice of key slot. The constructor builds a
 * camera, a scaled canvas, a counter and a controller whose children are the flying images. A
 * LandingProbe on the prefab records the screen position when an image goes back to its pool,
 * which tells a test where the flight ended. Tests launch a flight, run past its one second, and
 * compare positions in screen space.
 */
using System.Numerics;
using Engine;
using Engine.Haptics;
using Engine.Rendering;
using Engine.UI;
using ShutterRush.Collectibles;
using ShutterRush.Pooling;
using Tinderbox.Variables;

namespace Game.Tests.Collectibles;

public sealed class RewardFlightTests : LoopFixture
{
    private readonly Camera _cam;
    private readonly RectTransform _counter;
    private readonly CollectibleIMGPoolingController _flights;
    private readonly GameObject _image;

    public RewardFlightTests()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        _cam = camGo.AddComponent<Camera>();

        // A scaled canvas and a controller anchored off the corner: anchored positions are not screen points here.
        var canvas = GameObject.CreateWith<RectTransform>("canvas");
        canvas.AddComponent<Canvas>().ScaleFactor = 1.5f;
        Frames(1);
        _counter = Rect("counter", canvas.Transform, new Vector2(0, 1), new Vector2(60, -60));
        var holder = Rect("flights", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(20, 30));

        _image = GameObject.CreateWith<RectTransform>("coin image", template: true);
        ((RectTransform)_image.Transform).SizeDelta = new Vector2(48, 48);
        _image.AddComponent<Image>();
        // The probe sits on the prefab, so each pooled copy carries its own record of where it
        // landed.
        _image.AddComponent<LandingProbe>();

        _flights = holder.GameObject.AddComponent<CollectibleIMGPoolingController>();
        _flights._collectiblePrefab = _image;
        _flights.mainCam = _cam;
        _flights.target = _counter;
        // The run lengths in the tests lean on this second: 0.9 or 0.95 s is still in flight, 1.1
        // s has landed.
        _flights.moveTime = 1f;
        Frames(1);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pos)
    {
        // The two anchors coincide, so the position is an offset from one point of the parent.
        // Anchor (0, 1) with (60, -60) means 60 units right of the top left corner and 60 below
        // it, before the canvas scale is applied.
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>(name).Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Holds only while a single image has been made. A landed image remains a child, so this finds
    /// it after the flight as well.
    /// </summary>
    private GameObject OnlyImage() => _flights.Transform.GetChild(0).GameObject;

    private static void Near(Vector2 expected, Vector2 actual, float eps = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    [Fact]
    public void FlightFromAWorldPoint_StartsWhereThePointIsSeen_AndLandsOnTheCounter()
    {
        // Installed before the launch, since the impact is expected from the spawn call itself and
        // is checked before any frame runs.
        var haptics = new RecordingHapticsDevice();
        Loop.UseHaptics(haptics);
        var world = new Vector3(2, -1, 5);
        _flights.SpawnFromWorldPos(world);
        Assert.Equal(1, haptics.CountPattern(HapticTypes.RigidImpact));
        var seen = _cam.WorldToScreenPoint(world);
        var image = OnlyImage();
        Near(new Vector2(seen.X, seen.Y), ((RectTransform)image.Transform).ScreenPosition);
        Assert.Equal(1, _flights.FlyingCount);

        Run(0.9);
        Assert.True(image.ActiveSelf);
        Run(0.2);
        Assert.False(image.ActiveSelf);
        Assert.Equal(0, _flights.FlyingCount);
        // Read from the probe, which took the position at the moment of hand-back, so later
        // changes to the inactive image do not matter.
        Near(_counter.ScreenPosition, image.GetComponent<LandingProbe>()!.LandedAt);
        // The image leaves as it came: full size and opacity for its next flight.
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
        Assert.Equal(1f, image.GetComponent<Image>()!.Alpha);
        // The counter pulses and settles back.
        Run(0.7);
        Assert.Equal(Vector3.One, _counter.LocalScale);
    }

    /// <summary>
    /// The watch starts at 0.95 s and the image lands at 1.0 s. The peak is then due about 0.05 +
    /// 0.3 = 0.35 s into the watch, inside the 0.25 to 0.45 range, and the pulse ends at about 0.65
    /// s, before the 0.8 s are up.
    /// </summary>
    [Fact]
    public void Landing_PulsesTheCounterUpToOnePointThree_AndBackInSixTenths()
    {
        _flights.SpawnFromUIPos(new Vector3(300, 200, 0));
        Run(0.95);
        Assert.Equal(Vector3.One, _counter.LocalScale); // nothing before the image lands
        float peak = 0f, peakAt = 0f;
        for (int i = 0; i < 48; i++) // 0.8 s from just before the landing
        {
            Frames(1);
            if (_counter.LocalScale.X > peak) (peak, peakAt) = (_counter.LocalScale.X, i / 60f);
        }
        Assert.InRange(peak, 1.28f, 1.3001f);
        Assert.InRange(peakAt, 0.25f, 0.45f); // the top comes 0.3 s after the landing
        Assert.Equal(Vector3.One, _counter.LocalScale);
    }

    [Fact]
    public void FlightFromAScreenPoint_InRealTime_RunsWhileTheGameIsPaused()
    {
        _flights.useUnscaledTime = true;
        // Frames still run at time scale 0 but game time stands still, so only a flight on
        // unscaled time can land.
        Time.TimeScale = 0f;
        _flights.SpawnFromUIPos(new Vector3(300, 200, 0));
        var image = OnlyImage();
        Near(new Vector2(300, 200), ((RectTransform)image.Transform).ScreenPosition);
        Run(1.1);
        Assert.False(image.ActiveSelf);
        Near(_counter.ScreenPosition, image.GetComponent<LandingProbe>()!.LandedAt);

        // In game time the same flight waits for the game.
        _flights.useUnscaledTime = false;
        // Takes the image that has just landed. After two seconds of frames it is still active,
        // because its flight now waits on the stopped game time.
        _flights.SpawnFromUIPos(new Vector3(300, 200, 0));
        Run(2);
        Assert.True(image.ActiveSelf);
        Assert.Same(image, OnlyImage());
    }

    [Fact]
    public void ManyFlights_ReuseTheSameFewImages()
    {
        // All five start in the same frame, so none can reuse another's image and five are made.
        // By 1.2 s they are back in the pool, and the second five take them without adding a
        // child.
        for (int i = 0; i < 5; i++) _flights.SpawnFromUIPos(new Vector3(100 + i, 100, 0));
        Run(1.2);
        for (int i = 0; i < 5; i++) _flights.SpawnFromUIPos(new Vector3(100 + i, 100, 0));
        Assert.Equal(5, _flights.Transform.ChildCount);
        Assert.Equal(5, PrefabPoolingSystem.GetOrCreatePool(_image).ActiveCount);
    }

    /// <summary>
    /// The number of keys held picks the slot: 0 gives the first, 2 the third. A fourth key finds
    /// the count at 3, beyond the last slot, so the controller warns, lowers the count to 2 and
    /// flies to the third slot.
    /// </summary>
    [Fact]
    public void Keys_FillTheSlotsInOrder_AndAFullRowFliesToTheLastSlot()
    {
        var keyCount = DataAsset.Create<IntVariable>("keys");
        var slots = new[] { new Vector2(100, -40), new Vector2(160, -40), new Vector2(220, -40) }
            .Select((p, i) => (Transform)Rect("slot" + i, _counter.Parent!, new Vector2(0, 1), p)).ToArray();
        var keys = _flights.GameObject.AddComponent<KeyCollectibleIMGController>();
        keys.keyCount = keyCount;
        keys.targets = slots;
        Frames(1);

        var landed = new List<Vector2>();
        for (int k = 0; k < 3; k++)
        {
            keys.SpawnAtScreenPos(new Vector3(0, 0, 0));
            Run(1.1);
            landed.Add(LastLanding());
            // Added after the landing, so each flight is aimed with the count from before its own
            // key.
            keyCount.Add(1);
        }
        for (int k = 0; k < 3; k++) Near(((RectTransform)slots[k]).ScreenPosition, landed[k]);

        keys.SpawnAtScreenPos(Vector3.Zero);
        Assert.Equal(["keyCount is greater than the key slots !"], Warnings());
        Assert.Equal(2, keyCount.v);
        Run(1.1);
        Near(((RectTransform)slots[2]).ScreenPosition, LastLanding());
    }

    private Vector2 LastLanding()
    {
        // Landed images are inactive and must be included. The latest landing frame picks the
        // newest one; at least one image must exist, as Last throws on an empty sequence.
        var probes = _flights.GetComponentsInChildren<LandingProbe>(includeInactive: true);
        return probes.OrderBy(p => p.LandedFrame).Last().LandedAt;
    }

    [Fact]
    public void WithoutACounter_NothingFlies_AndTheLogSaysWhy()
    {
        _flights.ChangeTarget(null);
        _flights.SpawnFromUIPos(new Vector3(1, 1, 0));
        // No child means that no image was even taken from the pool, not just that none moved.
        Assert.Equal(0, _flights.Transform.ChildCount);
        Assert.Contains("has no counter to fly reward images to", Warnings().Single());
    }

    private sealed class LandingProbe : Component, IPoolableComponent
    {
        public Vector2 LandedAt;
        public int LandedFrame;
        public void Spawned() { }
        /// <summary>
        /// Each hand-back overwrites the last, so a reused image reports only its latest landing.
        /// </summary>
        public void Despawned()
        {
            LandedAt = ((RectTransform)Transform).ScreenPosition;
            LandedFrame = Time.FrameCount;
        }
    }
}
