using Engine;
using Game.Tests.Scenes;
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
        using var host = new Game { Loop = _yard.StartGame(3, config, services: l => l.SetService(link)) };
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
            Loop = _yard.StartGame(20 + k, new GameConfig { Autoplay = true }, gameScene: ClientScene.Register, services: l => l.SetService(new ClientScene.Link { Session = s })),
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
}
