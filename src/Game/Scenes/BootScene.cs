// Build index 0: the loading screen. Starts the services that live for the whole run (the audio manager and the
// navigation grid holder, both kept across scene loads) and loads the game scene behind a filled bar with the
// percentage.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ShutterRush.Content;
using ShutterRush.Navigation;
using static ShutterRush.Scenes.InterfaceKit;

namespace ShutterRush.Scenes;

/// <summary>
/// Lays out the loading screen and hands its progress bar to a Loader component. Build first starts
/// the audio and touches the grid holder, then makes the camera and the canvas, and draws the
/// picture, title and bar from plain shapes. It works from back to front, since a later sibling
/// covers an earlier one. The Loader comes last because it takes references to the bar's fill image
/// and the percentage label. Register enters Build in the loop's scene list under the scene's name
/// and returns the number that the list gives it.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static readonly Color Backdrop = Color.FromHex("#4D96FF");
    public static readonly Color BackdropDeep = Color.FromHex("#3A6FD8");

    public static int Register(EngineLoop loop) => loop.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        AudioSetup.Create();
        // Only the effect of reading the property is wanted: it brings the holder into being
        // before the game scene loads, so the value itself is discarded.
        _ = PFGridHolder.instance;

        var camGo = new GameObject("Loading Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.ClearColor = BackdropDeep;

        var canvas = Canvas("Loading Canvas");
        Solid("Backdrop", canvas, Backdrop);
        var glow = At("Glow", canvas, Centre, new Vector2(1500, 1500), new Vector2(0, 180)).GameObject.AddComponent<Image>();
        glow.Sprite = Disc();
        glow.Color = Color.White.WithAlpha(0.10f);

        // A camera drawn with shapes: body, lens rings and a flash.
        var logo = At("Logo", canvas, Centre, new Vector2(420, 300), new Vector2(0, 260));
        Panel("Body", logo, Centre, new Vector2(420, 270), new Vector2(0, -15), Color.White, 60);
        Panel("Flash", logo, Centre, new Vector2(110, 60), new Vector2(-120, 140), Color.White, 22);
        // The lens is stacked discs, each smaller and made later than the one it covers: 200, then
        // 130, then a highlight of 40 set 28 left of and 30 above the lens centre at y -15.
        var lensOuter = At("Lens", logo, Centre, new Vector2(200, 200), new Vector2(0, -15)).GameObject.AddComponent<Image>();
        lensOuter.Sprite = Disc();
        lensOuter.Color = Ink;
        var lensInner = At("Lens Glass", logo, Centre, new Vector2(130, 130), new Vector2(0, -15)).GameObject.AddComponent<Image>();
        lensInner.Sprite = Disc();
        lensInner.Color = Blue;
        var shine = At("Shine", logo, Centre, new Vector2(40, 40), new Vector2(-28, 15)).GameObject.AddComponent<Image>();
        shine.Sprite = Disc();
        shine.Color = Color.White.WithAlpha(0.85f);
        var dot = At("Light", logo, Centre, new Vector2(36, 36), new Vector2(150, 70)).GameObject.AddComponent<Image>();
        dot.Sprite = Disc();
        dot.Color = Coral;

        var title = ShadowLabel("Title", canvas, "ShutterRush", 150, Color.White, new Vector2(1000, 200), new Vector2(0, -60));
        title.EnableVertexGradient = true;
        title.ColorGradient = new VertexGradient(Color.White, Color.White, Yellow, Yellow);
        Label("Tagline", canvas, "Rush to the spot. Strike a pose. Click!", 48, Color.White.WithAlpha(0.9f), new Vector2(1000, 80), new Vector2(0, -190));

        var back = Panel("Bar", canvas, Centre, new Vector2(720, 64), new Vector2(0, -420), Color.White.WithAlpha(0.35f), 32);
        var fill = Fill("Fill", back.Transform, 8).GameObject.AddComponent<Image>();
        fill.Color = Yellow;
        // A filled image shows only a share of itself, here from the left edge: a FillAmount of
        // 0.5 shows the left half. It starts at 0 to agree with the label below, whose first text
        // is Loader.Percent(0f).
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigins.Left;
        fill.FillAmount = 0f;
        var percent = Label("Percent", canvas, Loader.Percent(0f), 56, Color.White, new Vector2(400, 80), new Vector2(0, -510));
        Label("Loading", canvas, "Loading...", 40, Color.White.WithAlpha(0.8f), new Vector2(400, 60), new Vector2(0, -345));

        var loader = new GameObject("Loader").AddComponent<Loader>();
        loader.useImageFilled = true;
        loader.image = fill;
        loader.progressText = percent;
    }
}
