// The join list's search: asks for games with discovery requests and gathers the replies, newest first. Sends
// nothing by itself: Broadcast is called by the join list while a person has it open, Probe asks one address.
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace ShutterRush.Online;

public sealed class GameFinder : INetEventListener, IDisposable
{
    private readonly NetManager _manager;
    private readonly NetDataWriter _request = new();
    private readonly List<FoundGame> _games = new();

    public GameFinder()
    {
        _manager = new NetManager(this) { UnconnectedMessagesEnabled = true, AutoRecycle = true };
        Discovery.WriteRequest(_request);
    }

    public IReadOnlyList<FoundGame> Games => _games;

    /// <summary>Replies that were not a host's (counted, ignored).</summary>
    public int Dropped { get; private set; }

    private bool EnsureStarted() => _manager.IsRunning || _manager.StartInManualMode(0);

    /// <summary>One request straight to <paramref name="host"/>.</summary>
    public bool Probe(IPEndPoint host) => EnsureStarted() && _manager.SendUnconnectedMessage(_request, host);

    /// <summary>One request to every machine of the local network, on <paramref name="port"/>. Only for the open join list.</summary>
    public bool Broadcast(int port = NetProtocol.DefaultPort) => EnsureStarted() && _manager.SendBroadcast(_request, port);

    public void Poll(float elapsedSeconds)
    {
        if (!_manager.IsRunning) return;
        _manager.ManualUpdate(Math.Clamp(elapsedSeconds, 0f, 1f) * 1000f);
        _manager.PollEvents();
    }

    public void Clear() => _games.Clear();

    public void Dispose() => _manager.Stop();

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        var address = remote.Address.IsIPv4MappedToIPv6 ? remote.Address.MapToIPv4().ToString() : remote.Address.ToString();
        if (!Discovery.TryReadReply(reader, address, out var game)) { Dropped++; return; }
        _games.RemoveAll(g => g.Address == game.Address && g.Port == game.Port);
        _games.Insert(0, game);
        if (_games.Count > 32) _games.RemoveAt(_games.Count - 1);
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.RejectForce();
    void INetEventListener.OnPeerConnected(NetPeer peer) { }
    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info) { }
    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) { }
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
}
