// Four rivals at two punching bags, two to a bag, swinging every time their punch is ready: the swing, the punch
// faces, the impact sparks at the bag. The first step starts late enough, judged by how fast frames come, that a
// screenshot at frame 90 catches the first swing with the fists out. Seeded, so the faces are the same every run.
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using ShutterRush.Characters;
using ShutterRush.Scenes;
using ShutterRush.Services;
using Tinderbox.Events;

namespace ShutterRush.Samples;

public sealed class PunchSample : ISampleScene
{
    /// <summary>The frame a screenshot is usually taken at (--frames 90): the first swing should peak there.</summary>
    public const int ShowcaseFrame = 90;

    /// <summary>Seconds from the step start to the fist fully out (responses run a frame late, then the swing).</summary>
    public const float StartToPeak = 0.24f;

    /// <summary>Chosen so the four first swings show four different faces.</summary>
    public const int Seed = 11;

    public string Name => "punch";

    public string Description => "four characters punching bags: swings, punch faces and impact sparks";

    public void Build(Scene scene)
    {
        Rand.InitState(Seed);
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(50f, 200f, 0f), new Color(1f, 0.95f, 0.88f), 0.95f);
        var cam = SceneKit.MainCamera(new Vector3(0f, 5.4f, -7.4f), new Vector3(0f, 0.7f, 1.5f), fov: 44f);
        cam.GameObject.AddComponent<ImpulseListener>();
        kit.Solid("Ground", kit.Plane, ShowcaseScene.Grass, Vector3.Zero, new Vector3(12f, 1f, 12f)).GetComponent<MeshRenderer>()!.ReceiveShadows = true;
        kit.Solid("Mat", kit.Box, Color.FromHex("#F4E3C1"), new Vector3(0f, -0.47f, 1.4f), new Vector3(4.2f, 1f, 6.4f));
        new GameObject("Ground Collider").AddComponent<PlaneCollider>();

        var wiring = SampleAssets.Wiring(4f);

        // Two bags one behind the other; a pair of punchers stands behind each bag, turned three quarters to the camera.
        for (int i = 0; i < 4; i++)
        {
            var bag = new Vector3(0f, 0f, i < 2 ? -0.4f : 2.6f);
            var at = bag + new Vector3(i % 2 == 0 ? -0.95f : 0.95f, 0f, 0.65f);
            var character = CharacterTemplate.Create(CharacterPalette.ForParticipant(i), at, $"Rival {i + 1}");
            character.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(bag - at), Vector3.UnitY);
            CharacterGameplay.Equip(character, wiring, isAI: true);
            if (i % 2 == 0) Bag(kit, bag);
        }

        // No search runs here: the rivals' path requests wait, so they stay at their bags.
        new GameObject("Punch Director").AddComponent<Director>().stepStart = wiring.sequenceStart;
    }

    private static void Bag(SceneKit kit, Vector3 at)
    {
        var root = new GameObject("Punching Bag") { Layer = CharacterTemplate.CharacterLayer };
        root.Transform.Position = at;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = 1.3f;
        body.Center = new Vector3(0f, 0.75f, 0f);
        kit.Solid("Bag", kit.Capsule, Color.FromHex("#D64545"), new Vector3(0f, 0.78f, 0f), new Vector3(0.62f, 0.5f, 0.62f), root.Transform, castShadow: true);
        kit.Solid("Band", kit.Cylinder, Color.FromHex("#2B2D42"), new Vector3(0f, 1.02f, 0f), new Vector3(0.64f, 0.05f, 0.64f), root.Transform);
        kit.Solid("Base", kit.Cylinder, Color.FromHex("#2B2D42"), new Vector3(0f, 0.06f, 0f), new Vector3(0.7f, 0.06f, 0.7f), root.Transform);
    }

    /// <summary>
    /// Starts the photo step, which readies every punch, so that the swing peaks at <see cref="ShowcaseFrame"/>:
    /// it times frames 20 to 60 (past the first slow ones) and starts the step that many frames ahead of time.
    /// </summary>
    public sealed class Director : Component
    {
        public SimpleEventSO? stepStart;
        [NonSerialized] private int _frames;
        [NonSerialized] private float _timed;
        [NonSerialized] private int _startFrame = int.MaxValue;

        /// <summary>The frame the step starts at (known from frame 60 on).</summary>
        public int StartFrame => _startFrame;

        protected override void Update()
        {
            _frames++;
            if (_frames is > 20 and <= 60) _timed += Time.DeltaTime;
            if (_frames == 60)
            {
                float dt = MathF.Max(_timed / 40f, 1e-3f);
                int lead = Math.Clamp((int)MathF.Round(StartToPeak / dt), 1, 29);
                _startFrame = ShowcaseFrame - lead;
            }
            if (_frames == _startFrame) stepStart?.Raise();
        }
    }
}
