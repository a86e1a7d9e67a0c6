// Online play: a host runs the game as in single play and sends snapshots and events to the clients that joined;
// each client sends its stick. This file holds what both sides must agree on: the version, the connection key,
// the port, the message kinds and every bound a packet is checked against. Nothing here touches a socket.
using System.Text;

namespace ShutterRush.Online;

public static class NetProtocol
{
    /// <summary>Raised whenever a message's layout changes; a host and a client of different versions refuse each other.</summary>
    public const ushort Version = 1;

    /// <summary>Sent with every connection request; a request without it is refused before anything else is read.</summary>
    public const string ConnectionKey = "ShutterRush/online";

    /// <summary>The UDP port a host listens on unless --host names another.</summary>
    public const int DefaultPort = 47420;

    /// <summary>Humans in one game, the host's own player included.</summary>
    public const int MaxHumans = 8;

    /// <summary>Characters a snapshot may carry: the largest cast (the player and 40 rivals, or 8 humans and the rivals).</summary>
    public const int MaxCharacters = 41;

    /// <summary>Longest player or host name, in characters.</summary>
    public const int MaxNameLength = 16;

    /// <summary>Snapshots a second the host sends (every third frame at 60 frames a second).</summary>
    public const int SnapshotRate = 20;

    /// <summary>Largest packet a client may send; anything longer is dropped unread.</summary>
    public const int MaxClientPacket = 64;

    /// <summary>Largest packet a host sends (a snapshot of the largest cast fits with room to spare).</summary>
    public const int MaxHostPacket = 2048;

    /// <summary>Largest world coordinate a snapshot may carry; levels are far smaller.</summary>
    public const float MaxCoordinate = 10000f;

    /// <summary>Silence after which a connection counts as lost: long enough for a slow machine to build a level.</summary>
    public const int DisconnectTimeoutMs = 10000;

    /// <summary>Input packets a peer may send in one host frame before the rest count as a flood and are dropped.</summary>
    public const int MaxInputsPerFrame = 4;

    // Discovery: a request and the host's reply, both unconnected messages.
    public static ReadOnlySpan<byte> DiscoveryRequestMagic => "SRFIND"u8;
    public static ReadOnlySpan<byte> DiscoveryReplyMagic => "SRHOST"u8;

    /// <summary>
    /// A name a peer sent, made safe to show: letters, digits, spaces and a few marks, at most
    /// <see cref="MaxNameLength"/> characters, trimmed; null when nothing is left.
    /// </summary>
    public static string? CleanName(string? name, int maxLength = MaxNameLength)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var sb = new StringBuilder(maxLength);
        foreach (var rune in name.EnumerateRunes())
        {
            if (sb.Length >= maxLength) break;
            if (Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '-' or '_' or '.' or '\'')
            {
                if (rune.Utf16SequenceLength + sb.Length > maxLength) break;
                sb.Append(rune.ToString());
            }
        }
        var s = sb.ToString().Trim();
        return s.Length == 0 ? null : s;
    }
}

/// <summary>The first byte of every connected packet.</summary>
public enum NetMessage : byte
{
    /// <summary>Client to host, unreliable sequenced: the stick of one frame.</summary>
    Input = 1,
    /// <summary>Host to client, unreliable sequenced: every character, the scores, the step and the game state.</summary>
    Snapshot = 2,
    /// <summary>Host to client, reliable ordered: who the client is, the cast and its names, the level.</summary>
    Welcome = 3,
    /// <summary>Host to client, reliable ordered: something that happened once (a step started, a photo, a ranking, a level).</summary>
    Event = 4,
}

/// <summary>Why a host refused or ended a connection; sent as the first byte of the refusal.</summary>
public enum RefusalReason : byte
{
    WrongKey = 1,
    WrongVersion = 2,
    Full = 3,
    Malformed = 4,
    HostLeft = 5,
}
