// Draws the two expression atlases (eyes, mouth) by code: 3 x 3 cells, each drawing centred in the window that
// its 0.33-step texture offset shows, with an empty margin around it so neither the step's drift nor texture
// filtering lets a neighbour's edge show. Shapes are signed distances rendered with one-pixel anti-aliasing.
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace ShutterRush.Characters;

public static class FaceArt
{
    /// <summary>Pixels per atlas side (three cells).</summary>
    public const int AtlasSize = 384;

    /// <summary>Width over height of the eyes surface; the drawings are made for it.</summary>
    public const float EyesAspect = 1.6f;

    /// <summary>Width over height of the mouth surface.</summary>
    public const float MouthAspect = 2f;

    /// <summary>Part of the window (each side) left empty.</summary>
    public const float Margin = 0.06f;

    private static readonly Color Ink = Color.FromHex("#1D1B2A");
    private static readonly Color White = Color.FromHex("#FFFFFF");
    private static readonly Color Shine = Color.FromHex("#FFFFFF");
    private static readonly Color Mouth = Color.FromHex("#5A1424");
    private static readonly Color Tongue = Color.FromHex("#FF7A8A");
    private static readonly Color Tear = Color.FromHex("#5BC8FF");
    private static readonly Color StarYellow = Color.FromHex("#FFD23F");

    public static Texture2D CreateEyesAtlas() => Draw("Eyes Atlas", EyesAspect, DrawEyes);

    public static Texture2D CreateMouthAtlas() => Draw("Mouth Atlas", MouthAspect, DrawMouth);

    /// <summary>A shared face material: the atlas at one-cell scale, blended over the body.</summary>
    public static Material CreateMaterial(string name, Texture2D atlas) => new(name)
    {
        MainTexture = atlas,
        MainTextureScale = new Vector2(FaceAtlas.CellStep, FaceAtlas.CellStep),
        Transparent = true,
        Color = Color.White,
    };

    // ---- drawing ----

    /// <summary>
    /// One pass over every pixel. <paramref name="paint"/> gets the expression, a point of the surface in units
    /// where the height is 1 and the width <paramref name="aspect"/>, origin at the lower-left corner, the size of a
    /// pixel in those units, and composites its layers onto the colour.
    /// </summary>
    private static Texture2D Draw(string name, float aspect, Action<int, Vector2, float, Canvas> paint)
    {
        var tex = new Texture2D(AtlasSize, AtlasSize, name) { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        // Empty pixels keep the ink's colour, so filtering at shape edges fades the ink, not towards black or white.
        var pixels = new Color[AtlasSize * AtlasSize];
        Array.Fill(pixels, Ink.WithAlpha(0f));
        float window = FaceAtlas.CellStep * AtlasSize; // pixels the material's window spans
        for (int value = 0; value < FaceAtlas.ExpressionCount; value++)
        {
            var o = FaceAtlas.CellOffset(value) * AtlasSize;
            float inner = window * (1f - 2f * Margin);
            int x0 = (int)MathF.Floor(o.X), y0 = (int)MathF.Floor(o.Y);
            int x1 = Math.Min(AtlasSize, (int)MathF.Ceiling(o.X + window)), y1 = Math.Min(AtlasSize, (int)MathF.Ceiling(o.Y + window));
            float px = 1f / inner;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    // Point in the inner drawing area: 0..1 across both ways before the aspect stretch.
                    float u = ((x + 0.5f) - o.X - window * Margin) / inner;
                    float v = ((y + 0.5f) - o.Y - window * Margin) / inner;
                    if (u < -0.02f || u > 1.02f || v < -0.02f || v > 1.02f) continue;
                    var c = new Canvas();
                    paint(value, new Vector2(u * aspect, v), px, c);
                    if (c.Alpha > 0f) pixels[y * AtlasSize + x] = c.Result;
                }
        }
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>Straight-alpha compositing of layers, bottom first.</summary>
    private sealed class Canvas
    {
        private Vector3 _rgb;
        public float Alpha;

        public Color Result => new(_rgb.X, _rgb.Y, _rgb.Z, Alpha);

        /// <summary>Lays <paramref name="c"/> where the distance <paramref name="d"/> is negative, softened over a pixel.</summary>
        public void Fill(float d, float px, Color c)
        {
            float cov = Math.Clamp(0.5f - d / px, 0f, 1f) * c.a;
            if (cov <= 0f) return;
            float a = cov + Alpha * (1f - cov);
            var src = new Vector3(c.r, c.g, c.b);
            _rgb = (src * cov + _rgb * Alpha * (1f - cov)) / a;
            Alpha = a;
        }
    }

    // ---- signed distances (negative inside) ----

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>A stroke along the circle around <paramref name="c"/>, kept where <paramref name="keep"/> is negative.</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float halfWidth, float keep) =>
        MathF.Max(MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth, keep);

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    private static float Star(Vector2 p, Vector2 c, float outer, float inner)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, pts);
    }

    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.Length());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>A spiral of <paramref name="turns"/> turns out to radius <paramref name="r"/>.</summary>
    private static float Spiral(Vector2 p, Vector2 c, float r, float turns, float halfWidth)
    {
        var q = p - c;
        float dist = q.Length();
        float b = r / (turns * MathF.Tau);
        float theta = MathF.Atan2(q.Y, q.X);
        if (theta < 0f) theta += MathF.Tau;
        float k = MathF.Round((dist / b - theta) / MathF.Tau);
        k = Math.Clamp(k, 0f, turns - 1f);
        float best = float.MaxValue;
        for (float j = k - 1; j <= k + 1; j++)
        {
            if (j < 0 || j > turns - 1) continue;
            best = MathF.Min(best, MathF.Abs(dist - b * (theta + j * MathF.Tau)));
        }
        return MathF.Max(best - halfWidth, dist - r - halfWidth);
    }

    // ---- the eyes ----

    private static void DrawEyes(int value, Vector2 p, float px, Canvas c)
    {
        float a = EyesAspect;
        var left = new Vector2(a * 0.3f, 0.5f);
        var right = new Vector2(a * 0.7f, 0.5f);
        switch (value)
        {
            case 0: // normal
                OpenEye(p, px, c, left, Vector2.Zero);
                OpenEye(p, px, c, right, Vector2.Zero);
                break;
            case 1: // happy: closed, smiling arcs
                HappyArc(p, px, c, left);
                HappyArc(p, px, c, right);
                break;
            case 2: // angry: lids slanting down to the nose, heavy brows
                AngryEye(p, px, c, left, 1f);
                AngryEye(p, px, c, right, -1f);
                break;
            case 3: // dead: crosses
                Cross(p, px, c, left);
                Cross(p, px, c, right);
                break;
            case 4: // sad: looking down, worried brows, a tear
                OpenEye(p, px, c, left, new Vector2(0f, -0.08f));
                OpenEye(p, px, c, right, new Vector2(0f, -0.08f));
                c.Fill(Segment(p, left + new Vector2(-0.2f, 0.36f), left + new Vector2(0.16f, 0.44f), 0.035f), px, Ink);
                c.Fill(Segment(p, right + new Vector2(-0.16f, 0.44f), right + new Vector2(0.2f, 0.36f), 0.035f), px, Ink);
                c.Fill(MathF.Min(Circle(p, left + new Vector2(-0.12f, -0.34f), 0.06f),
                    Polygon(p, stackalloc Vector2[] { left + new Vector2(-0.175f, -0.325f), left + new Vector2(-0.12f, -0.22f), left + new Vector2(-0.065f, -0.325f) })), px, Tear);
                break;
            case 5: // stunned: spirals
                c.Fill(Circle(p, left, 0.27f), px, White);
                c.Fill(Spiral(p, left, 0.24f, 3f, 0.022f), px, Ink);
                c.Fill(Circle(p, right, 0.27f), px, White);
                c.Fill(Spiral(p, right, 0.24f, 3f, 0.022f), px, Ink);
                break;
            case 6: // wink
                OpenEye(p, px, c, left, Vector2.Zero);
                HappyArc(p, px, c, right);
                break;
            case 7: // bored: half shut
                BoredEye(p, px, c, left);
                BoredEye(p, px, c, right);
                break;
            case 8: // star-struck
                c.Fill(Star(p, left, 0.34f, 0.15f) - 0.03f, px, Ink);
                c.Fill(Star(p, left, 0.34f, 0.15f), px, StarYellow);
                c.Fill(Circle(p, left + new Vector2(-0.05f, 0.07f), 0.045f), px, Shine);
                c.Fill(Star(p, right, 0.34f, 0.15f) - 0.03f, px, Ink);
                c.Fill(Star(p, right, 0.34f, 0.15f), px, StarYellow);
                c.Fill(Circle(p, right + new Vector2(-0.05f, 0.07f), 0.045f), px, Shine);
                break;
        }
    }

    private static readonly Vector2 EyeRadii = new(0.2f, 0.3f);

    private static void OpenEye(Vector2 p, float px, Canvas c, Vector2 at, Vector2 look)
    {
        c.Fill(Ellipse(p, at, EyeRadii) - 0.03f, px, Ink);
        c.Fill(Ellipse(p, at, EyeRadii), px, White);
        c.Fill(MathF.Max(Circle(p, at + look + new Vector2(0.02f, -0.03f), 0.14f), Ellipse(p, at, EyeRadii)), px, Ink);
        c.Fill(Circle(p, at + look + new Vector2(0.07f, 0.05f), 0.045f), px, Shine);
    }

    private static void HappyArc(Vector2 p, float px, Canvas c, Vector2 at)
    {
        var centre = at + new Vector2(0f, -0.1f);
        c.Fill(Arc(p, centre, 0.2f, 0.05f, centre.Y - p.Y), px, Ink);
    }

    private static void Cross(Vector2 p, float px, Canvas c, Vector2 at)
    {
        var d = new Vector2(0.17f, 0.2f);
        float s = MathF.Min(Segment(p, at - d, at + d, 0.05f), Segment(p, at + new Vector2(-d.X, d.Y), at + new Vector2(d.X, -d.Y), 0.05f));
        c.Fill(s, px, Ink);
    }

    private static void AngryEye(Vector2 p, float px, Canvas c, Vector2 at, float towardsNose)
    {
        // The lid: a line through the eye, lower on the nose side; only the part below it is open.
        var n = Vector2.Normalize(new Vector2(towardsNose * 0.35f, 1f));
        float lid = Vector2.Dot(p - (at + new Vector2(0f, 0.08f)), n);
        var r = new Vector2(0.2f, 0.26f);
        c.Fill(MathF.Max(Ellipse(p, at, r) - 0.03f, lid - 0.03f), px, Ink);
        c.Fill(MathF.Max(Ellipse(p, at, r), lid), px, White);
        c.Fill(MathF.Max(MathF.Max(Circle(p, at + new Vector2(towardsNose * 0.04f, -0.06f), 0.12f), Ellipse(p, at, r)), lid), px, Ink);
        var t = new Vector2(-n.Y, n.X);
        var browMid = at + new Vector2(0f, 0.08f) + n * 0.09f;
        c.Fill(Segment(p, browMid - t * 0.22f, browMid + t * 0.22f, 0.05f), px, Ink);
    }

    private static void BoredEye(Vector2 p, float px, Canvas c, Vector2 at)
    {
        float lid = p.Y - (at.Y + 0.02f);
        c.Fill(MathF.Max(Ellipse(p, at, EyeRadii) - 0.03f, lid - 0.03f), px, Ink);
        c.Fill(MathF.Max(Ellipse(p, at, EyeRadii), lid), px, White);
        c.Fill(MathF.Max(MathF.Max(Circle(p, at + new Vector2(0f, -0.1f), 0.12f), Ellipse(p, at, EyeRadii)), lid), px, Ink);
        c.Fill(Segment(p, at + new Vector2(-0.23f, 0.02f), at + new Vector2(0.23f, 0.02f), 0.04f), px, Ink);
    }

    // ---- the mouth ----

    private static void DrawMouth(int value, Vector2 p, float px, Canvas c)
    {
        float a = MouthAspect;
        var m = new Vector2(a * 0.5f, 0.5f);
        switch (value)
        {
            case 0: // normal: a small smile
            {
                var centre = m + new Vector2(0f, 0.42f);
                c.Fill(Arc(p, centre, 0.55f, 0.07f, MathF.Max(p.Y - (centre.Y - 0.3f), MathF.Abs(p.X - m.X) - 0.42f)), px, Ink);
                break;
            }
            case 1: // happy: wide open
                OpenSmile(p, px, c, m, 0.5f, teeth: false);
                break;
            case 2: // angry: gritted teeth
            {
                var half = new Vector2(0.46f, 0.17f);
                c.Fill(Box(p, m, half + new Vector2(0.06f), 0.17f), px, Ink);
                c.Fill(Box(p, m, half, 0.12f), px, White);
                float lines = MathF.Min(MathF.Abs(p.Y - m.Y) - 0.025f, MathF.Abs(((p.X - m.X) % 0.23f + 0.23f) % 0.23f - 0.115f) - 0.022f);
                c.Fill(MathF.Max(lines, Box(p, m, half, 0.12f)), px, Ink);
                break;
            }
            case 3: // dead: flat line, tongue out to the side
                c.Fill(MathF.Min(Box(p, m + new Vector2(0.18f, -0.14f), new Vector2(0.13f, 0.16f), 0.12f) - 0.05f,
                    Segment(p, m + new Vector2(-0.42f, 0.04f), m + new Vector2(0.42f, 0.04f), 0.11f)), px, Ink);
                c.Fill(Box(p, m + new Vector2(0.18f, -0.14f), new Vector2(0.13f, 0.16f), 0.12f), px, Tongue);
                c.Fill(Segment(p, m + new Vector2(-0.42f, 0.04f), m + new Vector2(0.42f, 0.04f), 0.06f), px, Ink);
                break;
            case 4: // sad: a frown
            {
                var centre = m + new Vector2(0f, -0.5f);
                c.Fill(Arc(p, centre, 0.55f, 0.07f, MathF.Max(centre.Y + 0.3f - p.Y, MathF.Abs(p.X - m.X) - 0.42f)), px, Ink);
                break;
            }
            case 5: // stunned: a small round "oh"
                c.Fill(Ellipse(p, m, new Vector2(0.2f, 0.27f)) - 0.05f, px, Ink);
                c.Fill(Ellipse(p, m, new Vector2(0.2f, 0.27f)), px, Mouth);
                c.Fill(MathF.Max(Ellipse(p, m + new Vector2(0f, -0.2f), new Vector2(0.16f, 0.14f)), Ellipse(p, m, new Vector2(0.2f, 0.27f))), px, Tongue);
                break;
            case 6: // wink: a smirk with the tongue
            {
                var centre = m + new Vector2(-0.1f, 0.5f);
                float keep = MathF.Max(p.Y - (centre.Y - 0.28f), MathF.Abs(p.X - m.X) - 0.45f);
                c.Fill(Box(p, m + new Vector2(0.2f, -0.2f), new Vector2(0.12f, 0.13f), 0.11f) - 0.05f, px, Ink);
                c.Fill(Box(p, m + new Vector2(0.2f, -0.2f), new Vector2(0.12f, 0.13f), 0.11f), px, Tongue);
                c.Fill(Arc(p, centre, 0.62f, 0.07f, keep), px, Ink);
                break;
            }
            case 7: // bored: a flat, slightly tilted line
                c.Fill(Segment(p, m + new Vector2(-0.33f, 0.02f), m + new Vector2(0.33f, -0.05f), 0.065f), px, Ink);
                break;
            case 8: // star-struck: the biggest grin, with teeth
                OpenSmile(p, px, c, m, 0.6f, teeth: true);
                break;
        }
    }

    private static void OpenSmile(Vector2 p, float px, Canvas c, Vector2 m, float r, bool teeth)
    {
        var top = m + new Vector2(0f, 0.32f);
        // A half ellipse hanging from a straight top edge.
        float shape = MathF.Max(Ellipse(p, top, new Vector2(r, 0.72f)), p.Y - top.Y);
        c.Fill(shape - 0.06f, px, Ink);
        c.Fill(shape, px, Mouth);
        c.Fill(MathF.Max(Ellipse(p, m + new Vector2(0f, -0.35f), new Vector2(r * 0.6f, 0.3f)), shape), px, Tongue);
        if (teeth) c.Fill(MathF.Max(top.Y - 0.14f - p.Y, shape), px, White);
    }
}
