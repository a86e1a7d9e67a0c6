// A client's side of a game: connects to a host through LiteNetLib with the key, the version and the player's name,
// sends the stick every frame (unreliable, sequenced), keeps the snapshots that arrive for playback and queues the
// host's events. Every packet is checked; what does not read is dropped and counted. Driven by Poll from the frame
// loop, so every callback runs on the game's thread.
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;

namespace ShutterRush.Online;

public sealed class ClientSession : INetEventListener, IDisposable
{
    private readonly NetManager _manager;
    private readonly NetDataWriter _writer = new(true, 64);
    private readonly Queue<NetEvent> _events = new();
    private readonly Stack<NetEvent> _freeEvents = new();
    private NetPeer? _host;
    private IPEndPoint? _hostAddress;
    private uint _sequence;

    public ClientSession()
    {
        // Twenty tries half a second apart: a host still loading its game has ten seconds to answer.
        _manager = new NetManager(this) { AutoRecycle = true, IPv6Enabled = true, DisconnectTimeout = NetProtocol.DisconnectTimeoutMs, MaxConnectAttempts = 20 };
    }

    public NetCounters Counters { get; } = new();
    public SnapshotBuffer Snapshots { get; } = new();
    public Welcome Welcome { get; } = new();

    /// <summary>True once the host's welcome arrived; false again after the connection ended.</summary>
    public bool Joined { get; private set; }
    public bool Connecting => _host is not null && !Joined && Ended is null;

    /// <summary>Why the connection ended (the host left, refused, or went silent), in words for the player; null while it lasts.</summary>
    public string? Ended { get; private set; }

    /// <summary>The manager, for the test's simulated latency and loss.</summary>
    internal NetManager Manager => _manager;

    /// <summary>Asks <paramref name="host"/> for a place; the answer comes in a later Poll.</summary>
    public bool Connect(IPEndPoint host, string playerName, ushort version = NetProtocol.Version)
    {
        if (!_manager.IsRunning && !_manager.StartInManualMode(0))
        {
            Ended = "Could not open a network port for the connection.";
            return false;
        }
        _hostAddress = host;
        Ended = null;
        _writer.Reset();
        Handshake.WriteRequest(_writer, NetProtocol.CleanName(playerName) ?? "Player", version);
        _host = _manager.Connect(host, _writer);
        return _host is not null;
    }

    /// <summary>Handles what arrived and sends what is queued; once per frame, with the real time since the last call.</summary>
    public void Poll(float elapsedSeconds)
    {
        if (!_manager.IsRunning) return;
        _manager.ManualUpdate(Math.Clamp(elapsedSeconds, 0f, 1f) * 1000f);
        _manager.PollEvents();
    }

    /// <summary>The next event the host sent, or null. Hand it back with <see cref="Recycle"/> when done.</summary>
    public NetEvent? NextEvent() => _events.Count > 0 ? _events.Dequeue() : null;

    public void Recycle(NetEvent e) => _freeEvents.Push(e);

    /// <summary>The number of the last input sent (snapshots acknowledge by it).</summary>
    public uint InputSequence => _sequence;

    /// <summary>Sends this frame's stick (world axes x, z; cut to length 1 here as the host would).</summary>
    public void SendInput(Vector2 stick)
    {
        if (!Joined || _host is null) return;
        _writer.Reset();
        InputMessage.Write(_writer, ++_sequence, InputMessage.Clamp(stick));
        _host.Send(_writer, DeliveryMethod.Sequenced);
    }

    public void Disconnect()
    {
        if (_manager.IsRunning)
        {
            _manager.DisconnectAll();
            _manager.ManualUpdate(0f);
            _manager.Stop(true);
        }
        Joined = false;
        _host = null;
    }

    public void Dispose() => Disconnect();

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (!ReferenceEquals(peer, _host)) { Counters.Stranger++; return; }
        if (reader.AvailableBytes > NetProtocol.MaxHostPacket) { Counters.Oversized++; return; }
        if (reader.AvailableBytes < 1) { Counters.Malformed++; return; }
        switch ((NetMessage)reader.PeekByte())
        {
            case NetMessage.Snapshot when Joined:
                if (SnapshotCodec.TryRead(reader, Snapshots.Spare)) Snapshots.Commit();
                else Counters.Malformed++;
                break;
            case NetMessage.Welcome when !Joined:
                if (Welcome.TryRead(reader)) Joined = true;
                else Counters.Malformed++;
                break;
            case NetMessage.Event when Joined:
                var e = _freeEvents.Count > 0 ? _freeEvents.Pop() : new NetEvent();
                if (e.TryRead(reader) && _events.Count < 256) _events.Enqueue(e);
                else
                {
                    Counters.Malformed++;
                    _freeEvents.Push(e);
                }
                break;
            default:
                Counters.Malformed++;
                break;
        }
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!ReferenceEquals(peer, _host)) return;
        var data = info.AdditionalData is { AvailableBytes: > 0 and <= 16 } d ? d.GetRemainingBytesSpan() : ReadOnlySpan<byte>.Empty;
        Ended = info.Reason switch
        {
            DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose when data.Length > 0 => Handshake.RefusalMessage(data, _hostAddress),
            DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled => "The host left the game.",
            DisconnectReason.ConnectionFailed when !Joined => $"No game answered at {_hostAddress}.",
            _ => Joined ? "The connection to the host was lost." : $"Could not join the game at {_hostAddress} ({info.Reason}).",
        };
        Joined = false;
        _host = null;
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.RejectForce();
    void INetEventListener.OnPeerConnected(NetPeer peer) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type) { }
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    /// <summary>Reads "ADDRESS[:PORT]" (an IPv6 address in brackets when a port follows); null and the reason when it does not read.</summary>
    public static IPEndPoint? ParseAddress(string text, out string? error)
    {
        error = null;
        text = text.Trim();
        string host = text;
        int port = NetProtocol.DefaultPort;
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']');
            if (close < 0) { error = $"\"{text}\" has an opening bracket without a closing one."; return null; }
            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0 && (!rest.StartsWith(':') || !TryPort(rest[1..], out port))) { error = $"\"{rest}\" is not a port (1 to 65535)."; return null; }
        }
        else if (text.Count(ch => ch == ':') == 1)
        {
            int colon = text.IndexOf(':');
            host = text[..colon];
            if (!TryPort(text[(colon + 1)..], out port)) { error = $"\"{text[(colon + 1)..]}\" is not a port (1 to 65535)."; return null; }
        }
        if (host.Length == 0) { error = "the address is empty."; return null; }
        if (IPAddress.TryParse(host, out var ip)) return new IPEndPoint(ip, port);
        try
        {
            var found = Dns.GetHostAddresses(host);
            var pick = found.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? found.FirstOrDefault();
            if (pick is not null) return new IPEndPoint(pick, port);
            error = $"no address is known for \"{host}\".";
        }
        catch (SocketException ex)
        {
            error = $"\"{host}\" could not be found ({ex.Message}).";
        }
        catch (ArgumentException)
        {
            error = $"\"{host}\" is not a host name.";
        }
        return null;
    }

    private static bool TryPort(string s, out int port) =>
        int.TryParse(s, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
}
