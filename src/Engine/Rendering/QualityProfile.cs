namespace Engine.Rendering;

/// <summary>How the ground under a caster is darkened.</summary>
public enum ShadowQuality
{
    /// <summary>A soft disc (or band) on the highest receiver below each caster.</summary>
    Blob,
    /// <summary>Real shadows cast by the sun through a depth map.</summary>
    Map,
}

/// <summary>
/// What one quality level draws. <see cref="RenderScale"/> sizes the 3D scene's target against the window (the
/// interface always draws at full size); <see cref="MeshDetail"/> is how many detail steps every mesh with coarser
/// versions drops (0 full detail), and <see cref="DetailByDistance"/> whether far meshes drop more;
/// <see cref="ParticleShare"/> is the part of the live particles drawn.
/// </summary>
public readonly record struct QualityProfile(bool Msaa, float RenderScale, int MeshDetail, ShadowQuality Shadows, float ParticleShare, bool Fog, bool PostProcessing,
    bool DetailByDistance = true)
{
    public static readonly QualityProfile Low = new(Msaa: false, RenderScale: 0.6f, MeshDetail: 2, ShadowQuality.Blob, ParticleShare: 0.34f, Fog: false, PostProcessing: false);
    public static readonly QualityProfile Medium = new(Msaa: false, RenderScale: 0.8f, MeshDetail: 1, ShadowQuality.Blob, ParticleShare: 0.67f, Fog: true, PostProcessing: true);
    public static readonly QualityProfile High = new(Msaa: true, RenderScale: 1f, MeshDetail: 0, ShadowQuality.Map, ParticleShare: 1f, Fog: true, PostProcessing: true);

    /// <summary>Share of the view's height above which a mesh draws at full detail, and above which one step coarser.</summary>
    public const float NearShare = 0.12f, FarShare = 0.05f;

    /// <summary>
    /// Detail steps to drop for a mesh whose bounding size is <paramref name="viewShare"/> of the view's height:
    /// none when near, one in the middle distance, two far off, plus this level's <see cref="MeshDetail"/>.
    /// </summary>
    public int DetailSteps(float viewShare) =>
        Math.Min(Mesh.MaxDetailSteps, MeshDetail + (!DetailByDistance || viewShare >= NearShare ? 0 : viewShare >= FarShare ? 1 : 2));

    /// <summary>The profile of level 0 (Low) to 2 (High); out-of-range levels clamp.</summary>
    public static QualityProfile ForLevel(int level) => level <= 0 ? Low : level == 1 ? Medium : High;
}
