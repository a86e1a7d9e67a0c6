// A level as plain values, read from a level file: the walkable grid, the ground, walls and obstacles, the photo
// steps, the spawn and respawn points, decorations, collectibles and hazards. Built into scene objects by LevelBuilder.
using System.Numerics;
using Engine;

namespace ShutterRush.Content;

public sealed record LevelData
{
    public required string Name { get; init; }

    /// <summary>File the level came from (its name only), for messages.</summary>
    public required string Source { get; init; }

    public required LevelGrid Grid { get; init; }
    public required IReadOnlyList<LevelBlock> Ground { get; init; }
    public IReadOnlyList<LevelWall> Walls { get; init; } = [];
    public required IReadOnlyList<LevelPhotoSpot> PhotoSpots { get; init; }
    public IReadOnlyList<Vector3> SpawnPoints { get; init; } = [];
    public LevelArea? SpawnArea { get; init; }
    public required IReadOnlyList<Vector3> RespawnPoints { get; init; }

    /// <summary>Height at or below which a character counts as fallen and is sent back.</summary>
    public float FallHeight { get; init; } = -4f;

    public IReadOnlyList<LevelDecoration> Decorations { get; init; } = [];
    public IReadOnlyList<LevelCollectible> Collectibles { get; init; } = [];
    public IReadOnlyList<LevelHazard> Hazards { get; init; } = [];
    public IReadOnlyList<LevelProp> Props { get; init; } = [];

    /// <summary>Decides once per play which doors are open (null: every door rolls for itself on each approach).</summary>
    public LevelDoorBrain? DoorBrain { get; init; }
    public LevelLook Look { get; init; } = new();

    /// <summary>The listed spawn points, then the points of the spawn area on a lattice.</summary>
    public IReadOnlyList<Vector3> AllSpawnPoints()
    {
        var all = new List<Vector3>(SpawnPoints);
        if (SpawnArea is { } a) all.AddRange(a.Lattice());
        return all;
    }
}

/// <summary>The walkable grid: width × height cells of <see cref="CellSize"/>, its corner at <see cref="Origin"/>.</summary>
public readonly record struct LevelGrid(int Width, int Height, float CellSize, Vector3 Origin);

/// <summary>A box of the walkable ground (floors, terraces, ramps, bridges). Rotation in degrees.</summary>
public sealed record LevelBlock(Vector3 Position, Vector3 Size, Vector3 Rotation, Color Color);

/// <summary>An obstacle that blocks walking and the grid. A moving one goes to <see cref="LevelMove.To"/> and back.</summary>
public sealed record LevelWall(Vector3 Position, Vector3 Size, Vector3 Rotation, Color Color, string Shape, bool Visible, LevelMove? Move)
{
    /// <summary>Name a pressure plate's "opens" list refers to (null: none).</summary>
    public string? Id { get; init; }
}

public sealed record LevelMove(Vector3 To, float Seconds);

/// <summary>One photo step: where the characters gather (the marker), where the camera rig stands relative to it,
/// how long the step waits before the photo, and the point the rivals head for.</summary>
public sealed record LevelPhotoSpot(Vector3 Position, Vector3 Offset, float WaitingTime, Vector3 Camera);

/// <summary>A rectangle on the ground (centre, width along x, depth along z) filled with spawn points.</summary>
public sealed record LevelArea(Vector3 Center, float Width, float Depth, float Spacing)
{
    public IEnumerable<Vector3> Lattice()
    {
        int nx = Math.Max(1, (int)MathF.Floor(Width / Spacing) + 1), nz = Math.Max(1, (int)MathF.Floor(Depth / Spacing) + 1);
        float x0 = Center.X - (nx - 1) * Spacing * 0.5f, z0 = Center.Z - (nz - 1) * Spacing * 0.5f;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
                yield return new Vector3(x0 + i * Spacing, Center.Y, z0 + j * Spacing);
    }
}

/// <summary>A decoration; without a colour each kind has its own.</summary>
public sealed record LevelDecoration(string Kind, Vector3 Position, Vector3 Size, float Yaw, Color? Color);

public sealed record LevelCollectible(string Kind, Vector3 Position);

/// <summary>A hazard: a cannon, a conveyor, a puncher or a door. Each kind reads only its own fields; the others
/// keep their defaults.</summary>
public sealed record LevelHazard(string Kind, Vector3 Position, float Yaw)
{
    /// <summary>Conveyor belt or puncher head, in world units.</summary>
    public Vector3 Size { get; init; }

    /// <summary>Cannon: degrees the barrel leans from straight up towards its yaw.</summary>
    public float Tilt { get; init; }
    public float FireRate { get; init; }
    public float Power { get; init; }
    public float BallSize { get; init; }
    public float BallLife { get; init; }

    /// <summary>Conveyor: units per second along its yaw (negative: backwards).</summary>
    public float Speed { get; init; }

    /// <summary>Puncher: how far the head shoots out, and the seconds one way takes.</summary>
    public float Reach { get; init; }
    public float Seconds { get; init; }

    /// <summary>Door: the opening's width and height, and the chance it is locked when it decides by itself.</summary>
    public float Width { get; init; }
    public float Height { get; init; }
    public float LockedShare { get; init; }
}

/// <summary>How many of a level's doors open: a share of them (rounded up) or a fixed count.</summary>
public sealed record LevelDoorBrain(float? OpenShare, int? OpenCount);

/// <summary>A physics prop: a platform, a bar, a bouncer, a crate, a plate or a jumper. Each kind reads only its own
/// fields; the others keep their defaults.</summary>
public sealed record LevelProp(string Kind, Vector3 Position)
{
    public string? Id { get; init; }
    public Vector3 Size { get; init; }
    public float Yaw { get; init; }
    public Color? Color { get; init; }

    /// <summary>Platform: the far end of its run; the seconds one way (platform) or between jumps (jumper).</summary>
    public Vector3 To { get; init; }
    public float Seconds { get; init; }

    /// <summary>Bar: degrees it turns each frame.</summary>
    public float Speed { get; init; }

    /// <summary>Jumper: the points it jumps between, in order.</summary>
    public IReadOnlyList<Vector3> Positions { get; init; } = [];

    /// <summary>Plate: the ids of the walls and props it removes, and the blast it sets off.</summary>
    public IReadOnlyList<string> Opens { get; init; } = [];
    public LevelBlast? Blast { get; init; }
    public bool Once { get; init; } = true;
}

/// <summary>A blast a plate sets off: pushes the characters within radius away from its centre.</summary>
public sealed record LevelBlast(Vector3 Position, float Force, float Radius);

/// <summary>Sky, fog and light of a level; defaults give a clear afternoon.</summary>
public sealed record LevelLook
{
    public Color SkyTop { get; init; } = new(0.36f, 0.62f, 0.95f);
    public Color SkyHorizon { get; init; } = new(0.80f, 0.89f, 0.97f);
    public float SunYaw { get; init; } = -35f;
    public float SunPitch { get; init; } = 50f;
}
