// The rendering seam: a backend draws one frame by reading the loop's RenderWorld in the Render phase.
// Headless runs use NullRenderer; frame updates never call a renderer.
namespace Engine.Rendering;

public interface IRenderer
{
    /// <summary>Draws the current state of <paramref name="loop"/>. Must not change game state.</summary>
    void Render(EngineLoop loop);
}

public sealed class NullRenderer : IRenderer
{
    public int FramesRendered { get; private set; }

    public void Render(EngineLoop loop)
    {
        FramesRendered++;
        // Keep the photo path working without a window: a camera with a target texture still "renders".
        foreach (var cam in RenderWorld.Of(loop).Cameras)
            if (cam.IsActiveAndEnabled && cam.TargetTexture is { } rt)
            {
                rt.MarkRendered(loop.Time.FrameCount);
                rt.DropReadbacks(); // no pixels without a window
            }
    }
}

public static class RendererSetup
{
    /// <summary>Calls <paramref name="renderer"/> in every Render phase of <paramref name="loop"/>; dispose the result to stop.</summary>
    public static IDisposable UseRenderer(this EngineLoop loop, IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Action draw = () => renderer.Render(loop);
        loop.AddHook(LoopPhase.Render, draw);
        return new Unhook(() => loop.RemoveHook(LoopPhase.Render, draw));
    }

    private sealed class Unhook(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }
}
