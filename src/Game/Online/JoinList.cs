// The menu's Join list: games found on the local network, by host name and player count; a tap on one joins it.
// It looks only while it is open: every second a discovery request goes out (a broadcast, or straight to the one
// address --find names), and closing the list closes its socket. Joining waits for the host's welcome, then the
// client's scene takes over; a refusal or silence is shown on the list in words.
using System.Net;
using System.Numerics;
using Engine;
using Engine.UI;
using ShutterRush.Scenes;
using static ShutterRush.Scenes.InterfaceKit;

namespace ShutterRush.Online;

public sealed class JoinList : Component
{
    public const int Rows = 5;

    /// <summary>Seconds between two discovery requests while the list is open.</summary>
    public float askEvery = 1f;

    public GameObject panel = null!;
    public TextMeshProUGUI status = null!;
    public readonly List<(Button Button, TextMeshProUGUI Name, TextMeshProUGUI Detail)> rows = new();

    [NonSerialized] private GameFinder? _finder;
    [NonSerialized] private ClientSession? _joining;
    [NonSerialized] private float _nextAsk;
    [NonSerialized] private float _joinTime;

    public bool IsOpen => panel.ActiveSelf;
    public GameFinder? Finder => _finder;

    public static JoinList Build()
    {
        var canvas = Canvas("Join List", 22);
        var host = canvas.GameObject.AddComponent<JoinList>();
        var root = Fill("Panel", canvas).GameObject;
        host.panel = root;
        var shade = root.AddComponent<Image>();
        shade.Color = Color.FromHex("#1E2540").WithAlpha(0.82f);
        var card = Panel("Card", root.Transform, Centre, new Vector2(920, 1240), new Vector2(0, 40), Color.White, 56);
        ShadowLabel("Title", card.Transform, "JOIN A GAME", 84, Blue, new Vector2(860, 120), new Vector2(0, 540));
        Label("Hint", card.Transform, "Games on your network", 40, Ink.WithAlpha(0.7f), new Vector2(860, 60), new Vector2(0, 455));
        for (int i = 0; i < Rows; i++)
        {
            var b = Button("Game " + (i + 1), card.Transform, "", Green, Centre, new Vector2(820, 150), new Vector2(0, 320 - i * 175), 48);
            var label = b.GameObject.Transform.Find("Label")!.GameObject.GetComponent<TextMeshProUGUI>()!;
            label.Alignment = TextAlignmentOptions.Left;
            ((RectTransform)label.Transform).SizeDelta = new Vector2(560, 150);
            ((RectTransform)label.Transform).AnchoredPosition = new Vector2(-100, 14);
            var detail = Label("Detail", b.Transform, "", 32, Color.White.WithAlpha(0.85f), new Vector2(560, 50), new Vector2(-100, -40), TextAlignmentOptions.Left);
            var players = Label("Players", b.Transform, "", 52, Color.White, new Vector2(200, 150), new Vector2(290, 0), TextAlignmentOptions.Right);
            int row = i;
            b.OnClick.AddListener(() => host.Join(row));
            host.rows.Add((b, label, detail));
            host._players.Add(players);
            b.GameObject.SetActive(false);
            b.Transform.Parent!.GetChild(b.Transform.GetSiblingIndex() - 1).GameObject.SetActive(false); // its shadow
        }
        host.status = Label("Status", card.Transform, "", 40, Ink, new Vector2(840, 120), new Vector2(0, -390));
        var back = Button("Back", card.Transform, "BACK", Coral, Centre, new Vector2(360, 120), new Vector2(0, -515), 56);
        back.IsCancel = true;
        back.OnClick.AddListener(host.Close);
        root.SetActive(false);
        return host;
    }

    [NonSerialized] private readonly List<TextMeshProUGUI> _players = new();
    [NonSerialized] private float _openFor;

    private const string Pick = "Tap a game to join it.";
    private const string NoneFound = "No game found yet: a friend on this network picks HOST.";

    public void Open()
    {
        if (IsOpen) return;
        panel.SetActive(true);
        _finder = new GameFinder();
        _nextAsk = 0f;
        _openFor = 0f;
        status.Text = "Looking for games...";
        Refresh();
    }

    public void Close()
    {
        panel.SetActive(false);
        _finder?.Dispose();
        _finder = null;
        _joining?.Dispose();
        _joining = null;
    }

    protected override void OnDestroy() => Close();

    protected override void Update()
    {
        if (!IsOpen || _finder is null) return;
        float dt = Time.UnscaledDeltaTime;
        _openFor += dt;
        _nextAsk -= dt;
        if (_nextAsk <= 0f && _joining is null)
        {
            _nextAsk = askEvery;
            var at = OnlinePlay.Of(EngineLoop.Current)?.FindAt;
            if (at is not null) _finder.Probe(at);
            else _finder.Broadcast(NetProtocol.DefaultPort);
        }
        _finder.Poll(dt);
        Refresh();
        if (_joining is { } j) FollowJoin(j, dt);
    }

    private void Refresh()
    {
        var games = _finder?.Games ?? [];
        for (int i = 0; i < rows.Count; i++)
        {
            var (button, name, detail) = rows[i];
            bool shown = i < games.Count;
            if (button.GameObject.ActiveSelf != shown)
            {
                button.GameObject.SetActive(shown);
                button.Transform.Parent!.GetChild(button.Transform.GetSiblingIndex() - 1).GameObject.SetActive(shown);
            }
            if (!shown) continue;
            var g = games[i];
            name.Text = g.HostName;
            detail.Text = $"{g.Address}:{g.Port}";
            _players[i].Text = $"{g.Players}/{g.MaxPlayers}";
            button.Interactable = _joining is null && g.Players < g.MaxPlayers;
        }
        // While joining, or after a join failed (its reason stays), the line is not replaced.
        if (_joining is not null || float.IsNegativeInfinity(_openFor)) return;
        if (games.Count > 0 && status.Text != Pick) status.Text = Pick;
        else if (games.Count == 0 && _openFor > 5f && status.Text != NoneFound) status.Text = NoneFound;
    }

    private void Join(int row)
    {
        var games = _finder?.Games;
        if (games is null || row >= games.Count || _joining is not null) return;
        var g = games[row];
        if (!IPAddress.TryParse(g.Address, out var ip)) return;
        var play = OnlinePlay.For(EngineLoop.Current!);
        _joining = new ClientSession();
        _joining.Connect(new IPEndPoint(ip, g.Port), play.PlayerName);
        _joinTime = 0f;
        status.Text = $"Joining {g.HostName}...";
    }

    private void FollowJoin(ClientSession session, float dt)
    {
        session.Poll(dt);
        _joinTime += dt;
        if (session.Joined)
        {
            _joining = null; // the client scene owns it now
            var loop = EngineLoop.Current!;
            var play = OnlinePlay.For(loop);
            play.Client = new ClientScene.Link { Session = session, Ended = why => OnlineMenu.BackToMenu(loop, why) };
            Close();
            loop.Scenes.LoadScene(ClientScene.Name);
            return;
        }
        if (session.Ended is { } why || _joinTime > 10f)
        {
            status.Text = session.Ended ?? "The game did not answer.";
            _openFor = float.NegativeInfinity; // the reason stays on the list
            session.Dispose();
            _joining = null;
        }
    }
}
