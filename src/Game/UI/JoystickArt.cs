// The virtual joystick's images, drawn by code in the interface's style: a 256-pixel ring (soft shadow, white
// rim, faint glass fill, four direction marks) and a 64-pixel knob (white, shaded, with an ink rim). They sit on
// a pixel-scaled overlay anchored at the lower-left corner, hidden until a touch starts, and never take a press.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tinderbox.Controllers;
using Tinderbox.Variables;

namespace ShutterRush.UI;

public static class JoystickArt
{
    public const int RingSize = 256;
    public const int KnobSize = 64;

    /// <summary>The overlay canvas and the two images (inactive) for a joystick's outline and centre.</summary>
    public static (Canvas overlay, GameObject outline, GameObject center) Create(int sortingOrder = 20)
    {
        var go = GameObject.CreateWith<RectTransform>("Joystick Overlay");
        go.AddComponent<CanvasScaler>().UiScaleMode = ScaleMode.ConstantPixelSize;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var outline = Image("Joystick Ring", go.Transform, RingSprite(), RingSize);
        var center = Image("Joystick Knob", go.Transform, KnobSprite(), KnobSize);
        outline.SetActive(false);
        center.SetActive(false);
        return (canvas, outline, center);
    }

    /// <summary>
    /// A floating joystick writing <paramref name="direction"/>, with its ring and knob on their own overlay.
    /// The gain of 2 brings a 540-pixel-wide window to full deflection about where the knob meets the ring.
    /// </summary>
    public static JoystickController CreateJoystick(Vector2Variable direction, float sensibility = 2f, float followSpeed = 2f)
    {
        var (_, outline, center) = Create();
        var js = new GameObject("Joystick").AddComponent<JoystickController>();
        js.direction = direction;
        js.sensibility = sensibility;
        js.followSpeed = followSpeed;
        js.outline = outline;
        js.center = center;
        return js;
    }

    private static GameObject Image(string name, Transform parent, Sprite sprite, int size)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return go;
    }

    public static Sprite RingSprite() => Sprite.Create(Draw("Joystick Ring", RingSize, RingPixel));

    public static Sprite KnobSprite() => Sprite.Create(Draw("Joystick Knob", KnobSize, KnobPixel));

    private static Texture2D Draw(string name, int size, Func<Vector2, float, Color> pixel)
    {
        var tex = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Clamp };
        var px = new Color[size * size];
        var c = new Vector2(size / 2f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = pixel(new Vector2(x + 0.5f, y + 0.5f) - c, size / 2f);
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    /// <summary>Coverage of "inside" for a signed distance in pixels (one-pixel soft edge).</summary>
    private static float In(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static Color Over(Color dst, Color src, float cov)
    {
        float a = src.a * cov;
        float outA = a + dst.a * (1f - a);
        if (outA <= 0f) return src.WithAlpha(0f);
        var rgb = (new Vector3(src.r, src.g, src.b) * a + new Vector3(dst.r, dst.g, dst.b) * dst.a * (1f - a)) / outA;
        return new Color(rgb.X, rgb.Y, rgb.Z, outA);
    }

    private static Color RingPixel(Vector2 p, float half)
    {
        float r = p.Length();
        var ink = UiPalette.Ink;
        var c = ink.WithAlpha(0f);
        // A soft shadow just outside the rim, a little below it.
        float shadow = MathF.Max(0f, 1f - MathF.Abs(Vector2.Distance(p, new Vector2(0f, -4f)) - 110f) / 14f);
        c = Over(c, ink.WithAlpha(0.22f * shadow * shadow), 1f);
        c = Over(c, Color.White.WithAlpha(0.16f), In(r - 104f));                 // glass
        c = Over(c, ink.WithAlpha(0.45f), In(MathF.Abs(r - 110f) - 8f));           // rim outline
        c = Over(c, Color.White.WithAlpha(0.92f), In(MathF.Abs(r - 110f) - 6f));   // rim
        // Direction marks: small triangles pointing outwards at the four compass points.
        for (int k = 0; k < 4; k++)
        {
            var dir = k switch { 0 => Vector2.UnitY, 1 => Vector2.UnitX, 2 => -Vector2.UnitY, _ => -Vector2.UnitX };
            var side = new Vector2(-dir.Y, dir.X);
            float along = Vector2.Dot(p, dir) - 80f, across = MathF.Abs(Vector2.Dot(p, side));
            // Tip 10 px out, base 10 px in, 11 px half width at the base.
            float d = MathF.Max(MathF.Max(-along - 10f, along - 10f), across - (10f - along) * 0.55f);
            c = Over(c, Color.White.WithAlpha(0.75f), In(d));
        }
        return c;
    }

    private static Color KnobPixel(Vector2 p, float half)
    {
        float r = p.Length();
        var ink = UiPalette.Ink;
        var c = ink.WithAlpha(0f);
        c = Over(c, ink.WithAlpha(0.3f), In(Vector2.Distance(p, new Vector2(0f, -3f)) - 29f)); // drop shadow
        c = Over(c, ink.WithAlpha(0.5f), In(r - 28f));                                          // rim
        // White face, shaded towards the bottom.
        float shade = MathUtil.Clamp01(0.5f - p.Y / 52f);
        c = Over(c, Color.Lerp(Color.White, UiPalette.CardShade, shade), In(r - 25.5f));
        c = Over(c, Color.White.WithAlpha(0.9f), In(Vector2.Distance(p, new Vector2(-8f, 9f)) - 6f)); // highlight
        return c;
    }
}
