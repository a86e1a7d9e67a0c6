// The connection request a client sends and the refusals a host answers with. The request carries the connection
// key, the online version and the player's name; a refusal carries the reason and the host's version, so both
// sides can say in plain words what went wrong.
using System.Net;
using LiteNetLib.Utils;

namespace ShutterRush.Online;

public static class Handshake
{
    public static void WriteRequest(NetDataWriter w, string playerName, ushort version = NetProtocol.Version)
    {
        w.Put(NetProtocol.ConnectionKey);
        w.Put(version);
        WireText.Put(w, playerName);
    }

    /// <summary>Reads a request; the reason it must be refused, or null when it may be accepted.</summary>
    public static RefusalReason? ReadRequest(NetDataReader r, out ushort version, out string? name)
    {
        version = 0;
        name = null;
        if (r.AvailableBytes > 256 || !r.TryGetString(out var key) || key != NetProtocol.ConnectionKey) return RefusalReason.WrongKey;
        if (!r.TryGetUShort(out version)) return RefusalReason.Malformed;
        if (version != NetProtocol.Version) return RefusalReason.WrongVersion;
        if (!WireText.TryGet(r, out var raw) || r.AvailableBytes != 0) return RefusalReason.Malformed;
        name = NetProtocol.CleanName(raw);
        return null;
    }

    public static void WriteRefusal(NetDataWriter w, RefusalReason reason)
    {
        w.Put((byte)reason);
        w.Put(NetProtocol.Version);
    }

    /// <summary>What the client shows when the host refused it or ended the connection with <paramref name="data"/>.</summary>
    public static string RefusalMessage(ReadOnlySpan<byte> data, IPEndPoint? host)
    {
        string where = host is null ? "The host" : $"The host at {host}";
        if (data.Length < 1) return $"{where} refused the connection.";
        ushort hostVersion = data.Length >= 3 ? (ushort)(data[1] | data[2] << 8) : (ushort)0;
        return (RefusalReason)data[0] switch
        {
            RefusalReason.WrongVersion => $"{where} runs online version {hostVersion}; this game runs version {NetProtocol.Version}. Both need the same version of ShutterRush.",
            RefusalReason.WrongKey => $"{where} did not accept this game's connection key: it is not a ShutterRush game of this kind.",
            RefusalReason.Full => $"{where} has no free place: the game is full ({NetProtocol.MaxHumans} players).",
            RefusalReason.HostLeft => "The host left the game.",
            RefusalReason.Malformed => $"{where} could not read this game's request.",
            _ => $"{where} refused the connection.",
        };
    }

    /// <summary>What the host logs when it refuses a request.</summary>
    public static string HostMessage(RefusalReason reason, IPEndPoint from, ushort version) => reason switch
    {
        RefusalReason.WrongVersion => $"A player at {from} was refused: they run online version {version}, this host runs version {NetProtocol.Version}.",
        RefusalReason.WrongKey => $"A connection from {from} was refused: it did not carry this game's connection key.",
        RefusalReason.Full => $"A player at {from} was refused: the game is full.",
        _ => $"A connection from {from} was refused: its request could not be read.",
    };
}
