// The party's join screen, opened by the menu's Party button: each person presses the join button of their own
// device (Space for WASD, Enter for the arrows, A on gamepads 1-4, JOIN WITH MOUSE for the pointer) and gets the next
// slot with its palette colour and a name; the same button again marks them ready, their leave button (or the slot's
// ×) frees the slot. Keys 1-4 or a click on a name edit it with the keyboard. With two or more joined and all ready,
// START (or a short countdown) builds the party game; Back (Escape) closes the screen.
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using ShutterRush.Scenes;
using ShutterRush.UI;
using Tinderbox.Variables;
using static ShutterRush.Scenes.InterfaceKit;

namespace ShutterRush.Party;

public sealed class PartyJoinScreen : Component
{
    /// <summary>Seconds from everybody ready to the start, unless START is pressed first.</summary>
    public float autoStartDelay = 3f;

    public CanvasAnimator panel = null!;

    /// <summary>Starts the party game (the game scene built again with these humans).</summary>
    public Action<PartySetup>? start;

    /// <summary>The stick value that the pointer's human drags (the on-screen joystick writes it).</summary>
    public Vector2Variable pointerStick = null!;

    [NonSerialized] public readonly JoinSlots slots = new();
    [NonSerialized] private readonly HumanInput[] _devices =
        [HumanInput.Wasd(), HumanInput.Arrows(), HumanInput.Gamepad(0), HumanInput.Gamepad(1), HumanInput.Gamepad(2), HumanInput.Gamepad(3)];
    [NonSerialized] private readonly SlotView[] _views = new SlotView[PartySetup.MaxHumans];
    [NonSerialized] private TMP_Text _message = null!;
    [NonSerialized] private TMP_Text _countdown = null!;
    [NonSerialized] private Button _startButton = null!;
    [NonSerialized] private Button _backButton = null!;
    [NonSerialized] private Button _mouseButton = null!;
    [NonSerialized] private GameObject? _mouseShadow;
    [NonSerialized] private int _editing = -1;
    [NonSerialized] private float _readyFor;
    [NonSerialized] private float _messageFor;

    private sealed class SlotView
    {
        public GameObject joined = null!, empty = null!, readyMark = null!;
        public Image card = null!, readyPill = null!, editFrame = null!;
        public TMP_Text name = null!, device = null!, keys = null!, readyText = null!;
    }

    /// <summary>Whether the screen is open.</summary>
    // Its own flag: a panel that starts invisible does not count as hidden until it is first hidden, and a screen
    // taken for open would read the keys and pads (and make garbage) in every frame of a single game.
    private bool _open;

    public bool IsOpen => _open;

    /// <summary>The slot whose name is being typed, or −1.</summary>
    public int Editing => _editing;

    public void Open()
    {
        slots.Clear();
        _editing = -1;
        _readyFor = 0f;
        Say("");
        _open = true;
        panel.Show();
        Refresh();
    }

    public void Close()
    {
        _editing = -1;
        _open = false;
        panel.Hide();
    }

    /// <summary>Starts the party now when two or more are joined and all are ready.</summary>
    public void StartParty()
    {
        if (!slots.CanStart) return;
        var setup = slots.ToSetup();
        Close();
        start?.Invoke(setup);
    }

    /// <summary>Joins the pointer's person (mouse or touch), or toggles their ready mark.</summary>
    public void PressPointer() => PressDevice(HumanInput.Pointer(pointerStick));

    public void BeginEditing(int slot)
    {
        if ((uint)slot >= (uint)slots.Count) return;
        _editing = slot;
        _typed = slots.Slots[slot].Name;
        Refresh();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        float dt = Time.UnscaledDeltaTime;
        // Keys go to the slots, not to whatever button a click left focused (Space would press it).
        if (EventSystem.Current is { } es && es.SelectedGameObject is not null) es.SetSelectedGameObject(null);
        if (_editing >= 0) Type();
        else
        {
            foreach (var d in _devices)
            {
                if (d.JoinPressed()) PressDevice(d);
                if (d.LeavePressed() && slots.IndexOf(d) is var at and >= 0) LeaveSlot(at);
            }
            for (int pad = 0; pad < InputState.MaxGamepads; pad++)
                if (Input.GetGamepadButtonDown(pad, GamepadButtons.Start) && slots.IndexOf(HumanInput.Gamepad(pad)) >= 0) StartParty();
            for (int k = 0; k < PartySetup.MaxHumans; k++)
                if (Input.GetKeyDown(KeyCode.Alpha1 + k)) BeginEditing(k);
        }
        if (!IsOpen) return;
        _readyFor = slots.CanStart && _editing < 0 ? _readyFor + dt : 0f;
        if (_readyFor >= autoStartDelay)
        {
            StartParty();
            return;
        }
        if (_messageFor > 0f && (_messageFor -= dt) <= 0f) _message.Text = "";
        Refresh();
    }

    private void PressDevice(HumanInput d)
    {
        if (slots.IndexOf(d) is var at and >= 0) slots.SetReady(at, !slots.Slots[at].Ready);
        else if (slots.Join(d, out var refusal) is null) Say(refusal ?? "");
        Refresh();
    }

    private void LeaveSlot(int at)
    {
        slots.Leave(at);
        _editing = -1;
        Refresh();
    }

    private void Say(string text)
    {
        if (_message is null) return;
        _message.Text = text;
        _messageFor = text.Length > 0 ? 3f : 0f;
    }

    /// <summary>The keyboard types the edited name: letters (Shift for capitals), digits, space, Backspace; Enter or Escape ends.</summary>
    private void Type()
    {
        if (_editing >= slots.Count)
        {
            _editing = -1;
            return;
        }
        var name = _typed;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        for (var k = KeyCode.A; k <= KeyCode.Z; k++)
            if (Input.GetKeyDown(k)) name += (char)((shift ? 'A' : 'a') + (k - KeyCode.A));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
            if (Input.GetKeyDown(k)) name += (char)('0' + (k - KeyCode.Alpha0));
        if (Input.GetKeyDown(KeyCode.Space)) name += ' ';
        if (Input.GetKeyDown(KeyCode.Backspace) && name.Length > 0) name = name[..^1];
        _typed = name.Length > PartySetup.MaxNameLength ? name[..PartySetup.MaxNameLength] : name;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape))
        {
            slots.Rename(_editing, _typed);
            _editing = -1;
        }
    }

    [NonSerialized] private string _typed = "";

    private void Refresh()
    {
        for (int i = 0; i < _views.Length; i++)
        {
            var v = _views[i];
            if (v is null) continue;
            bool joined = i < slots.Count;
            v.joined.SetActive(joined);
            v.empty.SetActive(!joined);
            if (!joined) continue;
            var s = slots.Slots[i];
            bool editing = _editing == i;
            v.name.Text = editing ? _typed + "_" : s.Name;
            v.editFrame.GameObject.SetActive(editing);
            v.device.Text = s.Input.IsConnected ? s.Input.Label : s.Input.Label + " (not connected: the bot plays)";
            v.keys.Text = s.Input.Keys;
            v.readyPill.Color = s.Ready ? Green : Color.FromHex("#B8BECF");
            v.readyText.Text = s.Ready ? "READY" : "NOT READY";
            v.readyMark.SetActive(s.Ready);
        }
        _startButton.Interactable = slots.CanStart;
        if (_startButton.TargetGraphic is Image startImage) startImage.Color = slots.CanStart ? Green : Color.FromHex("#B8BECF");
        _backButton.Interactable = _editing < 0; // Escape ends the typing first
        // Only while the pointer's person has not joined and a place is free.
        bool mouseCanJoin = slots.IndexOf(HumanInput.Pointer(pointerStick)) < 0 && slots.Count < PartySetup.MaxHumans;
        if (_mouseButton.GameObject.ActiveSelf != mouseCanJoin) _mouseButton.GameObject.SetActive(mouseCanJoin);
        if (_mouseShadow is not null && _mouseShadow.ActiveSelf != mouseCanJoin) _mouseShadow.SetActive(mouseCanJoin);
        int left = (int)MathF.Ceiling(autoStartDelay - _readyFor);
        _countdown.Text = slots.CanStart ? $"Everybody is ready! Starting in {Math.Max(1, left)}…"
            : slots.Count < JoinSlots.MinToStart ? "Two or more players, each on their own device"
            : "Waiting for everybody to be ready";
    }

    /// <summary>Builds the screen (hidden) on <paramref name="parent"/>, an overlay canvas.</summary>
    public static PartyJoinScreen Build(Transform parent, Vector2Variable pointerStick)
    {
        var root = Fill("Party Join", parent);
        root.GameObject.SetActive(false);
        root.GameObject.AddComponent<CanvasGroup>();
        var anim = root.GameObject.AddComponent<CanvasAnimator>();
        anim.startVisible = false;
        anim.fadeIn = anim.fadeOut = true;
        anim.fadeInDuration = anim.fadeOutDuration = 0.15f;
        var veil = Solid("Veil", root, Color.FromHex("#141A33").WithAlpha(0.75f));
        veil.RaycastTarget = true;

        var card = Panel("Card", root, Centre, new Vector2(980, 1640), Vector2.Zero, Color.FromHex("#F4F6FB"), 56);
        var header = Panel("Header", card.Transform, new Vector2(0.5f, 1f), new Vector2(980, 170), new Vector2(0, -85), Purple, 56);
        header.RaycastTarget = false;
        ShadowLabel("Title", header.Transform, "PARTY", 90, Color.White, new Vector2(900, 170), Vector2.Zero);
        Label("How", card.Transform, "Press your button to join, again when ready", 38, Ink, new Vector2(920, 60), new Vector2(0, 620));

        var screen = root.GameObject.AddComponent<PartyJoinScreen>();
        screen.panel = anim;
        screen.pointerStick = pointerStick;
        for (int i = 0; i < PartySetup.MaxHumans; i++) screen._views[i] = screen.SlotRow(card.Transform, i, 470 - i * 250);

        Label("Names", card.Transform, "Keys 1-4, or a click on a name: type a new name", 30, Color.FromHex("#6B7390"), new Vector2(920, 50), new Vector2(0, -450));
        screen._countdown = Label("Status", card.Transform, "", 40, Ink, new Vector2(920, 60), new Vector2(0, -510));
        screen._message = Label("Message", card.Transform, "", 36, Coral, new Vector2(920, 50), new Vector2(0, -565));
        screen._mouseButton = Button("Join Mouse", card.Transform, "JOIN WITH MOUSE", Blue, Centre, new Vector2(560, 110), new Vector2(0, -610), 48);
        screen._mouseButton.OnClick.AddListener(screen.PressPointer);
        screen._mouseShadow = card.Transform.Find("Join Mouse Shadow")?.GameObject;
        screen._backButton = Button("Back", card.Transform, "BACK", Coral, Centre, new Vector2(360, 130), new Vector2(-220, -740), 60);
        screen._backButton.IsCancel = true;
        screen._backButton.OnClick.AddListener(screen.Close);
        screen._startButton = Button("Start", card.Transform, "START", Green, Centre, new Vector2(360, 130), new Vector2(220, -740), 60);
        screen._startButton.OnClick.AddListener(screen.StartParty);
        root.GameObject.SetActive(true);
        return screen;
    }

    private SlotView SlotRow(Transform card, int slot, float y)
    {
        var colour = PartySetup.Colour(slot);
        var v = new SlotView();
        var rowSize = new Vector2(900, 220);
        var empty = Panel("Slot " + (slot + 1) + " Empty", card, Centre, rowSize, new Vector2(0, y), Color.FromHex("#E2E6F0"), 40);
        empty.RaycastTarget = false;
        Label("Text", empty.Transform, $"P{slot + 1}: Space · Enter · A · mouse", 42, Color.FromHex("#8A91A8"), new Vector2(860, 200), Vector2.Zero);
        v.empty = empty.GameObject;

        var row = Panel("Slot " + (slot + 1), card, Centre, rowSize, new Vector2(0, y), Color.White, 40);
        row.RaycastTarget = false;
        v.card = row;
        v.joined = row.GameObject;
        var t = row.Transform;
        Panel("Colour", t, new Vector2(0f, 0.5f), new Vector2(36, 220), new Vector2(18, 0), colour, 18).RaycastTarget = false;
        var avatar = At("Avatar", t, new Vector2(0f, 0.5f), new Vector2(130, 130), new Vector2(120, 0)).GameObject.AddComponent<Image>();
        avatar.Sprite = Disc();
        avatar.Color = colour;
        avatar.RaycastTarget = false;
        Label("Number", avatar.Transform, (slot + 1).ToString(CultureInfo.InvariantCulture), 64, Color.White, new Vector2(130, 130), Vector2.Zero);

        v.editFrame = Panel("Editing", t, Centre, new Vector2(440, 100), new Vector2(-70, 40), Yellow.WithAlpha(0.45f), 20);
        v.editFrame.RaycastTarget = false;
        var nameButton = At("Name", t, Centre, new Vector2(440, 100), new Vector2(-70, 40)).GameObject.AddComponent<Image>();
        nameButton.Color = Color.White.WithAlpha(0f);
        var nb = nameButton.GameObject.AddComponent<Button>();
        nb.TargetGraphic = nameButton;
        nb.Transition = SelectableTransition.None;
        nb.OnClick.AddListener(() => BeginEditing(slot));
        v.name = Label("Text", nameButton.Transform, "P" + (slot + 1), 68, Ink, new Vector2(440, 100), Vector2.Zero, TextAlignmentOptions.Left);
        v.device = Label("Device", t, "", 32, Ink, new Vector2(480, 44), new Vector2(-50, -30), TextAlignmentOptions.Left);
        v.keys = Label("Keys", t, "", 26, Color.FromHex("#6B7390"), new Vector2(480, 40), new Vector2(-50, -72), TextAlignmentOptions.Left);

        v.readyPill = Panel("Ready", t, new Vector2(1f, 0.5f), new Vector2(230, 90), new Vector2(-195, 35), Green, 45);
        var rb = v.readyPill.GameObject.AddComponent<Button>();
        rb.TargetGraphic = v.readyPill;
        rb.OnClick.AddListener(() => { if (slot < slots.Count) slots.SetReady(slot, !slots.Slots[slot].Ready); Refresh(); });
        v.readyText = Label("Text", v.readyPill.Transform, "READY", 36, Color.White, new Vector2(220, 90), Vector2.Zero);
        // A tick drawn with two bars beside the pill.
        var mark = At("Tick", t, new Vector2(1f, 0.5f), new Vector2(60, 60), new Vector2(-48, 35));
        var shortBar = Panel("Short", mark, Centre, new Vector2(14, 30), new Vector2(-12, -6), Green, 6);
        shortBar.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 40f);
        shortBar.RaycastTarget = false;
        var longBar = Panel("Long", mark, Centre, new Vector2(14, 56), new Vector2(8, 4), Green, 6);
        longBar.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -35f);
        longBar.RaycastTarget = false;
        v.readyMark = mark.GameObject;

        // Leave: a round × in the corner.
        var leave = At("Leave", t, new Vector2(1f, 0.5f), new Vector2(72, 72), new Vector2(-195, -58)).GameObject.AddComponent<Image>();
        leave.Sprite = Disc();
        leave.Color = Coral;
        var lb = leave.GameObject.AddComponent<Button>();
        lb.TargetGraphic = leave;
        lb.OnClick.AddListener(() => { if (slot < slots.Count) LeaveSlot(slot); });
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = Panel("Bar", leave.Transform, Centre, new Vector2(12, 46), Vector2.Zero, Color.White, 6);
            bar.Transform.LocalRotation = MathUtil.Euler(0f, 0f, angle);
            bar.RaycastTarget = false;
        }
        return v;
    }
}
