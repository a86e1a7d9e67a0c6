using Engine;
using Engine.Rendering;

namespace Tinderbox.Utils.Components;

/// <summary>Faces its target (or the main camera) late in every frame while active.</summary>
public sealed class LookAtComponent : Component
{
    public bool lookAtMainCam;
    public Transform? target;
    public bool isActive = true;

    protected override void Start()
    {
        if (lookAtMainCam && Camera.Main is { } cam) target = cam.Transform;
    }

    public void SetActive(bool active) => isActive = active;

    protected override void LateUpdate()
    {
        if (isActive && target is not null) Transform.LookAt(target.Position);
    }
}
