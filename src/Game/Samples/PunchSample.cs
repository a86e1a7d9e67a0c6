// Four rivals at a row of punching bags, swinging every time their punch is ready: the swing, the punch faces,
// the impact sparks at the bag. The first step starts a moment after the scene appears, so a screenshot taken at
// frame 90 catches the first swing with the fists out. Seeded, so the faces are the same every run.
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using ShutterRush.Characters;
using ShutterRush.Scenes;
using ShutterRush.Services;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.Samples;

public sealed class PunchSample : ISampleScene
{
    /// <summary>The frame at which the first step starts: the swing peaks about ten frames later.</summary>
    public const int FirstStepFrame = 80;

    /// <summary>Chosen so the four first swings show four different faces.</summary>
    public const int Seed = 11;

    public string Name => "punch";

    public string Description => "four characters punching bags: swings, punch faces and impact sparks";

    public void Build(Scene scene)
    {
        Rand.InitState(Seed);
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(50f, 200f, 0f), new Color(1f, 0.95f, 0.88f), 0.95f);
        var cam = SceneKit.MainCamera(new Vector3(0f, 3.1f, -6.6f), new Vector3(0f, 1.0f, 0f), fov: 42f);
        cam.GameObject.AddComponent<ImpulseListener>();
        kit.Solid("Ground", kit.Plane, ShowcaseScene.Grass, Vector3.Zero, new Vector3(12f, 1f, 12f)).GetComponent<MeshRenderer>()!.ReceiveShadows = true;
        kit.Solid("Mat", kit.Box, Color.FromHex("#F4E3C1"), new Vector3(0f, -0.47f, -0.3f), new Vector3(7.4f, 1f, 3.2f));
        new GameObject("Ground Collider").AddComponent<PlaneCollider>();

        var wiring = new CharacterWiring
        {
            sequenceStart = DataAsset.Create<SimpleEventSO>("sequenceStart"),
            takePhotoEvent = DataAsset.Create<SimpleEventSO>("takePhotoEvent"),
            currentStep = DataAsset.Create<IntVariable>("currentStep"),
            camPositions = DataAsset.Create<TransformListVariable>("camPositions"),
            moveSpeedBase = Speed(),
            movementInput = DataAsset.Create<Vector2Variable>("movementInput"),
            vibrationManager = DataAsset.Create<ScriptableVibrationManager>("vibrationManager"),
        };

        for (int i = 0; i < 4; i++)
        {
            float x = (i - 1.5f) * 1.75f;
            // They face the camera (−z); each bag stands ahead of its puncher, a little to the punching (right) hand.
            var character = CharacterTemplate.Create(CharacterPalette.ForParticipant(i), new Vector3(x, 0f, 0f), $"Rival {i + 1}");
            character.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
            CharacterGameplay.Equip(character, wiring, isAI: true);
            Bag(kit, new Vector3(x - 0.25f, 0f, -1.0f));
        }

        // No search runs here: the rivals' path requests wait, so they stay at their bags.
        new GameObject("Punch Director").AddComponent<Director>().stepStart = wiring.sequenceStart;
    }

    private static FloatVariable Speed()
    {
        var speed = DataAsset.CreateDisabled<FloatVariable>("moveSpeedBase");
        speed.InitialValue = 4f;
        speed.RunEnable();
        return speed;
    }

    /// <summary>A punching bag on a post: punchable (the character layer) but nobody to stun.</summary>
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

    /// <summary>Starts the photo step, which readies every punch, at a fixed frame.</summary>
    public sealed class Director : Component
    {
        public SimpleEventSO? stepStart;
        [NonSerialized] private int _frames;

        protected override void Update()
        {
            if (++_frames == FirstStepFrame) stepStart?.Raise();
        }
    }
}
