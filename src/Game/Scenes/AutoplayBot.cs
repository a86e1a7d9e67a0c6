// Plays the game by itself (--autoplay): presses play in the menu and Next after the ranking, through the
// interface like the Enter key does, and during a level writes the same stick input as the joystick, heading for
// the current step's photo position round the walls of the grid.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ShutterRush.Navigation;

namespace ShutterRush.Scenes;

public sealed class AutoplayBot : Component
{
    public GameAssets assets = null!;
    public Transform? player;

    /// <summary>Seconds in the menu before pressing play (the cast pops in meanwhile) and on the ranking before Next.</summary>
    public float menuWait = 3.2f;
    public float rankingWait = 2.5f;

    /// <summary>Closer than this to the photo position the bot stands still.</summary>
    public float arriveRadius = 0.9f;

    [NonSerialized] private float _inState;
    [NonSerialized] private object? _state;
    [NonSerialized] private float _replan;
    [NonSerialized] private Vector3 _waypoint;
    [NonSerialized] private bool _hasWaypoint;
    [NonSerialized] private bool[] _walkable = [];

    protected override void Update()
    {
        var state = assets.gameState.v;
        if (!ReferenceEquals(state, _state))
        {
            _state = state;
            _inState = 0f;
            _hasWaypoint = false;
        }
        _inState += Time.DeltaTime;
        if (ReferenceEquals(state, assets.menuState))
        {
            Stop();
            if (_inState >= menuWait) Press();
        }
        else if (ReferenceEquals(state, assets.levelCompletedState))
        {
            Stop();
            if (_inState >= rankingWait) Press();
        }
        else Steer();
    }

    /// <summary>Presses the screen's default button (play, Next), as Enter does; once per state.</summary>
    private void Press()
    {
        _inState = float.NegativeInfinity;
        EventSystem.Current.Submit();
    }

    private void Stop()
    {
        if (assets.movementInput.v != Vector2.Zero) assets.movementInput.v = Vector2.Zero;
    }

    private void Steer()
    {
        int step = assets.currentStep.v;
        if (player is null || !player.GameObject.ActiveInHierarchy || step >= assets.camPositions.Count || assets.camPositions[step] is not { } goal)
        {
            Stop();
            return;
        }
        var at = player.Position;
        var target = goal.Position;
        if (Flat(target - at).Length() < arriveRadius)
        {
            Stop();
            return;
        }
        _replan -= Time.DeltaTime;
        if (_replan <= 0f || !_hasWaypoint)
        {
            _replan = 0.4f;
            _waypoint = NextWaypoint(at, target, out _hasWaypoint);
        }
        var dir = Flat((_hasWaypoint ? _waypoint : target) - at);
        if (dir.LengthSquared() < 1e-4f)
        {
            Stop();
            return;
        }
        assets.movementInput.v = CameraRelative(Vector3.Normalize(dir), Camera.Main?.Transform);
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
        var path = BotPath.Find(_walkable, w, h, (sx, sy), (gx, gy));
        if (path.Count < 2) return target;
        int i = BotPath.FarthestInView(_walkable, w, path);
        found = true;
        if (i >= path.Count - 1) return target;
        var c = path[Math.Max(1, i)];
        return grid.GetWorldPosition(c.X, c.Y) + new Vector3(grid.CellSize * 0.5f, 0f, grid.CellSize * 0.5f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
