using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum UIDrawKind
{
    /// <summary>A textured (or white) quad.</summary>
    Quad,
    /// <summary>A quad drawn only over the sector a radial fill covers; see <see cref="UIGeometry.RadialFan"/>.</summary>
    RadialQuad,
    /// <summary>One line of text starting at the top-left corner P1.</summary>
    Text,
}

/// <summary>
/// One thing to paint, in screen pixels with the lower-left origin. Corners run lower-left, upper-left, upper-right,
/// lower-right. Clipping: draw only inside <see cref="Clip"/> when <see cref="Clipped"/>, and never inside
/// <see cref="Hole"/> when <see cref="HasHole"/> (the inverted mask).
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates of the quad, lower-left origin; unused for text.</summary>
    public Rect Uv;
    /// <summary>Null paints plain colour.</summary>
    public Texture? Texture;
    /// <summary>Final colour with the groups' alpha already applied.</summary>
    public Color Color;

    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;

    /// <summary>The source string of a text run; the run is <see cref="TextStart"/> and <see cref="TextLength"/> of it.</summary>
    public string? Text;
    public int TextStart, TextLength;
    /// <summary>Font size in screen pixels.</summary>
    public float FontSize;
    /// <summary>Per-glyph corner colours, already multiplied by <see cref="Color"/>.</summary>
    public bool HasGradient;
    public Color TopLeft, TopRight, BottomLeft, BottomRight;

    public bool Clipped;
    public Rect Clip;
    public bool HasHole;
    public Rect Hole;

    public Graphic? Source;

    public readonly ReadOnlySpan<char> TextSpan => Text is null ? default : Text.AsSpan(TextStart, TextLength);

    /// <summary>Whether the clipping of this command lets a screen point show.</summary>
    public readonly bool ClipAllows(Vector2 p) => (!Clipped || Clip.Contains(p)) && (!HasHole || !Hole.Contains(p));

    /// <summary>The screen box around the corners.</summary>
    public readonly Rect Bounds
    {
        get
        {
            float x0 = MathF.Min(MathF.Min(P0.X, P1.X), MathF.Min(P2.X, P3.X));
            float x1 = MathF.Max(MathF.Max(P0.X, P1.X), MathF.Max(P2.X, P3.X));
            float y0 = MathF.Min(MathF.Min(P0.Y, P1.Y), MathF.Min(P2.Y, P3.Y));
            float y1 = MathF.Max(MathF.Max(P0.Y, P1.Y), MathF.Max(P2.Y, P3.Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }
}
