using System.Numerics;
using Engine.Tweening.Internal;

namespace Engine.Tweening;

/// <summary>Tweens of a transform; each has the transform as its target, so it dies with it and is found by it.</summary>
public static class TransformTweenExtensions
{
    public static Tweener DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Channel(t, TransformChannel.Position, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Channel(t, TransformChannel.LocalPosition, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, static o => ((Transform)o).Position.X, static (o, x) => { var t = (Transform)o; var p = t.Position; p.X = x; t.Position = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, static o => ((Transform)o).Position.Y, static (o, y) => { var t = (Transform)o; var p = t.Position; p.Y = y; t.Position = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, static o => ((Transform)o).Position.Z, static (o, z) => { var t = (Transform)o; var p = t.Position; p.Z = z; t.Position = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, static o => ((Transform)o).LocalPosition.X, static (o, x) => { var t = (Transform)o; var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, static o => ((Transform)o).LocalPosition.Y, static (o, y) => { var t = (Transform)o; var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, static o => ((Transform)o).LocalPosition.Z, static (o, z) => { var t = (Transform)o; var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>Turns to the Euler angles (degrees): the short way, or each angle by its own difference with FastBeyond360.</summary>
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Turn(t, static o => ((Transform)o).Rotation, static (o, q) => ((Transform)o).Rotation = q, MathUtil.Euler(endValue), duration)
            : DOTween.Make<Vector3Core, Vector3>(t, static o => ((Transform)o).EulerAngles, static (o, e) => ((Transform)o).Rotation = MathUtil.Euler(e),
                endValue, duration).SetTarget(t);

    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Turn(t, static o => ((Transform)o).LocalRotation, static (o, q) => ((Transform)o).LocalRotation = q, MathUtil.Euler(endValue), duration)
            : DOTween.Make<Vector3Core, Vector3>(t, static o => ((Transform)o).LocalEulerAngles,
                static (o, e) => ((Transform)o).LocalRotation = MathUtil.Euler(e), endValue, duration).SetTarget(t);

    public static Tweener DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Turn(t, static o => ((Transform)o).Rotation, static (o, q) => ((Transform)o).Rotation = q, endValue, duration);

    /// <summary>Turns to face <paramref name="towards"/> (a world point, read against the position when the tween starts).</summary>
    public static Tweener DOLookAt(this Transform t, Vector3 towards, float duration, AxisConstraint axisConstraint = AxisConstraint.None, Vector3? up = null)
    {
        var tw = DOTween.To(() => t.Rotation, q => t.Rotation = q, Quaternion.Identity, duration);
        var core = (QuaternionCore)tw.Core!;
        core.LookFrom = () => t.Position;
        core.LookAtPoint = towards;
        core.LookUp = up ?? Vector3.UnitY;
        core.LookConstraint = axisConstraint;
        return tw.SetTarget(t);
    }

    public static Tweener DOScale(this Transform t, Vector3 endValue, float duration) =>
        Channel(t, TransformChannel.LocalScale, endValue, duration).SetTarget(t);

    public static Tweener DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue), duration);

    public static Tweener DOScaleX(this Transform t, float endValue, float duration) =>
        Axis(t, static o => ((Transform)o).LocalScale.X, static (o, x) => { var t = (Transform)o; var s = t.LocalScale; s.X = x; t.LocalScale = s; }, endValue, duration).SetTarget(t);

    public static Tweener DOScaleY(this Transform t, float endValue, float duration) =>
        Axis(t, static o => ((Transform)o).LocalScale.Y, static (o, y) => { var t = (Transform)o; var s = t.LocalScale; s.Y = y; t.LocalScale = s; }, endValue, duration).SetTarget(t);

    public static Tweener DOScaleZ(this Transform t, float endValue, float duration) =>
        Axis(t, static o => ((Transform)o).LocalScale.Z, static (o, z) => { var t = (Transform)o; var s = t.LocalScale; s.Z = z; t.LocalScale = s; }, endValue, duration).SetTarget(t);

    /// <summary>Shakes the local position by <paramref name="punch"/> and settles back (see the punch notes on <see cref="DOPunchScale"/>).</summary>
    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Punch(t, PunchKind.Position, punch, duration, vibrato, elasticity, snapping);

    /// <summary>
    /// Swings the local scale by <paramref name="punch"/> and back to where it was: <paramref name="vibrato"/> half-swings
    /// that shrink to nothing; <paramref name="elasticity"/> (0 to 1) is how far it swings past the start the other way.
    /// </summary>
    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, PunchKind.Scale, punch, duration, vibrato, elasticity);

    /// <summary>Swings the local rotation by the Euler angles <paramref name="punch"/> and back.</summary>
    public static Tweener DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, PunchKind.Rotation, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Jumps to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>.
    /// The jump is a small sequence: SetEase on it eases the whole jump.
    /// </summary>
    public static Sequence DOJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Jump(t, false, endValue, jumpPower, numJumps, duration, snapping);

    public static Sequence DOLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Jump(t, true, endValue, jumpPower, numJumps, duration, snapping);

    /// <summary>Moves through <paramref name="waypoints"/> (world positions) in straight lines at constant speed.</summary>
    public static Tweener DOPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, bool closePath = false, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(waypoints);
        DOTween.CheckDuration(duration);
        var core = TweenManager.Current.Rent<PathCore>();
        core.Duration = duration;
        core.Closed = closePath;
        (core.Getter, core.Setter) = PositionAccess(t, local);
        for (int i = 0; i < waypoints.Count; i++) core.Waypoints.Add(waypoints[i]);
        return DOTween.Wrap(core).SetTarget(t);
    }

    /// <summary>Kills the tweens whose target is this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => DOTween.Kill(t, complete);

    /// <summary>Jumps the tweens of this transform to their end (without completion callbacks when asked).</summary>
    public static int DOComplete(this Transform t, bool withCallbacks = true) => DOTween.Complete(t, withCallbacks);

    private static Tweener Axis(Transform t, Func<object, float> get, Action<object, float> set, float endValue, float duration) =>
        DOTween.Make<FloatCore, float>(t, get, set, endValue, duration);

    private static Tweener Turn(Transform t, Func<object, Quaternion> get, Action<object, Quaternion> set, Quaternion endValue, float duration) =>
        DOTween.Make<QuaternionCore, Quaternion>(t, get, set, endValue, duration).SetTarget(t);

    // The most used tweens (pops, flights, moves) read and write the transform without a closure of their own.
    private static Tweener Channel(Transform t, TransformChannel channel, Vector3 endValue, float duration)
    {
        DOTween.CheckDuration(duration);
        var core = TweenManager.Current.Rent<Vector3Core>();
        core.Setup(null, null!, default, endValue, duration);
        core.Transform = t;
        core.Channel = channel;
        return DOTween.Wrap(core);
    }

    private static (Func<Vector3> Get, Action<Vector3> Set) PositionAccess(Transform t, bool local) =>
        local ? (() => t.LocalPosition, v => t.LocalPosition = v) : (() => t.Position, v => t.Position = v);

    private static Tweener Punch(Transform t, PunchKind kind, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(t);
        DOTween.CheckDuration(duration);
        if (vibrato < 0) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "The vibrato of a punch cannot be negative.");
        var core = TweenManager.Current.Rent<PunchCore>();
        core.Transform = t;
        core.Kind = kind;
        core.Punch = punch;
        core.Vibrato = vibrato;
        core.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        core.Snapping = snapping;
        core.Duration = duration;
        return DOTween.Wrap(core).SetTarget(t);
    }

    private static Sequence Jump(Transform t, bool local, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(t);
        DOTween.CheckDuration(duration);
        var core = TweenManager.Current.Rent<JumpCore>();
        core.Duration = duration;
        core.EndValue = endValue;
        core.Power = jumpPower;
        core.Jumps = Math.Max(1, numJumps);
        core.Snapping = snapping;
        (core.Getter, core.Setter) = PositionAccess(t, local);
        // The inner tween's handle never leaves here.
        var jump = DOTween.Wrap(core).SetTarget(t).SetRecyclable();
        return DOTween.Sequence().Append(jump).SetTarget(t);
    }
}
