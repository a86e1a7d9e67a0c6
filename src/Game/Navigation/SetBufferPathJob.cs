/*
 * Turns one finished search into the entity's waypoint buffer and follow index, with index -1
 * standing for no path. It has to run after the search has filled the table and before the request
 * component is removed, since the cells are read from it again here.
 */
using Engine;
using Engine.Entities;
using static ShutterRush.Navigation.Pathfinding;

namespace ShutterRush.Navigation;

/// <summary>Writes one searched table's answer into the requesting entity; runs on the main thread.</summary>
public struct SetBufferPathJob
{
    public Int2 gridSize;
    public PathNodeTable pathNodeArray;
    public Entity entity;
    public ComponentLookup<PathfindingParams> pathfindingParamsLookup;
    public ComponentLookup<PathFollow> pathFollowLookup;
    public BufferLookup<PathPosition> pathPositionBufferLookup;

    public void Execute()
    {
        if (!pathFollowLookup.HasComponent(entity) || !pathPositionBufferLookup.HasBuffer(entity))
        {
            Log.Warning($"pathfinding: {entity} asked for a path but has no PathFollow component or PathPosition buffer");
            return;
        }
        var buffer = pathPositionBufferLookup[entity];
        // Cleared before the checks below, so a request answered with no path leaves no old
        // waypoints.
        buffer.Clear();

        var request = pathfindingParamsLookup[entity];
        // An outside cell could alias another one: at width 10, (10, 0) and (0, 1) both give index
        // 10.
        if (!IsPositionInsideGrid(request.startPosition, gridSize) || !IsPositionInsideGrid(request.endPosition, gridSize))
        {
            Log.Warning($"pathfinding: request of {entity} from {request.startPosition} to {request.endPosition} lies outside the {gridSize.x} x {gridSize.y} grid, answered with no path");
            pathFollowLookup[entity] = new PathFollow { pathIndex = -1 };
            return;
        }

        int endNodeIndex = CalculateIndex(request.endPosition.x, request.endPosition.y, gridSize.x);
        var endNode = pathNodeArray[endNodeIndex];
        // No predecessor means the search never reached the end cell, or that it is the start
        // itself.
        if (endNode.cameFromNodeIndex == -1)
        {
            pathFollowLookup[entity] = new PathFollow { pathIndex = -1 };
            return;
        }
        CalculatePath(pathNodeArray, endNode, buffer);
        // The start cell is last in the buffer, so a path of 3 cells starts at index 2.
        pathFollowLookup[entity] = new PathFollow { pathIndex = buffer.Length - 1 };
    }
}
