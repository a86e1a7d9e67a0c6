// The off-screen pointer's rule: given where a point projects in the viewport (z the depth, negative behind the
// camera), whether it is out of view and, if so, where on a box inset from the screen's edges an arrow stands and
// which way it points. Plain values only; the angle is measured in pixels, so it looks right on any window shape.
using System.Numerics;

namespace ShutterRush.UI;

/// <summary>Where the arrow stands (viewport units, 0 to 1 from the bottom left) and its direction in degrees
/// (0 points right, 90 up); <see cref="Visible"/> is false while the point is in view.</summary>
public readonly record struct EdgeArrowPlacement(bool Visible, Vector2 Anchor, float AngleDegrees);

public static class EdgeArrow
{
    /// <summary>
    /// The arrow for a point at <paramref name="viewport"/> on a screen <paramref name="aspect"/> (width / height).
    /// A point in front of the camera and inside the view box (<paramref name="viewMin"/> to <paramref name="viewMax"/>,
    /// viewport units: what the player sees of the world) needs no arrow; otherwise the arrow stands on the edge of the
    /// placement box (<paramref name="min"/> to <paramref name="max"/>, clear of the interface), pointing at it.
    /// </summary>
    public static EdgeArrowPlacement Place(Vector3 viewport, float aspect, Vector2 min, Vector2 max, Vector2 viewMin, Vector2 viewMax)
    {
        var centre = (min + max) / 2f;
        bool behind = viewport.Z <= 0f;
        var p = new Vector2(viewport.X, viewport.Y);
        if (!behind && p.X >= viewMin.X && p.X <= viewMax.X && p.Y >= viewMin.Y && p.Y <= viewMax.Y) return default;
        // Behind the camera the projection comes out mirrored through the centre.
        var d = behind ? centre - p : p - centre;
        if (float.IsNaN(d.X) || float.IsNaN(d.Y) || d.LengthSquared() < 1e-12f) d = new Vector2(0f, -1f);
        float s = float.PositiveInfinity;
        if (d.X > 0f) s = Math.Min(s, (max.X - centre.X) / d.X);
        else if (d.X < 0f) s = Math.Min(s, (min.X - centre.X) / d.X);
        if (d.Y > 0f) s = Math.Min(s, (max.Y - centre.Y) / d.Y);
        else if (d.Y < 0f) s = Math.Min(s, (min.Y - centre.Y) / d.Y);
        float angle = MathF.Atan2(d.Y, d.X * aspect) * 180f / MathF.PI;
        return new EdgeArrowPlacement(true, centre + d * s, angle);
    }

    /// <summary>The same with one box for both seeing and placing.</summary>
    public static EdgeArrowPlacement Place(Vector3 viewport, float aspect, Vector2 min, Vector2 max) => Place(viewport, aspect, min, max, min, max);
}
