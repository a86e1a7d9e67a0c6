// A cannon that keeps shooting balls along its up axis, one every fireRate seconds of game time, from its start
// (or from StartCanon) until it is disabled. It neither pools nor removes its balls: the ball template does.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace ShutterRush.Hazards;

public sealed class BallCanon : Component
{
    public GameObject? _ballPrefab;
    public float fireRate = 2f;
    public float power = 10f;
    public bool onStart = true;

    [NonSerialized] private readonly List<Coroutine> _running = new();

    protected override void Start()
    {
        if (onStart) StartCanon();
    }

    /// <summary>Starts a firing sequence; a second call starts a second, independent one.</summary>
    public void StartCanon()
    {
        if (StartCoroutine(Fire()) is { } c) _running.Add(c);
    }

    protected override void OnDisable()
    {
        foreach (var c in _running) StopCoroutine(c);
        _running.Clear();
    }

    private IEnumerator Fire()
    {
        while (true)
        {
            if (_ballPrefab is not null)
            {
                var ball = Instantiate(_ballPrefab, Transform.Position, Quaternion.Identity);
                ball.GetComponent<Rigidbody>()?.AddForce(Transform.Up * power, ForceMode.Impulse);
            }
            yield return new WaitForSeconds(fireRate);
        }
    }
}
