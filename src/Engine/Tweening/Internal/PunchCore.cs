/*
 * Shakes a transform's local position, scale or rotation around the value it had at startup.
 * Startup stores that value for the chosen kind, and Apply adds a decaying offset to it at each
 * step. Offsets are taken from the stored start and not from the current value, so they don't
 * accumulate.
 */
using System.Numerics;

namespace Engine.Tweening.Internal;

internal enum PunchKind { Position, Scale, Rotation }

/// <summary>
/// A shake that swings around the start value and settles back on it: <see cref="Vibrato"/> half-swings over the
/// duration, shrinking linearly; swings against the punch direction are scaled by <see cref="Elasticity"/> (0 to 1).
/// </summary>
internal sealed class PunchCore : TweenCore
{
    internal Transform Transform = null!;
    internal PunchKind Kind;
    internal Vector3 Punch;
    internal int Vibrato;
    internal float Elasticity;
    internal bool Snapping;
    private Vector3 _start;
    private Quaternion _startRotation;

    /// <summary>
    /// With vibrato 4 and elasticity 0.5, t = 0.125 gives a swing of 1 and a factor of 0.875; t =
    /// 0.375 gives -1, cut to -0.5, and a factor of -0.3125.
    /// </summary>
    internal static Vector3 Offset(Vector3 punch, int vibrato, float elasticity, float t)
    {
        // Returning exactly zero at both ends lands the transform on its start value without
        // rounding error, and covers eases that overshoot.
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        float swing = MathF.Sin(MathF.PI * Math.Max(vibrato, 1) * t);
        if (swing < 0f) swing *= elasticity;
        return punch * (swing * (1f - t));
    }

    protected override void Startup()
    {
        switch (Kind)
        {
            case PunchKind.Position: _start = Transform.LocalPosition; break;
            case PunchKind.Scale: _start = Transform.LocalScale; break;
            default: _startRotation = Transform.LocalRotation; break;
        }
    }

    protected override void Apply(float t, int loop, bool callbacks)
    {
        var off = Offset(Punch, Vibrato, Elasticity, EaseFunctions.Evaluate(Ease, t));
        switch (Kind)
        {
            case PunchKind.Position:
                var p = _start + off;
                Transform.LocalPosition = Snapping ? new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)) : p;
                break;
            case PunchKind.Scale: Transform.LocalScale = _start + off; break;
            // For rotation the offset is read as Euler angles and combined with the start
            // rotation.
            default: Transform.LocalRotation = _startRotation * MathUtil.Euler(off); break;
        }
    }

    protected override void ResetCore()
    {
        Transform = null!;
        Punch = _start = default;
        _startRotation = Quaternion.Identity;
        Vibrato = 0;
        Elasticity = 0f;
        Snapping = false;
    }
}
