/*
 * Drives buttons on a 1080 x 1920 canvas with a hovering pointer, the keyboard and a finger, and
 * checks which of them light up, take the focus or click. The constructor builds the screen and
 * canvas, and xUnit makes a new instance for each test, so the click list starts empty. The
 * buttons of a test write their names to that one list, so an assertion on it checks both who was
 * clicked and in what order. Input is set on Pointer and takes effect when Loop steps a frame.
 */
using System.Numerics;
using Engine.Input;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public class KeyboardAndHoverTests : UiFixture
{
    private readonly Canvas _canvas;
    private readonly List<string> _clicks = new();

    public KeyboardAndHoverTests()
    {
        SetScreen(1080, 1920);
        _canvas = MakeCanvas();
    }

    /// <summary>
    /// The anchored position is an offset from the parent's centre: (0, 400) on the canvas puts the
    /// button's centre at screen point (540, 1360).
    /// </summary>
    private Button MakeButton(string name, Vector2 anchored, Transform? parent = null)
    {
        var img = Add<Image>(name, parent ?? _canvas.Transform, new Vector2(200, 100), anchored);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>
    /// The key stays down for one whole frame and is up for the next, so the press and the release
    /// are seen separately and a following Tap of the same key counts as a new press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        Pointer.Press(key);
        Loop.Step();
        Pointer.Release(key);
        Loop.Step();
    }

    [Fact]
    public void Hover_HighlightsTheButtonUnderThePointer_AndLeavingClearsIt()
    {
        var b = MakeButton("play", Vector2.Zero);
        var other = MakeButton("other", new Vector2(0, 400));
        MoveTo(new Vector2(540, 960));
        Assert.True(b.IsHighlighted);
        Assert.False(other.IsHighlighted);
        var draw = Draw();
        Assert.Equal(b.HighlightedColor, CommandOf(draw, b.TargetGraphic!).Color);
        MoveTo(new Vector2(540, 1360));
        Assert.False(b.IsHighlighted);
        Assert.True(other.IsHighlighted);
        // This corner lies outside both buttons, so nothing takes over the highlight.
        MoveTo(new Vector2(10, 10));
        Assert.False(other.IsHighlighted);
        b.Interactable = false;
        MoveTo(new Vector2(540, 960));
        Assert.True(b.IsHovered);
        Assert.False(b.IsHighlighted); // a disabled button does not light up
    }

    [Fact]
    public void EnterAndSpace_PressTheTopmostVisibleDefault_AndEscapeTheCancelButton()
    {
        var play = MakeButton("play", Vector2.Zero);
        play.IsDefault = true;
        var back = MakeButton("back", new Vector2(0, -400));
        back.IsCancel = true;
        var plain = MakeButton("plain", new Vector2(0, 400));
        // Return and Space each press the default button, hence two "play" entries. The button
        // without a role would show up in the list if a key reached it.
        Tap(KeyCode.Return);
        Tap(KeyCode.Space);
        Tap(KeyCode.Escape);
        Assert.Equal(new[] { "play", "play", "back" }, _clicks);

        // A panel hidden by its group (no pointer, no alpha) hides its default button from the keyboard too.
        var panelGroup = _canvas.GameObject.AddComponent<CanvasGroup>();
        panelGroup.Alpha = 0f;
        panelGroup.BlocksRaycasts = false;
        Tap(KeyCode.Return);
        Tap(KeyCode.Escape);
        // The count is still the three clicks from before the group was hidden.
        Assert.Equal(3, _clicks.Count);
        Assert.False(plain.IsDefault);
    }

    [Fact]
    public void Tab_MovesTheFocus_EnterPressesTheFocusedButton_AndAPointerPressClearsIt()
    {
        var first = MakeButton("first", new Vector2(0, 200));
        var second = MakeButton("second", new Vector2(0, -200));
        second.IsDefault = true;
        Tap(KeyCode.Tab);
        Assert.Same(first.GameObject, EventSystem.Current.SelectedGameObject);
        Assert.True(first.IsHighlighted);
        // The default button is "second", so a click on "first" shows that the focus wins over the
        // default.
        Tap(KeyCode.Return);
        Assert.Equal(new[] { "first" }, _clicks);
        Tap(KeyCode.Tab);
        Assert.True(second.IsSelected);
        Assert.False(first.IsSelected);
        Tap(KeyCode.Tab);
        Assert.True(first.IsSelected); // wraps
        // The point is empty canvas. With the focus gone, the next Return falls back to the
        // default button, which adds "second".
        Press(new Vector2(10, 10));
        Release(new Vector2(10, 10));
        Assert.Null(EventSystem.Current.SelectedGameObject);
        Tap(KeyCode.Return);
        Assert.Equal(new[] { "first", "second" }, _clicks);
    }

    [Fact]
    public void KeyboardPress_OfANonInteractableButton_DoesNothing()
    {
        var play = MakeButton("play", Vector2.Zero);
        play.IsDefault = true;
        play.Interactable = false;
        Tap(KeyCode.Return);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void FingerTap_ClicksTheButtonUnderIt()
    {
        MakeButton("play", Vector2.Zero);
        // The finger must be down for a frame before it is lifted, or there would be no press to
        // complete.
        Pointer.Touch(0, new Vector2(540, 960));
        Loop.Step();
        Pointer.Lift(0);
        Loop.Step();
        Assert.Equal(new[] { "play" }, _clicks);
    }

    [Fact]
    public void AFullScreenBackdrop_HidesTheButtonsBelowItFromTheKeyboard()
    {
        var play = MakeButton("play", new Vector2(0, -600));
        play.IsDefault = true;
        var quit = MakeButton("quit", new Vector2(0, -800));
        quit.IsCancel = true;
        var modal = Add<Image>("dim", _canvas.Transform, Vector2.Zero).RectTransform;
        // Anchors on opposite corners with a zero size delta make the backdrop exactly as large as
        // the canvas.
        modal.AnchorMin = Vector2.Zero;
        modal.AnchorMax = Vector2.One;
        modal.SizeDelta = Vector2.Zero;
        // As a child of the backdrop, this button is drawn above it and stays reachable. It also
        // disappears when the backdrop is deactivated, which gives Escape back to "quit".
        var close = MakeButton("close", Vector2.Zero, modal);
        close.IsCancel = true;
        Tap(KeyCode.Return); // play is covered
        Tap(KeyCode.Escape); // close is on top
        Tap(KeyCode.Tab);
        Assert.Same(close.GameObject, EventSystem.Current.SelectedGameObject);
        Tap(KeyCode.Tab);
        Assert.Same(close.GameObject, EventSystem.Current.SelectedGameObject); // the only one reachable
        Assert.Equal(new[] { "close" }, _clicks);
        modal.GameObject.SetActive(false);
        Tap(KeyCode.Return);
        Tap(KeyCode.Escape);
        Assert.Equal(new[] { "close", "play", "quit" }, _clicks);
    }
}
