using System.Numerics;

namespace Engine.UI;

/// <summary>Shapes shared by the model's tests and the backend's painter.</summary>
public static class UIGeometry
{
    /// <summary>Most points <see cref="RadialFan"/> writes: the centre, two edge points and four corners.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The filled sector of a radial fill as a triangle fan in quad-normalized coordinates (0,0 lower-left, 1,1
    /// upper-right): point 0 is the centre, then the edge of the quad from the start angle round to the end angle.
    /// Returns the number of points written (0 when nothing is filled).
    /// </summary>
    public static int RadialFan(float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints) throw new ArgumentException($"RadialFan needs room for {MaxRadialPoints} points.", nameof(points));
        amount = MathUtil.Clamp01(amount);
        if (amount <= 0f) return 0;
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = EdgePoint(start);
        // Corners sit at 45, 135, 225 and 315 degrees; add those the sweep passes.
        float end = start + sweep;
        if (clockwise)
        {
            float c = MathF.Floor((start - 45f) / 90f) * 90f + 45f;
            if (c >= start) c -= 90f;
            for (; c > end; c -= 90f) points[n++] = EdgePoint(c);
        }
        else
        {
            float c = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
            if (c <= start) c += 90f;
            for (; c < end; c += 90f) points[n++] = EdgePoint(c);
        }
        points[n++] = EdgePoint(end);
        return n;
    }

    private static Vector2 EdgePoint(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        float cx = MathF.Cos(a), sy = MathF.Sin(a);
        float k = 0.5f / MathF.Max(MathF.Abs(cx), MathF.Abs(sy));
        return new Vector2(0.5f + cx * k, 0.5f + sy * k);
    }

    /// <summary>Maps quad-normalized coordinates onto the command's corners.</summary>
    public static Vector2 OnQuad(in UIDrawCommand c, Vector2 n) =>
        c.P0 + (c.P3 - c.P0) * n.X + (c.P1 - c.P0) * n.Y;

    /// <summary>Maps quad-normalized coordinates into the command's uv rectangle.</summary>
    public static Vector2 OnUv(in UIDrawCommand c, Vector2 n) => new(c.Uv.X + c.Uv.Width * n.X, c.Uv.Y + c.Uv.Height * n.Y);

    /// <summary>Area of a simple polygon (absolute value).</summary>
    public static float PolygonArea(ReadOnlySpan<Vector2> p)
    {
        float s = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            s += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(s) * 0.5f;
    }

    /// <summary>
    /// Splits <paramref name="area"/> into at most four rectangles that cover it except for <paramref name="hole"/>
    /// (drawing around the hole of an inverted mask). Returns the count written.
    /// </summary>
    public static int AroundHole(Rect area, Rect hole, Span<Rect> parts)
    {
        if (parts.Length < 4) throw new ArgumentException("AroundHole needs room for four rectangles.", nameof(parts));
        var h = Rect.Intersect(area, hole);
        if (h.Width <= 0f || h.Height <= 0f)
        {
            parts[0] = area;
            return 1;
        }
        int n = 0;
        if (h.YMin > area.YMin) parts[n++] = Rect.MinMax(area.XMin, area.YMin, area.XMax, h.YMin);
        if (h.YMax < area.YMax) parts[n++] = Rect.MinMax(area.XMin, h.YMax, area.XMax, area.YMax);
        if (h.XMin > area.XMin) parts[n++] = Rect.MinMax(area.XMin, h.YMin, h.XMin, h.YMax);
        if (h.XMax < area.XMax) parts[n++] = Rect.MinMax(h.XMax, h.YMin, area.XMax, h.YMax);
        return n;
    }
}
