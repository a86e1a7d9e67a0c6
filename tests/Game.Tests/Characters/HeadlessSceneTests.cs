/*
 * Plays two complete scenes frame by frame and checks where the characters go. Both tests follow
 * one order: UseSearch creates the search system, GridSetup and Wall lay out the ground, Spot adds
 * a target to Arena.CamPositions, templated characters are placed, and a second runs before
 * StartStep sends the rivals off. Positions are then checked after each frame, so a brief slip
 * into a wall fails the test too, not just a bad final place.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using ShutterRush.Characters;
using ShutterRush.Navigation;

namespace Game.Tests.Characters;

/// <summary>Small whole scenes run headless: the grid, walls, the search and characters together.</summary>
public sealed class HeadlessSceneTests : CharacterFixture
{
    /// <summary>
    /// The centre is the middle of the box, so a wall 2 high is placed at y = 1 to stand on the
    /// ground. The returned collider gives the tests the Bounds they check against.
    /// </summary>
    private static BoxCollider Wall(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<PFWall>();
        return go.GetComponent<BoxCollider>()!;
    }

    private static void GridSetup(Vector3 origin, int width, int height)
    {
        var go = new GameObject("Grid");
        go.Transform.Position = origin;
        var setup = go.AddComponent<PFGridSetup>();
        setup.gridWidth = width;
        setup.gridHeight = height;
        setup.cellSize = 1f;
    }

    private Transform Spot(Vector3 at)
    {
        var go = new GameObject("Spot");
        go.Transform.Position = at;
        Arena.CamPositions.Add(go.Transform);
        return go.Transform;
    }

    /// <summary>
    /// Height is ignored and the comparisons are strict, so a point exactly on a face counts as
    /// outside. It tests a single point, not the width of a body.
    /// </summary>
    private static bool Inside(Bounds b, Vector3 p) =>
        p.X > b.Min.X && p.X < b.Max.X && p.Z > b.Min.Z && p.Z < b.Max.Z;

    [Fact]
    public void Rival_GoesAroundAWallBetweenItAndItsSpot_AndArrivesInBoundedTime()
    {
        UseSearch();
        GridSetup(new Vector3(-10f, 0f, -10f), 20, 20);
        var wall = Wall(new Vector3(0f, 1f, 0f), new Vector3(8f, 2f, 1f));
        var spot = Spot(new Vector3(0.5f, 0f, 5.5f));
        var rival = Arena.Templated("Rival", new Vector3(0.5f, 0f, -5.5f));
        Run(1.0); // walls settle after 0.2 s; the agent's rate limit counts from start-up
        StartStep();

        // An arrivedAt of -1 stands for not arrived: the loop goes on while it is negative, and
        // the check after the loop fails if it still is.
        float widest = 0f, arrivedAt = -1f;
        for (int f = 0; f < 60 * 15 && arrivedAt < 0f; f++)
        {
            Frames(1);
            var p = rival.Transform.Position;
            widest = MathF.Max(widest, MathF.Abs(p.X));
            Assert.False(Inside(wall.Bounds, p), $"inside the wall at {p}");
            if (Vector3.Distance(Flat(p), Flat(spot.Position)) < 1.0f) arrivedAt = f / 60f;
        }
        Assert.True(arrivedAt > 0f, $"not there after 15 s: {rival.Transform.Position}");
        Assert.True(arrivedAt < 8f, $"arrived only after {arrivedAt} s");
        // The wall is 8 wide and centred on x = 0, so its ends lie at -4 and 4; a rival that got
        // past either value went round an end.
        Assert.True(widest > 4f, $"never went round the wall (widest |x| {widest})");
    }

    [Fact]
    public void EightCharactersCrowdingOneSpot_ForThirtySeconds_StayOutOfWallsAndAboveTheGround()
    {
        UseSearch();
        GridSetup(new Vector3(-12f, 0f, -12f), 24, 24);
        var walls = new[]
        {
            Wall(new Vector3(0f, 1f, 12.5f), new Vector3(26f, 2f, 1f)),
            Wall(new Vector3(0f, 1f, -12.5f), new Vector3(26f, 2f, 1f)),
            Wall(new Vector3(12.5f, 1f, 0f), new Vector3(1f, 2f, 26f)),
            Wall(new Vector3(-12.5f, 1f, 0f), new Vector3(1f, 2f, 26f)),
            Wall(new Vector3(-3f, 1f, 4f), new Vector3(4f, 2f, 1f)),
            Wall(new Vector3(4f, 1f, 2f), new Vector3(1f, 2f, 5f)),
        };
        var spot = Spot(new Vector3(0.5f, 0f, 7.5f));
        var characters = new List<PlayerGameplayController>();
        var player = Arena.Templated("Player", new Vector3(0.5f, 0f, -8f), ai: false);
        characters.Add(player);
        for (int i = 0; i < 7; i++)
        {
            // Rivals start from x = -9 to 9 in steps of 3, alternating between z = -9 and z = -7,
            // so no two begin on top of one another.
            float x = -9f + i * 3f;
            var rival = Arena.Templated("Rival " + i, new Vector3(x, 0f, -9f + (i % 2) * 2f), colour: i + 1);
            rival.PathAgent!.randomDestinationNoise = new Vector2(-1f, 1f);
            characters.Add(rival);
        }
        Run(1.0);
        StartStep();

        // The player pushes into the crowd too.
        Arena.Stick.v = new Vector2(0f, 1f);
        int stunnedFrames = 0;
        for (int f = 0; f < 60 * 30; f++)
        {
            Frames(1);
            foreach (var c in characters)
            {
                var p = c.Transform.Position;
                Assert.True(p.Y > -0.1f, $"{c.Name} sank to {p} at {f / 60f} s");
                foreach (var w in walls) Assert.False(Inside(w.Bounds, p), $"{c.Name} inside a wall at {p} at {f / 60f} s");
                if (c.stunned) stunnedFrames++;
            }
        }
        // They did crowd the spot, punching one another.
        int near = characters.Count(c => Vector3.Distance(Flat(c.Transform.Position), Flat(spot.Position)) < 4f);
        Assert.True(near >= 5, $"only {near} near the spot");
        Assert.True(stunnedFrames > 0, "nobody was ever hit");
    }

    private static void UseSearch() => Engine.Entities.World.Default.GetOrCreateSystem<Pathfinding>();
}
