// A window test of the interface painter: a small lit scene seen by a photo camera, and over it a panel with a
// gradient title, a filled bar, a radial timer, two buttons, a slider and a photo frame showing the camera's
// render texture. Writes a screenshot and exits:  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -- out.png
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;

// A relative path is resolved against the current directory; with no argument the picture goes to
// ui-sample.png there.
var shot = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.GetFullPath("ui-sample.png");
using var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1 });
using var platform = DesktopPlatform.Start(loop, new DesktopOptions { Width = 540, Height = 960, VSync = false, Title = "UI sample" });
// The painter looks textures up through the renderer's resources, so it needs the platform alive.
// The using variables are disposed in reverse order: painter, platform, then loop.
using var painter = new CanvasPainter(platform.Renderer.Resources.TryGetTexture);
platform.Renderer.Overlays.Add(painter);

// The world comes first because the interface needs the render texture that its photo camera draws
// into.
var photo = Sample.BuildWorld();
Sample.BuildInterface(photo);
for (int i = 0; i < 30; i++)
{
    // The request is made before the last of the 30 steps, so 29 steps have already run and the
    // step that follows can serve it.
    if (i == 29) platform.Renderer.RequestScreenshot(shot);
    loop.Step();
}
Console.WriteLine(painter.Font.Path is { } f ? $"font: {f}" : "font: raylib default");
Console.WriteLine($"commands: {painter.LastCommandCount}");
Console.WriteLine(File.Exists(shot) ? $"screenshot: {shot}" : "no screenshot written");
return File.Exists(shot) ? 0 : 1;

/// <summary>Draws only where the enclosing mask does not cover.</summary>
internal sealed class CutoutImage : Image
{
    /// <summary>
    /// Starts from the material the base class supplies and changes only the stencil comparison, so
    /// pixels whose stencil value matches the enclosing mask are rejected instead of kept. The
    /// change goes on a new Material, which leaves the base one as it was; every read returns a
    /// different instance.
    /// </summary>
    public override Material MaterialForRendering
    {
        get
        {
            var m = new Material(base.MaterialForRendering);
            m.SetFloat(StencilCompProperty, StencilNotEqual);
            return m;
        }
    }
}

internal static class Sample
{
    private static Material Paint(Color c) => new($"Paint {c}") { Color = c };

    /// <summary>
    /// Builds one unparented object. The mesh is shared between callers, as with the two crates,
    /// while each object gets its own material, so recolouring one leaves the others alone.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Color c, Vector3 pos, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = Paint(c);
        return go;
    }

    public static RenderTexture BuildWorld()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.05f;

        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0f, 9f, -12f);
        // LookAt works from the current position, so the position has to be set first. The same
        // holds for the photo camera below.
        main.Transform.LookAt(new Vector3(0f, 0.5f, 1.5f));
        main.AddComponent<Camera>().FieldOfView = 55f;

        Solid("Ground", Mesh.CreatePlane(), Color.FromHex("#8FD694"), Vector3.Zero, new Vector3(6f, 1f, 6f));
        var box = Mesh.CreateBox();
        // Each crate's height is half its scale (1.2 / 2 = 0.6, 1.5 / 2 = 0.75), which rests a
        // unit box centred on its origin on the ground at y = 0.
        Solid("Crate", box, Color.FromHex("#FF9F45"), new Vector3(-2.5f, 0.6f, 1.5f), new Vector3(1.2f, 1.2f, 1.2f));
        Solid("Crate", box, Color.FromHex("#4D96FF"), new Vector3(2.6f, 0.75f, 2.5f), new Vector3(1.5f, 1.5f, 1.5f));
        var capsule = Mesh.CreateCapsule();
        string[] colours = { "#FF6B6B", "#FFD93D", "#C77DFF" };
        // (i - 1) * 1.5 places the three runners at x = -1.5, 0 and 1.5. The colour array needs an
        // entry for each pass.
        for (int i = 0; i < 3; i++)
            Solid($"Runner {i}", capsule, Color.FromHex(colours[i]), new Vector3((i - 1) * 1.5f, 1f, 1.5f), Vector3.One);

        var cam = new GameObject("Photo Camera");
        // Stands on the far side of the runners (z = 6.5 against their 1.5) and looks back towards
        // the main camera's side, so the photo shows the scene from the opposite direction.
        cam.Transform.Position = new Vector3(0f, 2.2f, 6.5f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 1.5f));
        var pc = cam.AddComponent<Camera>();
        pc.FieldOfView = 50f;
        pc.TargetTexture = new RenderTexture(320, 240, "Photo") { AntiAliasing = 4 };
        pc.Depth = -1f;
        return pc.TargetTexture;
    }

    /// <summary>A rounded rectangle with a soft vertical shade, drawn by code.</summary>
    private static Sprite RoundedSprite(int w, int h, int radius, Color top, Color bottom)
    {
        var tex = new Texture2D(w, h, "Rounded");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Finds the nearest point of the rectangle inset by radius; the distance to it
                // shapes the corner. With a 128 square and radius 28, pixel (0, 64) has d = 27.5
                // and alpha 1, so straight edges stay solid, while pixel (0, 0) has d of about
                // 38.9 and alpha 0. The radius must not exceed half of either side, or Math.Clamp
                // throws because its minimum passes its maximum.
                float cx = Math.Clamp(x + 0.5f, radius, w - radius), cy = Math.Clamp(y + 0.5f, radius, h - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                // Row 0 takes the bottom colour and row h - 1 the top one. The division needs h to
                // be at least 2.
                var c = Color.Lerp(bottom, top, y / (float)(h - 1));
                tex.SetPixel(x, y, c.WithAlpha(a));
            }
        tex.Apply();
        // The slice border is two pixels wider than the radius, so the whole curve lies in the
        // corner pieces, which slicing does not stretch. Radius 28 gives 30, leaving 68 of 128
        // pixels as the stretchable middle.
        float b = radius + 2;
        return Sprite.Create(tex, new Engine.UI.Rect(0, 0, w, h), new Vector2(0.5f), new Vector4(b, b, b, b));
    }

    /// <summary>
    /// Makes a white disc that Image.Color can tint. Alpha falls from 1 to 0 over the last pixel
    /// inside the radius and reaches 0 at the radius itself: for size 128, pixel (0, 64) gets about
    /// 0.5.
    /// </summary>
    private static Sprite Disc(int size)
    {
        var tex = new Texture2D(size, size, "Disc");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                tex.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(r - d, 0f, 1f)));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    /// <summary>
    /// Creates a child placed relative to its anchors. When both anchors are the same point, size
    /// is the actual size; when they span the parent, size is added to the parent's, so zero fills
    /// it and negative values inset it. A null pivot means the centre.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pos, Vector2? pivot = null)
    {
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>(name).Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>
    /// Centres the text box on the parent's centre plus pos. The component is returned so that
    /// callers can set extras such as a gradient or wrapping.
    /// </summary>
    private static TextMeshProUGUI Label(string name, Transform parent, string text, float size, Color color, Vector2 box, Vector2 pos,
        TextAlignmentOptions align = TextAlignmentOptions.Center)
    {
        var t = Rect(name, parent, Centre, Centre, box, pos).GameObject.AddComponent<TextMeshProUGUI>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    /// <summary>
    /// Image and Button sit on the same object, and the label is a child, so it is drawn over the
    /// image. The text also names the object.
    /// </summary>
    private static Button MakeButton(Transform parent, string text, Color colour, Vector2 pos, Sprite shape)
    {
        var img = Rect(text, parent, Centre, Centre, new Vector2(360, 130), pos).GameObject.AddComponent<Image>();
        img.Sprite = shape;
        img.Type = ImageType.Sliced;
        img.Color = colour;
        var b = img.GameObject.AddComponent<Button>();
        Label("Label", img.Transform, text, 58, Color.White, new Vector2(360, 130), Vector2.Zero);
        return b;
    }

    public static void BuildInterface(RenderTexture photo)
    {
        var canvasGo = GameObject.CreateWith<RectTransform>("Canvas");
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // The 540 x 960 window is half this reference in both directions, so the scale is 0.5 and
        // the 900 x 1500 panel covers 450 x 750 pixels. Sizes below are in reference units.
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;

        // Plain white, so that one sprite can serve many images, each tinted through its Color.
        var card = RoundedSprite(128, 128, 28, Color.White, Color.White);
        var panel = Rect("Panel", root, Centre, Centre, new Vector2(900, 1500), new Vector2(0, 40)).GameObject.AddComponent<Image>();
        panel.Type = ImageType.Sliced;
        panel.Sprite = RoundedSprite(256, 256, 40, Color.FromHex("#FFFFFF"), Color.FromHex("#E3ECFF"));
        panel.Color = new Color(1, 1, 1, 0.94f);
        var p = panel.Transform;

        var title = Label("Title", p, "PHOTO TIME!", 120, Color.White, new Vector2(860, 170), new Vector2(0, 640));
        title.EnableVertexGradient = true;
        title.ColorGradient = new VertexGradient(Color.FromHex("#FFE66D"), Color.FromHex("#FF6B6B"), Color.FromHex("#FF9F45"), Color.FromHex("#C77DFF"));
        Label("Subtitle", p, "Rush to the spot, strike a pose and get the closest shot of the round.", 40,
            Color.FromHex("#44506A"), new Vector2(780, 110), new Vector2(0, 520));

        // The photo frame: a white card with the photo camera's texture inside.
        var frame = Rect("Photo Frame", p, Centre, Centre, new Vector2(700, 560), new Vector2(0, 170)).GameObject.AddComponent<Image>();
        frame.Type = ImageType.Sliced;
        frame.Sprite = card;
        frame.Color = Color.White;
        var shadow = Rect("Shadow", p, Centre, Centre, new Vector2(700, 560), new Vector2(10, 158)).GameObject.AddComponent<Image>();
        shadow.Type = ImageType.Sliced;
        shadow.Sprite = card;
        shadow.Color = new Color(0, 0, 0, 0.18f);
        // The shadow was created after the frame and would be drawn over it. Taking the frame's
        // sibling index puts it just before the frame, where it shows only 10 units to the right
        // and 12 below.
        shadow.Transform.SetSiblingIndex(frame.Transform.GetSiblingIndex());
        // Stretched over the 700 x 560 frame, this becomes 660 x 460. Raised by 30, it leaves
        // margins of 20 at the sides and top and 80 at the bottom, where the caption fits.
        var raw = Rect("Photo", frame.Transform, Vector2.Zero, Vector2.One, new Vector2(-40, -100), new Vector2(0, 30)).GameObject.AddComponent<RawImage>();
        raw.Texture = photo;
        Label("Caption", frame.Transform, "Step 2 of 3", 36, Color.FromHex("#44506A"), new Vector2(600, 60), new Vector2(0, -245));

        // Score bar with a filled image, and a radial timer.
        Label("Bar Label", p, "Score", 44, Color.FromHex("#44506A"), new Vector2(300, 60), new Vector2(-270, -170), TextAlignmentOptions.Left);
        var barBack = Rect("Bar", p, Centre, Centre, new Vector2(600, 56), new Vector2(-80, -240)).GameObject.AddComponent<Image>();
        barBack.Type = ImageType.Sliced;
        barBack.Sprite = card;
        barBack.Color = Color.FromHex("#D5DCEB");
        var fill = Rect("Fill", barBack.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        fill.Color = Color.FromHex("#6BCB77");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The rectangle still spans the whole bar; only the drawn part is cut, to 0.65 * 600 = 390
        // units, and the backing shows through the rest.
        fill.FillAmount = 0.65f;
        var timerBack = Rect("Timer", p, Centre, Centre, new Vector2(130, 130), new Vector2(320, -220)).GameObject.AddComponent<Image>();
        timerBack.Sprite = Disc(128);
        timerBack.Color = Color.FromHex("#D5DCEB");
        // The inset makes the fill 114 units across inside a 130 disc, leaving an 8 unit rim. An
        // amount of 0.7 sweeps 252 degrees, starting at the top.
        var timer = Rect("Timer Fill", timerBack.Transform, Vector2.Zero, Vector2.One, new Vector2(-16, -16), Vector2.Zero).GameObject.AddComponent<Image>();
        timer.Sprite = Disc(128);
        timer.Color = Color.FromHex("#4D96FF");
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigins.Radial360Top;
        timer.FillAmount = 0.7f;

        // A slider drawn as a filled bar.
        var sliderBack = Rect("Volume", p, Centre, Centre, new Vector2(700, 30), new Vector2(0, -340)).GameObject.AddComponent<Image>();
        sliderBack.Type = ImageType.Sliced;
        sliderBack.Sprite = card;
        sliderBack.Color = Color.FromHex("#D5DCEB");
        var slider = sliderBack.GameObject.AddComponent<Slider>();
        var area = Rect("Fill Area", sliderBack.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var sfill = Rect("Fill", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        sfill.Type = ImageType.Sliced;
        sfill.Sprite = card;
        sfill.Color = Color.FromHex("#FFD93D");
        slider.FillRect = (RectTransform)sfill.Transform;
        // Once the slider brings the horizontal anchors together at its value, the handle is 60
        // wide, and 30 + 30 = 60 high through the vertical stretch, so the disc stays round.
        var handle = Rect("Handle", area, Vector2.Zero, Vector2.One, new Vector2(60, 30), Vector2.Zero).GameObject.AddComponent<Image>();
        handle.Sprite = Disc(64);
        handle.Color = Color.FromHex("#FF9F45");
        slider.HandleRect = (RectTransform)handle.Transform;
        // Set after both rectangles are assigned, so the slider already has them when the value
        // changes.
        slider.Value = 0.4f;

        var play = MakeButton(p, "PLAY", Color.FromHex("#4D96FF"), new Vector2(-200, -560), card);
        var quit = MakeButton(p, "SHOP", Color.FromHex("#FF6B6B"), new Vector2(200, -560), card);
        quit.Interactable = false; // drawn with the disabled tint

        // A spotlight on the play button: a dark veil drawn only outside the mask around it (the inverted mask).
        var spot = Rect("Spotlight", play.Transform, Centre, Centre, new Vector2(400, 170), Vector2.Zero).GameObject.AddComponent<Image>();
        spot.Color = new Color(1, 1, 1, 0f);
        spot.RaycastTarget = false;
        spot.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // Must be a child of the mask, whose stencil it tests. At 4000 units square it covers the
        // 1080 x 1920 canvas even though it is centred on an off-centre button. Neither it nor the
        // spotlight is a raycast target, so they do not take pointer hits from the button beneath.
        var veil = Rect("Veil", spot.Transform, Centre, Centre, new Vector2(4000, 4000), Vector2.Zero).GameObject.AddComponent<CutoutImage>();
        veil.Color = new Color(0.05f, 0.05f, 0.15f, 0.45f);
        veil.RaycastTarget = false;

        // A masked strip: the long label is clipped to its window.
        var window = Rect("Ticker", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(700, 70), new Vector2(0, -60)).GameObject.AddComponent<Image>();
        window.Type = ImageType.Sliced;
        window.Sprite = card;
        window.Color = new Color(0.1f, 0.12f, 0.2f, 0.7f);
        window.GameObject.AddComponent<Mask>();
        // The 1400 wide box centred at 330 runs from -370 to 1030, while the window spans -350 to
        // 350, so the mask cuts both ends. Wrapping is off to keep the text on one line.
        Label("Ticker Text", window.Transform, "LEVEL 7  *  BEST 42  *  COINS 1280  *  KEEP RUSHING", 44, Color.White,
            new Vector2(1400, 70), new Vector2(330, 0), TextAlignmentOptions.Left).EnableWordWrapping = false;
    }
}
