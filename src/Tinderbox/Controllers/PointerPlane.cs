using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Tinderbox.Controllers;

/// <summary>Where the pointer's ray meets a horizontal plane.</summary>
internal static class PointerPlane
{
    /// <summary>The horizontal plane (normal up) through <paramref name="point"/>.</summary>
    public static Plane Through(Vector3 point) => new(Vector3.UnitY, -point.Y);

    /// <summary>Casts the pointer's ray from <paramref name="cam"/> (the main camera when empty) against the plane.</summary>
    public static bool Hit(Camera? cam, Plane plane, out Vector3 point)
    {
        point = default;
        var c = cam is { IsDestroyed: false } ? cam : Camera.Main;
        if (c is null) return false;
        var ray = c.ScreenPointToRay(Input.MousePosition);
        if (!ray.IntersectPlane(plane, out float enter)) return false;
        point = ray.GetPoint(enter);
        return true;
    }
}
