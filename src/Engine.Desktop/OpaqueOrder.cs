// The order opaque meshes are drawn in. A software rasterizer shades a pixel only when it passes the depth test,
// so what hides the most should go first: things standing on the ground near to far, then the big flat pieces
// (floors, decks) last, the higher first, since seen from above a raised piece hides the one under it.
using Engine.Rendering;

namespace Engine.Desktop;

internal readonly record struct OpaqueOrder(bool Ground, float Top, float DistanceSquared) : IComparable<OpaqueOrder>
{
    /// <summary>Metres: the half-width from which a flat piece counts as ground.</summary>
    public const float GroundHalfWidth = 2f;

    public static OpaqueOrder Of(in MeshBounds b, float distanceSquared)
    {
        float wide = MathF.Max(b.Extents.X, b.Extents.Z);
        bool ground = wide >= GroundHalfWidth && b.Extents.Y <= wide * 0.2f;
        return new OpaqueOrder(ground, b.Max.Y, distanceSquared);
    }

    public int CompareTo(OpaqueOrder other)
    {
        if (Ground != other.Ground) return Ground ? 1 : -1;
        if (Ground && Top != other.Top) return other.Top.CompareTo(Top);
        return DistanceSquared.CompareTo(other.DistanceSquared);
    }
}
