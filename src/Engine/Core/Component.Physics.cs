// Contact callbacks, delivered by the physics world on the main thread after each physics step,
// to every enabled component on both objects of a contact (and on the rigid body's object of each side).
using Engine.Physics;
using Engine.Physics.Internal;

namespace Engine;

public abstract partial class Component
{
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every physics step while the overlap lasts, starting with the step after the enter.</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>Also when either side is disabled, deactivated or destroyed (then at the next physics step).</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    internal void InvokeContact(ContactCallback kind, Collider? other, Collision? collision)
    {
        try
        {
            switch (kind)
            {
                case ContactCallback.TriggerEnter: OnTriggerEnter(other!); break;
                case ContactCallback.TriggerStay: OnTriggerStay(other!); break;
                case ContactCallback.TriggerExit: OnTriggerExit(other!); break;
                case ContactCallback.CollisionEnter: OnCollisionEnter(collision!); break;
                case ContactCallback.CollisionStay: OnCollisionStay(collision!); break;
                case ContactCallback.CollisionExit: OnCollisionExit(collision!); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }
}
