// One shipped level seen from above at a three-quarter angle, without characters: for checking a level's looks.
using System.Numerics;
using Engine;
using ShutterRush.Content;
using ShutterRush.Scenes;

namespace ShutterRush.Samples;

public abstract class LevelSample(int index, string name) : ISampleScene
{
    protected int Index { get; } = index;

    public string Name { get; } = name;

    public string Description => $"shipped level {Index + 1} from above, without characters";

    public void Build(Scene scene)
    {
        var loop = EngineLoop.Current!;
        var levels = LevelCatalog.For(loop).Levels;
        var level = levels[Math.Min(Index, levels.Count - 1)];
        var sun = SceneKit.Sun(new Vector3(50f, -35f, 0f), new Color(1f, 0.96f, 0.88f), 0.9f);
        var rig = CameraRig.Create();
        rig.distance = 34f;
        rig.pitch = 55f;
        rig.PlaceArm();
        var dresser = new GameObject("Stage").AddComponent<StageDresser>();
        dresser.sun = sun;
        EngineObject.Instantiate(new LevelBuilder().Build(level));
        rig.fallback = new Vector3(0f, 0f, 1f);
        rig.Snap();
    }
}

// One class a level, so the sample catalog finds each; they differ only in the level and the name.
public sealed class PlazaSample() : LevelSample(0, "plaza");

public sealed class GardenSample() : LevelSample(1, "garden");

public sealed class MarketSample() : LevelSample(2, "market");

public sealed class CourtyardSample() : LevelSample(3, "courtyard");

public sealed class BridgeSample() : LevelSample(4, "bridge");
