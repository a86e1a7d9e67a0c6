/*
 * Presses, moves and releases a simulated pointer at screen points and checks which element
 * receives the events. The constructor fixes a 1080 x 1920 screen, so canvas units equal pixels
 * and the shared points On, Off and Edge can be written as plain numbers. Each button gets a click
 * log of its own, which lets a test tell overlapping buttons apart. The cases cover stacking
 * order, groups, masks, event bubbling, and the order of press and drag callbacks.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerRoutingTests : UiFixture
{
    private readonly Canvas _canvas;

    public PointerRoutingTests()
    {
        SetScreen(1080, 1920);
        _canvas = MakeCanvas();
    }

    /// <summary>
    /// The name is logged by the first listener on the button, so listeners a test adds later run
    /// after it. Without a size the button is 200 x 100.
    /// </summary>
    private (Button button, List<string> log) MakeButton(string name, Transform parent, Vector2 anchored, Vector2? size = null)
    {
        var img = Add<Image>(name, parent, size ?? new Vector2(200, 100), anchored);
        var button = img.GameObject.AddComponent<Button>();
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add(name));
        return (button, log);
    }

    // Screen points: the centre button covers 440..640 x 910..1010.
    private static readonly Vector2 On = new(540, 960), Off = new(100, 100), Edge = new(630, 1000);

    /// <summary>
    /// The first point of a path is the press and the last the release; points between them are
    /// moves with the button held. The number is the clicks expected.
    /// </summary>
    public static TheoryData<string, Vector2[], int> Gestures => new()
    {
        { "press and release on it", new[] { On, On }, 1 },
        { "press on it, release elsewhere", new[] { On, Off }, 0 },
        { "press elsewhere, release on it", new[] { Off, On }, 0 },
        { "press on it, slide off and back, release", new[] { On, Off, Edge }, 1 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Button_ClicksOnlyWhenPressAndReleaseAreBothOnIt(string name, Vector2[] path, int clicks)
    {
        var (_, log) = MakeButton("b", _canvas.Transform, Vector2.Zero);
        Press(path[0]);
        // A path of two points skips this loop. With { On, Off, Edge } it moves once, to Off, and
        // the release then happens at Edge, still on the button but away from the press point.
        for (int i = 1; i < path.Length - 1; i++) MoveTo(path[i]);
        Release(path[^1]);
        // The row's name goes into the message so a failing gesture can be recognised.
        Assert.True(clicks == log.Count, $"{name}: {log.Count} clicks");
    }

    [Fact]
    public void Button_NotInteractable_OrInANonInteractableGroup_DoesNotClick_ButStillTakesThePress()
    {
        var (button, log) = MakeButton("b", _canvas.Transform, Vector2.Zero);
        button.Interactable = false;
        Press(On);
        // A disabled button still counts as interface under the pointer, so the press is taken
        // even though no click follows.
        Assert.True(EventSystem.IsPointerOverGameObject());
        Release(On);
        // The button is enabled again before its group is disabled, so only the group can hold
        // back the next click.
        button.Interactable = true;
        var group = _canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Press(On);
        Release(On);
        Assert.Empty(log);
        group.Interactable = true;
        Press(On);
        Release(On);
        Assert.Single(log);
    }

    [Fact]
    public void TopmostTarget_TakesThePointer_ByCanvasOrderThenChildOrder()
    {
        var (_, lower) = MakeButton("lower", _canvas.Transform, Vector2.Zero);
        // This button covers x 490..690 and overlaps the first one at x 540. The later sibling is
        // on top and takes the press alone.
        var (_, upper) = MakeButton("upper", _canvas.Transform, new Vector2(50, 0));
        Press(On);
        Release(On);
        Assert.Empty(lower);
        Assert.Single(upper);

        // A canvas enabled earlier but sorted higher is on top of the later one.
        var top = MakeCanvas("top", sortingOrder: 5);
        var (_, over) = MakeButton("over", top.Transform, Vector2.Zero);
        var back = MakeCanvas("back", sortingOrder: -1);
        MakeButton("under", back.Transform, Vector2.Zero);
        Press(On);
        Release(On);
        Assert.Single(over);
        // Still the one click from the first press, so the higher canvas kept the second press to
        // itself.
        Assert.Single(upper);
    }

    [Fact]
    public void CopiedButton_StartsWithoutTheOriginalsListeners_AndKeepsItsPlace()
    {
        // The original sits at y 1560, away from the On point, so only the copy can be hit there.
        var (original, log) = MakeButton("original", _canvas.Transform, new Vector2(0, 600));
        var copy = EngineObject.Instantiate(original.GameObject, _canvas.Transform).GetComponent<Button>()!;
        ((RectTransform)copy.Transform).AnchoredPosition = Vector2.Zero;
        var copyLog = new List<string>();
        copy.OnClick.AddListener(() => copyLog.Add("copy"));
        Press(On);
        Release(On);
        // Had the copy inherited the listener, its click would have written to the original's log.
        Assert.Empty(log);
        Assert.Single(copyLog);
        // The reference to the graphic must point into the copy itself; otherwise the copy would
        // tint the original's image.
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);
    }

    [Fact]
    public void InvisibleButton_StillTakesClicks_ButIsNotDrawn()
    {
        var (button, log) = MakeButton("secret", _canvas.Transform, Vector2.Zero);
        // Zero alpha drops the image from the draw list, but hit testing still finds it.
        button.GetComponent<Image>()!.Color = Color.Clear;
        Press(On);
        Release(On);
        Assert.Single(log);
        Assert.Equal(0, Draw().Count);
    }

    [Fact]
    public void ChildrenOfAButton_PassThePressUp_AndLabelsDoNotTakeIt()
    {
        var (button, log) = MakeButton("b", _canvas.Transform, Vector2.Zero);
        var icon = Add<Image>("icon", button.Transform, new Vector2(50, 50));
        // The label is added last and covers the whole button, so it would be the topmost hit if
        // text took the pointer. The raycast returns the icon beneath it instead, and the icon's
        // press travels up to the button.
        var label = Add<TextMeshProUGUI>("label", button.Transform, new Vector2(200, 100));
        label.Text = "Play";
        Assert.Same(icon, Ui.RaycastTopmost(On));
        Press(On);
        Release(On);
        Assert.Single(log);
        // This point is inside the button but outside the icon's 515..565 x 935..985, so only the
        // label lies above the button's image.
        Assert.Same(button.GetComponent<Image>(), Ui.RaycastTopmost(new Vector2(450, 920)));
    }

    [Fact]
    public void GroupsThatDoNotBlock_LetThePointerThrough()
    {
        var (_, below) = MakeButton("below", _canvas.Transform, Vector2.Zero);
        // The panel fills the screen and comes after "below", so it covers that button for as long
        // as its group blocks raycasts.
        var panel = Add<Image>("panel", _canvas.Transform, new Vector2(1080, 1920));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var (insideButton, inside) = MakeButton("inside", panel.Transform, Vector2.Zero);

        Press(On);
        Release(On);
        Assert.Single(inside);

        group.BlocksRaycasts = false;
        Press(On);
        Release(On);
        // The count has not moved: turning off blocking on the group also covers the button inside
        // it, and the press lands on "below".
        Assert.Single(inside);
        Assert.Single(below);

        // A group that ignores its parents blocks again below a non-blocking one.
        insideButton.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Press(On);
        Release(On);
        Assert.Equal(2, inside.Count);
    }

    [Fact]
    public void PointerOverInterface_IsReported_ForTheWholePressThatStartedThere()
    {
        MakeButton("b", _canvas.Transform, Vector2.Zero);
        Press(Off);
        Assert.False(EventSystem.IsPointerOverGameObject());
        Assert.False(EventSystem.IsPressOverGameObject());
        Release(Off);

        Press(On);
        Assert.True(EventSystem.IsPointerOverGameObject());
        Assert.True(EventSystem.IsPressOverGameObject());
        // The two queries part here: one follows where the pointer is now, the other remembers
        // where the press began.
        MoveTo(Off);
        Assert.False(EventSystem.IsPointerOverGameObject());
        Assert.True(EventSystem.IsPressOverGameObject());
        Release(Off);
        Assert.True(EventSystem.IsPressOverGameObject()); // still this press's release frame
        // The press is forgotten one frame after the release, so code that runs in the release
        // frame can still ask about it.
        Loop.Step();
        Assert.False(EventSystem.IsPressOverGameObject());
    }

    [Fact]
    public void PressOutsideAMask_DoesNotHitTheClippedPartOfAChild()
    {
        var window = Add<Image>("window", _canvas.Transform, new Vector2(200, 200));
        window.GameObject.AddComponent<Mask>();
        // The button spans x 140..940 while the mask window shows only 440..640, so x 800 is on
        // the button but clipped away.
        var (_, log) = MakeButton("wide", window.Transform, Vector2.Zero, new Vector2(800, 100));
        Press(new Vector2(800, 960)); // on the wide button, outside the window
        Release(new Vector2(800, 960));
        Assert.Empty(log);
        Assert.Null(Ui.RaycastTopmost(new Vector2(800, 960)));
        Press(On);
        Release(On);
        Assert.Single(log);
    }

    [Fact]
    public void Handlers_GetDownUpAndDrag_AndAThrowingListenerDoesNotStopTheOthers()
    {
        // The pad covers 340..740 x 760..1160, so each point of the gesture stays on it and the
        // release still counts as a click.
        var img = Add<Image>("pad", _canvas.Transform, new Vector2(400, 400));
        var rec = img.GameObject.AddComponent<Recorder>();
        Press(On);
        MoveTo(On + new Vector2(5, 0));    // below the drag threshold
        MoveTo(On + new Vector2(40, 0));
        MoveTo(On + new Vector2(60, 10));
        Release(On + new Vector2(60, 10));
        // The 5 pixel move leaves no entry. The 40 pixel move gives both "begin" and the first
        // "drag", the next move the second "drag". On release, "end" comes after "up" and "click".
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "click", "end" }, rec.Calls);

        var (button, log) = MakeButton("b", _canvas.Transform, new Vector2(0, 500));
        // The throwing listener sits between two that log, so "after" in the log proves that the
        // rest still ran. The exception is not lost but written to the captured log.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => log.Add("after"));
        Press(new Vector2(540, 1460));
        Release(new Vector2(540, 1460));
        Assert.Equal(new[] { "b", "after" }, log);
        Assert.Contains(Capture.Entries, e => e.Message.Contains("boom"));
    }

    /// <summary>
    /// Sits on the same object as the image that is hit and keeps the callbacks in one list, so
    /// their relative order can be checked.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = new();
        public void OnPointerDown(PointerEventData e) => Calls.Add("down");
        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
        public void OnPointerClick(PointerEventData e) => Calls.Add("click");
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        public void OnDrag(PointerEventData e) => Calls.Add("drag");
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }
}
