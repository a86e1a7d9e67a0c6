using System.Numerics;
using Engine;

namespace ShutterRush.Content;

/// <summary>On a built level's root: where its parts are and how its sky looks, for the game scene's wiring and for
/// tests. Announces itself to the loop's <see cref="LevelStage"/> when the level is created.</summary>
public sealed class LevelLayout : Component
{
    public List<Transform> photoSpots = new();
    public List<Transform> cameraPositions = new();
    public List<Transform> spawnPoints = new();
    public List<Transform> respawnPoints = new();
    public List<Transform> collectibles = new();
    public List<Transform> hazards = new();
    public Transform? photoSpotParent;
    public float fallHeight = -4f;

    /// <summary>The middle of the spawn points: where the camera looks before anyone is placed.</summary>
    public Vector3 startCentre;

    public Color skyTop = new(0.36f, 0.62f, 0.95f);
    public Color skyHorizon = new(0.80f, 0.89f, 0.97f);
    /// <summary>What distant parts of the level fade to (the palette's fog for this sky and ground).</summary>
    public Color fogColour = new(0.80f, 0.89f, 0.97f);
    public float sunYaw = -35f;
    public float sunPitch = 50f;

    protected override void Awake()
    {
        if (EngineLoop.Current is { } loop) LevelStage.For(loop).Enter(this);
    }

    protected override void OnDestroy()
    {
        if (EngineLoop.Current is { } loop) LevelStage.For(loop).Leave(this);
    }
}
