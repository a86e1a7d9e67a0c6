// Colour shading helpers. Nothing is clamped: a channel may leave 0..1 and the renderer decides what that means.
using Engine;

namespace Tinderbox.Utils;

public static class ColorExtensions
{
    /// <summary>Added to or taken from red, green and blue by <see cref="Lighter"/> and <see cref="Darker"/>.</summary>
    public const float LIGHT_OFFSET = 0.0625f;

    /// <summary>Kept beside the offset for callers that shade by a factor; the operations here do not use it.</summary>
    public const float DARKER_FACTOR = 0.9f;

    public static Color Lighter(this Color color) => new(color.r + LIGHT_OFFSET, color.g + LIGHT_OFFSET, color.b + LIGHT_OFFSET, color.a);

    public static Color Darker(this Color color) => new(color.r - LIGHT_OFFSET, color.g - LIGHT_OFFSET, color.b - LIGHT_OFFSET, color.a);
}
