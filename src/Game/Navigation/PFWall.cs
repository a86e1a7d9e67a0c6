// Marks the grid cells an obstacle covers as not walkable, by sampling its collider on a lattice anchored at the
// collider's box (not at the grid lines). Static walls do it once 0.2 s after start; moving walls redo it every
// refreshRate-th frame, freeing the cells they blocked before. Depends on the grid holder and the physics facade.
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace ShutterRush.Navigation;

public sealed class PFWall : Component
{
    public bool isMoving;
    public int refreshRate = 10;
    public List<GridNode> previousGridPos = new();
    private Grid<GridNode>? _grid;
    private Collider? _collider;
    public float cellSize;
    public bool isInit;

    private bool _warnedRefreshRate;

    protected override void Start()
    {
        _collider = GetComponent<Collider>();
        previousGridPos = new List<GridNode>();
        StartCoroutine(Init());
    }

    private IEnumerator Init()
    {
        yield return new WaitForSeconds(0.2f);
        _grid = PFGridHolder.instance.Grid;
        cellSize = _grid.CellSize;
        isInit = true;
        SetWall();
    }

    protected override void Update()
    {
        if (!isInit || !isMoving) return;
        int rate = refreshRate;
        if (rate < 1)
        {
            if (!_warnedRefreshRate) Log.Warning($"wall refresh rate must be at least 1, got {refreshRate}; refreshing every frame", this);
            _warnedRefreshRate = true;
            rate = 1;
        }
        if (Time.FrameCount % rate == 0) SetWall();
    }

    /// <summary>Frees the cells this wall blocks and stops it for good: for an obstacle taken out of the level (a gate
    /// a plate opens). Switching the wall off would leave its cells blocked.</summary>
    public void Release()
    {
        StopAllCoroutines();
        isInit = false;
        foreach (var node in previousGridPos) node.SetIsWalkable(true);
        previousGridPos.Clear();
        Enabled = false;
    }

    /// <summary>Frees the cells blocked at the last computation, then blocks the cells the collider covers now.</summary>
    public void SetWall()
    {
        if (cellSize == 0f)
        {
            if (_grid is null) return;
            Log.Warning("cannot set walls with cell size = 0, force it to 0.25", this);
            cellSize = 0.25f;
        }
        if (_grid is null) return;
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
        {
            Log.Warning($"cannot set walls with cell size = {cellSize.ToString(CultureInfo.InvariantCulture)}", this);
            return;
        }

        foreach (var node in previousGridPos) node.SetIsWalkable(true);
        previousGridPos.Clear();

        if (_collider is null)
        {
            Log.Warning("wall has no collider, it blocks nothing", this);
            return;
        }
        var bounds = _collider.Bounds;
        var min = bounds.Min;
        var max = bounds.Max;
        float centreHeight = bounds.Center.Y;
        if (min.X >= max.X || min.Z >= max.Z)
        {
            Log.Warning(string.Format("invalid bound positions, min = {0}, max = {1}", Format(new Vector3(min.X, 0f, min.Z)), Format(new Vector3(max.X, 0f, max.Z))), this);
            return;
        }

        for (float px = min.X; px <= max.X; px = Next(px))
        {
            for (float pz = min.Z; pz <= max.Z; pz = Next(pz))
            {
                var point = new Vector3(px, 0f, pz);
                var node = _grid.GetGridObject(point);
                if (node is null || !IsInside(point, centreHeight)) continue;
                previousGridPos.Add(node);
                node.SetIsWalkable(false);
            }
        }
    }

    // One lattice step. Far from the origin (or on an endless box) adding the step can leave the coordinate
    // unchanged, which would sample the same point for ever; such a row ends instead (NaN fails the "<= max" test).
    private float Next(float p)
    {
        float next = p + cellSize;
        return next > p ? next : float.NaN;
    }

    /// <summary>Whether (point.x, y, point.z) lies within 0.1 of the collider (inside counts).</summary>
    public bool IsInside(Vector3 point, float y)
    {
        if (_collider is null) return false;
        var p = new Vector3(point.X, y, point.Z);
        return Vector3.DistanceSquared(_collider.ClosestPoint(p), p) < 0.01f;
    }

    private static string Format(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);
}
