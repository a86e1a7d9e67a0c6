// The snapshot's wire layout, written with LiteNetLib's NetDataWriter and read back with its NetDataReader, field by
// field and checked as it goes: a packet that is short, long, out of range or not finite is refused whole. Neither
// side allocates once its writer has grown to a snapshot's size.
using System.Numerics;
using LiteNetLib.Utils;

namespace ShutterRush.Online;

public static class SnapshotCodec
{
    /// <summary>Bytes before the characters: kind, tick, the receiver's last input, level, state, step, step total, photo timer, count.</summary>
    public const int HeaderSize = 1 + 4 + 4 + 2 + 1 + 1 + 1 + 2 + 1;

    /// <summary>Bytes per character: position, yaw, blend, flags, eyes, mouth, score.</summary>
    public const int CharacterSize = 12 + 2 + 1 + 1 + 1 + 1 + 2;

    /// <summary>Highest eyes or mouth cell of the expression atlas.</summary>
    public const byte MaxFaceCell = 8;

    public static int Size(int count) => HeaderSize + count * CharacterSize;

    /// <summary>Writes <paramref name="s"/> after whatever <paramref name="w"/> holds (reset it first for a packet of its own).</summary>
    public static void Write(NetDataWriter w, Snapshot s)
    {
        int count = Math.Clamp(s.Count, 0, NetProtocol.MaxCharacters);
        w.Put((byte)NetMessage.Snapshot);
        w.Put(s.Tick);
        w.Put(s.Ack);
        w.Put(s.Level);
        w.Put((byte)s.State);
        w.Put(s.Step);
        w.Put(s.StepTotal);
        w.Put((ushort)Math.Clamp(MathF.Round(s.PhotoTimer * 100f), 0f, ushort.MaxValue));
        w.Put((byte)count);
        for (int i = 0; i < count; i++)
        {
            ref readonly var c = ref s.Characters[i];
            w.Put(c.Position.X);
            w.Put(c.Position.Y);
            w.Put(c.Position.Z);
            w.Put(YawToWire(c.Yaw));
            w.Put((byte)Math.Clamp(MathF.Round(c.Blend * 255f), 0f, 255f));
            w.Put((byte)(c.Flags & CharacterFlags.All));
            w.Put(Math.Min(c.Eyes, MaxFaceCell));
            w.Put(Math.Min(c.Mouth, MaxFaceCell));
            w.Put(c.Score);
        }
    }

    /// <summary>
    /// Reads a snapshot packet (its kind byte first) into <paramref name="s"/>. False, with <paramref name="s"/>
    /// partly written, when the packet is not a well-formed snapshot: decode into a spare and keep it only on true.
    /// </summary>
    public static bool TryRead(NetDataReader r, Snapshot s)
    {
        if (r.AvailableBytes < HeaderSize || r.GetByte() != (byte)NetMessage.Snapshot) return false;
        s.Tick = r.GetUInt();
        s.Ack = r.GetUInt();
        s.Level = r.GetUShort();
        byte state = r.GetByte();
        if (state > (byte)NetGameState.LevelCompleted) return false;
        s.State = (NetGameState)state;
        s.Step = r.GetByte();
        s.StepTotal = r.GetByte();
        s.PhotoTimer = r.GetUShort() / 100f;
        int count = r.GetByte();
        if (count > NetProtocol.MaxCharacters || r.AvailableBytes != count * CharacterSize) return false;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref s.Characters[i];
            var p = new Vector3(r.GetFloat(), r.GetFloat(), r.GetFloat());
            if (!Sane(p.X) || !Sane(p.Y) || !Sane(p.Z)) return false;
            c.Position = p;
            c.Yaw = r.GetUShort() * (360f / 65536f);
            c.Blend = r.GetByte() / 255f;
            byte flags = r.GetByte();
            byte eyes = r.GetByte(), mouth = r.GetByte();
            if ((flags & ~(byte)CharacterFlags.All) != 0 || eyes > MaxFaceCell || mouth > MaxFaceCell) return false;
            c.Flags = (CharacterFlags)flags;
            c.Eyes = eyes;
            c.Mouth = mouth;
            c.Score = r.GetUShort();
        }
        s.Count = count;
        return true;
    }

    private static bool Sane(float v) => float.IsFinite(v) && MathF.Abs(v) <= NetProtocol.MaxCoordinate;

    private static ushort YawToWire(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0;
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return (ushort)((int)MathF.Round(d * (65536f / 360f)) & 0xFFFF);
    }
}
