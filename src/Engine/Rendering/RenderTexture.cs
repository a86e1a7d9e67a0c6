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

    private List<Action<TexturePixels>>? _readbacks;

    /// <summary>
    /// Asks for a copy of the pixels of the next render into this texture. The renderer answers on the main thread
    /// right after that render; a renderer without pixels (headless) drops the request. Main thread only.
    /// </summary>
    public void RequestReadback(Action<TexturePixels> onRead)
    {
        ArgumentNullException.ThrowIfNull(onRead);
        (_readbacks ??= new List<Action<TexturePixels>>()).Add(onRead);
    }

    /// <summary>Whether a readback waits for the next render (renderers skip the copy otherwise).</summary>
    public bool ReadbackRequested => _readbacks is { Count: > 0 };

    /// <summary>Hands <paramref name="pixels"/> to every waiting request (called by renderers). A throwing request is
    /// logged and does not keep the others from their pixels.</summary>
    public void CompleteReadbacks(TexturePixels pixels)
    {
        if (_readbacks is not { Count: > 0 } pending) return;
        _readbacks = null;
        foreach (var onRead in pending)
        {
            try
            {
                onRead(pixels);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }
    }

    /// <summary>Forgets the waiting requests (a renderer that has no pixels to give).</summary>
    public void DropReadbacks() => _readbacks = null;
}

/// <summary>
/// A copy of an image's pixels: 8-bit red, green, blue, alpha, rows from the TOP down. Owned by whoever received it;
/// safe to hand to another thread.
/// </summary>
public sealed class TexturePixels
{
    public TexturePixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"An image needs a positive size, not {width} x {height}.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width} x {height} pixels need {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}
