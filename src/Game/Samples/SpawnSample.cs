// Eight of the game's characters spawned at the level's spawn points: the player at once, seven named rivals popping in one by
// one, everybody turning to face the photo camera, names floating over their heads. Every twelve seconds the rivals
// are hidden and spawned again with new names and places.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Physics;
using ShutterRush.Characters;
using ShutterRush.Flow;
using ShutterRush.Scenes;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.Samples;

public sealed class SpawnSample : ISampleScene
{
    private static readonly Color[] Colours = CharacterPalette.Colors;

    public string Name => "spawn";

    public string Description => "eight characters spawned at the spawn points, rivals named, labels over their heads";

    public void Build(Scene scene)
    {
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(50f, -30f, 0f), new Color(1f, 0.95f, 0.86f), 0.9f);
        SceneKit.MainCamera(new Vector3(0f, 6.2f, -9.4f), new Vector3(0f, 0.9f, 2.6f), fov: 50f);
        RenderSettings.FogStartDistance = 20f;
        RenderSettings.FogEndDistance = 60f;
        kit.Solid("Ground", kit.Plane, ShowcaseScene.Grass, Vector3.Zero, new Vector3(12f, 1f, 12f)).GetComponent<MeshRenderer>()!.ReceiveShadows = true;
        kit.Solid("Stage", kit.Box, Color.FromHex("#F4E3C1"), new Vector3(0f, -0.46f, 2.6f), new Vector3(7f, 1f, 6.2f));

        // The photo camera on its tripod; its pivot is what the characters turn to.
        var pivot = new GameObject("Cam Pivot").Transform;
        pivot.Position = new Vector3(0f, 1.2f, -1.6f);
        kit.Solid("Camera Body", kit.Box, Color.FromHex("#2B2D42"), new Vector3(0f, 1.2f, -1.6f), new Vector3(0.7f, 0.45f, 0.4f), castShadow: true);
        kit.Solid("Lens", kit.Cylinder, Color.FromHex("#8D99AE"), new Vector3(0f, 1.2f, -1.3f), new Vector3(0.28f, 0.1f, 0.28f))
            .Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        kit.Solid("Tripod", kit.Cylinder, Color.FromHex("#2B2D42"), new Vector3(0f, 0.5f, -1.6f), new Vector3(0.07f, 0.5f, 0.07f));

        var rpm = DataAsset.Create<RespawnPointManager>("RespawnPointManager");
        var names = DataAsset.Create<UsernameList>("UsernameList");
        var infos = DataAsset.Create<PlayerInfosListVariable>("FinalInfosList");
        for (int i = 0; i < Colours.Length; i++) infos.Add(new PlayerInfos(i, i == 0 ? "You" : "Rival " + i, Colours[i]));

        // Spawn points in three staggered rows (three, four, three), each marked by a disc.
        var points = new List<Transform>();
        int[] rows = { 3, 4, 3 };
        for (int row = 0, i = 0; row < rows.Length; row++)
        for (int col = 0; col < rows[row]; col++, i++)
        {
            var p = new Vector3((col - (rows[row] - 1) * 0.5f) * 1.55f, 0f, 1.2f + row * 1.7f);
            kit.Solid("Spawn Point", kit.Cylinder, Color.FromHex("#F2B880"), p + new Vector3(0f, 0.04f, 0f), new Vector3(1.05f, 0.04f, 1.05f));
            var t = new GameObject("Spawn Point " + i).Transform;
            t.Position = p;
            points.Add(t);
        }

        var spawnerGo = new GameObject("Player Spawner");
        for (int i = 0; i < Colours.Length; i++)
        {
            var c = EngineObject.Instantiate(CastTemplate(Colours[i], i == 0 ? "Player" : "Rival " + i), spawnerGo.Transform);
            c.SetActive(false); // unspawned characters are hidden; their labels wake when they are shown
            var label = c.Transform.Find("Name")!;
            if (i == 0)
            {
                var you = label.GetComponent<WorldText>()!;
                you.Text = "YOU";
                you.Color = Color.FromHex("#FFE066");
            }
            else
            {
                var n = label.GameObject.AddComponent<TMPRandomName>();
                n._usernameList = names;
                n.root = c.Transform;
                n.FinalInfosList = infos;
            }
        }
        var spawner = spawnerGo.AddComponent<PlayerSpawner>();
        spawner.rpm = rpm;
        spawner.usernameList = names;
        spawner.playerSpawnedEvent = DataAsset.Create<SimpleEventSO>("playerSpawnedEvent");
        spawner.camPivot = pivot;

        var director = new GameObject("Spawn Director").AddComponent<Director>();
        director.spawner = spawner;
        director.rpm = rpm;
        director.points = points;
    }

    /// <summary>The game's character with a name label over its head, as a template. It stands still here, so its body is kinematic.</summary>
    private static GameObject CastTemplate(Color colour, string name)
    {
        var root = CharacterTemplate.CreateTemplate(colour, name);
        root.GetComponent<Rigidbody>()!.IsKinematic = true;
        var label = GameObject.CreateTemplate("Name");
        label.Transform.SetParent(root.Transform, false);
        label.Transform.LocalPosition = new Vector3(0f, CharacterTemplate.Height + 0.12f, 0f);
        var text = label.AddComponent<WorldText>();
        text.FontSize = 26f;
        text.MinFontSize = 15f;
        text.MaxFontSize = 34f;
        return root;
    }

    /// <summary>Registers the spawn points, then runs a spawn pass every twelve seconds.</summary>
    private sealed class Director : Component
    {
        public PlayerSpawner spawner = null!;
        public RespawnPointManager rpm = null!;
        public List<Transform> points = new();

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return null; // after the spawner's start, which drops points of earlier scenes
            foreach (var p in points) rpm.storeSP(p);
            while (true)
            {
                spawner.SpawnPlayer();
                spawner.SpawnAIs();
                yield return new WaitForSecondsRealtime(12f);
                spawner.Despawn();
                yield return new WaitForSecondsRealtime(0.8f);
            }
        }
    }
}
