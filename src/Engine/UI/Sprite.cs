using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A region of a texture shown by an Image. Shared like any asset; copies of objects keep the same sprite.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        Name = texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, lower-left origin (row 0 is the bottom row).</summary>
    public Rect Rect { get; }

    /// <summary>Fraction of the region the sprite is centred on.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Pixels of the edges that a sliced image keeps unstretched: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The region in texture coordinates (0 to 1, lower-left origin).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public static Sprite Create(Texture texture) => Create(texture, new Rect(0, 0, texture?.Width ?? 0, texture?.Height ?? 0), new Vector2(0.5f, 0.5f));

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot) => Create(texture, rect, pivot, Vector4.Zero);

    /// <summary>A sprite with unstretched edges (see <see cref="Border"/>) for sliced images.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, Vector4 border)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} does not fit inside texture \"{texture.Name}\" of {texture.Width} x {texture.Height}.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite border {border} does not fit inside its {rect.Width} x {rect.Height} rectangle.");
        return new Sprite(texture, rect, pivot, border);
    }
}
