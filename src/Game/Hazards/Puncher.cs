/*
 * Handles each trigger entry in stages that narrow: a matching layer plays the particle effect, an
 * object with a PlayerGameplayController is also stunned, and only after that may this obstacle's
 * own body recoil.
 */
using Engine;
using Engine.Effects;
using Engine.Physics;
using ShutterRush.Characters;
using Tinderbox.Utils;

namespace ShutterRush.Hazards;

/// <summary>An obstacle that stuns the characters entering its trigger and may recoil from the hit.</summary>
public sealed class Puncher : Component
{
    public LayerMask whatCanBePunched = ~0;
    public bool puchToOppositeDirection;
    public bool isPuchedBack;
    public float puchBackForce = 200f;

    [NonSerialized] private Rigidbody? _rb;

    protected override void Start() => _rb = GameObject.GetComponent<Rigidbody>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!whatCanBePunched.Value.MatchWith(other.GameObject.Layer)) return;
        // Runs before the character check, so other objects on a matching layer set off the effect
        // too.
        if (GameObject.GetComponentInChildren<ParticleSystem>() is { } fx)
        {
            fx.Transform.Position = other.ClosestPoint(Transform.Position);
            fx.Play();
        }
        var character = other.GameObject.GetComponent<PlayerGameplayController>();
        if (character is null) return;
        var dir = puchToOppositeDirection ? -other.GameObject.Transform.Forward : Transform.Forward;
        character.SetStunned(dir);
        // The force is centred on the character, not on this obstacle, so the recoil points away
        // from whoever was hit.
        if (isPuchedBack && _rb is not null)
            _rb.AddExplosionForce(puchBackForce, other.GameObject.Transform.Position, 1f, 0f, ForceMode.Force);
    }
}
