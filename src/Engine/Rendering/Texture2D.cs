namespace Engine.Rendering;

/// <summary>
/// A texture whose pixels are made by code (faces, gradients). Row 0 is the BOTTOM row, as texture coordinates
/// run upwards. Pixel edits show after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height, string name = "Texture2D") : base(width, height)
    {
        Name = name;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, Color.White);
    }

    public Color GetPixel(int x, int y)
    {
        CheckXY(x, y);
        return _pixels[y * Width + x];
    }

    public void SetPixel(int x, int y, Color c)
    {
        CheckXY(x, y);
        _pixels[y * Width + x] = c;
    }

    /// <summary>All pixels, row by row from the bottom; the returned array is a copy.</summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Texture {Name} has {_pixels.Length} pixels; {pixels.Length} were given.", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    /// <summary>Read-only view for the backend's upload.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    public void Apply() => Version++;

    private void CheckXY(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture {Name} of {Width} x {Height}.");
    }
}
