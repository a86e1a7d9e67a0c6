// A trigger volume that sends back every respawnable object of the chosen layers that enters it.
using Engine;
using Engine.Physics;
using Tinderbox.Utils;

namespace ShutterRush.Flow;

public class TriggerRespawn : Component
{
    /// <summary>Layers of the objects this volume sends back.</summary>
    public LayerMask whatIsPlayer;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!whatIsPlayer.Value.MatchWith(go.Layer)) return;
        var respawnable = go.GetComponent<Respawnable>();
        if (respawnable is null)
        {
            Log.Warning($"\"{go.Name}\" entered a respawn volume but has no Respawnable.", this);
            return;
        }
        respawnable.Respawn();
    }
}
