// Finding games on the local network with LiteNetLib's unconnected messages: a request of a few bytes and the
// host's reply (name, port, players). The broadcast is sent only by the join list while it is open; a request can
// also go straight to one address (what the tests do, on loopback).
using LiteNetLib.Utils;

namespace ShutterRush.Online;

/// <summary>A game a discovery reply announced.</summary>
public readonly record struct FoundGame(string Address, int Port, string HostName, int Players, int MaxPlayers);

public static class Discovery
{
    public const int RequestSize = 6 + 2;

    public static void WriteRequest(NetDataWriter w)
    {
        w.Put(NetProtocol.DiscoveryRequestMagic);
        w.Put(NetProtocol.Version);
    }

    public static bool IsRequest(ReadOnlySpan<byte> data) =>
        data.Length == RequestSize && data.StartsWith(NetProtocol.DiscoveryRequestMagic)
        && (ushort)(data[6] | data[7] << 8) == NetProtocol.Version;

    public static void WriteReply(NetDataWriter w, string hostName, int port, int players, int maxPlayers)
    {
        w.Put(NetProtocol.DiscoveryReplyMagic);
        w.Put(NetProtocol.Version);
        w.Put((ushort)port);
        w.Put((byte)players);
        w.Put((byte)maxPlayers);
        WireText.Put(w, hostName);
    }

    /// <summary>Reads a reply from <paramref name="address"/>; false for anything else (another version's host included).</summary>
    public static bool TryReadReply(NetDataReader r, string address, out FoundGame game)
    {
        game = default;
        if (r.AvailableBytes < 12 || !r.PeekRemainingBytesSpan().StartsWith(NetProtocol.DiscoveryReplyMagic)) return false;
        r.SkipBytes(6);
        if (r.GetUShort() != NetProtocol.Version) return false;
        int port = r.GetUShort();
        int players = r.GetByte(), max = r.GetByte();
        if (port == 0 || max == 0 || max > NetProtocol.MaxHumans || players > max) return false;
        if (!WireText.TryGet(r, out var name) || r.AvailableBytes != 0) return false;
        game = new FoundGame(address, port, NetProtocol.CleanName(name) ?? "Host", players, max);
        return true;
    }
}
