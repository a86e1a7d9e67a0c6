// The host's side of a game: listens for clients on one UDP port through LiteNetLib, accepts up to seven with the
// right key and version, keeps each one's newest stick (checked and clamped), answers discovery requests, and sends
// snapshots (unreliable, sequenced) and events (reliable, ordered) to everyone. Driven by Poll from the frame loop,
// so every callback runs on the game's thread. Knows nothing of the game's objects.
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Engine;

namespace ShutterRush.Online;

public sealed class HostSession : INetEventListener, IDisposable
{
    private readonly NetManager _manager;
    private readonly Logger _log;
    private readonly RemotePlayer?[] _seats = new RemotePlayer?[NetProtocol.MaxHumans];
    private readonly NetDataWriter _writer = new(true, NetProtocol.MaxHostPacket);
    private readonly NetDataWriter _reply = new(true, 64);
    private long _replyWindowStart;
    private int _repliesInWindow;

    /// <summary>Discovery replies a host sends a second at most.</summary>
    public const int MaxDiscoveryRepliesPerSecond = 20;

    public HostSession(Logger log, string hostName)
    {
        _log = log;
        HostName = NetProtocol.CleanName(hostName) ?? "Host";
        _manager = new NetManager(this)
        {
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            IPv6Enabled = true,
            DisconnectTimeout = NetProtocol.DisconnectTimeoutMs,
        };
    }

    public string HostName { get; }
    public NetCounters Counters { get; } = new();
    public int Port => _manager.LocalPort;
    public bool Running => _manager.IsRunning;

    /// <summary>Seats clients may take (1 to 7); the game lowers it when its cast is smaller.</summary>
    public int Seats { get; set; } = NetProtocol.MaxHumans - 1;

    /// <summary>Raised in Poll when a client was accepted (its seat and name are set) and when one left.</summary>
    public event Action<RemotePlayer>? PlayerJoined;
    public event Action<RemotePlayer>? PlayerLeft;

    /// <summary>The manager, for the test's simulated latency and loss.</summary>
    internal NetManager Manager => _manager;

    /// <summary>Listens on <paramref name="port"/> (0: any free port); on every interface, or on loopback only.</summary>
    public bool Start(int port, bool loopbackOnly, out string? error)
    {
        error = null;
        // Manual mode: the frame loop drives the library's clock and socket, so no thread of its own runs and a
        // test stepping the game faster than real time keeps the network in step with it.
        bool ok = loopbackOnly ? _manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, port) : _manager.StartInManualMode(port);
        if (!ok) error = $"Could not listen on UDP port {port}: it is in use or not allowed. Choose another with --host PORT.";
        return ok;
    }

    /// <summary>Connected clients, by seat (index 0 is always empty: the host's own player).</summary>
    public ReadOnlySpan<RemotePlayer?> Players => _seats;

    public int ConnectedCount
    {
        get
        {
            int n = 0;
            foreach (var p in _seats) if (p is { Connected: true }) n++;
            return n;
        }
    }

    /// <summary>Handles what arrived since the last call and sends what is queued; call once per frame, before the
    /// game reads the sticks, with the real time since the last call.</summary>
    public void Poll(float elapsedSeconds)
    {
        if (!_manager.IsRunning) return;
        _manager.ManualUpdate(Math.Clamp(elapsedSeconds, 0f, 1f) * 1000f);
        foreach (var p in _seats)
        {
            if (p is null) continue;
            p.InputsThisFrame = 0;
            if (p.FramesSinceInput < int.MaxValue) p.FramesSinceInput++;
        }
        _manager.PollEvents();
    }

    /// <summary>A writer emptied for the next message (valid until the next Send).</summary>
    public NetDataWriter BeginMessage()
    {
        _writer.Reset();
        return _writer;
    }

    /// <summary>Sends <paramref name="s"/> to every client, each with the number of its own newest input applied.</summary>
    public void SendSnapshot(Snapshot s)
    {
        foreach (var p in _seats)
        {
            if (p is not { Connected: true, Peer: { } peer }) continue;
            s.Ack = p.LastSequence;
            SnapshotCodec.Write(BeginMessage(), s);
            peer.Send(_writer, DeliveryMethod.Sequenced);
        }
    }

    /// <summary>Sends what <see cref="BeginMessage"/> returned to every client, reliably and in order.</summary>
    public void SendReliableToAll()
    {
        foreach (var p in _seats)
            if (p is { Connected: true, Peer: { } peer }) peer.Send(_writer, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Sends what <see cref="BeginMessage"/> returned to one client, reliably and in order.</summary>
    public void SendReliable(RemotePlayer player)
    {
        if (player is { Connected: true, Peer: { } peer }) peer.Send(_writer, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Tells every client the host is leaving, then closes the port.</summary>
    public void Stop()
    {
        if (!_manager.IsRunning) return;
        _reply.Reset();
        Handshake.WriteRefusal(_reply, RefusalReason.HostLeft);
        // What is still queued (the last ranking) goes out before the goodbye, for at most half a second.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 500 && Queued() > 0)
        {
            Thread.Sleep(5);
            _manager.ManualUpdate(5f);
            _manager.PollEvents();
        }
        _manager.DisconnectAll(_reply.AsReadOnlySpan());
        _manager.ManualUpdate(0f);
        _manager.Stop(true);
    }

    private int Queued()
    {
        int n = 0;
        foreach (var p in _seats)
            if (p is { Connected: true, Peer: { } peer }) n += peer.GetPacketsCountInReliableQueue(0, true);
        return n;
    }

    public void Dispose() => Stop();

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        var reason = Handshake.ReadRequest(request.Data, out ushort version, out string? name);
        int seat = -1;
        if (reason is null)
        {
            for (int i = 1; i <= Math.Min(Seats, NetProtocol.MaxHumans - 1); i++)
                if (_seats[i] is null) { seat = i; break; }
            if (seat < 0) reason = RefusalReason.Full;
        }
        if (reason is { } refused)
        {
            _log.Warning(Handshake.HostMessage(refused, request.RemoteEndPoint, version));
            _reply.Reset();
            Handshake.WriteRefusal(_reply, refused);
            request.Reject(_reply);
            return;
        }
        var peer = request.Accept();
        var player = new RemotePlayer { Seat = seat, Name = name ?? $"Player {seat + 1}", Connected = true, Peer = peer };
        peer.Tag = player;
        _seats[seat] = player;
        _log.Info($"{player.Name} joined from {request.RemoteEndPoint} (seat {seat + 1} of {NetProtocol.MaxHumans}).");
        PlayerJoined?.Invoke(player);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) { }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not RemotePlayer player || !ReferenceEquals(_seats[player.Seat], player)) return;
        player.Connected = false;
        player.Peer = null;
        player.Stick = default;
        _seats[player.Seat] = null;
        _log.Info($"{player.Name} left the game ({info.Reason}).");
        PlayerLeft?.Invoke(player);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not RemotePlayer { Connected: true } player) { Counters.Stranger++; return; }
        if (reader.AvailableBytes > NetProtocol.MaxClientPacket) { Counters.Oversized++; return; }
        if (!InputMessage.TryRead(reader, out uint sequence, out var stick)) { Counters.Malformed++; return; }
        if (++player.InputsThisFrame > NetProtocol.MaxInputsPerFrame) { Counters.Flooded++; return; }
        // Sequenced delivery already drops late packets; a stale number from a misbehaving peer changes nothing.
        if (player.HasInput && (int)(sequence - player.LastSequence) <= 0) return;
        var clamped = InputMessage.Clamp(stick);
        if (clamped != stick) Counters.Clamped++;
        player.Stick = clamped;
        player.LastSequence = sequence;
        player.HasInput = true;
        player.FramesSinceInput = 0;
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (!Discovery.IsRequest(reader.PeekRemainingBytesSpan())) { Counters.Unsolicited++; return; }
        // The reply is larger than the request: a bounded number a second, so the host cannot be used to flood a third.
        long now = Environment.TickCount64;
        if (now - _replyWindowStart >= 1000)
        {
            _replyWindowStart = now;
            _repliesInWindow = 0;
        }
        if (++_repliesInWindow > MaxDiscoveryRepliesPerSecond) { Counters.Flooded++; return; }
        _reply.Reset();
        Discovery.WriteReply(_reply, HostName, Port, 1 + ConnectedCount, 1 + Math.Min(Seats, NetProtocol.MaxHumans - 1));
        _manager.SendUnconnectedMessage(_reply, remote);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _log.Warning($"Network error with {endPoint}: {socketError}.");

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
}
