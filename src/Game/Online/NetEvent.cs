// The host's reliable messages: the welcome a client gets once, and the events that happen once in a level. Each
// is a kind byte, a sub-kind and a short, bounded body; the reader refuses anything else whole.
using LiteNetLib.Utils;

namespace ShutterRush.Online;

public enum NetEventKind : byte
{
    /// <summary>A level was built: its number, its name and the cast's names.</summary>
    LevelChanged = 1,
    /// <summary>A photo step began: its index and the level's step count.</summary>
    StepStarted = 2,
    /// <summary>The camera took the photo: the snapshot tick it was taken at and every participant's points.</summary>
    PhotoTaken = 3,
    /// <summary>The level's last photo: every participant's total.</summary>
    Ranking = 4,
    /// <summary>Somebody took or left a seat: the cast's names again (the level stays).</summary>
    CastNames = 5,
}

/// <summary>One reliable event, decoded. Lists hold room for the largest cast; reuse an instance.</summary>
public sealed class NetEvent
{
    public NetEventKind Kind;
    public ushort Level;
    public string LevelName = "";
    public byte Step;
    public byte StepTotal;
    public uint Tick;
    public int Count;
    /// <summary>Points of the photo (PhotoTaken) or totals of the level (Ranking), by participant index.</summary>
    public readonly ushort[] Values = new ushort[NetProtocol.MaxCharacters];
    /// <summary>The cast's names (LevelChanged, CastNames), by participant index.</summary>
    public readonly string[] Names = new string[NetProtocol.MaxCharacters];

    /// <summary>The cast's looks (LevelChanged, CastNames): body, skin, hair, hair type, variant, attachment, by participant.</summary>
    public readonly ShutterRush.CharacterLook[] Looks = new ShutterRush.CharacterLook[NetProtocol.MaxCharacters];

    /// <summary>Longest cast name kept (the rivals' names run to 20 letters).</summary>
    public const int CastNameLength = 32;

    public static void WriteLevelChanged(NetDataWriter w, int level, string levelName, IReadOnlyList<string> names, IReadOnlyList<ShutterRush.CharacterLook>? looks = null) =>
        WriteNames(w, NetEventKind.LevelChanged, level, levelName, names, looks);

    /// <summary>A LevelChanged or CastNames event: the level's number and name, and the cast's names and looks.</summary>
    public static void WriteNames(NetDataWriter w, NetEventKind kind, int level, string levelName, IReadOnlyList<string> names, IReadOnlyList<ShutterRush.CharacterLook>? looks = null)
    {
        w.Put((byte)NetMessage.Event);
        w.Put((byte)kind);
        w.Put((ushort)Math.Clamp(level, 0, ushort.MaxValue));
        WireText.Put(w, levelName);
        int n = Math.Min(names.Count, NetProtocol.MaxCharacters);
        w.Put((byte)n);
        for (int i = 0; i < n; i++)
        {
            WireText.Put(w, names[i]);
            var look = looks is not null && i < looks.Count ? looks[i] : default;
            w.Put(LookByte(look.Avatar));
            w.Put(LookByte(look.SkinMat));
            w.Put(LookByte(look.HairMat));
            w.Put(LookByte(look.HairType));
            w.Put(LookByte(look.Variant));
            w.Put(LookByte(look.HeadAttach));
        }
    }

    private static byte LookByte(int index) => (byte)Math.Clamp(index, 0, 255);

    public static void WriteStepStarted(NetDataWriter w, int step, int stepTotal)
    {
        w.Put((byte)NetMessage.Event);
        w.Put((byte)NetEventKind.StepStarted);
        w.Put((byte)Math.Clamp(step, 0, 255));
        w.Put((byte)Math.Clamp(stepTotal, 0, 255));
    }

    public static void WritePhotoTaken(NetDataWriter w, uint tick, int step, IReadOnlyList<int> points) => WriteValues(w, NetEventKind.PhotoTaken, tick, step, points);

    public static void WriteRanking(NetDataWriter w, int level, IReadOnlyList<int> totals) => WriteValues(w, NetEventKind.Ranking, (uint)Math.Max(0, level), 0, totals);

    private static void WriteValues(NetDataWriter w, NetEventKind kind, uint tick, int step, IReadOnlyList<int> values)
    {
        w.Put((byte)NetMessage.Event);
        w.Put((byte)kind);
        w.Put(tick);
        w.Put((byte)Math.Clamp(step, 0, 255));
        int n = Math.Min(values.Count, NetProtocol.MaxCharacters);
        w.Put((byte)n);
        for (int i = 0; i < n; i++) w.Put((ushort)Math.Clamp(values[i], 0, ushort.MaxValue));
    }

    /// <summary>Reads an event packet (kind byte first). False when it is not one, or not whole, or out of bounds.</summary>
    public bool TryRead(NetDataReader r)
    {
        if (r.AvailableBytes < 2 || r.GetByte() != (byte)NetMessage.Event) return false;
        byte kind = r.GetByte();
        switch ((NetEventKind)kind)
        {
            case NetEventKind.LevelChanged or NetEventKind.CastNames:
            {
                if (r.AvailableBytes < 2) return false;
                Level = r.GetUShort();
                if (!WireText.TryGet(r, out var levelName) || r.AvailableBytes < 1) return false;
                int n = r.GetByte();
                if (n > NetProtocol.MaxCharacters) return false;
                for (int i = 0; i < n; i++)
                {
                    if (!WireText.TryGet(r, out var name) || r.AvailableBytes < 6) return false;
                    Names[i] = NetProtocol.CleanName(name, CastNameLength) ?? $"#{i}";
                    // Any index is safe to show: the looks wrap each into its list.
                    Looks[i] = new ShutterRush.CharacterLook(r.GetByte(), r.GetByte(), r.GetByte(), r.GetByte(), r.GetByte(), r.GetByte());
                }
                LevelName = NetProtocol.CleanName(levelName, WireText.MaxBytes) ?? "";
                Count = n;
                break;
            }
            case NetEventKind.StepStarted:
                if (r.AvailableBytes != 2) return false;
                Step = r.GetByte();
                StepTotal = r.GetByte();
                break;
            case NetEventKind.PhotoTaken or NetEventKind.Ranking:
            {
                if (r.AvailableBytes < 6) return false;
                Tick = r.GetUInt();
                Step = r.GetByte();
                int n = r.GetByte();
                if (n > NetProtocol.MaxCharacters || r.AvailableBytes != 2 * n) return false;
                for (int i = 0; i < n; i++) Values[i] = r.GetUShort();
                Count = n;
                if (kind == (byte)NetEventKind.Ranking) Level = (ushort)Math.Min(Tick, ushort.MaxValue);
                break;
            }
            default:
                return false;
        }
        if (r.AvailableBytes != 0) return false;
        Kind = (NetEventKind)kind;
        return true;
    }
}
