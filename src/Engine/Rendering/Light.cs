using System.Numerics;

namespace Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>A directional (sun) or point light. The renderer uses the first directional light as the sun.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;

    /// <summary>1 is a normal light; flashes go far above (1350). See <see cref="Brightness"/>.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    public Vector3 Direction => Transform.Forward;

    /// <summary>
    /// Displayed strength for an authored intensity: linear up to 1, then logarithmic, so 1350 reads as a bright
    /// flash (about 3.5x) instead of a white screen.
    /// </summary>
    public static float Brightness(float intensity)
    {
        if (intensity <= 0f) return 0f;
        return intensity <= 1f ? intensity : 1f + MathF.Log(intensity) * 0.35f;
    }

    protected override void OnEnable() => RenderWorld.Of(this)?.Add(this);

    protected override void OnDisable() => RenderWorld.Of(this)?.Remove(this);
}
