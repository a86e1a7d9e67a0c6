using System.Numerics;
using Engine.Entities;

namespace ShutterRush.Navigation;

/// <summary>One waypoint cell; the buffer runs from the end cell (element 0) back to the start cell.</summary>
public struct PathPosition : IBufferElementData
{
    public Int2 position;

    /// <summary>
    /// Where a follower heads for waypoint cell <paramref name="cell"/>: the centre of the cell,
    /// origin + cellSize × (cell + 0.5), whatever the cell size. Both follower kinds use it.
    /// </summary>
    public static Vector3 WorldPoint(Int2 cell, Vector3 origin, float cellSize) =>
        new(origin.X + cellSize * (cell.x + 0.5f), origin.Y, origin.Z + cellSize * (cell.y + 0.5f));
}
