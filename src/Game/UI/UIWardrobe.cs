// The wardrobe screen: the player's character turns on a small stage while each row steps one choice of the look
// (body, skin, tone, hair, hair colour, head) with the looks' stepping rule. An owned item is put on at once; a
// locked one is previewed with its price and bought with Buy (Enter, or the gamepad's A). Arrows, a mouse or a
// finger on the row buttons, the keyboard's up and down and a gamepad's stick move through the rows; Escape or Done
// closes, and what was only previewed goes back to what is worn.
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using ShutterRush.Characters;
using ShutterRush.Content;

namespace ShutterRush.UI;

public sealed class UIWardrobe : Component
{
    public sealed class Row
    {
        public Image background = null!;
        public TMP_Text item = null!;
        public TMP_Text state = null!;
        public Image coin = null!;
    }

    public Wardrobe? wardrobe;
    public CanvasAnimator? panel;
    public Row[] rows = Array.Empty<Row>();
    public BetterButton? buyButton;
    public TMP_Text? buyLabel;
    public TMP_Text? message;

    /// <summary>Haptics of a purchase (a success buzz, or a failure one when the coins fall short); may be absent.</summary>
    public ShutterRush.Services.ScriptableVibrationManager? vibrationManager;

    /// <summary>The stage's character, and the stage with the camera that films it (awake only while the wardrobe is open).</summary>
    public CustomizableController? stageLooks;
    public GameObject? stage;

    public Color rowColour = new(0.93f, 0.94f, 0.97f, 1f);
    public Color selectedColour = new(1f, 0.85f, 0.24f, 1f);
    public Color lockedInk = new(0.55f, 0.58f, 0.66f, 1f);
    public Color ink = new(0.18f, 0.21f, 0.31f, 1f);

    /// <summary>How far a gamepad stick must lean to step once.</summary>
    public float stickThreshold = 0.6f;

    [NonSerialized] private int[] _preview = Array.Empty<int>();
    [NonSerialized] private int _selected;
    [NonSerialized] private bool _open;
    [NonSerialized] private bool _stickHeld;

    public bool IsOpen => _open;
    public int Selected => _selected;

    /// <summary>The item shown in each slot's row now (worn or only previewed).</summary>
    public WardrobeItem Previewed(WardrobeSlot slot) => wardrobe!.Catalog.Slot(slot)[_preview[(int)slot]];

    public void Open()
    {
        if (wardrobe is null || _open) return;
        _preview = Enum.GetValues<WardrobeSlot>().Select(s => wardrobe.Catalog.IndexInSlot(wardrobe.Worn(s))).ToArray();
        _selected = 0;
        _open = true;
        if (message is not null) message.Text = "";
        stage?.SetActive(true);
        panel?.Show();
        Refresh();
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        stage?.SetActive(false);
        panel?.Hide();
    }

    public void Select(int row)
    {
        _selected = Math.Clamp(row, 0, rows.Length - 1);
        Refresh();
    }

    /// <summary>Steps row <paramref name="row"/> to the previous or next item, wrapping at both ends; an owned item is put on.</summary>
    public void Step(int row, bool left)
    {
        if (wardrobe is null || !_open) return;
        _selected = row;
        var slot = (WardrobeSlot)row;
        _preview[row] = CustomizableController.Step(_preview[row], wardrobe.Catalog.Slot(slot).Count, left);
        var item = Previewed(slot);
        if (message is not null) message.Text = wardrobe.Owns(item) ? "" : string.Create(CultureInfo.InvariantCulture, $"{item.Name}: {item.Price} coins");
        if (wardrobe.Owns(item)) wardrobe.Wear(item);
        Refresh();
    }

    /// <summary>Buys the selected row's previewed item (nothing happens for one already owned).</summary>
    public void Buy()
    {
        if (wardrobe is null || !_open) return;
        var item = Previewed((WardrobeSlot)_selected);
        if (wardrobe.Owns(item)) return;
        var result = wardrobe.Buy(item);
        if (message is not null) message.Text = result.Message;
        Refresh();
        PurchaseFeedback(result.Ok);
    }

    // A purchase rings the till, bounces the button and the character and buzzes, all in its frame; a refused one
    // only shakes the button and gives the failure buzz.
    private void PurchaseFeedback(bool bought)
    {
        var button = buyButton?.Transform;
        if (bought)
        {
            Tinderbox.Managers.AudioManager.instance.Play(GameSounds.Buy);
            vibrationManager?.HapticSuccess();
            button?.DOComplete();
            button?.DOPunchScale(new System.Numerics.Vector3(0.18f), 0.35f, 6, 0.6f).SetUpdate(true);
            var character = stageLooks?.Transform;
            character?.DOComplete();
            character?.DOPunchScale(new System.Numerics.Vector3(0.12f, 0.2f, 0.12f), 0.45f, 5, 0.5f).SetUpdate(true);
        }
        else
        {
            vibrationManager?.HapticFailure();
            button?.DOComplete();
            button?.DOPunchPosition(new System.Numerics.Vector3(18f, 0f, 0f), 0.3f, 10, 0.5f).SetUpdate(true);
        }
    }

    protected override void Update()
    {
        if (!_open) return;
        if (Input.GetKeyDown(KeyCode.UpArrow)) Select(_selected - 1 < 0 ? rows.Length - 1 : _selected - 1);
        if (Input.GetKeyDown(KeyCode.DownArrow)) Select((_selected + 1) % rows.Length);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Step(_selected, left: true);
        if (Input.GetKeyDown(KeyCode.RightArrow)) Step(_selected, left: false);
        // A gamepad: one step per lean of the stick, A buys (or closes when nothing is locked), B closes.
        var stick = Input.GetGamepadStick(0);
        bool leaning = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) > stickThreshold;
        if (leaning && !_stickHeld)
        {
            if (MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) Step(_selected, left: stick.X < 0f);
            else Select(stick.Y > 0f ? (_selected - 1 + rows.Length) % rows.Length : (_selected + 1) % rows.Length);
        }
        _stickHeld = leaning;
        if (Input.GetGamepadButtonDown(0, GamepadButtons.A))
        {
            if (wardrobe is not null && !wardrobe.Owns(Previewed((WardrobeSlot)_selected))) Buy();
            else Close();
        }
        if (Input.GetGamepadButtonDown(0, GamepadButtons.B)) Close();
    }

    private void Refresh()
    {
        if (wardrobe is null || _preview.Length == 0) return;
        for (int r = 0; r < rows.Length; r++)
        {
            var item = Previewed((WardrobeSlot)r);
            bool owned = wardrobe.Owns(item);
            var row = rows[r];
            row.background.Color = r == _selected ? selectedColour : rowColour;
            row.item.Text = item.Name;
            row.item.Color = owned ? ink : lockedInk;
            row.state.Text = owned ? (item.Free ? "FREE" : "OWNED") : item.Price.ToString(CultureInfo.InvariantCulture);
            row.state.Color = owned ? new Color(0.3f, 0.62f, 0.36f, 1f) : ink;
            row.coin.GameObject.SetActive(!owned);
        }
        stageLooks?.ShowLook(wardrobe.Catalog.ToLook(_preview));
        var selectedItem = Previewed((WardrobeSlot)_selected);
        bool locked = !wardrobe.Owns(selectedItem);
        // Kept pressable, so Enter stays on the wardrobe's own default button and never falls through to Play.
        if (buyButton is not null && buyButton.TargetGraphic is { } g) g.Color = locked ? new Color(0.42f, 0.8f, 0.47f, 1f) : new Color(0.72f, 0.75f, 0.8f, 1f);
        if (buyLabel is not null)
            buyLabel.Text = locked ? string.Create(CultureInfo.InvariantCulture, $"BUY {selectedItem.Price}") : "OWNED";
    }
}
