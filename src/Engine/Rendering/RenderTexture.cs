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

    private int _antiAliasing = 1;

    /// <summary>
    /// Samples per pixel: 1, 2, 4 or 8. Above 1 the desktop backend renders at twice the size and filters down,
    /// so edges in a photo come out smooth; conversions and Width/Height keep the size given here.
    /// </summary>
    public int AntiAliasing
    {
        get => _antiAliasing;
        set
        {
            if (value is not (1 or 2 or 4 or 8))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"RenderTexture \"{Name}\": anti-aliasing must be 1, 2, 4 or 8 samples, not {value}.");
            _antiAliasing = value;
        }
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
