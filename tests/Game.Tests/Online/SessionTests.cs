/*
 * Runs a real host session against client sessions, bare LiteNetLib peers and a fake host, all
 * over loopback, and checks the outcome through names, counters, log lines and end messages. xUnit
 * builds the class anew for each test, so each has its own host, port and log. Nothing arrives
 * unless the sessions are polled, so tests wait with NetPump.Until, which calls Poll or a test's
 * own pump between checks. Join is the usual way in: it connects a client and pumps until the host
 * has welcomed or refused it.
 */
using System.Numerics;
using Engine;
using LiteNetLib;
using LiteNetLib.Utils;
using ShutterRush.Online;

namespace Game.Tests.Online;

/// <summary>Host and client sessions over loopback: joining, refusals in words, discovery, and what the host does with inputs.</summary>
public sealed class SessionTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly CaptureLogSink _log = new();
    private readonly HostSession _host;
    private readonly List<ClientSession> _clients = new();

    /// <summary>
    /// Port 0 lets the system pick a free port, read back through _host.Port. The PlayerJoined
    /// handler sends the welcome, without which a client's Joined stays false and Join would wait
    /// out its whole time.
    /// </summary>
    public SessionTests()
    {
        _host = new HostSession(new Logger(_log), "Test Host");
        Assert.True(_host.Start(0, loopbackOnly: true, out var error), error);
        _host.PlayerJoined += p =>
        {
            _host.BeginMessage();
            Welcome.Write(_host.BeginMessage(), p.Seat, 8, 8, _host.HostName);
            _host.SendReliable(p);
        };
    }

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _host.Dispose();
    }

    private void Poll()
    {
        _host.Poll(Frame);
        foreach (var c in _clients) c.Poll(Frame);
    }

    /// <summary>
    /// The client goes into _clients before the wait, since Poll pumps only what is in that list,
    /// and Dispose cleans up from it. A timeout is not reported here: the caller has to assert
    /// Joined or Ended.
    /// </summary>
    private ClientSession Join(string name, ushort version = NetProtocol.Version)
    {
        var c = new ClientSession();
        _clients.Add(c);
        Assert.True(c.Connect(NetPump.Loopback(_host.Port), name, version));
        NetPump.Until(() => c.Joined || c.Ended is not null, Poll);
        return c;
    }

    /// <summary>
    /// The second name loses its right-to-left override and angle brackets and is kept as "Box".
    /// Clients get seats 1 and 2, and the host's own name is not among Players.
    /// </summary>
    [Fact]
    public void Clients_join_seat_by_seat_and_the_host_shows_their_names()
    {
        var a = Join("Ana");
        var b = Join("Bo\u202E<x>");
        Assert.True(a.Joined && b.Joined);
        Assert.Equal((1, 2), (a.Welcome.Participant, b.Welcome.Participant));
        Assert.Equal("Test Host", a.Welcome.HostName);
        Assert.Equal(new[] { "Ana", "Box" }, _host.Players.ToArray().Where(p => p is not null).Select(p => p!.Name));
        Assert.Equal(2, _host.ConnectedCount);
    }

    [Fact]
    public void Version_mismatch_is_told_on_both_sides()
    {
        var c = Join("Old", version: NetProtocol.Version + 1);
        Assert.False(c.Joined);
        // Both numbers are the same because the version argument changes only what is sent in the
        // request; the client's message quotes its own constant.
        Assert.Contains($"runs online version {NetProtocol.Version}; this game runs version {NetProtocol.Version}", c.Ended ?? "");
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains($"they run online version {NetProtocol.Version + 1}, this host runs version {NetProtocol.Version}"));
        Assert.Equal(0, _host.ConnectedCount);
    }

    /// <summary>
    /// The version sent is the right one, so only the key can be the cause of the refusal.
    /// </summary>
    [Fact]
    public void Connection_without_the_key_is_refused()
    {
        var raw = new NetManager(new EventBasedNetListener());
        try
        {
            Assert.True(raw.Start(0));
            var w = new NetDataWriter();
            w.Put("SomeOtherGame");
            w.Put(NetProtocol.Version);
            raw.Connect(NetPump.Loopback(_host.Port), w);
            Assert.True(NetPump.Until(() => _log.Messages(LogLevel.Warning).Any(m => m.Contains("connection key")), () => { Poll(); raw.PollEvents(); }));
            Assert.Equal(0, _host.ConnectedCount);
        }
        finally
        {
            raw.Stop();
        }
    }

    [Fact]
    public void Eighth_client_finds_the_game_full()
    {
        // With the seats cut to 2, the third client is the one turned away.
        _host.Seats = 2;
        Join("A");
        Join("B");
        var c = Join("C");
        Assert.False(c.Joined);
        Assert.Contains("no free place", c.Ended ?? "");
    }

    [Fact]
    public void Discovery_request_to_loopback_lists_the_game_with_its_player_count()
    {
        Join("Ana");
        using var finder = new GameFinder();
        Assert.True(finder.Probe(NetPump.Loopback(_host.Port)));
        Assert.True(NetPump.Until(() => finder.Games.Count > 0, () => { Poll(); finder.Poll(Frame); }));
        var g = Assert.Single(finder.Games);
        // Two players: Ana and the host itself.
        Assert.Equal(("127.0.0.1", _host.Port, "Test Host", 2, NetProtocol.MaxHumans), (g.Address, g.Port, g.HostName, g.Players, g.MaxPlayers));

        // A burst of requests (a spoofed sender would aim the replies at someone else): a bounded number answered.
        for (int i = 0; i < NetProtocol.MaxHumans * 4; i++) finder.Probe(NetPump.Loopback(_host.Port));
        // The result is not asserted, since a count of 0 fails the range below. The upper bound
        // there is every request sent, the first probe included, less one second's worth of
        // replies.
        NetPump.Until(() => _host.Counters.Flooded > 0, () => { Poll(); finder.Poll(Frame); }, seconds: 2);
        Assert.InRange(_host.Counters.Flooded, 1, NetProtocol.MaxHumans * 4 + 1 - HostSession.MaxDiscoveryRepliesPerSecond);
    }

    [Fact]
    public void Host_applies_the_newest_stick_clamped_and_drops_a_flood()
    {
        var c = Join("Ana");
        var player = _host.Players[1]!;
        c.SendInput(new Vector2(0.2f, 0.1f));
        Assert.True(NetPump.Until(() => player.Stick != Vector2.Zero, Poll));
        Assert.Equal(new Vector2(0.2f, 0.1f), player.Stick);

        // A peer that skips the client's own clamp: the host cuts the stick to length 1.
        var peer = (NetPeer)typeof(ClientSession).GetField("_host", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(c)!;
        // The peer above is read by reflection from the client's private _host field, so renaming
        // that field breaks this test. Sending through it gets past SendInput.
        var w = new NetDataWriter();
        InputMessage.Write(w, 1000, new Vector2(30f, 40f));
        peer.Send(w, DeliveryMethod.ReliableOrdered);
        Assert.True(NetPump.Until(() => player.LastSequence == 1000, Poll));
        // (30, 40) has length 50, so dividing by it gives (0.6, 0.8): the direction is kept. The
        // earlier stick was shorter than 1 and did not count as clamped.
        Assert.Equal(new Vector2(0.6f, 0.8f), player.Stick);
        Assert.Equal(1, _host.Counters.Clamped);

        // Twenty inputs sent at once reach the host in one poll: four are read, the rest are a flood.
        for (uint k = 0; k < 20; k++)
        {
            // Without the reset each input would be appended to the last one and have the wrong
            // length.
            w.Reset();
            InputMessage.Write(w, 2000 + k, new Vector2(0f, 1f));
            peer.Send(w, DeliveryMethod.ReliableOrdered);
        }
        c.Poll(Frame);
        // Gives loopback time to deliver all twenty before the single host poll. Waiting with
        // Until would poll many times and could spread them out, so the exact counts below would
        // not hold.
        Thread.Sleep(100);
        _host.Poll(Frame);
        // Sequences 2000 to 2003 are the four that are read, which leaves 20 - 4 = 16 flooded.
        Assert.Equal(2003u, player.LastSequence);
        Assert.Equal(16, _host.Counters.Flooded);
    }

    [Fact]
    public void Host_leaving_sends_clients_a_message()
    {
        var c = Join("Ana");
        _host.Stop();
        // Only the client is pumped, as the host has already stopped.
        Assert.True(NetPump.Until(() => c.Ended is not null, () => c.Poll(Frame)));
        Assert.Equal("The host left the game.", c.Ended);
    }

    [Fact]
    public void Client_drops_and_counts_what_a_broken_host_sends()
    {
        // A "host" of our own that accepts anyone and then sends junk, a cut welcome, a good one, and bad snapshots.
        var listener = new EventBasedNetListener();
        // Started in manual mode below, so it sends and receives only when Both calls
        // ManualUpdate, and raises its events only in PollEvents.
        var rogue = new NetManager(listener) { AutoRecycle = true };
        listener.ConnectionRequestEvent += r => r.Accept();
        NetPeer? toClient = null;
        listener.PeerConnectedEvent += p => toClient = p;
        Assert.True(rogue.StartInManualMode(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0));
        try
        {
            var c = new ClientSession();
            _clients.Add(c);
            c.Connect(NetPump.Loopback(rogue.LocalPort), "Ana");
            void Both()
            {
                c.Poll(Frame);
                rogue.ManualUpdate(1000f / 60f);
                rogue.PollEvents();
            }
            Assert.True(NetPump.Until(() => toClient is not null, Both));
            var w = new NetDataWriter();
            // Usable only once toClient is set, hence the wait above. Reliable ordered delivery
            // makes each message arrive, in this order, and lets the library split the 3000-byte
            // one, which is too long for a single datagram.
            void Send(Action<NetDataWriter> write)
            {
                w.Reset();
                write(w);
                toClient!.Send(w, DeliveryMethod.ReliableOrdered);
            }
            Send(x => x.Put(new byte[] { 99, 1, 2 }));                                  // unknown kind
            Send(x => { Welcome.Write(x, 1, 8, 8, "Rogue"); x.SetPosition(5); });        // cut welcome
            Send(x => Welcome.Write(x, 9, 8, 8, "Rogue"));                               // a seat outside the cast
            Send(x => x.Put(new byte[3000]));                                            // longer than any host message
            Assert.True(NetPump.Until(() => c.Counters.Dropped >= 4, Both));
            // Neither the cut welcome nor the one with seat 9 may count as joining; the good one
            // sent next must still work.
            Assert.False(c.Joined);
            Send(x => Welcome.Write(x, 1, 8, 8, "Rogue"));
            Assert.True(NetPump.Until(() => c.Joined, Both));
            var bad = new Snapshot { Tick = 5, Count = 1 };
            bad.Characters[0].Position = new System.Numerics.Vector3(float.NaN, 0f, 0f);
            Send(x => SnapshotCodec.Write(x, bad));
            Send(x => ShutterRush.Online.NetEvent.WriteStepStarted(x, 1, 3));
            Assert.True(NetPump.Until(() => c.Counters.Dropped >= 5, Both));
            // Malformed are the unknown kind, the cut welcome, seat 9 and the NaN snapshot;
            // oversized is the 3000-byte message.
            Assert.Equal((4, 1), (c.Counters.Malformed, c.Counters.Oversized));
            Assert.Equal(0, c.Snapshots.Count);
            Assert.Equal(NetEventKind.StepStarted, c.NextEvent()?.Kind); // the good event after the bad snapshot still came
        }
        finally
        {
            rogue.Stop();
        }
    }
}
