// The window icon, drawn by code: a white camera with a dark lens and a red light on the game's blue.
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace ShutterRush.Content;

/// <summary>
/// Paints the icon pixel by pixel into a new texture: each pixel starts clear and seven shapes are
/// laid over it back to front, so reordering the Over calls changes what hides what. Disc and
/// RoundedBox return coverage from 0 to 1 for positions in icon units, and Over blends by it.
/// </summary>
public static class GameIcon
{
    public static Texture2D Draw(int size = 64)
    {
        var tex = new Texture2D(size, size, "Icon");
        var blue = Color.FromHex("#4D96FF");
        var ink = Color.FromHex("#2E3650");
        float s = size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Coordinates with y up, 0..1 over the icon, sampled at the pixel centre.
                var p = new Vector2((x + 0.5f) / s, (y + 0.5f) / s);
                var c = Color.Clear;
                c = Over(c, blue, RoundedBox(p, new Vector2(0.5f), new Vector2(0.48f), 0.18f, s));
                c = Over(c, Color.White, RoundedBox(p, new Vector2(0.5f, 0.45f), new Vector2(0.36f, 0.25f), 0.08f, s));
                // Spans 0.68 to 0.80 in height and so overlaps the body, which ends at 0.70;
                // without that a seam would show.
                c = Over(c, Color.White, RoundedBox(p, new Vector2(0.33f, 0.74f), new Vector2(0.1f, 0.06f), 0.03f, s));
                c = Over(c, ink, Disc(p, new Vector2(0.5f, 0.45f), 0.17f, s));
                c = Over(c, blue, Disc(p, new Vector2(0.5f, 0.45f), 0.1f, s));
                c = Over(c, Color.White, Disc(p, new Vector2(0.46f, 0.49f), 0.03f, s));
                c = Over(c, Color.FromHex("#FF6B6B"), Disc(p, new Vector2(0.74f, 0.6f), 0.035f, s));
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Scaling by size turns the distance into pixels, so the edge blurs over one pixel at any
    /// size: coverage is 0.5 on the circle and 0 half a pixel outside.
    /// </summary>
    private static float Disc(Vector2 p, Vector2 centre, float r, float size) =>
        Math.Clamp((r - Vector2.Distance(p, centre)) * size + 0.5f, 0f, 1f);

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius, float size)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        return Math.Clamp(-d * size + 0.5f, 0f, 1f);
    }

    private static Color Over(Color under, Color top, float coverage)
    {
        float a = coverage * top.a;
        float outA = a + under.a * (1f - a);
        // Nothing painted yet: returning here avoids dividing by a zero alpha.
        if (outA <= 0f) return Color.Clear;
        return new Color(
            (top.r * a + under.r * under.a * (1f - a)) / outA,
            (top.g * a + under.g * under.a * (1f - a)) / outA,
            (top.b * a + under.b * under.a * (1f - a)) / outA,
            outA);
    }
}
