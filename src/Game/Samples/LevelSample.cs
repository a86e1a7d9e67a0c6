// One shipped level seen from above at a three-quarter angle, without characters: for checking a level's looks.
using System.Numerics;
using Engine;
using ShutterRush.Content;
using ShutterRush.Scenes;

namespace ShutterRush.Samples;

public abstract class LevelSample : ISampleScene
{
    protected abstract int Index { get; }

    public abstract string Name { get; }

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

public sealed class PlazaSample : LevelSample
{
    protected override int Index => 0;
    public override string Name => "plaza";
}

public sealed class GardenSample : LevelSample
{
    protected override int Index => 1;
    public override string Name => "garden";
}

public sealed class MarketSample : LevelSample
{
    protected override int Index => 2;
    public override string Name => "market";
}

public sealed class CourtyardSample : LevelSample
{
    protected override int Index => 3;
    public override string Name => "courtyard";
}

public sealed class BridgeSample : LevelSample
{
    protected override int Index => 4;
    public override string Name => "bridge";
}
