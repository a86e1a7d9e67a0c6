using System.Net.Sockets;
using System.Numerics;
using Engine;
using Game.Tests.Scenes;
using LiteNetLib;
using LiteNetLib.Utils;
using ShutterRush.Online;
using ShutterRush.Party;
using ShutterRush.Scenes;

namespace Game.Tests.Online;

/// <summary>
/// A host and two clients in one process over loopback, each game on its own loop, stepped frame by frame together:
/// the bot plays every human (the host's own, the clients' through their sticks, the free seats), and all three
/// end the level with the same ranking.
/// </summary>
public sealed class OnlineGameTests : IDisposable
{
    private const int FrameLimit = 60 * 90;

    private readonly TestYard _yard = new("Online Yard",
        """{ "position": [0, 0, 1], "offset": [0, 0, 4], "waitingTime": 3 }""",
        """{ "position": [-3, 0, 5], "offset": [-2, 0, 4], "waitingTime": 3 }""");

    public void Dispose() => _yard.Dispose();

    private sealed class Game : IDisposable
    {
        public required EngineLoop Loop { get; init; }
        public ClientSession? Client { get; init; }

        public LevelFlow? Flow
        {
            get
            {
                Loop.MakeCurrent();
                return Component.FindObjectOfType<LevelFlow>();
            }
        }

        public int Completed => Flow?.Results.Count ?? 0;

        public void Dispose()
        {
            Client?.Dispose();
            Loop.Dispose();
        }
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(3, 0.05)] // 50 ms each way (100 ms there and back), 5 % of the datagrams lost
    public void Host_and_two_clients_play_a_level_and_agree_on_the_ranking(int delayFramesEachWay, double loss)
    {
        using var session = new HostSession(new Logger(new CaptureLogSink()), "Yard Host");
        Assert.True(session.Start(0, loopbackOnly: true, out var error), error);
        var link = new HostLink(session);
        using var relay = delayFramesEachWay > 0 ? new LossyLink(session.Port, delayFramesEachWay, loss, seed: 9) : null;
        int port = relay?.Port ?? session.Port;

        var config = new GameConfig { Rivals = NetProtocol.MaxHumans - 1 + 3, Autoplay = true, Party = link.Party(HumanInput.Bot(0)) };
        using var host = new Game { Loop = _yard.StartGame(3, config, services: l => OnlinePlay.For(l).Host = link) };
        var sessions = new[] { new ClientSession(), new ClientSession() };
        sessions[0].Connect(NetPump.Loopback(port), "Ana");
        sessions[1].Connect(NetPump.Loopback(port), "Bo");
        int frames = 0;
        void Frame(IEnumerable<Game> games)
        {
            Assert.True(++frames < FrameLimit, "the online game did not finish in time");
            foreach (var g in games) g.Loop.Step();
            relay?.Step();
        }
        // The host's game scene polls its session: the clients are welcomed once it is up.
        while (!sessions.All(s => s.Joined))
        {
            Frame([host]);
            foreach (var s in sessions) s.Poll(1f / 60f);
            Assert.All(sessions, s => Assert.Null(s.Ended));
        }
        var clients = sessions.Select((s, k) => new Game
        {
            Loop = _yard.StartGame(20 + k, new GameConfig { Autoplay = true }, gameScene: ClientScene.Register, services: l => OnlinePlay.For(l).Client = new ClientScene.Link { Session = s }),
            Client = s,
        }).ToArray();
        try
        {
            Game[] all = [host, .. clients];
            while (host.Completed < 1 || clients.Any(c => c.Completed < 1)) Frame(all);

            var expected = host.Flow!.Results[0];
            Assert.Equal(NetProtocol.MaxHumans, expected.Humans);
            Assert.StartsWith("level 1 Online Yard | Yard Host ", expected.Line());
            Assert.Contains("Ana ", expected.Line());
            Assert.True(expected.Totals.Sum(t => t.Total) > 0, "nobody scored: the level was not played");
            foreach (var c in clients) Assert.Equal(expected.Line(), c.Flow!.Results[0].Line());
            // The clients steered their own seats; the bot only held the free ones.
            host.Loop.MakeCurrent();
            var seats = Component.FindObjectsOfType<HumanSteering>().OrderBy(h => h.Transform.GetSiblingIndex()).ToArray();
            Assert.False(seats[1].BotSteers);
            Assert.False(seats[2].BotSteers);
            Assert.True(seats[3].BotSteers);
            Assert.Equal(0, session.Counters.Dropped);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    [Fact]
    public void Host_drops_and_counts_ten_thousand_bad_packets_and_the_level_goes_on()
    {
        using var session = new HostSession(new Logger(new CaptureLogSink()), "Yard Host");
        Assert.True(session.Start(0, loopbackOnly: true, out var error), error);
        var link = new HostLink(session);
        var config = new GameConfig { Rivals = NetProtocol.MaxHumans - 1 + 3, Autoplay = true, Party = link.Party(HumanInput.Bot(0)) };
        using var host = new Game { Loop = _yard.StartGame(3, config, services: l => OnlinePlay.For(l).Host = link) };

        // A peer that joins properly, then sends nothing but broken packets, reliably so that every one arrives.
        var listener = new EventBasedNetListener();
        var fuzzer = new NetManager(listener) { AutoRecycle = true };
        Assert.True(fuzzer.StartInManualMode(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0));
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            var hello = new NetDataWriter();
            Handshake.WriteRequest(hello, "Fuzz");
            var peer = fuzzer.Connect(NetPump.Loopback(session.Port), hello);
            int frames = 0;
            void Frame()
            {
                Assert.True(++frames < FrameLimit, "the host did not get through the packets in time");
                host.Loop.Step();
                fuzzer.ManualUpdate(1000f / 60f);
                fuzzer.PollEvents();
            }
            while (session.ConnectedCount == 0) Frame();

            var random = new Random(33);
            int oversized = 0, malformed = 0;
            var w = new NetDataWriter();
            for (int k = 0; k < 10_000; k++)
            {
                w.Reset();
                switch (k % 5)
                {
                    case 0: // unknown kind
                        var junk = new byte[random.Next(1, NetProtocol.MaxClientPacket + 1)];
                        random.NextBytes(junk);
                        if (junk[0] == (byte)NetMessage.Input) junk[0] = 0;
                        w.Put(junk);
                        malformed++;
                        break;
                    case 1: // an input cut short
                        InputMessage.Write(w, (uint)k, new Vector2(0.5f, 0.5f));
                        w.SetPosition(random.Next(1, InputMessage.Size));
                        malformed++;
                        break;
                    case 2: // longer than any client message
                        var big = new byte[random.Next(NetProtocol.MaxClientPacket + 1, 1100)];
                        random.NextBytes(big);
                        w.Put(big);
                        oversized++;
                        break;
                    case 3: // a stick that is not a number
                        InputMessage.Write(w, (uint)k, new Vector2(float.NaN, random.Next(2) == 0 ? float.PositiveInfinity : 0f));
                        malformed++;
                        break;
                    default: // an input with a byte too many
                        InputMessage.Write(w, (uint)k, Vector2.One);
                        w.Put((byte)7);
                        malformed++;
                        break;
                }
                peer.Send(w, DeliveryMethod.ReliableOrdered);
                // Datagrams that are not LiteNetLib's at all, straight at the host's port: the library drops them.
                if (k % 10 == 0)
                {
                    var noise = new byte[random.Next(0, 600)];
                    random.NextBytes(noise);
                    raw.SendTo(noise, NetPump.Loopback(session.Port));
                }
                if (k % 50 == 49) Frame();
            }
            var c = session.Counters;
            while (c.Dropped - c.Unsolicited < 10_000) Frame();
            for (int i = 0; i < 30; i++) Frame();

            // Noise that LiteNetLib takes for an unconnected message reaches the host too, and is counted apart.
            Assert.Equal(10_000 + c.Unsolicited, c.Dropped);
            Assert.Equal((oversized, malformed, 0, 0), (session.Counters.Oversized, session.Counters.Malformed, session.Counters.Flooded, session.Counters.Stranger));
            var seat = session.Players[1]!;
            Assert.Equal(Vector2.Zero, seat.Stick); // nothing broken was ever applied
            Assert.True(seat.Connected);

            // The host still reads a good input from the same peer, and the level plays to its end.
            w.Reset();
            InputMessage.Write(w, 50_000, new Vector2(0f, 1f));
            peer.Send(w, DeliveryMethod.ReliableOrdered);
            while (seat.LastSequence != 50_000) Frame();
            Assert.Equal(new Vector2(0f, 1f), seat.Stick);
            while (host.Completed < 1) Frame();
        }
        finally
        {
            fuzzer.Stop();
        }
    }

    [Fact]
    public void Client_that_leaves_gives_its_seat_to_the_bot_and_the_host_leaving_sends_clients_to_the_menu()
    {
        using var session = new HostSession(new Logger(new CaptureLogSink()), "Yard Host");
        Assert.True(session.Start(0, loopbackOnly: true, out var error), error);
        var link = new HostLink(session);
        var config = new GameConfig { Rivals = NetProtocol.MaxHumans - 1, Autoplay = true, Party = link.Party(HumanInput.Bot(0)) };
        using var host = new Game { Loop = _yard.StartGame(3, config, services: l => OnlinePlay.For(l).Host = link) };
        var sessions = new[] { new ClientSession(), new ClientSession() };
        foreach (var s in sessions) s.Connect(NetPump.Loopback(session.Port), "Guest");
        int frames = 0;
        void Frame(params Game[] games)
        {
            Assert.True(++frames < FrameLimit, "the online game did not get there in time");
            foreach (var g in games) g.Loop.Step();
        }
        while (!sessions.All(s => s.Joined))
        {
            Frame(host);
            foreach (var s in sessions) s.Poll(1f / 60f);
        }
        var clients = sessions.Select((s, k) =>
        {
            EngineLoop? loop = null;
            loop = _yard.StartGame(20 + k, new GameConfig { Autoplay = true }, gameScene: ClientScene.Register,
                services: l => OnlinePlay.For(l).Client = new ClientScene.Link { Session = s, Ended = why => OnlineMenu.BackToMenu(loop!, why) });
            GameScene.Register(loop); // where the menu is, after an online game
            return new Game { Loop = loop, Client = s };
        }).ToArray();
        try
        {
            var a = GameAssets.For(host.Loop);
            while (!ReferenceEquals(a.gameState.v, a.playingState)) Frame(host, clients[0], clients[1]);
            host.Loop.MakeCurrent();
            var seats = Component.FindObjectsOfType<HumanSteering>().OrderBy(h => h.Transform.GetSiblingIndex()).ToArray();
            Assert.False(seats[1].BotSteers);

            // The first guest closes its game: the bot takes its character on, the level goes on.
            sessions[0].Disconnect();
            while (!seats[1].BotSteers) Frame(host, clients[1]);
            Assert.False(seats[2].BotSteers);

            // The host closes: the other guest is back in the menu of its own game, with the reason.
            session.Stop();
            var other = clients[1].Loop;
            while (other.Scenes.ActiveSceneOrNull?.Name != GameScene.Name || Notice(other) is null) Frame(clients[1]);
            Assert.Equal("The host left the game.", Notice(other));
            Assert.Null(OnlinePlay.For(other).Client);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    private static string? Notice(EngineLoop loop)
    {
        loop.MakeCurrent();
        return GameObject.Find("Online Notice")?.Transform.Find("Text")?.GameObject.GetComponent<Engine.UI.TextMeshProUGUI>()?.Text;
    }
}
