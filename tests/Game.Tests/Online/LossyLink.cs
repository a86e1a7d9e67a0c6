/*
 * Stands between the clients and the host as one front socket the clients send to and one back
 * socket per client that the host takes for its peer. Step drains the front, then the backs, hands
 * each datagram to Hold, which counts, drops or queues it, and then sends on what has come due.
 * Time here is the number of Step calls, not the clock, so nothing moves unless the owner keeps
 * stepping.
 */
using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Online;

/// <summary>
/// A relay on loopback between clients and a host that holds every datagram for some frames and loses a share of
/// them, stepped with the game's frames (LiteNetLib's own latency and loss simulation is left out of its release
/// build). Bounded: it refuses to carry more than <see cref="MaxPackets"/> datagrams.
/// </summary>
internal sealed class LossyLink : IDisposable
{
    public const int MaxPackets = 400_000;

    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint _host;
    /// <summary>
    /// Keyed by client address: the host tells clients apart by the back socket's port, and a reply
    /// arriving on that socket names its client.
    /// </summary>
    private readonly Dictionary<EndPoint, Socket> _backs = new();
    private readonly List<(long due, Socket via, EndPoint to, byte[] data)> _held = new();
    private readonly Random _random;
    private readonly int _delayFrames;
    private readonly double _loss;
    private readonly byte[] _buffer = new byte[2048];
    private long _frame;

    public LossyLink(int hostPort, int delayFramesEachWay, double loss, int seed)
    {
        _host = new IPEndPoint(IPAddress.Loopback, hostPort);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _front.Blocking = false;
        _delayFrames = delayFramesEachWay;
        _loss = loss;
        _random = new Random(seed);
    }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;
    public int Carried { get; private set; }
    public int Lost { get; private set; }

    public void Step()
    {
        _frame++;
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (_front.Available > 0)
        {
            int n = _front.ReceiveFrom(_buffer, ref from);
            if (!_backs.TryGetValue(from, out var back))
            {
                back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
                back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                _backs[from] = back;
            }
            Hold(back, _host, n);
        }
        foreach (var (client, back) in _backs)
        {
            EndPoint hostSide = new IPEndPoint(IPAddress.Any, 0);
            while (back.Available > 0)
            {
                int n = back.ReceiveFrom(_buffer, ref hostSide);
                Hold(_front, client, n);
            }
        }
        // Walks oldest first, so datagrams leave in arrival order. With a delay of 3, one taken in
        // at step 10 leaves at step 13; with 0 it leaves in the same step. The i-- keeps the entry
        // after a removed one from being skipped.
        for (int i = 0; i < _held.Count; i++)
        {
            var (due, via, to, data) = _held[i];
            if (due > _frame) continue;
            via.SendTo(data, to);
            _held.RemoveAt(i--);
        }
    }

    private void Hold(Socket via, EndPoint to, int n)
    {
        // Counted before the loss draw, so Carried includes Lost.
        if (++Carried > MaxPackets) throw new InvalidOperationException("The relay carried more datagrams than any test needs.");
        if (_random.NextDouble() < _loss)
        {
            Lost++;
            return;
        }
        // Copied, because the next receive overwrites the shared buffer while this datagram still
        // waits.
        _held.Add((_frame + _delayFrames, via, to, _buffer.AsSpan(0, n).ToArray()));
    }

    public void Dispose()
    {
        _front.Dispose();
        foreach (var b in _backs.Values) b.Dispose();
    }
}
