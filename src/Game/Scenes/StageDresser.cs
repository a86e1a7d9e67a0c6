// Dresses the game scene for each new level: its sky and sun, and the camera's starting point, so the first frame
// of a level already looks right.
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Content;

namespace ShutterRush.Scenes;

public sealed class StageDresser : Component
{
    public CameraRig? rig;
    public Light? sun;

    private LevelStage? _stage;

    protected override void OnEnable()
    {
        if (EngineLoop.Current is not { } loop) return;
        _stage = LevelStage.For(loop);
        _stage.Entered += Dress;
        if (_stage.Current is { } current) Dress(current);
    }

    protected override void OnDisable()
    {
        if (_stage is not null) _stage.Entered -= Dress;
        _stage = null;
    }

    public void Dress(LevelLayout level)
    {
        RenderSettings.SkyTopColor = level.skyTop;
        RenderSettings.SkyHorizonColor = level.skyHorizon;
        RenderSettings.FogColor = level.fogColour;
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 75f;
        if (sun is not null) sun.Transform.Rotation = MathUtil.Euler(level.sunPitch, level.sunYaw, 0f);
        if (rig is not null)
        {
            rig.fallback = level.startCentre + new Vector3(0f, 0f, 3f);
            rig.Snap();
        }
    }
}
