using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tinderbox.Utils.Components;

/// <summary>
/// Bounces its body straight up a moment after touching an object whose layer, as a one-bit mask, equals
/// <see cref="layersToBounceOn"/> exactly (a mask naming several layers never matches). One bounce pending at most.
/// </summary>
public sealed class RBBouncerComponent : Component
{
    public float bounceDelay;
    public float bounceForce = 5f;
    public LayerMask layersToBounceOn;

    [NonSerialized] private Rigidbody? _rb;
    [NonSerialized] private bool _isBouncing;

    protected override void Start() => _rb = GameObject.GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if ((1 << collision.GameObject.Layer) != layersToBounceOn.Value || _isBouncing) return;
        StartCoroutine(Bounce());
    }

    private IEnumerator Bounce()
    {
        _isBouncing = true;
        yield return new WaitForSeconds(bounceDelay);
        _rb?.AddForce(Vector3.UnitY * bounceForce, ForceMode.Impulse);
        _isBouncing = false;
    }
}
