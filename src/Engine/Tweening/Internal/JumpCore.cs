/*
 * Moves a value from the position read at startup to the end point, with hops added on top.
 * Startup captures the start through the getter; Apply then blends along the line, lifts Y and
 * passes the result to the setter.
 */
using System.Numerics;

namespace Engine.Tweening.Internal;

/// <summary>Moves in a straight line to the end point while hopping <see cref="Jumps"/> parabolic arcs of height <see cref="Power"/> (up, +y).</summary>
internal sealed class JumpCore : TweenCore
{
    internal Func<Vector3> Getter = null!;
    internal Action<Vector3> Setter = null!;
    internal Vector3 EndValue;
    internal float Power;
    internal int Jumps;
    internal bool Snapping;
    private Vector3 _start;

    public JumpCore() => Ease = Ease.Linear;

    protected override void Startup() => _start = Getter();

    protected override void Apply(float t, int loop, bool callbacks)
    {
        float e = EaseFunctions.Evaluate(Ease, t);
        var p = _start + (EndValue - _start) * e;
        float hops = e * Jumps;
        float f = hops - MathF.Floor(hops);
        // With 2 jumps and e = 0.25, hops and f are 0.5, so the lift equals Power; at e = 0.5 f is
        // 0 and the path touches the line. Past e = 1, an overshooting ease gets no lift.
        if (e < 1f) p.Y += 4f * Power * f * (1f - f);
        if (Snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        Setter(p);
    }

    protected override void ResetCore()
    {
        Getter = null!;
        Setter = null!;
        EndValue = _start = default;
        Power = 0f;
        Jumps = 1;
        Snapping = false;
        Ease = Ease.Linear;
    }
}
