// Marks the grid cells with no ground under them as not walkable (the water beside a bridge, the gap around a
// terrace), so searches route over the ground instead of straight off an edge. Runs once, after the level's grid
// set-up has handed the grid to the holder.
using System.Collections;
using System.Numerics;
using Engine;

namespace ShutterRush.Navigation;

public sealed class PFGroundMask : Component
{
    /// <summary>Ground footprints on the ground plane: (min x, min z, max x, max z).</summary>
    public List<Vector4> footprints = new();

    /// <summary>Cells marked as not walkable by the last pass.</summary>
    public int blockedCount;

    protected override void Start() => StartCoroutine(MaskNextFrame());

    private IEnumerator MaskNextFrame()
    {
        yield return null;
        Mask(PFGridHolder.instance.Grid);
    }

    public void Mask(Grid<GridNode> grid)
    {
        blockedCount = 0;
        float half = grid.CellSize * 0.5f;
        for (int y = 0; y < grid.Height; y++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                var node = grid.GetGridObject(x, y);
                if (node is null) continue;
                var c = grid.GetWorldPosition(x, y) + new Vector3(half, 0f, half);
                if (OnGround(c.X, c.Z)) continue;
                node.SetIsWalkable(false);
                blockedCount++;
            }
        }
    }

    public bool OnGround(float x, float z)
    {
        foreach (var f in footprints)
            if (x >= f.X && x <= f.Z && z >= f.Y && z <= f.W) return true;
        return false;
    }
}
