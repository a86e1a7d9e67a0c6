// The menu's way online: HOST opens this machine's game to friends (the game scene is built again with the seven
// seats), JOIN opens the list of games on the local network. While hosting, the buttons say where friends join and
// STOP ends hosting (every client is told). A message left by an online game that ended shows here once.
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ShutterRush.Party;
using ShutterRush.Scenes;
using static ShutterRush.Scenes.InterfaceKit;

namespace ShutterRush.Online;

public static class OnlineMenu
{
    /// <summary>Adds the buttons to the start panel (and the join list above everything).</summary>
    public static void Build(EngineLoop loop, GameInterface ui, GameConfig config)
    {
        var play = OnlinePlay.For(loop);
        var panel = ui.startPanel.Transform;
        var bottomLeft = new Vector2(0f, 0f);
        if (play.Host is { } host)
        {
            var stop = Button("Stop Hosting", panel, "STOP", Coral, bottomLeft, new Vector2(200, 120), new Vector2(140, 130), 52);
            stop.OnClick.AddListener(() => StopHosting(loop, config));
            // Where the party button stands in single play: the party button is for one screen.
            var info = Label("Hosting", panel, "", 36, Color.White, new Vector2(460, 120), new Vector2(-270, 130), TextAlignmentOptions.Right, new Vector2(1f, 0f));
            info.GameObject.AddComponent<HostingLabel>().Bind(host, info);
        }
        else
        {
            var hostButton = Button("Host", panel, "HOST", Blue, bottomLeft, new Vector2(200, 120), new Vector2(140, 130), 52);
            hostButton.OnClick.AddListener(() => StartHosting(loop, config));
            var joinButton = Button("Join", panel, "JOIN", Green, bottomLeft, new Vector2(200, 120), new Vector2(360, 130), 52);
            var list = JoinList.Build();
            joinButton.OnClick.AddListener(list.Open);
        }
        if (play.Notice is { } notice)
        {
            play.Notice = null;
            var box = Panel("Online Notice", panel, new Vector2(0.5f, 1f), new Vector2(940, 150), new Vector2(0, -560), Coral.WithAlpha(0.92f), 40);
            box.RaycastTarget = false;
            Label("Text", box.Transform, notice, 38, Color.White, new Vector2(900, 140), Vector2.Zero);
            box.GameObject.AddComponent<CanvasGroup>().DOFade(0f, 1f).SetDelay(7f).SetUpdate(true);
        }
    }

    private static void StartHosting(EngineLoop loop, GameConfig config)
    {
        var play = OnlinePlay.For(loop);
        var session = new HostSession(loop.Logger, Environment.MachineName);
        if (!session.Start(NetProtocol.DefaultPort, loopbackOnly: false, out var error))
        {
            session.Dispose();
            play.Notice = error;
            loop.Scenes.LoadScene(GameScene.Name);
            return;
        }
        var link = new HostLink(session);
        play.Host = link;
        var stick = GameAssets.For(loop).movementInput;
        loop.SetService(config with
        {
            Rivals = Math.Min(40, config.Rivals + NetProtocol.MaxHumans - 1),
            Party = link.Party(config.Autoplay ? HumanInput.Bot(0) : HumanInput.Pointer(stick)),
        });
        loop.Scenes.LoadScene(GameScene.Name);
    }

    private static void StopHosting(EngineLoop loop, GameConfig config)
    {
        var play = OnlinePlay.For(loop);
        play.Host?.Session.Stop();
        play.Host = null;
        loop.SetService(config with { Rivals = Math.Max(0, config.Rivals - (NetProtocol.MaxHumans - 1)), Party = null });
        loop.Scenes.LoadScene(GameScene.Name);
    }

    /// <summary>An online client's game ended: the single player's game again, with the reason on the menu.</summary>
    public static void BackToMenu(EngineLoop loop, string why)
    {
        var play = OnlinePlay.For(loop);
        play.Client?.Session.Dispose();
        play.Client = null;
        play.Notice = why;
        // The host's cast leaves with the client's scene; the single player's lists start empty again.
        var a = GameAssets.For(loop);
        a.scoreList.Clear();
        a.distanceList.Clear();
        loop.Scenes.LoadScene(GameScene.Name);
    }

    /// <summary>The hosting line: where friends join and how many are in.</summary>
    private sealed class HostingLabel : Component
    {
        private HostLink? _host;
        private TextMeshProUGUI? _text;
        private int _shown = -1;

        public void Bind(HostLink host, TextMeshProUGUI text)
        {
            _host = host;
            _text = text;
        }

        protected override void Update()
        {
            if (_host is null || _text is null) return;
            int n = 1 + _host.Session.ConnectedCount;
            if (n == _shown) return;
            _shown = n;
            _text.Text = $"Hosting on port {_host.Session.Port}\n{n} of {NetProtocol.MaxHumans} players";
        }
    }
}
