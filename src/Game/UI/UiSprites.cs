// Shapes for the interface drawn by code into textures: a rounded card (nine-sliced, with a faint vertical shade),
// a disc, a five-pointed star and a vertical gradient. White, so an image's colour tints them.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace ShutterRush.UI;

public static class UiSprites
{
    /// <summary>Corner radius of <see cref="Rounded"/> in texture pixels; an image's PixelsPerUnitMultiplier scales it.</summary>
    public const int CornerRadius = 32;

    public static Sprite Rounded(bool shaded = true)
    {
        const int size = 96, r = CornerRadius;
        var tex = new Texture2D(size, size, shaded ? "Rounded Shaded" : "Rounded");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Clamping the pixel centre to the inner box 32..64 finds the nearest point of
                // that box; distance from it is round at the corners and straight along the sides.
                float cx = Math.Clamp(x + 0.5f, r, size - r), cy = Math.Clamp(y + 0.5f, r, size - r);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                // The extra half pixel turns distance into edge coverage: the middle of a side has
                // d = 31.5 and alpha 1, the corner pixel d of about 44.5 and alpha 0.
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                // Lighter at the top: a little volume without a second image.
                float shade = shaded ? 0.9f + 0.1f * (y / (float)(size - 1)) : 1f;
                tex.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        tex.Apply();
        // One pixel more than the radius keeps the whole curve in the unstretched corners and
        // leaves 96 - 66 = 30 pixels to stretch.
        float b = r + 1;
        return Sprite.Create(tex, new Engine.UI.Rect(0, 0, size, size), new Vector2(0.5f), new Vector4(b, b, b, b));
    }

    /// <summary>The outline of <see cref="Rounded"/>, <paramref name="thickness"/> texture pixels wide: a focus ring.</summary>
    public static Sprite RoundedRing(int thickness = 5)
    {
        const int size = 96, r = CornerRadius;
        var tex = new Texture2D(size, size, "Rounded Ring");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, r, size - r), cy = Math.Clamp(y + 0.5f, r, size - r);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                float outer = Math.Clamp(r - d + 0.5f, 0f, 1f);
                // Subtracting the same shape shrunk by the thickness leaves a band: at 5, d = 30
                // gives 1 - 0 = 1 and d = 20 gives 1 - 1 = 0.
                float inner = Math.Clamp(r - thickness - d + 0.5f, 0f, 1f);
                tex.SetPixel(x, y, Color.White.WithAlpha(outer - inner));
            }
        tex.Apply();
        float b = r + 1;
        return Sprite.Create(tex, new Engine.UI.Rect(0, 0, size, size), new Vector2(0.5f), new Vector4(b, b, b, b));
    }

    public static Sprite Disc(int size = 128)
    {
        var tex = new Texture2D(size, size, "Disc");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // The radius stops a pixel short of the half size, so the edge fades out within
                // the texture; at 128 the outermost pixels get alpha 0.
                tex.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(r - 1f - d + 0.5f, 0f, 1f)));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    /// <summary>A soft round glow: opaque in the middle, fading to nothing at the edge.</summary>
    public static Sprite Glow(int size = 128)
    {
        var tex = new Texture2D(size, size, "Glow");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Squaring flattens the fade near the rim: halfway out alpha is 0.25 instead of
                // 0.5.
                tex.SetPixel(x, y, Color.White.WithAlpha(a * a));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    public static Sprite Star(int size = 128)
    {
        var tex = new Texture2D(size, size, "Star");
        Span<Vector2> pts = stackalloc Vector2[10];
        float c = size / 2f, outer = size * 0.48f, inner = outer * 0.48f;
        for (int i = 0; i < 10; i++)
        {
            float ang = MathF.PI / 2f + i * MathF.PI / 5f;
            float rad = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(c + rad * MathF.Cos(ang), c + rad * MathF.Sin(ang));
        }
        FillPolygon(tex, pts);
        return Sprite.Create(tex);
    }

    /// <summary>
    /// A fat arrow head pointing at <paramref name="degrees"/> (0 right, 90 up), for the off-screen pointer; the canvas
    /// does not rotate images, so each direction is its own small texture (made once per direction and shared).
    /// </summary>
    public static Sprite Arrow(int degrees, int size = 96)
    {
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var side = new Vector2(-dir.Y, dir.X);
        float c = size / 2f;
        var centre = new Vector2(c, c);
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = centre + dir * (size * 0.46f);
        pts[1] = centre - dir * (size * 0.3f) + side * (size * 0.4f);
        pts[2] = centre - dir * (size * 0.12f);
        pts[3] = centre - dir * (size * 0.3f) - side * (size * 0.4f);
        var tex = new Texture2D(size, size, $"Arrow {degrees}");
        FillPolygon(tex, pts);
        return Sprite.Create(tex);
    }

    /// <summary>A vertical gradient, bottom to top, for full-screen backgrounds.</summary>
    public static Sprite Gradient(Color bottom, Color top, int height = 256)
    {
        var tex = new Texture2D(4, height, "Gradient");
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row exactly the top colour; height must be at
            // least 2.
            var col = Color.Lerp(bottom, top, y / (float)(height - 1));
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, col);
        }
        tex.Apply();
        return Sprite.Create(tex);
    }

    // White inside the polygon, clear outside, edges smoothed by 4 x 4 samples a pixel; applies the texture.
    private static void FillPolygon(Texture2D tex, ReadOnlySpan<Vector2> pts)
    {
        const int ss = 4;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                        if (Inside(pts, new Vector2(x + (sx + 0.5f) / ss, y + (sy + 0.5f) / ss))) hits++;
                tex.SetPixel(x, y, Color.White.WithAlpha(hits / (float)(ss * ss)));
            }
        tex.Apply();
    }

    private static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        // Even-odd rule: a ray from p towards +X toggles the result at each edge it crosses.
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // One end must lie above p.Y and the other not, so a corner shared by two edges is not
            // counted twice and a horizontal edge is skipped before the division by its zero
            // height.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
