// A garden of hedges with a crowd of free-roaming walkers: scene objects turned into entities that pick random
// cells of the grid, get their paths from the parallel search and walk them; blocked cells are never entered.
using System.Numerics;
using Engine;
using Engine.Entities;
using Engine.Rendering;
using ShutterRush.Navigation;
using ShutterRush.Scenes;

namespace ShutterRush.Samples;

/// <summary>
/// Build works from one table of blocked cells, which the hedge boxes, the navigation grid and the
/// choice of starting cells all share, so what is seen and what is walkable agree. The hedges must
/// therefore be laid before the grid and the walkers read the table. Cell x runs along world X and
/// cell y along world Z.
/// </summary>
public sealed class RoamersSample : ISampleScene
{
    private const int Size = 24;

    public string Name => "roamers";

    public string Description => "a crowd of free-roaming walkers on a walkable grid with hedges";

    public void Build(Scene scene)
    {
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(55f, -30f, 0f), new Color(1f, 0.95f, 0.86f), 0.9f);
        SceneKit.MainCamera(new Vector3(0f, 33f, -19f), new Vector3(0f, 0f, 0.5f), fov: 50f);
        RenderSettings.FogStartDistance = 40f;
        RenderSettings.FogEndDistance = 90f;
        // Corner of cell (0, 0), at (-12, 0, -12), which centres the 24 by 24 one-unit cells on
        // the world origin.
        var origin = new Vector3(-Size / 2f, 0f, -Size / 2f);
        kit.Solid("Lawn", kit.Plane, ShowcaseScene.Grass, Vector3.Zero, new Vector3(Size / 10f + 0.4f, 1f, Size / 10f + 0.4f)).GetComponent<MeshRenderer>()!.ReceiveShadows = true;

        // Hedges: a few walls and a square maze-like bed in the middle.
        var rng = new Random(3);
        var blocked = new bool[Size, Size];
        // Both corners are inclusive and must lie in 0 to 23, with the smaller one first; reversed
        // corners would mark no cell.
        void Hedge(int x0, int y0, int x1, int y1)
        {
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    blocked[x, y] = true;
            // The + 1 reaches the far edge of the last cell: x from 3 to 10 spans -9 to -1 in the
            // world, so the centre is -5 and the width 8.
            var centre = origin + new Vector3((x0 + x1 + 1) / 2f, 0.6f, (y0 + y1 + 1) / 2f);
            kit.Solid("Hedge", kit.Box, Color.FromHex("#2E7D4A"), centre, new Vector3(x1 - x0 + 1, 1.2f, y1 - y0 + 1), castShadow: true);
        }
        Hedge(3, 4, 10, 4);
        Hedge(14, 4, 20, 4);
        Hedge(3, 19, 20, 19);
        Hedge(8, 9, 8, 15);
        Hedge(15, 9, 15, 15);
        // The two short walls leave three-cell gaps, at x 12 to 14 here and x 9 to 11 on row 15,
        // so the bed's inside stays connected to the garden.
        Hedge(9, 9, 11, 9);
        Hedge(12, 15, 14, 15);
        var grid = new Grid<GridNode>(Size, Size, 1f, origin, (g, x, y) => new GridNode(g, x, y, !blocked[x, y]));
        PFGridHolder.instance.Grid = grid;

        var world = World.Default;
        world.GetOrCreateSystem<Pathfinding>().Enabled = true;
        world.GetOrCreateSystem<RoamerMoveSystem>();
        world.GetOrCreateSystem<PathFollowSystem>();
        world.GetOrCreateSystem<PathFollowGetNewPathSystem>();

        for (int i = 0; i < 60; i++)
        {
            int x, y;
            // Draws again until the cell is free; 53 of 576 are blocked, so retries are few. Two
            // walkers may start in the same cell.
            do
            {
                x = rng.Next(Size);
                y = rng.Next(Size);
            }
            while (blocked[x, y]);
            var colour = ShowcaseScene.Palette[i % ShowcaseScene.Palette.Length];
            var walker = new GameObject($"Roamer {i}");
            // Half a cell is added to stand in the cell's middle, so cell (0, 0) gives (-11.5, 0,
            // -11.5).
            walker.Transform.Position = origin + new Vector3(x + 0.5f, 0f, y + 0.5f);
            var body = kit.Solid("Body", kit.Capsule, colour, new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.45f, 0.45f), walker.Transform, castShadow: true);
            foreach (float side in new[] { -0.17f, 0.17f })
                kit.Solid("Eye", kit.Sphere, Color.White, new Vector3(side, 0.45f, 0.42f), new Vector3(0.22f, 0.26f, 0.12f), body.Transform);
            walker.AddComponent<ConvertToEntity>().sync = TransformSync.ToObject;
            walker.AddComponent<PathFollowAuthoring>().pathIndex = -1;
            walker.AddComponent<PathPositionAuthoring>();
            // Speeds spread from 1.6 to 2.8, and the fixed seed repeats them on each run.
            walker.AddComponent<RoamSpeedAuthoring>().speed = 1.6f + (float)rng.NextDouble() * 1.2f;
        }
    }
}
