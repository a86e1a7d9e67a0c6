using Engine.Entities;

namespace ShutterRush.Navigation;

/// <summary>One waypoint cell; the buffer runs from the end cell (element 0) back to the start cell.</summary>
public struct PathPosition : IBufferElementData
{
    public Int2 position;
}
