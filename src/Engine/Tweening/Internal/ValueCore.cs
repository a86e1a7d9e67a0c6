using System.Numerics;

namespace Engine.Tweening.Internal;

/// <summary>Tween of one value read and written through a getter and a setter.</summary>
internal abstract class ValueCore<T> : TweenCore where T : struct
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;
    // Or an accessor that is handed the object (static lambdas, made once) instead of closures over it, so the
    // shortcut tweens of lights, materials and transforms make no garbage of their own.
    internal object? Owner;
    internal Func<object, T>? OwnerGetter;
    internal Action<object, T>? OwnerSetter;
    internal T StartValue;
    internal T EndValue;
    internal bool Relative;
    internal bool Snapping;
    internal bool IsFrom;
    /// <summary>
    /// The end as the caller gave it, kept apart because StartValue and EndValue are overwritten
    /// once the current value is read.
    /// </summary>
    private T _target;
    /// <summary>
    /// Set once PrepareFrom has settled both ends, so that Startup leaves them alone.
    /// </summary>
    private bool _prepared;

    internal void Setup(Func<T>? getter, Action<T> setter, T start, T end, float duration)
    {
        Getter = getter;
        Setter = setter;
        StartValue = start;
        EndValue = end;
        _target = end;
        Duration = duration;
    }

    /// <summary>
    /// Turns this into a from-tween and shows the from value at once, reading the current value as the end now, so
    /// the object never shows its end value for a frame before the tween starts.
    /// </summary>
    internal void PrepareFrom(bool relative)
    {
        IsFrom = true;
        Relative |= relative;
        if (!CanRead || Started) return;
        var current = Read();
        StartValue = Relative ? Add(current, _target) : _target;
        EndValue = current;
        _prepared = true;
        Write(Snapping ? Round(StartValue) : StartValue);
    }

    protected override void Startup()
    {
        if (_prepared) return;
        if (CanRead)
        {
            var current = Read();
            var target = Relative ? Add(current, _target) : _target;
            if (IsFrom) { StartValue = target; EndValue = current; }
            else { StartValue = current; EndValue = target; }
        }
    }

    protected override void Apply(float t, int loop, bool callbacks)
    {
        float e = EaseFunctions.Evaluate(Ease, t);
        var v = Lerp(StartValue, EndValue, e);
        if (LoopType == LoopType.Incremental && loop > 0) v = Add(v, Scale(Sub(EndValue, StartValue), loop));
        if (Snapping) v = Round(v);
        Write(v);
    }

    protected override void ResetCore()
    {
        Getter = null;
        Setter = null;
        Owner = null;
        OwnerGetter = null;
        OwnerSetter = null;
        StartValue = EndValue = _target = default;
        Relative = Snapping = IsFrom = _prepared = false;
    }

    /// <summary>Whether the tween can read the current value (it starts from it); else it starts from the start value given.</summary>
    protected virtual bool CanRead => Getter is not null || OwnerGetter is not null;
    protected virtual T Read() => OwnerGetter is { } get ? get(Owner!) : Getter!();

    protected virtual void Write(T value)
    {
        if (OwnerSetter is { } set) set(Owner!, value);
        else Setter!(value);
    }

    protected abstract T Lerp(T a, T b, float t);
    protected abstract T Add(T a, T b);
    protected abstract T Sub(T a, T b);
    protected abstract T Scale(T a, float s);
    /// <summary>
    /// Types that do not override this, such as QuaternionCore, ignore Snapping.
    /// </summary>
    protected virtual T Round(T v) => v;
}

internal sealed class FloatCore : ValueCore<float>
{
    /// <summary>
    /// The time is not clamped, so an eased value of 1.1 from 0 to 10 gives 11.
    /// </summary>
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override float Add(float a, float b) => a + b;
    protected override float Sub(float a, float b) => a - b;
    protected override float Scale(float a, float s) => a * s;
    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    protected override float Round(float v) => MathF.Round(v);
}

internal sealed class Vector2Core : ValueCore<Vector2>
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    protected override Vector2 Scale(Vector2 a, float s) => a * s;
    protected override Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

internal sealed class Vector3Core : ValueCore<Vector3>
{
    // A transform's vector read and written directly instead of through a getter and setter: the common transform
    // tweens then make no closure and no delegates.
    internal Transform? Transform;
    internal TransformChannel Channel;

    protected override bool CanRead => Transform is not null || base.CanRead;

    protected override Vector3 Read() => Transform is not { } t ? base.Read() : Channel switch
    {
        TransformChannel.Position => t.Position,
        TransformChannel.LocalPosition => t.LocalPosition,
        _ => t.LocalScale,
    };

    protected override void Write(Vector3 value)
    {
        if (Transform is not { } t)
        {
            base.Write(value);
            return;
        }
        switch (Channel)
        {
            case TransformChannel.Position: t.Position = value; break;
            case TransformChannel.LocalPosition: t.LocalPosition = value; break;
            default: t.LocalScale = value; break;
        }
    }

    protected override void ResetCore()
    {
        base.ResetCore();
        Transform = null;
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    protected override Vector3 Scale(Vector3 a, float s) => a * s;
    protected override Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

internal sealed class Vector4Core : ValueCore<Vector4>
{
    protected override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    protected override Vector4 Add(Vector4 a, Vector4 b) => a + b;
    protected override Vector4 Sub(Vector4 a, Vector4 b) => a - b;
    protected override Vector4 Scale(Vector4 a, float s) => a * s;
    protected override Vector4 Round(Vector4 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), MathF.Round(v.W));
}

/// <summary>Rotation turning the short way; with a look-at point the end rotation is worked out when the tween starts.</summary>
internal sealed class QuaternionCore : ValueCore<Quaternion>
{
    internal Func<Vector3>? LookFrom;
    internal Vector3 LookAtPoint;
    internal Vector3 LookUp;
    internal AxisConstraint LookConstraint;

    protected override void Startup()
    {
        // Must run first, since it reads the StartValue used as the fallback below; the EndValue
        // it sets is replaced.
        base.Startup();
        if (LookFrom is null) return;
        var dir = LookAtPoint - LookFrom();
        switch (LookConstraint)
        {
            // Dropping one component keeps the look direction in the plane across that axis.
            case AxisConstraint.Y: dir.Y = 0f; break;
            case AxisConstraint.X: dir.X = 0f; break;
            case AxisConstraint.Z: dir.Z = 0f; break;
        }
        // A direction shorter than about 1e-6 has no usable heading, so the tween holds its
        // starting rotation.
        EndValue = dir.LengthSquared() < 1e-12f ? StartValue : MathUtil.LookRotation(dir, LookUp);
    }

    protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    /// <summary>
    /// The order matters: b turns in a's own frame, and Sub is the matching inverse, so Add(b,
    /// Sub(a, b)) gives a back.
    /// </summary>
    protected override Quaternion Add(Quaternion a, Quaternion b) => a * b;
    protected override Quaternion Sub(Quaternion a, Quaternion b) => Quaternion.Inverse(b) * a;
    /// <summary>
    /// The factor is a loop number and may exceed 1; Slerp then carries on past a, so a 30 degree
    /// turn scaled by 2 is 60 degrees.
    /// </summary>
    protected override Quaternion Scale(Quaternion a, float s) => Quaternion.Slerp(Quaternion.Identity, a, s);

    protected override void ResetCore()
    {
        base.ResetCore();
        LookFrom = null;
        LookAtPoint = LookUp = default;
        LookConstraint = AxisConstraint.None;
    }
}

/// <summary>Any value type with a caller-given blend (colour structs of other areas); loops restart, relative is not offered.</summary>
internal sealed class LerpCore<T> : ValueCore<T> where T : struct
{
    internal Func<T, T, float, T> Blend = null!;

    protected override T Lerp(T a, T b, float t) => Blend(a, b, t);
    /// <summary>
    /// Returning a unchanged cancels the Incremental offset in Apply, so every loop repeats the
    /// same blend.
    /// </summary>
    protected override T Add(T a, T b) => a;
    protected override T Sub(T a, T b) => a;
    protected override T Scale(T a, float s) => a;

    protected override void ResetCore()
    {
        base.ResetCore();
        Blend = null!;
    }
}

internal enum TransformChannel : byte
{
    Position,
    LocalPosition,
    LocalScale,
}
