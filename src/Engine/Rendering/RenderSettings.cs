/*
 * Gives static access to the ambient, sky and fog values of whichever engine loop is current. Each
 * property goes through Env, which looks up that loop's RenderEnvironment again on every access
 * and throws when no loop is running, so the static class holds no values itself. The values live
 * in RenderEnvironment and start from the defaults set there; code that already has a loop can
 * reach them through RenderEnvironment.Of.
 */
namespace Engine.Rendering;

/// <summary>The look of the world around the objects: ambient light, sky gradient and distance fog (per loop).</summary>
public static class RenderSettings
{
    private static RenderEnvironment Env =>
        EngineLoop.Current is { } loop ? RenderEnvironment.Of(loop) : throw new InvalidOperationException("No engine loop is running.");

    public static Color AmbientSkyColor { get => Env.AmbientSkyColor; set => Env.AmbientSkyColor = value; }
    public static Color AmbientGroundColor { get => Env.AmbientGroundColor; set => Env.AmbientGroundColor = value; }
    public static Color SkyTopColor { get => Env.SkyTopColor; set => Env.SkyTopColor = value; }
    public static Color SkyHorizonColor { get => Env.SkyHorizonColor; set => Env.SkyHorizonColor = value; }
    public static bool Fog { get => Env.Fog; set => Env.Fog = value; }
    public static Color FogColor { get => Env.FogColor; set => Env.FogColor = value; }
    public static float FogStartDistance { get => Env.FogStartDistance; set => Env.FogStartDistance = value; }
    public static float FogEndDistance { get => Env.FogEndDistance; set => Env.FogEndDistance = value; }
}

public sealed class RenderEnvironment
{
    public Color AmbientSkyColor { get; set; } = new(0.40f, 0.44f, 0.54f);
    public Color AmbientGroundColor { get; set; } = new(0.24f, 0.22f, 0.21f);
    public Color SkyTopColor { get; set; } = new(0.36f, 0.62f, 0.95f);
    public Color SkyHorizonColor { get; set; } = new(0.80f, 0.89f, 0.97f);
    public bool Fog { get; set; } = true;
    /// <summary>
    /// Starts equal to SkyHorizonColor, so full fog blends into the horizon; the two are stored
    /// separately, so change both to keep them matching.
    /// </summary>
    public Color FogColor { get; set; } = new(0.80f, 0.89f, 0.97f);
    public float FogStartDistance { get; set; } = 25f;
    public float FogEndDistance { get; set; } = 90f;

    public static RenderEnvironment Of(EngineLoop loop) => loop.GetService(static _ => new RenderEnvironment());
}
