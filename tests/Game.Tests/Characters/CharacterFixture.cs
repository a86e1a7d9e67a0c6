using System.Numerics;
using Engine;
using Engine.Entities;
using Engine.Rendering;
using ShutterRush.Navigation;

namespace Game.Tests.Characters;

/// <summary>A fresh loop with an arena; helpers to start photo steps and read positions.</summary>
public abstract class CharacterFixture : LoopFixture
{
    protected CharacterFixture(float speed = 5f, double dt = 1.0 / 60.0) : base(dt) => Arena = new Arena(speed);

    protected Arena Arena { get; }

    /// <summary>Raises the step-start event and lets its deferred responses run.</summary>
    protected void StartStep()
    {
        Arena.StepStart.Raise();
        Frames(2);
    }

    protected void TakePhoto()
    {
        Arena.TakePhoto.Raise();
        Frames(2);
    }

    protected static Camera MainCamera(float pitch, float yaw, Vector3 position = default)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.SetPositionAndRotation(position, MathUtil.Euler(pitch, yaw, 0f));
        return go.AddComponent<Camera>();
    }

    /// <summary>An open grid given to the grid holder, with the search running.</summary>
    protected static Grid<GridNode> UseGrid(int width, int height, Vector3 origin, float cellSize = 1f)
    {
        var grid = new Grid<GridNode>(width, height, cellSize, origin, static (g, x, y) => new GridNode(g, x, y, true));
        PFGridHolder.instance.Grid = grid;
        World.Default.GetOrCreateSystem<Pathfinding>();
        return grid;
    }

    /// <summary>Teleports a character's body (and its transform).</summary>
    protected static void Place(ShutterRush.Characters.PlayerGameplayController c, Vector3 position) =>
        c.GetComponent<Engine.Physics.Rigidbody>()!.Position = position;

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
