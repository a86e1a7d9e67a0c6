using System.Numerics;
using Engine;
using Engine.Rendering;

namespace ShutterRush;

/// <summary>Faces exactly as the main camera does, late in the frame once cameras have moved, so it reads straight on.</summary>
public sealed class Billboard : Component
{
    [NonSerialized] private Camera? _camera;

    protected override void Start() => _camera = Camera.Main;

    protected override void LateUpdate()
    {
        if (_camera is null || _camera.IsDestroyed) _camera = Camera.Main;
        if (_camera is null) return;
        var q = _camera.Transform.Rotation;
        Transform.LookAt(Transform.Position + Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q));
    }
}
