using Engine;

namespace Engine.Desktop;

/// <summary>
/// Draws on top of the finished 3D frame, in screen pixels with raylib's 2D calls (origin at the TOP-left, as
/// raylib draws). The interface canvas plugs in here. Called once per frame, inside the frame's drawing.
/// </summary>
public interface IOverlayPainter
{
    void Paint(EngineLoop loop);
}
