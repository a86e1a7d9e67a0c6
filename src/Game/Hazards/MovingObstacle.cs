// An obstacle that glides from where it starts to a second point and back (a market cart, a sliding block),
// eased at both ends. Moves its kinematic body in physics steps so characters in the way are pushed.
using System.Numerics;
using Engine;
using Engine.Physics;

namespace ShutterRush.Hazards;

public sealed class MovingObstacle : Component
{
    /// <summary>The far end of the run, in world coordinates.</summary>
    public Vector3 to;

    /// <summary>Seconds for one way.</summary>
    public float seconds = 4f;

    private Vector3 _from;
    private float _t;
    private Rigidbody? _rb;

    protected override void Start()
    {
        _from = Transform.Position;
        _rb = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (!(seconds > 0f)) return;
        _t += Time.FixedDeltaTime;
        var p = Vector3.Lerp(_from, to, Along(_t / seconds));
        if (_rb is not null) _rb.MovePosition(p);
        else Transform.Position = p;
    }

    /// <summary>Share of the way at <paramref name="legs"/> one-way runs since start: 0 → 1 → 0, eased in and out.</summary>
    public static float Along(float legs)
    {
        float phase = legs % 2f;
        float x = phase <= 1f ? phase : 2f - phase;
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
    }
}
