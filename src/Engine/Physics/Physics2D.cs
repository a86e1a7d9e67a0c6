// Static entry points of the 2D physics of the running loop: gravity, circle overlaps and the 2D layer matrix.
using System.Numerics;
using Engine.Physics.Internal;

namespace Engine.Physics;

public static class Physics2D
{
    public const int DefaultRaycastLayers = Physics.DefaultRaycastLayers;
    public const int AllLayers = Physics.AllLayers;

    private static PhysicsWorld2D World =>
        PhysicsWorld2D.For(EngineLoop.Current ?? throw new InvalidOperationException("Physics2D needs a running engine loop."));

    /// <summary>Default (0, -9.81).</summary>
    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Writes up to results.Length colliders overlapping the circle and returns their number; allocates nothing.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        World.OverlapCircle(point, radius, results, layerMask);

    /// <summary>The first collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var w = World;
        var one = w.OneCollider;
        var found = w.OverlapCircle(point, radius, one, layerMask) > 0 ? one[0] : null;
        one[0] = null!;
        return found;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
}
