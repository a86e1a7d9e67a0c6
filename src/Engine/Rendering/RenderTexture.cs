namespace Engine.Rendering;

/// <summary>
/// An off-screen image a camera renders into (its TargetTexture). The backend owns the matching GPU target and
/// the interface can show it. <see cref="RenderedFrame"/> counts frames actually drawn into it.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(width, height)
    {
        Name = name;
    }

    /// <summary>The frame number of the last render into this texture; -1 before the first.</summary>
    public int RenderedFrame { get; internal set; } = -1;

    /// <summary>Marks the texture as drawn in this frame (called by renderers).</summary>
    public void MarkRendered(int frame)
    {
        RenderedFrame = frame;
        Version++;
    }
}
