/*
 * Checks how anchors, pivot, size delta and the parent's rectangle turn into screen pixels, and
 * how pixels turn back into anchored positions. Most expectations are written in units of a 1080 x
 * 1920 canvas and multiplied by the scale the current screen gives, such as 0.5 for 540 x 960.
 * Elements keep their anchored values while the screen, the parent or the parent's size changes
 * around them. The last tests cover the scale computation itself and canvases that cannot be laid
 * out.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests : UiFixture
{
    // Canvas units of a 1080 x 1920 layout; the pivot's expected canvas-unit position and the rectangle's size.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchored, expected pivot (canvas units), expected size
        { "lower-left", new(0, 0), new(0, 0), new(0, 0), new(200, 100), new(50, 60), new(50, 60), new(200, 100) },
        { "upper-right", new(1, 1), new(1, 1), new(1, 1), new(200, 100), new(-10, -20), new(1070, 1900), new(200, 100) },
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(300, 300), new(100, -200), new(640, 760), new(300, 300) },
        { "stretched", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-100, -200), new(0, 0), new(540, 960), new(980, 1720) },
        { "bottom bar, pivot low", new(0, 0), new(1, 0), new(0.5f, 0), new(-40, 120), new(0, 30), new(540, 30), new(1040, 120) },
    };

    /// <summary>
    /// Size is the span between the anchors plus the size delta. For the bottom bar that is 1080 -
    /// 40 = 1040 wide and 0 + 120 high, with the pivot at half the width, 540, and 30 above the
    /// lower edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchoredPosition_MapsToScreenPixels_AtTwoScreenSizes(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot,
        Vector2 sizeDelta, Vector2 anchored, Vector2 expectedPivot, Vector2 expectedSize)
    {
        SetScreen(1080, 1920);
        var canvas = MakeCanvas();
        var rt = Element(name, canvas.Transform, aMin, aMax, pivot, sizeDelta, anchored);
        // The element is created once and only the screen is resized, so its anchored position and
        // size must stay the same while its pixels scale. All three sizes share one aspect ratio,
        // so the width alone gives the factor.
        foreach (var (w, h) in new[] { (1080, 1920), (540, 960), (720, 1280) })
        {
            SetScreen(w, h);
            float s = w / 1080f;
            Assert.Equal(s, canvas.ScaleFactor, 4);
            Near(anchored, rt.AnchoredPosition);
            Near(expectedPivot * s, rt.ScreenPosition);
            Near(expectedSize, rt.Size);
            Span<Vector3> corners = stackalloc Vector3[4];
            rt.GetWorldCorners(corners);
            // The pivot is a fraction of the size. For "upper-right" the lower-left corner is
            // (1070, 1900) - (200, 100) = (870, 1800), then scaled. Corner 0 is the lower left and
            // corner 2 the upper right.
            var lowerLeft = (expectedPivot - expectedSize * pivot) * s;
            Near(lowerLeft, new Vector2(corners[0].X, corners[0].Y));
            Near(lowerLeft + expectedSize * s, new Vector2(corners[2].X, corners[2].Y));
            // Both directions of the conversion agree.
            var screen = new Vector2(123, 456);
            var a = rt.ScreenPointToAnchoredPosition(screen);
            Near(screen, rt.AnchoredPositionToScreenPoint(a));
        }
    }

    [Fact]
    public void NestedElement_FollowsItsParentsRectangle()
    {
        SetScreen(540, 960);
        var canvas = MakeCanvas();
        // With its pivot at zero, the panel's lower-left corner, not its middle, sits at the
        // centre of the canvas.
        var panel = Element("panel", canvas.Transform, new(0.5f), new(0.5f), new(0, 0), new(400, 400), Vector2.Zero);
        // Anchored to the panel's top-left corner: x is 540 + 10 = 550 and y is 960 + 400 - 10 =
        // 1350, halved on this screen.
        var child = Element("child", panel, new(0, 1), new(0, 1), new(0, 1), new(100, 50), new(10, -10));
        // Panel's lower-left at the centre (540, 960 canvas units); its top is 400 higher.
        Near(new Vector2(550, 1350) * 0.5f, child.ScreenPosition);
        panel.SizeDelta = new Vector2(400, 200); // the child stays at the top-left corner
        Near(new Vector2(550, 1150) * 0.5f, child.ScreenPosition);
        Near(new Vector2(10, -10), child.AnchoredPosition);
    }

    [Fact]
    public void ScreenPlacement_FromTheLowerLeftOfAPixelOverlay()
    {
        SetScreen(1280, 720);
        // Without scaling, one canvas unit is one pixel. As the ring's anchors and pivot are zero
        // too, its anchored position is the screen position of its lower-left corner.
        var overlay = MakeCanvas("overlay", scaled: false);
        var ring = Element("ring", overlay.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(256, 256), Vector2.Zero);
        var finger = new Vector2(400, 300);
        // Half of the 256 pixel size is taken off so that the ring's centre, rather than its
        // corner, lands on the finger.
        ring.AnchoredPosition = finger - new Vector2(128, 128);
        Span<Vector3> c = stackalloc Vector3[4];
        ring.GetWorldCorners(c);
        Near(finger, (new Vector2(c[0].X, c[0].Y) + new Vector2(c[2].X, c[2].Y)) / 2);

        ring.SetScreenPosition(new Vector2(10, 20));
        Near(new Vector2(10, 20), ring.AnchoredPosition);
        // The local point is measured from the pivot: (138, 148) - (10, 20) = (128, 128).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(ring, new Vector2(138, 148), out var local));
        Near(new Vector2(128, 128), local);
        // The ring now covers 10..266 x 20..276, so the first point is just inside and the second
        // one pixel past the right edge.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(ring, new Vector2(265, 275)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(ring, new Vector2(267, 20)));
    }

    [Fact]
    public void WritingWorldPosition_MovesTheAnchoredPosition_AndScaleAndRotationApply()
    {
        SetScreen(1080, 1920);
        var canvas = MakeCanvas();
        var rt = Element("e", canvas.Transform, new(1, 0), new(1, 0), new(0.5f), new(100, 100), new(-100, 100));
        rt.Position = new Vector3(500, 500, 0);
        // The anchor is the canvas's lower-right corner, so x is counted from 1080 and becomes
        // -580.
        Near(new Vector2(500 - 1080, 500), rt.AnchoredPosition);

        // The half size of 50 doubles to 100. The corner offset (-100, -100) turned by 90 degrees
        // becomes (100, -100), which added to (500, 500) gives (600, 400).
        rt.LocalScale = new Vector3(2, 2, 1);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Turned a quarter counter-clockwise and doubled: the lower-left corner goes to the lower right.
        Near(new Vector2(600, 400), new Vector2(c[0].X, c[0].Y));
    }

    [Fact]
    public void Reparenting_KeepsAnchoredPosition_WithoutWorldStays_AndCopiesKeepIt()
    {
        SetScreen(1080, 1920);
        var canvas = MakeCanvas();
        var template = GameObject.CreateWith<RectTransform>("pop", template: true);
        var trt = (RectTransform)template.Transform;
        trt.AnchorMin = trt.AnchorMax = Vector2.Zero;
        trt.AnchoredPosition = new Vector2(30, 40);

        var copy = (RectTransform)EngineObject.Instantiate(template, canvas.Transform).Transform;
        Near(new Vector2(30, 40), copy.AnchoredPosition);
        Near(new Vector2(30, 40), copy.ScreenPosition);

        var panel = Element("panel", canvas.Transform, new(0.5f), new(0.5f), new(0.5f), new(200, 200), Vector2.Zero);
        // False keeps the anchored offset and lets the element move on screen: the panel's
        // lower-left corner is (440, 860), and (30, 40) is added to it.
        copy.SetParent(panel, false);
        Near(new Vector2(30, 40), copy.AnchoredPosition);
        Near(new Vector2(440 + 30, 860 + 40), copy.ScreenPosition);
        // True does the opposite: the element stays where it is on screen and its anchored
        // position is worked out anew.
        copy.SetParent(canvas.Transform, true);
        Near(new Vector2(470, 900), copy.ScreenPosition);
    }

    [Fact]
    public void Scaler_MatchesWidthOrHeightInLogSpace()
    {
        var go = GameObject.CreateWith<RectTransform>("c");
        var s = go.AddComponent<CanvasScaler>();
        s.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        s.ReferenceResolution = new Vector2(1080, 1920);
        s.MatchWidthOrHeight = 0f;
        // The width ratio is 2160 / 1080 = 2 and the height ratio 960 / 1920 = 0.5; the match
        // value blends between them.
        Assert.Equal(2f, s.ComputeScaleFactor(2160, 960), 4);
        s.MatchWidthOrHeight = 1f;
        Assert.Equal(0.5f, s.ComputeScaleFactor(2160, 960), 4);
        s.MatchWidthOrHeight = 0.5f;
        // Halfway in log space is the geometric mean, the root of 2 x 0.5, which is 1. A plain
        // average would give 1.25.
        Assert.Equal(1f, s.ComputeScaleFactor(2160, 960), 4);
        s.ScreenMatchMode = ScreenMatchMode.Expand;
        // Expand takes the smaller ratio, so the whole reference area fits on the screen.
        Assert.Equal(0.5f, s.ComputeScaleFactor(2160, 960), 4);
        s.ReferenceResolution = Vector2.Zero;
        var ex = Assert.Throws<InvalidOperationException>(() => s.ComputeScaleFactor(100, 100));
        Assert.Contains("reference resolution", ex.Message);
        // The canvas joins the scaler that now throws. The frame loop must survive that and log
        // the error once, not once per frame.
        var canvas = go.AddComponent<Canvas>();
        Frames(3); // reported once, drawn at scale 1
        Assert.Single(Capture.Messages(LogLevel.Error), m => m.Contains("reference resolution"));
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ScaleFactor = 0f);
    }

    [Fact]
    public void CanvasOnAPlainTransform_IsReported_AndDrawsNothing()
    {
        // An object made this way has a plain Transform. The warning must quote its name so that
        // it can be found in a scene.
        var go = new GameObject("flat");
        go.AddComponent<Canvas>();
        Assert.Contains(Capture.Messages(LogLevel.Warning), m => m.Contains("\"flat\"") && m.Contains("RectTransform"));
        var list = new UIDrawList();
        Ui.BuildDrawList(list);
        Assert.Equal(0, list.Count);
        Assert.Throws<InvalidOperationException>(() => go.GetComponent<Canvas>()!.RectTransform);
    }
}
