/*
 * Holds four corner colours as one mutable value and compares them by content, so two gradients
 * are equal only when all four corners match.
 */
namespace Engine.UI;

/// <summary>Four corner colours applied to every glyph of a text, multiplied by the text colour.</summary>
public struct VertexGradient : IEquatable<VertexGradient>
{
    public Color TopLeft;
    public Color TopRight;
    public Color BottomLeft;
    public Color BottomRight;

    /// <summary>
    /// Gives a uniform gradient: the same colour in all four corners.
    /// </summary>
    public VertexGradient(Color color) : this(color, color, color, color) { }

    public VertexGradient(Color topLeft, Color topRight, Color bottomLeft, Color bottomRight)
    {
        TopLeft = topLeft;
        TopRight = topRight;
        BottomLeft = bottomLeft;
        BottomRight = bottomRight;
    }

    public readonly bool Equals(VertexGradient o) =>
        TopLeft == o.TopLeft && TopRight == o.TopRight && BottomLeft == o.BottomLeft && BottomRight == o.BottomRight;

    public override readonly bool Equals(object? obj) => obj is VertexGradient g && Equals(g);
    /// <summary>
    /// Equal gradients hash alike, as Equals requires; HashCode is seeded per process, so never
    /// store the result.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(TopLeft, TopRight, BottomLeft, BottomRight);
    public static bool operator ==(VertexGradient a, VertexGradient b) => a.Equals(b);
    public static bool operator !=(VertexGradient a, VertexGradient b) => !a.Equals(b);
}
