/*
 * Checks that the UI's incremental redraw notices changes and gives the same result as starting
 * over. The constructor builds one scene with two canvases and several kinds of graphic, and the
 * tables pair a change's name with an action on that scene. A test first paints into a draw list
 * it keeps, so that the walks are remembered, then applies a change and updates the same list.
 * `Ui.ForgetWalks` then discards what was remembered, and a fresh `Draw` serves as the reference.
 * Nested canvases have their own table, which also says whether the outer canvas must be walked
 * again.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas is walked again only when its version moved. Every kind of change must move it (and what the canvas then
/// draws must equal a walk from scratch), and writing a value a property already holds must not.
/// </summary>
public class ChangeTrackingTests : UiFixture
{
    private readonly Canvas _canvas;
    private readonly Canvas _other;
    private readonly RectTransform _box;
    private readonly Image _image;
    private readonly Image _fill;
    private readonly TextMeshProUGUI _text;
    private readonly RawImage _raw;
    private readonly CanvasGroup _group;
    private readonly Mask _mask;
    private readonly Image _masked;
    private readonly Image _inverted;
    /// <summary>
    /// Held apart from the image so that a test can alter the material itself while the image keeps
    /// the same reference.
    /// </summary>
    private readonly Material _invertedMaterial = new("cut");
    private readonly Button _button;
    private readonly Image _hidden;
    private readonly Sprite _sprite = Sprite.Create(new Texture2D(8, 8, "a"));
    /// <summary>
    /// Differs from `_sprite` in texture and in its border of 2 on all sides, so swapping the two
    /// changes what is drawn.
    /// </summary>
    private readonly Sprite _sliced = Sprite.Create(new Texture2D(8, 8, "b"), new Rect(0, 0, 8, 8), new Vector2(0.5f), new Vector4(2));

    /// <summary>
    /// The values set here are the baseline for both tables and for the test that rewrites held
    /// values. Changing one, such as the fill amount of 0.5 or the text "SCORE 12", can turn a
    /// listed change into a no-op or a no-op into a change.
    /// </summary>
    public ChangeTrackingTests()
    {
        SetScreen(1080, 1920);
        _canvas = MakeCanvas();
        _other = MakeCanvas("other", sortingOrder: 1);
        _box = Element("box", _canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(600, 600), Vector2.Zero);
        _group = _box.GameObject.AddComponent<CanvasGroup>();
        _image = Add<Image>("image", _box, new Vector2(200, 100), new Vector2(-100, 0));
        _image.Sprite = _sprite;
        _fill = Add<Image>("fill", _box, new Vector2(200, 200), new Vector2(100, 0));
        _fill.Type = ImageType.Filled;
        _fill.FillAmount = 0.5f;
        _text = Add<TextMeshProUGUI>("text", _box, new Vector2(300, 80), new Vector2(0, 200));
        _text.Text = "SCORE 12";
        _raw = Add<RawImage>("raw", _box, new Vector2(100, 100), new Vector2(0, -200));
        _mask = Add<Mask>("mask", _canvas.Transform, new Vector2(300, 300), new Vector2(0, -600));
        // The image shares the mask's object and is the graphic that `ShowMaskGraphic` shows or
        // hides.
        _mask.GameObject.AddComponent<Image>();
        _masked = Add<Image>("masked", _mask.Transform, new Vector2(500, 100));
        _inverted = Add<Image>("inverted", _mask.Transform, new Vector2(800, 800));
        _inverted.Material = _invertedMaterial;
        _button = Add<Image>("button", _canvas.Transform, new Vector2(200, 100), new Vector2(0, 600)).GameObject.AddComponent<Button>();
        _hidden = Add<Image>("hidden", _canvas.Transform, new Vector2(50, 50), new Vector2(300, 600));
        // Left inactive so that the "activated" case has something to switch on.
        _hidden.GameObject.SetActive(false);
        // Runs one frame after the scene is built, so that work left over from construction is not
        // mistaken for a change in a test.
        Loop.Step();
    }

    /// <summary>
    /// Static, because xUnit needs the names before an instance exists; the actions therefore
    /// receive the test instance as `f`. An entry has to move its property away from what the
    /// constructor set, or no version would move and the theory would fail. Adding an entry is
    /// enough to have it tested, since the names are taken from the keys.
    /// </summary>
    private static readonly Dictionary<string, Action<ChangeTrackingTests>> Changes = new()
    {
        ["anchored position"] = f => f._image.RectTransform.AnchoredPosition += new Vector2(5, 0),
        ["size"] = f => f._image.RectTransform.SizeDelta = new Vector2(210, 100),
        ["anchors"] = f => f._image.RectTransform.AnchorMax = new Vector2(0.6f, 0.5f),
        ["pivot"] = f => f._image.RectTransform.Pivot = new Vector2(0f, 0.5f),
        ["offsets"] = f => f._image.RectTransform.OffsetMin -= new Vector2(10, 10),
        ["scale"] = f => f._image.Transform.LocalScale = new Vector3(2, 2, 1),
        ["rotation"] = f => f._image.Transform.LocalEulerAngles = new Vector3(0, 0, 30),
        ["parent moved"] = f => f._box.AnchoredPosition = new Vector2(40, 0),
        ["parent resized"] = f => f._box.SizeDelta = new Vector2(700, 600),
        ["world position"] = f => f._text.Transform.Position += new Vector3(0, 3, 0),
        ["deactivated"] = f => f._image.GameObject.SetActive(false),
        ["activated"] = f => f._hidden.GameObject.SetActive(true),
        ["graphic disabled"] = f => f._text.Enabled = false,
        ["colour"] = f => f._image.Color = Color.Red,
        ["alpha"] = f => f._image.Alpha = 0.25f,
        ["text"] = f => f._text.Text = "SCORE 13",
        ["font size"] = f => f._text.FontSize = 50,
        ["alignment"] = f => f._text.Alignment = TextAlignmentOptions.Center,
        ["wrapping"] = f => f._text.EnableWordWrapping = false,
        ["gradient"] = f => { f._text.EnableVertexGradient = true; f._text.ColorGradient = new VertexGradient(Color.Red, Color.Red, Color.Blue, Color.Blue); },
        ["sprite"] = f => f._image.Sprite = f._sliced,
        ["image type"] = f => f._image.Type = ImageType.Filled,
        ["fill amount"] = f => f._fill.FillAmount = 0.75f,
        ["fill origin"] = f => f._fill.FillOrigin = FillOrigins.Radial360Top,
        ["fill direction"] = f => f._fill.FillClockwise = false,
        ["preserve aspect"] = f => { f._image.PreserveAspect = true; },
        ["raw image texture"] = f => f._raw.Texture = new Texture2D(4, 4),
        ["uv rect"] = f => f._raw.UvRect = new Rect(0, 0, 0.5f, 0.5f),
        ["group alpha"] = f => f._group.Alpha = 0.5f,
        ["group ignores parents"] = f => f._group.IgnoreParentGroups = true,
        ["group lets the pointer through"] = f => f._group.BlocksRaycasts = false,
        ["pointer target"] = f => f._image.RaycastTarget = false,
        ["mask hides its graphic"] = f => f._mask.ShowMaskGraphic = false,
        ["mask disabled"] = f => f._mask.Enabled = false,
        ["inverted material"] = f => f._invertedMaterial.SetFloat(Graphic.StencilCompProperty, Graphic.StencilNotEqual),
        ["sibling order"] = f => f._image.Transform.SetAsLastSibling(),
        ["child added"] = f => Add<Image>("new", f._box, new Vector2(10, 10)),
        ["component added"] = f => f._box.GameObject.AddComponent<Image>(),
        ["component destroyed"] = f => EngineObject.DestroyImmediate(f._fill),
        ["child destroyed"] = f => EngineObject.DestroyImmediate(f._text.GameObject),
        ["moved to another canvas"] = f => f._image.Transform.SetParent(f._other.Transform, false),
        ["button disabled"] = f => f._button.Interactable = false,
        ["button tint"] = f => f._button.NormalColor = Color.Green,
        ["canvas order"] = f => f._other.SortingOrder = -1,
        ["screen resized"] = f => f.SetScreen(720, 1280),
    };

    /// <summary>
    /// Passes names rather than delegates, so a test case shows up in the results as readable text.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void EveryKindOfChange_RedrawsTheCanvas_AsAWalkFromScratchWould(string change)
    {
        var painted = new UIDrawList();
        // The first update fills the list and remembers the walk. The two checks below make sure
        // nothing is pending, or an earlier change could pass for the one under test.
        Ui.UpdateDrawList(painted);
        int version = _canvas.Version;
        Assert.False(Ui.NeedsRedraw(_canvas));
        Assert.False(Ui.UpdateDrawList(painted));

        Changes[change](this);

        // A material tells its own version; a canvas order moves the version of the canvas that was reordered.
        if (change == "canvas order") Assert.True(Ui.NeedsRedraw(_other));
        else Assert.True(Ui.NeedsRedraw(_canvas));
        if (change is not ("inverted material" or "canvas order")) Assert.NotEqual(version, _canvas.Version);
        Assert.True(Ui.UpdateDrawList(painted));
        // Copied before the walks are forgotten, so this is the incremental answer. The second
        // collection further down is the fresh one it is compared with.
        var targets = Ui.CollectTargets().ToArray();
        Ui.ForgetWalks();
        // `painted` was updated in place after the change, while `Draw` walks from nothing. A
        // stale or missing command shows up as a difference even when the version did move.
        Assert.Equal(Draw().Commands.ToArray(), painted.Commands.ToArray());
        Assert.Equal(Ui.CollectTargets().ToArray(), targets);
    }

    [Fact]
    public void WritingTheValuesAlreadyHeld_MovesNoVersion()
    {
        var painted = new UIDrawList();
        Ui.UpdateDrawList(painted);
        // Drawing and pointer targets are both gathered beforehand, so neither is outstanding when
        // the version is read.
        Ui.CollectTargets();
        int version = _canvas.Version;

        var rt = _image.RectTransform;
        rt.AnchoredPosition = rt.AnchoredPosition;
        rt.SizeDelta = rt.SizeDelta;
        rt.AnchorMin = rt.AnchorMin;
        rt.AnchorMax = rt.AnchorMax;
        rt.Pivot = rt.Pivot;
        rt.LocalScale = rt.LocalScale;
        rt.LocalRotation = rt.LocalRotation;
        rt.LocalPosition = rt.LocalPosition;
        rt.SetSiblingIndex(rt.GetSiblingIndex() + 0);
        // The literals from here on repeat what the scene already holds, either set in the
        // constructor or a default, such as 0.5 for the fill and 1 for the group alpha.
        _image.GameObject.SetActive(true);
        _image.Enabled = true;
        _image.Color = _image.Color;
        _image.Sprite = _image.Sprite;
        _image.Type = _image.Type;
        _fill.FillAmount = 0.5f;
        _fill.FillAmount = _fill.FillAmount;
        _text.Text = "SCORE " + 12; // an equal string, not the same instance
        _text.FontSize = _text.FontSize;
        _text.Alignment = _text.Alignment;
        _text.ColorGradient = _text.ColorGradient;
        _raw.Texture = _raw.Texture;
        _raw.UvRect = _raw.UvRect;
        _group.Alpha = 1f;
        _group.Alpha = 2f; // clamped to the 1 it holds
        _group.BlocksRaycasts = true;
        _mask.ShowMaskGraphic = true;
        _button.Interactable = true;
        _button.NormalColor = _button.NormalColor;
        _canvas.SortingOrder = _canvas.SortingOrder;
        // The same size as in the constructor. The frame that follows must not move the version
        // either, or an idle canvas would be walked again in each frame.
        SetScreen(1080, 1920);
        Loop.Step();

        Assert.Equal(version, _canvas.Version);
        Assert.False(Ui.NeedsRedraw(_canvas));
        Assert.False(Ui.UpdateDrawList(painted));
    }

    [Fact]
    public void AFadedOutPanel_AnimatingInside_MovesNothing_UntilItShowsAgain()
    {
        var pulse = Add<Image>("pulse", _box, new Vector2(40, 40));
        // At alpha 0 the group has nothing to draw, and with raycasts off it has nothing for the
        // pointer to hit. Both are set so that changes inside have no visible or clickable effect.
        _group.Alpha = 0f;
        _group.BlocksRaycasts = false;
        var painted = new UIDrawList();
        // The fade itself has to be walked first. The version read below then belongs to a canvas
        // that already knows the branch is quiet.
        Ui.UpdateDrawList(painted);
        Ui.CollectTargets();
        int version = _canvas.Version;

        pulse.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        pulse.Color = Color.Yellow;
        _text.Text = "SCORE 99";
        Assert.Equal(version, _canvas.Version);

        // A child that ignores the fade shows: the branch is no longer quiet, so its changes count again.
        var shown = Add<Image>("shown", pulse.Transform, new Vector2(20, 20));
        shown.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Ui.UpdateDrawList(painted);
        // Adding the child was a change of its own, so the version is read again before the scale
        // is tested.
        version = _canvas.Version;
        pulse.Transform.LocalScale = Vector3.One;
        Assert.NotEqual(version, _canvas.Version);

        _group.Alpha = 1f;
        Assert.True(Ui.UpdateDrawList(painted));
        Ui.ForgetWalks();
        Assert.Equal(Draw().Commands.ToArray(), painted.Commands.ToArray());
        // The text was set to 99 while hidden and moved no version then. It must still appear once
        // the panel shows, instead of the command remembered from before the fade.
        Assert.Contains(painted.Commands.ToArray(), c => c.Source == _text && c.TextSpan.SequenceEqual("SCORE 99"));
    }

    // A nested canvas inside the box: its own walk, fed with the box's group, clipping and placement.
    private (Canvas nested, Image ring, Button button) Nest()
    {
        var holder = Element("timer", _box, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 200), new Vector2(0, -100));
        // The holder sits inside `_box`, so this canvas gets the box's group and placement from
        // above, while the ring and button below it belong to the nested walk.
        var nested = holder.GameObject.AddComponent<Canvas>();
        var ring = Add<Image>("ring", holder, new Vector2(100, 100));
        // A filled image, so that changing `FillAmount` alters what it draws.
        ring.Type = ImageType.Filled;
        var button = Add<Image>("nested button", holder, new Vector2(50, 50), new Vector2(60, 60)).GameObject.AddComponent<Button>();
        return (nested, ring, button);
    }

    /// <summary>
    /// `outerWalked` is the expected answer of `NeedsRedraw` for the outer canvas. It is false for
    /// a change inside the nested canvas and for moving that canvas. It is true when something on
    /// the outer side changes, or when the nested canvas is disabled, deactivated or moved out.
    /// </summary>
    private static readonly Dictionary<string, (Action<ChangeTrackingTests, Canvas, Image, Button> change, bool outerWalked)> NestedChanges = new()
    {
        ["element inside"] = ((f, n, r, b) => r.FillAmount = 0.3f, false),
        ["nested canvas moved"] = ((f, n, r, b) => n.Transform.LocalPosition += new Vector3(20, 0, 0), false),
        ["outer element moved"] = ((f, n, r, b) => f._box.AnchoredPosition = new Vector2(0, 50), true),
        ["outer resized"] = ((f, n, r, b) => f._box.SizeDelta = new Vector2(900, 900), true),
        ["outer group alpha"] = ((f, n, r, b) => f._group.Alpha = 0.4f, true),
        ["outer group interactable"] = ((f, n, r, b) => f._group.Interactable = false, true),
        ["outer mask"] = ((f, n, r, b) => f._box.GameObject.AddComponent<RectMask2D>(), true),
        ["nested canvas disabled"] = ((f, n, r, b) => n.Enabled = false, true),
        ["nested canvas deactivated"] = ((f, n, r, b) => n.GameObject.SetActive(false), true),
        ["nested canvas moved out"] = ((f, n, r, b) => n.Transform.SetParent(f._other.Transform, false), true),
    };

    public static TheoryData<string> NestedChangeNames => new(NestedChanges.Keys);

    [Theory]
    [MemberData(nameof(NestedChangeNames))]
    public void ANestedCanvas_WalksOnItsOwn_AndFollowsWhatReachesItFromAbove(string change)
    {
        var (nested, ring, button) = Nest();
        var painted = new UIDrawList();
        Ui.UpdateDrawList(painted);
        Ui.CollectTargets();
        // Proves that the ring is drawn before the change. Otherwise the comparisons below could
        // agree on a nested canvas that draws nothing at all.
        Assert.Contains(painted.Commands.ToArray(), c => c.Source == ring);
        Assert.False(Ui.UpdateDrawList(painted));

        var (act, outerWalked) = NestedChanges[change];
        act(this, nested, ring, button);

        Assert.Equal(outerWalked, Ui.NeedsRedraw(_canvas));
        // Must be true even where the outer canvas needs no redraw: the nested walk alone has to
        // be enough to refresh the list.
        Assert.True(Ui.UpdateDrawList(painted));
        var targets = Ui.CollectTargets().ToArray();
        Ui.ForgetWalks();
        // The nested commands must also stand in their right place among the outer ones, since the
        // two lists are compared in order.
        Assert.Equal(Draw().Commands.ToArray(), painted.Commands.ToArray());
        Assert.Equal(Ui.CollectTargets().ToArray(), targets);
    }
}
