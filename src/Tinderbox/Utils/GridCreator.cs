using System.Numerics;
using Engine;

namespace Tinderbox.Utils;

/// <summary>
/// Lays cells out one unit apart on a flat grid centred on the origin: new copies of a cell template, or its own
/// children in order. Sizes are halved with truncation, so an odd size lays out one row or column fewer.
/// </summary>
public class GridCreator : Component
{
    public int xSize;
    public int zSize;
    public float cellCenterOffset;
    public float cellYPos = -0.825f;
    public bool InstantiateCells;
    public GameObject? cellPrefab;
    [NonSerialized] public Transform?[] _cellTransforms = Array.Empty<Transform?>();
    [NonSerialized] public Vector3[] _cellPos = Array.Empty<Vector3>();

    protected override void Start()
    {
        int entries = Math.Max(0, (xSize + 1) * (zSize + 1));
        _cellPos = new Vector3[entries];
        _cellTransforms = new Transform?[entries];
        if (!InstantiateCells && Transform.ChildCount < xSize * zSize)
        {
            Log.Warning("Not enough cells for this grid size", this);
            return;
        }
        if (InstantiateCells && cellPrefab is null)
        {
            Log.Warning($"\"{Name}\" makes its cells but has no cell template.", this);
            return;
        }
        int index = 0;
        for (int i = -(zSize / 2); i < zSize / 2; i++)
            for (int j = -(xSize / 2); j < xSize / 2; j++)
            {
                var pos = new Vector3(cellCenterOffset + j, cellYPos, cellCenterOffset + i);
                _cellPos[index] = pos;
                var cell = InstantiateCells ? Instantiate(cellPrefab!, Transform).Transform : Transform.GetChild(index);
                cell.Position = pos;
                cell.GameObject.SetActive(true);
                _cellTransforms[index] = cell;
                index++;
            }
    }
}
