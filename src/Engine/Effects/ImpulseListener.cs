using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>Shakes the camera on its object with the impulses that reach it (drawn pose only).</summary>
public sealed class ImpulseListener : Component
{
    [NonSerialized] private Camera? _camera;

    /// <summary>Multiplies every impulse felt here.</summary>
    public float Gain { get; set; } = 1f;

    /// <summary>Degrees of roll per world unit of displacement.</summary>
    public float RotationGain { get; set; } = 6f;

    public Vector3 CurrentDisplacement { get; private set; }

    protected override void LateUpdate()
    {
        var loop = RunLoop;
        if (loop is null) return;
        _camera ??= GetComponent<Camera>();
        var d = ImpulseManager.Of(loop).Displacement(Transform.Position, loop.Time.TotalTime) * Gain;
        CurrentDisplacement = d;
        if (_camera is null) return;
        _camera.ShakePosition = d;
        var local = Transform.InverseTransformDirection(d);
        _camera.ShakeRotation = MathUtil.Euler(-local.Y * RotationGain, 0f, -local.X * RotationGain);
    }

    protected override void OnDisable()
    {
        if (_camera is null) return;
        _camera.ShakePosition = Vector3.Zero;
        _camera.ShakeRotation = Quaternion.Identity;
    }
}
