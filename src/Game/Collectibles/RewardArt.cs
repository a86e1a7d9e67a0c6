// Reward pictures drawn by code: a gold coin with an embossed star, a cut gem, a golden key, and the rounded pill the
// counters sit on. Shapes are signed distances in pixels, so every edge is smoothed over one pixel.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace ShutterRush.Collectibles;

/// <summary>
/// Paints each picture into a new texture and returns it as a sprite; nothing is cached, so every
/// call paints again. A public method sets out its geometry in pixels with y up, then Painter.Fill
/// runs a callback for each pixel centre. In all but the glow, distances to shapes become coverage
/// through Cover, and Layers.Over stacks the colours back to front, so the order of those calls
/// decides what hides what. Painter.ToSprite comes last, once the pixels are set.
/// </summary>
public static class RewardArt
{
    /// <summary>A gold coin: dark outline, bevelled rim, warm face, a raised star and a glint.</summary>
    public static Sprite Coin(int size = 128)
    {
        var p = new Painter(size, size);
        // The margin keeps the smoothed outer edge inside the texture: at size 128 the radius is
        // 62.5 and coverage reaches zero at 63, short of the border at 64.
        float c = size / 2f, r = size / 2f - 1.5f;
        var centre = new Vector2(c, c);
        var star = StarPoints(centre + new Vector2(0, -r * 0.02f), r * 0.46f, r * 0.2f);
        var starShadow = StarPoints(centre + new Vector2(r * 0.04f, -r * 0.08f), r * 0.46f, r * 0.2f);
        p.Fill((x, y) => new Vector2(x, y), q =>
        {
            float d = Vector2.Distance(q, centre);
            // Runs from 1 at the upper left to 0 at the lower right. The tiny offset keeps
            // Normalize from a zero vector, which an odd size would give at the middle pixel.
            var lit = 0.5f + 0.5f * Vector2.Dot(Vector2.Normalize(q - centre + new Vector2(1e-3f)), Vector2.Normalize(new Vector2(-1, 1)));
            var layers = new Layers();
            layers.Over(Color.FromHex("#7A4A00"), Cover(d - r));
            layers.Over(Color.Lerp(Color.FromHex("#C98300"), Color.FromHex("#FFD447"), lit), Cover(d - (r - 3f)));
            float face = r * 0.8f;
            var faceColour = Color.Lerp(Color.FromHex("#F7B500"), Color.FromHex("#FFE680"), Math.Clamp((q.Y - c) / (2 * face) + 0.5f, 0f, 1f));
            layers.Over(Color.Lerp(Color.FromHex("#B87400"), Color.FromHex("#FFE066"), 1f - lit), Cover(d - face - 1.5f));
            layers.Over(faceColour, Cover(d - face));
            layers.Over(Color.FromHex("#C98A00").WithAlpha(0.55f), Cover(PolygonDistance(q, starShadow)));
            layers.Over(Color.Lerp(Color.FromHex("#FFC928"), Color.FromHex("#FFF6C2"), Math.Clamp((q.Y - c) / r + 0.6f, 0f, 1f)), Cover(PolygonDistance(q, star)));
            // A soft glint on the upper left of the face.
            var g = (q - (centre + new Vector2(-r * 0.38f, r * 0.4f))) / new Vector2(r * 0.22f, r * 0.12f);
            layers.Over(Color.White.WithAlpha(0.55f * Math.Clamp(1f - g.Length(), 0f, 1f)), Cover(d - face));
            return layers.Result;
        });
        return p.ToSprite("Coin");
    }

    /// <summary>A brilliant-cut gem seen from the side: table, crown and pavilion facets in shades of <paramref name="tint"/>.</summary>
    public static Sprite Gem(Color tint, int size = 128)
    {
        var p = new Painter(size, size);
        float s = size;
        Vector2 P(float x, float y) => new(s * (0.5f + x), s * (0.5f + y));
        var outline = new[] { P(-0.28f, 0.36f), P(0.28f, 0.36f), P(0.47f, 0.12f), P(0f, -0.45f), P(-0.47f, 0.12f) };
        // The six facets share corners and together fill the outline, so a corner moved in one
        // array must move in the others that use it, or a gap opens.
        var table = new[] { P(-0.28f, 0.36f), P(0.28f, 0.36f), P(0.16f, 0.12f), P(-0.16f, 0.12f) };
        var crownL = new[] { P(-0.28f, 0.36f), P(-0.16f, 0.12f), P(-0.47f, 0.12f) };
        var crownR = new[] { P(0.28f, 0.36f), P(0.47f, 0.12f), P(0.16f, 0.12f) };
        var pavL = new[] { P(-0.47f, 0.12f), P(-0.16f, 0.12f), P(0f, -0.45f) };
        var pavM = new[] { P(-0.16f, 0.12f), P(0.16f, 0.12f), P(0f, -0.45f) };
        var pavR = new[] { P(0.16f, 0.12f), P(0.47f, 0.12f), P(0f, -0.45f) };
        var dark = Shade(tint, 0.45f);
        p.Fill((x, y) => new Vector2(x, y), q =>
        {
            var layers = new Layers();
            float d = PolygonDistance(q, outline);
            layers.Over(dark, Cover(d - 2.5f));
            layers.Over(Shade(tint, 1.35f), Cover(Math.Max(d, PolygonDistance(q, table))));
            // Adding 0.8 pulls the facet's edges in by that many pixels, so the dark base shows as
            // thin lines between facets; Max with d clips to the outline.
            layers.Over(Shade(tint, 1.05f), Cover(Math.Max(d, PolygonDistance(q, crownL) + 0.8f)));
            layers.Over(Shade(tint, 0.9f), Cover(Math.Max(d, PolygonDistance(q, crownR) + 0.8f)));
            layers.Over(Shade(tint, 0.8f), Cover(Math.Max(d, PolygonDistance(q, pavL) + 0.8f)));
            layers.Over(Shade(tint, 1.15f), Cover(Math.Max(d, PolygonDistance(q, pavM) + 0.8f)));
            layers.Over(Shade(tint, 0.62f), Cover(Math.Max(d, PolygonDistance(q, pavR) + 0.8f)));
            // A four-point sparkle on the table.
            var sp = q - P(-0.1f, 0.27f);
            // The product term is zero on the axes and largest on the diagonals, which makes the
            // four points: 5 pixels out, an axis still gives 0.55 and a diagonal 0. The factors
            // are per pixel, so the sparkle does not grow with size.
            float spark = Math.Max(0f, 1f - (MathF.Abs(sp.X) * MathF.Abs(sp.Y) * 0.06f + sp.Length() * 0.09f));
            layers.Over(Color.White.WithAlpha(Math.Clamp(spark, 0f, 1f) * 0.95f), Cover(d));
            return layers.Result;
        });
        return p.ToSprite("Gem");
    }

    /// <summary>A golden key lying diagonally: ring with a hole, a shaft and two teeth.</summary>
    public static Sprite Key(int size = 128)
    {
        var p = new Painter(size, size);
        float s = size;
        var ringC = new Vector2(s * 0.3f, s * 0.7f);
        var a = new Vector2(s * 0.4f, s * 0.6f);
        var b = new Vector2(s * 0.86f, s * 0.14f);
        var along = Vector2.Normalize(b - a);
        var across = new Vector2(along.Y, -along.X);
        p.Fill((x, y) => new Vector2(x, y), q =>
        {
            // A circle of radius 0.15s thickened by 0.075s each way: at size 128 the metal runs
            // from 9.6 to 28.8 pixels and the hole lies within.
            float ring = MathF.Abs(Vector2.Distance(q, ringC) - s * 0.15f) - s * 0.075f;
            float shaft = SegmentDistance(q, a, b) - s * 0.055f;
            float tooth1 = SegmentDistance(q, b - along * s * 0.08f, b - along * s * 0.08f + across * s * 0.13f) - s * 0.045f;
            float tooth2 = SegmentDistance(q, b - along * s * 0.24f, b - along * s * 0.24f + across * s * 0.1f) - s * 0.045f;
            float key = Math.Min(Math.Min(ring, shaft), Math.Min(tooth1, tooth2));
            float lit = Math.Clamp((q.Y - q.X) / s + 0.5f, 0f, 1f);
            var layers = new Layers();
            layers.Over(Color.FromHex("#7A4A00"), Cover(key - 2f));
            layers.Over(Color.Lerp(Color.FromHex("#E09A00"), Color.FromHex("#FFE680"), lit), Cover(key));
            // The stripe has no ends of its own, so Max with key cuts it to the metal.
            layers.Over(Color.White.WithAlpha(0.35f), Cover(Math.Max(key, MathF.Abs(Vector2.Dot(q - a, across) + s * 0.02f) - s * 0.012f)));
            return layers.Result;
        });
        return p.ToSprite("Key");
    }

    /// <summary>A rounded rectangle with a vertical shade and a thin light border, sliced so it stretches to any size.</summary>
    public static Sprite Pill(int w, int h, int radius, Color top, Color bottom, Color border)
    {
        var p = new Painter(w, h);
        p.Fill((x, y) => new Vector2(x, y), q =>
        {
            float d = RoundedBoxDistance(q, new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 1f, h / 2f - 1f), radius);
            var layers = new Layers();
            layers.Over(border, Cover(d));
            layers.Over(Color.Lerp(bottom, top, q.Y / h), Cover(d + 3f));
            return layers.Result;
        });
        // Takes in the corner and its border, but stops short of half the shorter side so a middle
        // is left to stretch: a 96 by 48 pill of radius 24 gets 23, not 27.
        float b = Math.Min(radius + 3, Math.Min(w, h) / 2 - 1);
        return p.ToSprite("Pill", new Vector4(b, b, b, b));
    }

    /// <summary>A soft round glow, brightest in the middle, for behind a reward.</summary>
    public static Sprite Glow(int size = 128)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Fill((x, y) => new Vector2(x, y), q =>
        {
            float t = Math.Clamp(1f - Vector2.Distance(q, new Vector2(c, c)) / c, 0f, 1f);
            return Color.White.WithAlpha(t * t);
        });
        return p.ToSprite("Glow");
    }

    /// <summary>
    /// Below 1, k scales the channels towards black; above 1, the excess is the share of white
    /// mixed in, so 1.35 is 35% white. A plain product could push channels past 1.
    /// </summary>
    private static Color Shade(Color c, float k) =>
        k >= 1f ? Color.Lerp(c, Color.White, k - 1f) : new Color(c.r * k, c.g * k, c.b * k, c.a);

    // Coverage of a pixel by a shape at signed distance d (negative inside).
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rad;
        }
        return pts;
    }

    /// <summary>
    /// Projects q onto the line and clamps to the segment, so past an end the distance is to that
    /// end, which rounds the key's shaft and teeth. a and b must differ, or the division is by
    /// zero.
    /// </summary>
    private static float SegmentDistance(Vector2 q, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(q, a + ab * t);
    }

    /// <summary>
    /// The size is the distance to the nearest edge; the sign comes from counting the edges that a
    /// ray to the right of q crosses, odd meaning inside. Corners may run either way round.
    /// </summary>
    private static float PolygonDistance(Vector2 q, Vector2[] poly)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            best = Math.Min(best, SegmentDistance(q, poly[j], poly[i]));
            // The same strict test on both ends counts a corner at the ray's height once and skips
            // level edges, which would make the divisor zero.
            if ((poly[i].Y > q.Y) != (poly[j].Y > q.Y) &&
                q.X < (poly[j].X - poly[i].X) * (q.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>
    /// half includes the rounded corners. With half (50, 20) and radius 10, a point 55 to the right
    /// of the centre gives d = (15, -10), then 15 + 0 - 10 = 5 pixels outside.
    /// </summary>
    private static float RoundedBoxDistance(Vector2 q, Vector2 centre, Vector2 half, float radius)
    {
        var d = Vector2.Abs(q - centre) - half + new Vector2(radius);
        return Vector2.Max(d, Vector2.Zero).Length() + Math.Min(Math.Max(d.X, d.Y), 0f) - radius;
    }

    // Straight-alpha "over" compositing of a few layers for one pixel.
    private struct Layers
    {
        private Color _c;

        public readonly Color Result => _c;

        /// <summary>
        /// Colours are weighted by alpha and divided by the total, so an opaque colour at half
        /// coverage over nothing keeps its hue at alpha 0.5 instead of darkening.
        /// </summary>
        public void Over(Color src, float coverage)
        {
            float sa = src.a * coverage;
            // Also guards the divisions below: past this point oa is at least sa, so above zero.
            if (sa <= 0f) return;
            float oa = sa + _c.a * (1f - sa);
            float k = _c.a * (1f - sa);
            _c = new Color((src.r * sa + _c.r * k) / oa, (src.g * sa + _c.g * k) / oa, (src.b * sa + _c.b * k) / oa, oa);
        }
    }

    private sealed class Painter
    {
        private readonly Texture2D _tex;

        public Painter(int w, int h) => _tex = new Texture2D(w, h);

        /// <summary>Colours every pixel from its centre point (lower-left origin).</summary>
        public void Fill(Func<float, float, Vector2> point, Func<Vector2, Color> shade)
        {
            for (int y = 0; y < _tex.Height; y++)
                for (int x = 0; x < _tex.Width; x++)
                    _tex.SetPixel(x, y, shade(point(x + 0.5f, y + 0.5f)));
        }

        /// <summary>
        /// Call it after Fill, as Apply must follow the pixel writes. The border holds the slice
        /// widths and stays zero for all but Pill.
        /// </summary>
        public Sprite ToSprite(string name, Vector4 border = default)
        {
            _tex.Name = name;
            _tex.Apply();
            return Sprite.Create(_tex, new Rect(0, 0, _tex.Width, _tex.Height), new Vector2(0.5f), border);
        }
    }
}
