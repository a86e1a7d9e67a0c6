// A character's gameplay state. This slice holds what the photo reads: whether the character stands inside the
// photo camera's trigger volume, and the movement flags.
using Engine;
using Engine.Physics;

namespace ShutterRush.Characters;

public sealed class PlayerGameplayController : Component
{
    /// <summary>Layers of the photo camera's trigger volume.</summary>
    public LayerMask whatisCamera;
    public bool isAI;
    public bool canMove;
    public bool isFreezed;
    public bool isInsideCamTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (whatisCamera.Contains(other.GameObject.Layer)) isInsideCamTrigger = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (whatisCamera.Contains(other.GameObject.Layer)) isInsideCamTrigger = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (whatisCamera.Contains(other.GameObject.Layer)) isInsideCamTrigger = false;
    }
}
