// Eight characters rush to a photo spot across a yard with crates in the way: seven rivals plan their paths over the
// walkable grid and walk them, re-planning when pushed off; everybody punches whoever stands in front. You steer the
// yellow-ringed character with WASD, the arrow keys or a gamepad stick. Every step the spot moves on; after a few
// seconds a "photo" stops the rivals for a moment.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Entities;
using Engine.Physics;
using Engine.Rendering;
using ShutterRush.Characters;
using ShutterRush.Navigation;
using ShutterRush.Scenes;
using ShutterRush.Services;
using Tinderbox.Controllers;

namespace ShutterRush.Samples;

public sealed class RushSample : ISampleScene
{
    public const float StepLength = 9f;
    public const float PhotoAfter = 6f;

    private static readonly Vector3[] Spots = { new(0.5f, 0f, 6.5f), new(-3.5f, 0f, 0.5f), new(3.5f, 0f, -4.5f) };

    public string Name => "rush";

    public string Description => "eight characters rush to a photo spot round crates, punching; steer with WASD";

    public void Build(Scene scene)
    {
        Rand.InitState(5);
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(52f, 210f, 0f), new Color(1f, 0.95f, 0.88f), 0.95f);
        var cam = SceneKit.MainCamera(new Vector3(0f, 21f, -13.5f), new Vector3(0f, 0f, 0.3f), fov: 50f);
        cam.GameObject.AddComponent<ImpulseListener>();
        kit.Solid("Ground", kit.Plane, ShowcaseScene.Grass, Vector3.Zero, new Vector3(14f, 1f, 14f)).GetComponent<MeshRenderer>()!.ReceiveShadows = true;
        kit.Solid("Yard", kit.Box, Color.FromHex("#F4E3C1"), new Vector3(0f, -0.47f, 0f), new Vector3(12f, 1f, 16f));
        new GameObject("Ground Collider").AddComponent<PlaneCollider>();

        var grid = new GameObject("Grid");
        grid.Transform.Position = new Vector3(-6f, 0f, -8f);
        var setup = grid.AddComponent<PFGridSetup>();
        setup.gridWidth = 12;
        setup.gridHeight = 16;
        setup.cellSize = 1f;
        Pathfinding.In(World.Default).Enabled = true;

        // The yard's fence and crates block cells of the grid and bodies alike.
        Obstacle(kit, new Vector3(0f, 0.5f, 8.25f), new Vector3(12.5f, 1f, 0.5f), Color.FromHex("#9C6644"));
        Obstacle(kit, new Vector3(0f, 0.5f, -8.25f), new Vector3(12.5f, 1f, 0.5f), Color.FromHex("#9C6644"));
        Obstacle(kit, new Vector3(6.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 16.5f), Color.FromHex("#9C6644"));
        Obstacle(kit, new Vector3(-6.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 16.5f), Color.FromHex("#9C6644"));
        Obstacle(kit, new Vector3(0.5f, 0.6f, 3f), new Vector3(5f, 1.2f, 1f), Color.FromHex("#DDA15E"));
        Obstacle(kit, new Vector3(-2.5f, 0.6f, -3f), new Vector3(1f, 1.2f, 4f), Color.FromHex("#DDA15E"));
        Obstacle(kit, new Vector3(1.5f, 0.6f, -1f), new Vector3(1.6f, 1.2f, 1.6f), Color.FromHex("#DDA15E"));

        var wiring = SampleAssets.Wiring(5f);
        wiring.randomDestinationNoise = new Vector2(-1.2f, 1.2f);
        foreach (var p in Spots)
        {
            var marker = kit.Solid("Photo Spot", kit.Cylinder, Color.FromHex("#FF6B6B"), p + new Vector3(0f, 0.03f, 0f), new Vector3(2.2f, 0.03f, 2.2f));
            kit.Solid("Spot Centre", kit.Cylinder, Color.White, new Vector3(0f, 0.6f, 0f), new Vector3(0.45f, 0.5f, 0.45f), marker.Transform);
            wiring.camPositions!.Add(marker.Transform);
        }

        for (int i = 0; i < 8; i++)
        {
            var at = new Vector3(-5.25f + i * 1.5f, 0f, -6.8f);
            var character = CharacterTemplate.Create(CharacterPalette.ForParticipant(i), at, i == 0 ? "Player" : $"Rival {i}");
            CharacterGameplay.Equip(character, wiring, isAI: i > 0);
            if (i == 0) kit.Solid("You", kit.Cylinder, Color.FromHex("#FFE066"), new Vector3(0f, 0.02f, 0f), new Vector3(1.3f, 0.02f, 1.3f), character.Transform);
        }
        new GameObject("Keyboard Stick").AddComponent<KeyboardStickController>().direction = wiring.movementInput;

        var director = new GameObject("Rush Director").AddComponent<Director>();
        director.wiring = wiring;
    }

    private static void Obstacle(SceneKit kit, Vector3 centre, Vector3 size, Color color)
    {
        var go = kit.Solid("Crate", kit.Box, color, centre, size, castShadow: true);
        go.AddComponent<BoxCollider>();
        go.AddComponent<PFWall>();
    }

    /// <summary>Runs the steps: start, a photo after a few seconds, the next spot.</summary>
    public sealed class Director : Component
    {
        public CharacterWiring? wiring;

        protected override void Start() => StartCoroutine(Steps());

        private IEnumerator Steps()
        {
            var w = wiring!;
            // Walls block their cells 0.2 s after they start; the agents' request limit counts from start-up.
            yield return new WaitForSeconds(0.6f);
            for (int step = 0; ; step = (step + 1) % Spots.Length)
            {
                w.currentStep!.v = step;
                w.sequenceStart!.Raise();
                yield return new WaitForSeconds(PhotoAfter);
                w.takePhotoEvent!.Raise();
                yield return new WaitForSeconds(StepLength - PhotoAfter);
            }
        }
    }
}
