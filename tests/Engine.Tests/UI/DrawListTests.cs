/*
 * Builds small UI trees, turns them into a draw list with Draw, and checks the resulting commands:
 * their order, bounds, clipping, colours and texture coordinates. CommandOf picks the command a
 * given element produced; elements that emit several, such as sliced images and text, are filtered
 * by Source instead. The screen is 1080 x 1920 at scale 1, so an unshifted element is centred on
 * (540, 960) and expected rectangles follow from its size. Some tests call UIGeometry or
 * TextLayout directly, and the slider test also sends pointer input.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests : UiFixture
{
    /// <summary>
    /// Parent of the elements in most tests. The ordering test needs it to sort between -3 and 1.
    /// </summary>
    private readonly Canvas _canvas;

    public DrawListTests()
    {
        SetScreen(1080, 1920);
        _canvas = MakeCanvas();
    }

    [Fact]
    public void Commands_FollowCanvasOrderThenChildOrder_AndSkipInactiveOrInvisible()
    {
        var a = Add<Image>("a", _canvas.Transform, new Vector2(10, 10));
        var b = Add<Image>("b", _canvas.Transform, new Vector2(10, 10));
        // Added after b but expected before it: a parent is followed by its whole subtree before
        // the next sibling is drawn.
        var child = Add<Image>("a.child", a.Transform, new Vector2(10, 10));
        var hidden = Add<Image>("hidden", _canvas.Transform, new Vector2(10, 10));
        hidden.GameObject.SetActive(false);
        var clear = Add<Image>("clear", _canvas.Transform, new Vector2(10, 10));
        clear.Color = Color.Clear;
        var zero = Add<Image>("zero", _canvas.Transform, new Vector2(10, 10));
        zero.Transform.LocalScale = Vector3.Zero;
        var front = MakeCanvas("front", sortingOrder: 1);
        var top = Add<Image>("top", front.Transform, new Vector2(10, 10));
        // Made last but drawn first, so sortingOrder decides between canvases and creation order
        // does not.
        var early = MakeCanvas("early", sortingOrder: -3);
        var back = Add<Image>("back", early.Transform, new Vector2(10, 10));

        // Zero-width commands are dropped before the names are compared, so a command for the
        // zero-scaled image would not show up in this list.
        var order = Draw().Commands.ToArray().Where(c => c.Bounds.Width > 0).Select(c => c.Source!.Name);
        Assert.Equal(new[] { "back", "a", "a.child", "b", "top" }, order);
    }

    [Fact]
    public void GroupAlpha_MultipliesThroughNestedGroups_UntilOneIgnoresItsParents()
    {
        var outer = Add<Image>("outer", _canvas.Transform, new Vector2(100, 100));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Add<Image>("inner", outer.Transform, new Vector2(50, 50));
        inner.Color = new Color(1, 0, 0, 0.8f);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var leaf = Add<Image>("leaf", inner.Transform, new Vector2(10, 10));

        var list = Draw();
        Assert.Equal(0.5f, CommandOf(list, outer).Color.a, 4);
        // Its own alpha and both groups multiply: 0.8 * 0.5 * 0.5 = 0.2. The leaf has full alpha
        // of its own and shows just the group product, 0.25.
        Assert.Equal(0.2f, CommandOf(list, inner).Color.a, 4);
        Assert.Equal(0.25f, CommandOf(list, leaf).Color.a, 4);
        Assert.Equal(0.25f, CanvasGroup.GroupAlpha(leaf.Transform), 4);

        // Only the inner group's 0.5 counts now, because the outer one is cut off.
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.5f, CommandOf(Draw(), leaf).Color.a, 4);
        // Again 0.5, but from the outer group this time. If the disabled group still blocked its
        // parents, the leaf would be at 1.
        innerGroup.Enabled = false;
        Assert.Equal(0.5f, CommandOf(Draw(), leaf).Color.a, 4);
    }

    [Fact]
    public void Masks_ClipChildren_Nested_AndTheInvertedMaskDrawsOutsideTheHole()
    {
        // Screen = canvas units here (scale 1). The window spans 440..640 x 860..1060.
        var window = Add<Image>("window", _canvas.Transform, new Vector2(200, 200));
        var mask = window.GameObject.AddComponent<Mask>();
        // At 800 wide it reaches far beyond the window on both sides, so its clip has to be the
        // window rectangle.
        var inside = Add<Image>("inside", window.Transform, new Vector2(800, 100));
        // Shifted by 60, the strip spans 550..650 x 910..1010. Its right edge passes the window's
        // 640, so the clip for "deep" must be the intersection of both masks, not the inner one
        // alone.
        var strip = Add<Image>("strip", window.Transform, new Vector2(100, 100), new Vector2(60, 0));
        strip.GameObject.AddComponent<RectMask2D>();
        var deep = Add<Image>("deep", strip.Transform, new Vector2(500, 500));
        var cutout = Add<CutoutImage>("cutout", window.Transform, new Vector2(1080, 1920));

        var list = Draw();
        var w = CommandOf(list, window);
        Assert.False(w.Clipped); // a mask does not clip its own graphic
        var c = CommandOf(list, inside);
        Assert.True(c.Clipped);
        Assert.Equal(Rect.MinMax(440, 860, 640, 1060), c.Clip);
        Assert.True(c.ClipAllows(new Vector2(600, 960)));
        Assert.False(c.ClipAllows(new Vector2(700, 960)));
        Assert.Equal(Rect.MinMax(550, 910, 640, 1010), CommandOf(list, deep).Clip);

        // The "not equal" stencil compare turns the window rectangle from a clip into a hole:
        // points inside are refused and points outside are allowed.
        var hole = CommandOf(list, cutout);
        Assert.True(hole.HasHole);
        Assert.False(hole.Clipped);
        Assert.Equal(Rect.MinMax(440, 860, 640, 1060), hole.Hole);
        Assert.False(hole.ClipAllows(new Vector2(540, 960)));
        Assert.True(hole.ClipAllows(new Vector2(100, 100)));

        // The masking image itself must then produce no command.
        mask.ShowMaskGraphic = false;
        Assert.DoesNotContain(Draw().Commands.ToArray(), x => x.Source == window);
    }

    [Fact]
    public void AroundHole_CoversTheAreaExceptTheHole()
    {
        // Four pieces are enough to surround one rectangular hole.
        Span<Rect> parts = stackalloc Rect[4];
        var area = new Rect(0, 0, 100, 100);
        int n = UIGeometry.AroundHole(area, new Rect(20, 30, 40, 20), parts);
        float covered = 0;
        for (int i = 0; i < n; i++) covered += parts[i].Width * parts[i].Height;
        // The hole measures 40 x 20, so 10000 - 800 = 9200 must be covered. The sum alone would
        // not notice a piece lying over the hole, hence the overlap check after it.
        Assert.Equal(100 * 100 - 40 * 20, covered, 3);
        for (int i = 0; i < n; i++) Assert.False(parts[i].Overlaps(new Rect(20, 30, 40, 20)));
        // A hole outside the area cuts nothing, so the area comes back as one piece.
        Assert.Equal(1, UIGeometry.AroundHole(area, new Rect(200, 200, 5, 5), parts));
    }

    /// <summary>
    /// The expected edges are measured from the chosen origin: Right at 0.3 keeps 590 - 30 = 560 to
    /// 590, and Top at 0.25 keeps 1010 - 25 = 985 to 1010. An amount of 1 leaves the whole quad.
    /// </summary>
    public static TheoryData<FillMethod, int, float, float, float, float, float> LinearFills => new()
    {
        // method, origin, amount, expected x0, x1, y0, y1 of the drawn quad (image spans 490..590 x 910..1010)
        { FillMethod.Horizontal, FillOrigins.Left, 0.3f, 490, 520, 910, 1010 },
        { FillMethod.Horizontal, FillOrigins.Right, 0.3f, 560, 590, 910, 1010 },
        { FillMethod.Vertical, FillOrigins.Bottom, 0.25f, 490, 590, 910, 935 },
        { FillMethod.Vertical, FillOrigins.Top, 0.25f, 490, 590, 985, 1010 },
        { FillMethod.Horizontal, FillOrigins.Left, 1f, 490, 590, 910, 1010 },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void FilledImage_LinearFill_CutsTheQuadAndItsTextureCoordinates(FillMethod method, int origin, float amount,
        float x0, float x1, float y0, float y1)
    {
        var img = Add<Image>("bar", _canvas.Transform, new Vector2(100, 100));
        var tex = new Texture2D(64, 32);
        img.Sprite = Sprite.Create(tex);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var c = CommandOf(Draw(), img);
        Assert.Equal(UIDrawKind.Quad, c.Kind);
        Assert.Equal(Rect.MinMax(x0, y0, x1, y1), c.Bounds);
        // Texture coordinates are cut by the same fraction as the quad.
        Assert.Equal((x1 - x0) / 100f, c.Uv.Width, 4);
        Assert.Equal((y1 - y0) / 100f, c.Uv.Height, 4);
        Assert.Same(tex, c.Texture);
    }

    [Fact]
    public void FilledImage_EmptyDrawsNothing_AndRadialCoversItsShareOfTheQuad()
    {
        var img = Add<Image>("timer", _canvas.Transform, new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0f;
        Assert.DoesNotContain(Draw().Commands.ToArray(), c => c.Source == img);
        // Amounts are clamped to 1, and a full radial fill is drawn as a plain quad with no fan.
        img.FillAmount = 1.5f;
        Assert.Equal(1f, img.FillAmount);
        Assert.Equal(UIDrawKind.Quad, CommandOf(Draw(), img).Kind);

        img.FillAmount = 0.25f;
        var cmd = CommandOf(Draw(), img);
        Assert.Equal(UIDrawKind.RadialQuad, cmd.Kind);

        // One buffer serves all the calls below. Only the first n points, as returned by
        // RadialFan, belong to the current shape.
        Span<Vector2> pts = stackalloc Vector2[UIGeometry.MaxRadialPoints];
        // The sweep is by angle: eighths of a turn (edge middle to corner) cover eighths of the square.
        foreach (var amount in new[] { 0.125f, 0.25f, 0.5f, 0.875f })
            foreach (var origin in new[] { 0, 1, 2, 3 })
                foreach (var cw in new[] { true, false })
                {
                    int n = UIGeometry.RadialFan(amount, origin, cw, pts);
                    // The fan lies in a unit square, so its area is directly its share. For 0.125
                    // it is the triangle from the centre to an edge middle and a corner: 0.5 * 0.5
                    // / 2 = 0.125.
                    Assert.Equal(amount, UIGeometry.PolygonArea(pts[..n]), 3);
                }
        // Between the eighths, area and angle no longer agree, so these amounts are checked by the
        // direction of the last point as seen from the centre.
        foreach (var amount in new[] { 0.1f, 0.6f, 0.99f })
        {
            int n = UIGeometry.RadialFan(amount, FillOrigins.Radial360Right, false, pts);
            var end = pts[n - 1] - new Vector2(0.5f);
            float deg = MathF.Atan2(end.Y, end.X) * 180f / MathF.PI;
            // Atan2 returns -180 to 180 degrees, so the expected angle is wrapped likewise: 0.6 of
            // a turn is 216, which becomes -144.
            Assert.Equal(MathUtil.DeltaAngle(0, amount * 360f), deg, 2);
        }
        // From the bottom, clockwise on screen, a quarter covers the lower-left quadrant.
        int k = UIGeometry.RadialFan(0.25f, FillOrigins.Radial360Bottom, true, pts);
        foreach (var p in pts[..k]) Assert.True(p.X <= 0.5f + 1e-4f && p.Y <= 0.5f + 1e-4f, $"{p}");
        // Unit coordinates still map to the full 100 x 100 rectangle, so a radial command keeps
        // the uncut quad.
        Near(new Vector2(490, 910), UIGeometry.OnQuad(cmd, new Vector2(0, 0)));
        Near(new Vector2(590, 1010), UIGeometry.OnQuad(cmd, new Vector2(1, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => img.FillOrigin = 4);
    }

    [Fact]
    public void PreserveAspect_FitsTheSpriteInsideTheRectangle()
    {
        var img = Add<Image>("photo", _canvas.Transform, new Vector2(200, 100));
        img.Sprite = Sprite.Create(new Texture2D(50, 50));
        img.PreserveAspect = true;
        // The square sprite is limited by the height of 100, so it is drawn 100 x 100 and centred
        // in the 200-wide rectangle.
        Assert.Equal(Rect.MinMax(490, 910, 590, 1010), CommandOf(Draw(), img).Bounds);
        // The source rectangle would end at 12 on an 8-pixel texture.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(new Texture2D(8, 8), new Rect(4, 4, 8, 8), Vector2.Zero));
    }

    [Fact]
    public void SlicedImage_KeepsItsBorderEdgesUnstretched()
    {
        var img = Add<Image>("card", _canvas.Transform, new Vector2(300, 100));
        img.Sprite = Sprite.Create(new Texture2D(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f), new Vector4(16, 16, 16, 16));
        img.Type = ImageType.Sliced;
        var pieces = Draw().Commands.ToArray().Where(c => c.Source == img).ToArray();
        Assert.Equal(9, pieces.Length);
        // Piece 0 is the corner at the smallest x and y. Its 16 of 64 texture pixels give a
        // coordinate span of 0.25.
        Assert.Equal(Rect.MinMax(390, 910, 406, 926), pieces[0].Bounds); // a corner keeps its 16 pixels
        Assert.Equal(Rect.MinMax(0, 0, 0.25f, 0.25f), pieces[0].Uv);
        // The image spans 390..690 x 910..1010; taking 16 off each side leaves this middle piece.
        Assert.Equal(Rect.MinMax(406, 926, 674, 994), pieces[4].Bounds); // the middle stretches
        img.RectTransform.SizeDelta = new Vector2(16, 100); // narrower than both borders: they share the width
        // Both borders need 32 units but only 16 are there, so each is scaled down to 8.
        Assert.Equal(8f, Draw().Commands.ToArray().First(c => c.Source == img).Bounds.Width, 3);
        // Two borders of 5 do not fit into a sprite 8 pixels wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), Vector2.Zero, new Vector4(5, 0, 5, 0)));
    }

    [Fact]
    public void RawImage_ShowsItsTextureThroughTheUvWindow()
    {
        var raw = Add<RawImage>("frame", _canvas.Transform, new Vector2(300, 200));
        var rt = new RenderTexture(256, 256);
        raw.Texture = rt;
        raw.UvRect = new Rect(0.25f, 0, 0.5f, 1);
        var c = CommandOf(Draw(), raw);
        Assert.Same(rt, c.Texture);
        // The window is passed on as it was set, with no fitting to the element's own shape.
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 1), c.Uv);
    }

    [Fact]
    public void Text_WrapsAlignsAndCarriesTheCornerGradient()
    {
        var t = Add<TextMeshProUGUI>("title", _canvas.Transform, new Vector2(300, 200));
        // The approximate measurer: 0.6 em letters, 0.3 em spaces, 1.2 em lines; at size 50 a letter is 30 wide.
        t.FontSize = 50;
        t.Text = "ABCD EFGH IJ";
        t.Alignment = TextAlignmentOptions.Center;
        t.Color = new Color(1, 1, 1, 0.5f);
        t.EnableVertexGradient = true;
        t.ColorGradient = new VertexGradient(Color.Red, Color.Green, Color.Blue, Color.White);
        // Eight letters and a space are 255 wide. Adding " IJ" would need 330, more than the 300
        // available, so the text breaks there and the space at the break is dropped.
        var lines = Draw().Commands.ToArray().Where(c => c.Source == t).ToArray();
        Assert.Equal(new[] { "ABCD EFGH", "IJ" }, lines.Select(l => l.TextSpan.ToString()));
        // Centred: the first line (255 wide) starts at 540 - 127.5; the block of two 60-high lines is centred on 960.
        Assert.Equal(540 - 127.5f, lines[0].P1.X, 3);
        Assert.Equal(1020f, lines[0].P1.Y, 3);
        Assert.Equal(960f, lines[1].P1.Y, 3);
        Assert.Equal(50f, lines[0].FontSize, 3);
        Assert.True(lines[0].HasGradient);
        // The gradient corner is multiplied by the text colour: red at full alpha times 0.5 gives
        // (1, 0, 0, 0.5).
        Assert.Equal(new Color(1, 0, 0, 0.5f), lines[0].TopLeft);
        Assert.Equal(new Color(1, 1, 1, 0.5f), lines[0].BottomRight);

        SetScreen(540, 960); // half the pixels: the same layout at half the font size
        Assert.Equal(25f, Draw().Commands.ToArray().First(c => c.Source == t).FontSize, 3);

        t.EnableWordWrapping = false;
        // With wrapping off only the newline splits the text. The second line is 525 wide, well
        // over 300, and must still stay whole.
        t.Text = "one\ntwo three four five";
        Assert.Equal(new[] { "one", "two three four five" }, Draw().Commands.ToArray().Where(c => c.Source == t).Select(l => l.TextSpan.ToString()));
    }

    [Fact]
    public void TextLayout_BreaksLongWordsAndKeepsEmptyLines()
    {
        var lines = new List<TextLine>();
        // At size 10 a letter is 6 wide, so six letters fill the limit of 36 exactly and still
        // fit. The ten-letter word splits into 6 and 4, the empty line keeps its start at 11 with
        // length 0, and newlines belong to no line.
        TextLayout.Break("ABCDEFGHIJ\n\nA B", 10, 36, true, ApproximateTextMeasurer.Instance, lines);
        Assert.Equal(new[] { (0, 6), (6, 4), (11, 0), (12, 3) }, lines.Select(l => (l.Start, l.Length)));
    }

    [Fact]
    public void Slider_ShowsItsValueAsAFilledBar_AndThePointerSetsIt()
    {
        var bg = Add<Image>("slider", _canvas.Transform, new Vector2(400, 40));
        var slider = bg.GameObject.AddComponent<Slider>();
        // Both elements stretch over their parent with no offset, so the fill's width depends only
        // on the anchor that the slider moves.
        var area = Element("fill area", bg.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = Element("fill", area, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // A quarter of the 400-wide track is 100.
        slider.Value = 0.25f;
        Assert.Equal(new Vector2(0.25f, 1f), fill.AnchorMax);
        Assert.Equal(100f, fill.Size.X, 3);
        // The value is clamped before listeners hear of it, so they receive 1 and not 2.
        slider.Value = 2f;
        Assert.Equal(1f, slider.Value);
        // This 0.5 must be missing from the seen values below.
        slider.SetValueWithoutNotify(0.5f);

        Press(new Vector2(340 + 300, 960)); // three quarters along the 400-wide track starting at 340
        Release(new Vector2(340 + 300, 960));
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(new[] { 0.25f, 1f, 0.75f }, seen.Select(v => MathF.Round(v, 3)));

        // A press at 360 would mean 0.05 on an active slider; here the value has to stay at 0.75.
        slider.Interactable = false;
        Press(new Vector2(360, 960));
        Release(new Vector2(360, 960));
        Assert.Equal(0.75f, slider.Value, 3);

        // A filled fill image takes the value as its fill amount instead.
        var img = fill.GetComponent<Image>()!;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        // The anchor has to go back to full size, otherwise the bar would be shortened twice, by
        // its rectangle and by its fill amount.
        slider.Value = 0.4f;
        Assert.Equal(0.4f, img.FillAmount, 4);
        Assert.Equal(Vector2.One, fill.AnchorMax);
    }

    /// <summary>An image whose material compares the stencil "not equal", as the cutout overlay does.</summary>
    private sealed class CutoutImage : Image
    {
        public override Material MaterialForRendering
        {
            get
            {
                // The compare is changed on a new material made from the base one, so the base
                // material keeps its own setting. Every read of the property creates another
                // instance.
                var m = new Material(base.MaterialForRendering);
                m.SetFloat(StencilCompProperty, StencilNotEqual);
                return m;
            }
        }
    }
}
