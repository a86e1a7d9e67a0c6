// The bot's steering of one character: heads for the current step's photo position round the walls of the grid
// and gives the stick value a player would give, relative to the camera. Used by the autoplay bot for the player
// and by every party human whose own device is away (or who is played by the bot).
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Navigation;

namespace ShutterRush.Scenes;

public sealed class BotSteering
{
    /// <summary>Closer than this to the photo position the bot stands still.</summary>
    public float arriveRadius = 0.9f;

    /// <summary>Seconds between two path plans.</summary>
    public float replanInterval = 0.4f;

    private float _replan;
    private Vector3 _waypoint;
    private bool _hasWaypoint;
    private bool[] _walkable = [];

    /// <summary>Forgets the way planned so far (a new step, a new state).</summary>
    public void Reset() => _hasWaypoint = false;

    /// <summary>This frame's stick value for <paramref name="character"/>: towards the photo position, zero on arrival or without a goal.</summary>
    public Vector2 Steer(Transform? character, int step, Tinderbox.Variables.TransformListVariable photoPositions, float dt)
    {
        if (character is null || !character.GameObject.ActiveInHierarchy || step >= photoPositions.Count || photoPositions[step] is not { } goal)
            return Vector2.Zero;
        var at = character.Position;
        var target = goal.Position;
        if (Flat(target - at).Length() < arriveRadius) return Vector2.Zero;
        _replan -= dt;
        if (_replan <= 0f || !_hasWaypoint)
        {
            _replan = replanInterval;
            _waypoint = NextWaypoint(at, target, out _hasWaypoint);
        }
        var dir = Flat((_hasWaypoint ? _waypoint : target) - at);
        if (dir.LengthSquared() < 1e-4f) return Vector2.Zero;
        return CameraRelative(Vector3.Normalize(dir), Camera.Main?.Transform);
    }

    /// <summary>The stick input that moves along <paramref name="worldDir"/> for a player steering relative to the camera.</summary>
    public static Vector2 CameraRelative(Vector3 worldDir, Transform? camera)
    {
        var f = camera is null ? Vector3.UnitZ : Flat(camera.Forward);
        var r = camera is null ? Vector3.UnitX : Flat(camera.Right);
        if (f.LengthSquared() < 1e-6f || r.LengthSquared() < 1e-6f) return new Vector2(worldDir.X, worldDir.Z);
        f = Vector3.Normalize(f);
        r = Vector3.Normalize(r);
        var input = new Vector2(Vector3.Dot(worldDir, r), Vector3.Dot(worldDir, f));
        return input.LengthSquared() > 1f ? Vector2.Normalize(input) : input;
    }

    private readonly BotPath.Scratch _pathScratch = new();

    private Vector3 NextWaypoint(Vector3 at, Vector3 target, out bool found)
    {
        found = false;
        if (!PFGridHolder.HasInstance) return target;
        var grid = PFGridHolder.instance.Grid;
        int w = grid.Width, h = grid.Height;
        if (_walkable.Length != w * h) _walkable = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                _walkable[x + y * w] = grid.GetGridObject(x, y)?.IsWalkable() ?? false;
        grid.GetXY(at, out int sx, out int sy);
        grid.GetXY(target, out int gx, out int gy);
        if (sx >= 0 && sy >= 0 && sx < w && sy < h) _walkable[sx + sy * w] = true; // standing in a blocked cell's edge
        var path = BotPath.Find(_walkable, w, h, (sx, sy), (gx, gy), _pathScratch);
        if (path.Count < 2) return target;
        int i = BotPath.FarthestInView(_walkable, w, path);
        found = true;
        if (i >= path.Count - 1) return target;
        var c = path[Math.Max(1, i)];
        return grid.GetWorldPosition(c.X, c.Y) + new Vector3(grid.CellSize * 0.5f, 0f, grid.CellSize * 0.5f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
