using System.Numerics;
using LiteNetLib.Utils;

namespace ShutterRush.Online;

/// <summary>
/// A client's stick for one frame: a direction on the ground plane in world axes (x, z), so the host needs no
/// camera of the client's. Numbered so the host can tell a late packet from a fresh one.
/// </summary>
public static class InputMessage
{
    public const int Size = 1 + 4 + 4 + 4;

    public static void Write(NetDataWriter w, uint sequence, Vector2 stick)
    {
        w.Put((byte)NetMessage.Input);
        w.Put(sequence);
        w.Put(stick.X);
        w.Put(stick.Y);
    }

    /// <summary>False for anything that is not exactly an input packet with finite numbers.</summary>
    public static bool TryRead(NetDataReader r, out uint sequence, out Vector2 stick)
    {
        sequence = 0;
        stick = default;
        if (r.AvailableBytes != Size || r.GetByte() != (byte)NetMessage.Input) return false;
        sequence = r.GetUInt();
        stick = new Vector2(r.GetFloat(), r.GetFloat());
        return float.IsFinite(stick.X) && float.IsFinite(stick.Y);
    }

    /// <summary>The stick the host applies: never longer than 1, whatever a peer sent.</summary>
    public static Vector2 Clamp(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        // Scaled down first, so a huge value cannot overflow the length to infinity.
        float m = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (m > 1f) stick /= m;
        float l = stick.Length();
        return l > 1f ? stick / l : stick;
    }
}
