/*
 * Copies values component by component in both directions, with no change of axis, sign or scale.
 * ToJ leads to Jitter2's types and ToV back, and the argument type picks the vector or the
 * quaternion overload.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine.Physics.Internal;

/// <summary>Conversions between the engine's System.Numerics values and Jitter2's.</summary>
internal static class Conv
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToV(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
