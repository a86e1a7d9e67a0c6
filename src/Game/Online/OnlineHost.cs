// The host's game online: each frame the clients' sticks go to their seats (a seat without a client is the bot's),
// every third frame a snapshot goes out, and the game's own events (a level built, a step started, a photo judged,
// the ranking) are sent as they happen. A client that joins gets its welcome, the level and the names at once.
// The game itself runs exactly as offline; this component only reads it.
using System.Numerics;
using Engine;
using ShutterRush.Party;
using ShutterRush.Photo;
using ShutterRush.Scenes;

namespace ShutterRush.Online;

public sealed class OnlineHost : Component
{
    public HostLink link = null!;
    public GameAssets assets = null!;
    public LevelFlow flow = null!;
    /// <summary>The seats' steering, by seat (0 the host's own).</summary>
    public HumanSteering?[] seats = [];

    /// <summary>Frames between snapshots (3 at 60 frames a second: 20 a second).</summary>
    public int snapshotEvery = 60 / NetProtocol.SnapshotRate;

    [NonSerialized] private readonly Snapshot _snapshot = new();
    [NonSerialized] private SnapshotCapture? _capture;
    [NonSerialized] private readonly List<(int index, int points)> _points = new();
    [NonSerialized] private readonly List<int> _values = new();
    [NonSerialized] private readonly List<string> _names = new();
    [NonSerialized] private readonly List<CharacterLook> _looks = new();
    [NonSerialized] private uint _tick;
    [NonSerialized] private int _namesDue = -1;
    [NonSerialized] private bool _stepRunning;
    [NonSerialized] private Action<RemotePlayer>? _joined, _left;
    // Seats a client has sat in since the scene was built: the others look like the rivals.
    [NonSerialized] private bool[] _seated = [];

    private HostSession Session => link.Session;

    /// <summary>Puts the host's part on a game scene being built (asleep under <paramref name="flowGo"/>): the seats
    /// are the spawner's first <paramref name="humans"/> characters; without autoplay the keys steer seat 0 too.</summary>
    public static OnlineHost Attach(HostLink link, GameObject flowGo, GameAssets a, LevelFlow flow, Transform cast, int humans, bool autoplay)
    {
        var host = flowGo.AddComponent<OnlineHost>();
        host.link = link;
        host.assets = a;
        host.flow = flow;
        host.seats = new HumanSteering?[Math.Min(humans, cast.ChildCount)];
        for (int k = 0; k < host.seats.Length; k++) host.seats[k] = cast.GetChild(k).GameObject.GetComponent<HumanSteering>();
        if (!autoplay && host.seats.Length > 0 && host.seats[0]?.human.Input.JoystickValue is { } stick)
            flowGo.AddComponent<Tinderbox.Controllers.KeyboardStickController>().direction = stick;
        return host;
    }

    protected override void Awake()
    {
        _capture = new SnapshotCapture(assets, seats.Length);
        Listen.To(GameObject, assets.levelInstantiatedEvent, () => _namesDue = 2);
        // The rivals get their names as the spawner shows them: everyone learns them once all are in place.
        Listen.To(GameObject, assets.playerSpawnedEvent, () => SendNames(NetEventKind.CastNames, null));
        Listen.To(GameObject, assets.sequenceStart, OnStep);
        Listen.To(GameObject, assets.photoTaken, OnPhoto);
        Listen.To(GameObject, assets.LevelCompletedEvent, OnRanking);
        Session.Seats = Math.Min(NetProtocol.MaxHumans, seats.Length) - 1;
        _seated = new bool[seats.Length];
        // On the host's own screen its character says YOU, as in single play; the others see the host's name.
        if (seats.Length > 0 && seats[0]?.nameplate is { } own) own.Text = "YOU";
        link.Driven = true;
        Session.PlayerJoined += _joined = OnJoined;
        Session.PlayerLeft += _left = OnLeft;
        // Clients already in when the scene was built (a reload) take their seats again.
        foreach (var p in Session.Players)
            if (p is { Connected: true }) Seat(p);
    }

    protected override void OnDestroy()
    {
        link.Driven = false;
        Session.PlayerJoined -= _joined;
        Session.PlayerLeft -= _left;
    }

    protected override void Update()
    {
        _tick++;
        Session.Poll(Time.UnscaledDeltaTime);
        var cam = Engine.Rendering.Camera.Main?.Transform;
        foreach (var p in Session.Players)
        {
            if (p is null || p.Participant < 1 || p.Participant >= link.Remote.Length) continue;
            // The client sent a ground direction; the character's gameplay reads a stick relative to this camera.
            link.Remote[p.Participant].Stick = BotSteering.CameraRelative(new Vector3(p.Stick.X, 0f, p.Stick.Y), cam);
        }
        // A free seat's plate is a rival's: its name in white, not the humans' large colour with "(bot)".
        for (int k = 1; k < seats.Length; k++)
            if (!_seated[k] && seats[k]?.nameplate is { } plate && plate.Text != seats[k]!.human.Name) RivalPlate(plate, seats[k]!.human.Name);
        if (_namesDue >= 0 && --_namesDue < 0) SendLevel(null);
        if (_tick % (uint)Math.Max(1, snapshotEvery) == 0) SendSnapshot();
    }

    private void SendSnapshot()
    {
        if (Session.ConnectedCount == 0 || _capture is null) return;
        _capture.Fill(_snapshot, _tick);
        Session.SendSnapshot(_snapshot);
    }

    private void OnJoined(RemotePlayer p) => Seat(p);

    private void Seat(RemotePlayer p)
    {
        int k = p.Seat;
        if (k < 1 || k >= seats.Length || k >= link.Remote.Length) return;
        p.Participant = k;
        link.Remote[k].Connected = true;
        if (!_seated[k] && seats[k]?.nameplate is { } plate) HumanPlate(plate, k);
        _seated[k] = true;
        Rename(k, HostLink.SeatName(p.Name));
        var w = Session.BeginMessage();
        Welcome.Write(w, k, assets.playerTransforms.Count, seats.Length, Session.HostName);
        Session.SendReliable(p);
        // Still loading: the level goes to everyone once it is built.
        if (!string.IsNullOrEmpty(assets.currentLevelName.v)) SendLevel(p);
        if (_stepRunning)
        {
            NetEvent.WriteStepStarted(Session.BeginMessage(), assets.currentStep.v, assets.stepTotal.v);
            Session.SendReliable(p);
        }
        // Everyone else learns the new name.
        SendNames(NetEventKind.CastNames, null);
    }

    private void OnLeft(RemotePlayer p)
    {
        int k = p.Participant;
        if (k < 1 || k >= link.Remote.Length) return;
        // The bot takes the character over until someone else sits down; the name stays for this level's results.
        link.Remote[k].Connected = false;
        link.Remote[k].Stick = Vector2.Zero;
    }

    private static void RivalPlate(Engine.Rendering.WorldText plate, string name)
    {
        plate.Text = name;
        plate.Color = Color.White;
        plate.FontSize = 24f;
        plate.MinFontSize = 14f;
        plate.MaxFontSize = 30f;
    }

    private static void HumanPlate(Engine.Rendering.WorldText plate, int k)
    {
        plate.Color = Characters.CharacterPalette.Shade(Characters.CharacterPalette.ForParticipant(k), 0.25f);
        plate.FontSize = Cast.HumanPlateSize;
        plate.MinFontSize = 20f;
        plate.MaxFontSize = 44f;
    }

    private void Rename(int k, string name)
    {
        if (k >= assets.playerInfosList.Count) return;
        var info = assets.playerInfosList[k];
        info.name = name;
        assets.playerInfosList[k] = info;
        if (seats[k] is { } steering)
        {
            steering.human = steering.human with { Name = name };
            if (steering.nameplate is { } plate) plate.Text = name;
        }
    }

    private void SendLevel(RemotePlayer? to) => SendNames(NetEventKind.LevelChanged, to);

    private void SendNames(NetEventKind kind, RemotePlayer? to)
    {
        _names.Clear();
        foreach (var info in assets.playerInfosList.v) _names.Add(info.name ?? "");
        _looks.Clear();
        for (int i = 0; i < assets.playerTransforms.Count; i++)
            _looks.Add(assets.playerTransforms[i] is { } t && Characters.CharacterTemplate.Rig(t.GameObject) is { looks: { } looks } ? looks.CurrentLook : default);
        var w = Session.BeginMessage();
        NetEvent.WriteNames(w, kind, assets.playerLevelCurrent.v, assets.currentLevelName.v ?? "", _names, _looks);
        if (to is null) Session.SendReliableToAll();
        else Session.SendReliable(to);
    }

    private void OnStep()
    {
        _stepRunning = true;
        SendNames(NetEventKind.CastNames, null);
        NetEvent.WriteStepStarted(Session.BeginMessage(), assets.currentStep.v, assets.stepTotal.v);
        Session.SendReliableToAll();
    }

    private void OnPhoto()
    {
        // The judged pose goes out first, so each client's picture is taken from this very snapshot.
        SendSnapshot();
        PhotoScoring.Rank(assets.distanceList.v, PhotoScoring.DefaultPoints, _points);
        _values.Clear();
        for (int i = 0; i < assets.distanceList.Count; i++) _values.Add(0);
        foreach (var (i, points) in _points)
            if (i < _values.Count) _values[i] = points;
        NetEvent.WritePhotoTaken(Session.BeginMessage(), _tick, assets.currentStep.v, _values);
        Session.SendReliableToAll();
    }

    private void OnRanking()
    {
        _stepRunning = false;
        SendSnapshot();
        SendNames(NetEventKind.CastNames, null);
        NetEvent.WriteRanking(Session.BeginMessage(), assets.playerLevelCurrent.v, assets.scoreList.v);
        Session.SendReliableToAll();
    }
}
