// The online client's game: each frame it hands the network its stick, draws every character from the host's
// snapshots about 100 ms late (its own character predicted from its stick and corrected by the host's answer),
// and turns the host's events into the game's own: the level is built, steps start, the photo is taken from the
// snapshot the host judged with the host's points, the ranking closes the level. It never decides anything the
// host decides. When the connection ends it hands the reason to the host program (back to the menu with a message).
using System.Numerics;
using Engine;
using ShutterRush.Scenes;
using Tinderbox.Variables;

namespace ShutterRush.Online;

public sealed class OnlineClient : Component
{
    public ClientSession session = null!;
    public ClientScene.Link? link;
    public GameAssets assets = null!;
    public LevelFlow flow = null!;
    public List<NetPuppet> puppets = new();

    /// <summary>Level templates by name: the host names the level it builds.</summary>
    public Dictionary<string, GameObject> templates = new();

    /// <summary>The level number the host plays (shown in the title; the player's own stored level is left alone).</summary>
    public IntVariable? levelShown;

    /// <summary>Called once when the connection ended, with the reason in words.</summary>
    public Action<string>? ended;

    /// <summary>Seconds the photo pose is held, so this client's picture is taken from the judged snapshot.</summary>
    public float photoHold = 0.35f;

    [NonSerialized] private readonly Snapshot _drawn = new();
    [NonSerialized] private readonly Prediction _prediction = new();
    [NonSerialized] private GameObject? _level;
    [NonSerialized] private float _holdPhoto;
    [NonSerialized] private bool _stepRunning;
    [NonSerialized] private bool _endedReported;
    [NonSerialized] private int _framesSinceEnd;
    [NonSerialized] private bool _levelSetUpPending;
    [NonSerialized] private int _pendingFrames;

    protected override void Awake()
    {
        if (link is not null) link.Driven = true;
        Listen.To(GameObject, assets.levelInstantiatedEvent, () => _levelSetUpPending = false);
    }

    public int Own => session.Welcome.Participant;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        // The stick as a direction on the ground, from this client's camera, so the host needs no camera of ours.
        var world = WorldStick(assets.movementInput.v);
        session.SendInput(world);
        session.Poll(dt);
        // What arrived before the goodbye is played out first (the last ranking comes just before the host leaves).
        // A level just built waits for its own set-up (the menu, the cast) before the events after it play; a few
        // frames at most.
        if (_levelSetUpPending && ++_pendingFrames > 30) _levelSetUpPending = false;
        while (!_levelSetUpPending && session.NextEvent() is { } e)
        {
            Handle(e);
            session.Recycle(e);
        }
        if (session.Ended is { } why)
        {
            // A few frames more, so the responses to the last events (the ranking's result line) run.
            if (!_endedReported && ++_framesSinceEnd > 3)
            {
                _endedReported = true;
                Log.Warning(why);
                ended?.Invoke(why);
            }
            return;
        }
        var buffer = session.Snapshots;
        if (buffer.Newest is not { } newest) return;
        FollowState(newest);

        _prediction.Step(session.InputSequence, world, assets.moveSpeedBase.v, dt, canMove: _stepRunning && !OwnStunned(newest));
        _prediction.Correct(newest, Own);

        if (_holdPhoto > 0f)
        {
            _holdPhoto -= dt;
            return;
        }
        buffer.Advance(dt);
        if (!buffer.Sample(buffer.PlaybackTick, _drawn)) return;
        Draw(_drawn);
    }

    private bool OwnStunned(Snapshot s) => Own < s.Count && s.Characters[Own].Stunned;

    private void Draw(Snapshot s)
    {
        int n = Math.Min(s.Count, puppets.Count);
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref s.Characters[i];
            var at = i == Own && _prediction.Valid ? _prediction.Position : c.Position;
            puppets[i].Apply(in c, at);
        }
        if (s.Count == assets.scoreList.Count)
            for (int i = 0; i < s.Count && !_stepRunning; i++) assets.scoreList[i] = s.Characters[i].Score;
    }

    // The host's game state drives this one: its play starts the countdown here too.
    private void FollowState(Snapshot s)
    {
        if (s.State == NetGameState.Playing && ReferenceEquals(assets.gameState.v, assets.menuState) && _level is not null && !_levelSetUpPending)
            flow.BeginLevel();
    }

    private void Handle(NetEvent e)
    {
        switch (e.Kind)
        {
            case NetEventKind.LevelChanged:
                BuildLevel(e);
                break;
            case NetEventKind.CastNames:
                Rename(e);
                break;
            case NetEventKind.StepStarted:
                if (ReferenceEquals(assets.gameState.v, assets.menuState) && _level is not null) flow.BeginLevel();
                assets.stepTotal.v = e.StepTotal;
                assets.currentStep.v = e.Step;
                _stepRunning = true;
                assets.sequenceStart.Raise();
                break;
            case NetEventKind.PhotoTaken:
                TakePhoto(e);
                break;
            case NetEventKind.Ranking:
                _stepRunning = false;
                for (int i = 0; i < e.Count && i < assets.scoreList.Count; i++) assets.scoreList[i] = e.Values[i];
                assets.LevelCompletedEvent.Raise();
                break;
        }
    }

    private void BuildLevel(NetEvent e)
    {
        if (!templates.TryGetValue(e.LevelName, out var template))
        {
            session.Disconnect();
            var why = $"The host plays the level \"{e.LevelName}\", which this game does not have: both need the same level files.";
            _endedReported = true;
            Log.Warning(why);
            ended?.Invoke(why);
            return;
        }
        var previous = _level;
        _level = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (previous is not null) Destroy(previous);
        assets.currentLevelName.v = _level.Name ?? e.LevelName;
        if (levelShown is not null) levelShown.v = e.Level;
        Rename(e);
        _stepRunning = false;
        _prediction.Reset();
        session.Snapshots.Clear();
        _levelSetUpPending = true;
        _pendingFrames = 0;
        assets.levelInstantiatedEvent.Raise();
    }

    private void Rename(NetEvent e)
    {
        for (int i = 0; i < e.Count && i < assets.playerInfosList.Count; i++)
        {
            var info = assets.playerInfosList[i];
            info.name = e.Names[i];
            assets.playerInfosList[i] = info;
            if (puppets[i].GetComponentInChildren<Engine.Rendering.WorldText>() is { } plate)
                plate.Text = i == Own ? "YOU" : e.Names[i];
            if (Characters.CharacterTemplate.Rig(puppets[i].GameObject) is { looks: { } looks } && looks.CurrentLook != e.Looks[i])
                looks.ShowLook(e.Looks[i]);
        }
    }

    // The photo: everyone posed as in the snapshot the host judged, the host's points in the distance list (so the
    // score list and the pop texts give them), then this client's own camera takes the picture.
    private void TakePhoto(NetEvent e)
    {
        var buffer = session.Snapshots;
        if (buffer.Sample(e.Tick, _drawn)) Draw(_drawn);
        _holdPhoto = photoHold;
        var d = assets.distanceList;
        for (int i = 0; i < d.Count; i++) d[i] = Photo.PhotoScoring.NOT_IN_PHOTO;
        for (int i = 0; i < e.Count && i < d.Count; i++)
            if (e.Values[i] is > 0 and <= 5) d[i] = 6 - e.Values[i]; // 5 points: the closest
        assets.takePhotoEvent.Raise();
    }

    private static Vector2 WorldStick(Vector2 stick)
    {
        if (stick == Vector2.Zero) return stick;
        var cam = Engine.Rendering.Camera.Main?.Transform;
        if (cam is null) return stick;
        var f = Flat(cam.Forward);
        if (f == Vector3.Zero) f = Flat(cam.Up);
        var r = Flat(cam.Right);
        var w = f * stick.Y + r * stick.X;
        return InputMessage.Clamp(new Vector2(w.X, w.Z));
    }

    private static Vector3 Flat(Vector3 v) => MathUtil.NormalizeSafe(new Vector3(v.X, 0f, v.Z));

    protected override void OnDestroy()
    {
        if (link is not null) link.Driven = false;
        session.Disconnect();
    }
}
