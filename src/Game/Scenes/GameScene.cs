// Build index 1: the game. The light, the camera rig following the player, the level templates read from the level
// files, and the level of the stored level number.
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Content;

namespace ShutterRush.Scenes;

public static class GameScene
{
    public const string Name = "Game";

    public static int Register(EngineLoop loop) => loop.Scenes.Register(Name, Build);

    /// <summary>The level templates, one per valid level file, built against the loop's shared assets.</summary>
    public static List<GameObject> LevelTemplates(EngineLoop loop, GameAssets assets)
    {
        var builder = new LevelBuilder { camPositions = assets.camPositions, camSpotTransforms = assets.camSpotTransforms };
        return LevelCatalog.For(loop).Levels.Select(builder.Build).ToList();
    }

    public static void Build(Scene scene)
    {
        var loop = EngineLoop.Current ?? throw new InvalidOperationException("The game scene needs a running loop.");
        var assets = GameAssets.For(loop);

        var sun = SceneKit.Sun(new Vector3(50f, -35f, 0f), new Color(1f, 0.96f, 0.88f), 0.9f);
        var rig = CameraRig.Create();
        var dresser = new GameObject("Stage").AddComponent<StageDresser>();
        dresser.rig = rig;
        dresser.sun = sun;

        var templates = LevelTemplates(loop, assets);
        if (templates.Count == 0)
        {
            Log.Error("No valid level file: the game has nothing to play.");
            return;
        }
        int level = Math.Max(1, Tinderbox.Utils.EncryptedPlayerPrefs.GetInt(GameAssets.LevelKey, 1));
        EngineObject.Instantiate(templates[(level - 1) % templates.Count], Vector3.Zero, Quaternion.Identity);
    }
}
