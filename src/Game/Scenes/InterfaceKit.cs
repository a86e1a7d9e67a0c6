// Helpers for interfaces built by code: canvases scaled from a portrait reference, rectangles, labels, buttons, and
// sprites drawn by code (rounded cards, discs, soft shadows). Sprites are made once per loop and shared.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace ShutterRush.Scenes;

/// <summary>
/// Builds each interface element as a GameObject with its own RectTransform. Panel, Decal, Label
/// and ShadowLabel place theirs through At, and Solid through Fill; both end in Rect, which does
/// the parenting and layout, while Button is composed of two panels and a label. The drawn sprites
/// hold only white pixels with varying alpha, so one shared sprite serves every colour through the
/// image's tint. Sprite requests go through Shared, which looks in the running loop's cache before
/// drawing.
/// </summary>
public static class InterfaceKit
{
    public static readonly Vector2 Centre = new(0.5f);
    public static readonly Color Ink = Color.FromHex("#2E3650");
    public static readonly Color Blue = Color.FromHex("#4D96FF");
    public static readonly Color Yellow = Color.FromHex("#FFD93D");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    public static readonly Color Green = Color.FromHex("#6BCB77");
    public static readonly Color Purple = Color.FromHex("#C77DFF");
    public static readonly Color Orange = Color.FromHex("#FF9F45");

    /// <summary>
    /// A type of its own, so the loop's service lookup finds this cache and nothing else.
    /// </summary>
    private sealed class Sprites
    {
        public readonly Dictionary<string, Sprite> ByName = new();
    }

    /// <summary>A screen canvas scaled from a 1080 × 1920 portrait reference, matching the shorter side in landscape.</summary>
    public static RectTransform Canvas(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // Expand scales by the smaller of the two ratios, so the whole reference area fits any
        // window. A 1920 × 1080 window gives min(1.78, 0.5625) = 0.5625, a canvas about 3413 units
        // wide and 1920 high.
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return (RectTransform)go.Transform;
    }

    /// <summary>
    /// With equal anchors, size is the element's own size; with stretched anchors it is added to
    /// the parent's, so a negative size insets it. Position runs from the anchor to the pivot, with
    /// y upwards.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>(name).Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? Centre;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle stretched over its whole parent, inset by <paramref name="inset"/> on each side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(-2 * inset), Vector2.Zero);

    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null) =>
        Rect(name, parent, anchor, anchor, size, position, pivot);

    /// <summary>
    /// Sliced drawing keeps the corners at their radius while the middle stretches to the panel's
    /// size.
    /// </summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color colour, int radius = 40)
    {
        var img = At(name, parent, anchor, size, position).GameObject.AddComponent<Image>();
        img.Sprite = Rounded(radius);
        img.Type = ImageType.Sliced;
        img.Color = colour;
        return img;
    }

    /// <summary>A picture that only shows: a sprite in a colour, centred at <paramref name="position"/>, letting pointers through.</summary>
    public static Image Decal(string name, Transform parent, Vector2 size, Vector2 position, Sprite sprite, Color colour)
    {
        var img = At(name, parent, Centre, size, position).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = colour;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Without a sprite the image is a plain rectangle of colour over the whole parent. Unlike
    /// Decal, it leaves RaycastTarget at its default.
    /// </summary>
    public static Image Solid(string name, Transform parent, Color colour)
    {
        var img = Fill(name, parent).GameObject.AddComponent<Image>();
        img.Color = colour;
        return img;
    }

    public static TextMeshProUGUI Label(string name, Transform parent, string text, float size, Color colour, Vector2 box, Vector2 position,
        TextAlignmentOptions align = TextAlignmentOptions.Center, Vector2? anchor = null)
    {
        var t = At(name, parent, anchor ?? Centre, box, position).GameObject.AddComponent<TextMeshProUGUI>();
        t.Text = text;
        t.FontSize = size;
        t.Color = colour;
        t.Alignment = align;
        return t;
    }

    /// <summary>A label with a soft drop shadow behind it (a second label one step down and right).</summary>
    public static TextMeshProUGUI ShadowLabel(string name, Transform parent, string text, float size, Color colour, Vector2 box, Vector2 position,
        TextAlignmentOptions align = TextAlignmentOptions.Center, Vector2? anchor = null)
    {
        var holder = At(name, parent, anchor ?? Centre, box, position);
        // The holder already carries the anchor and position, so both labels sit relative to its
        // centre. The shadow is made first to draw underneath; at size 60 it is offset by 3 right
        // and 4.2 down.
        var shadow = Label("Shadow", holder, text, size, new Color(0f, 0f, 0f, 0.28f), box, new Vector2(size * 0.05f, -size * 0.07f), align);
        var label = Label("Text", holder, text, size, colour, box, Vector2.Zero, align);
        holder.GameObject.AddComponent<ShadowedText>().Bind(label, shadow);
        return label;
    }

    public static Button Button(string name, Transform parent, string text, Color colour, Vector2 anchor, Vector2 size, Vector2 position, float fontSize = 60f)
    {
        // The same shape 10 units lower, its colour darkened to 70% with alpha kept. It is a
        // sibling and not a child, so moving or hiding the returned button does not carry it
        // along.
        var shade = Panel(name + " Shadow", parent, anchor, size, position + new Vector2(0, -10), colour * new Color(0.7f, 0.7f, 0.7f, 1f));
        var img = Panel(name, parent, anchor, size, position, colour);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        Label("Label", img.Transform, text, fontSize, Color.White, size, Vector2.Zero);
        shade.RaycastTarget = false;
        // The shadow stays the button's elder sibling (made first), so it draws under it.
        return b;
    }

    /// <summary>
    /// The texture is two corners plus 8 pixels: radius 40 gives 88.
    /// </summary>
    public static Sprite Rounded(int radius) => Shared($"rounded{radius}", () => RoundedSprite(Math.Max(8, radius * 2 + 8), radius));

    public static Sprite Disc() => Shared("disc", () => DiscSprite(128));

    public static Sprite Ring() => Shared("ring", () => RingSprite(128, 14));

    /// <summary>The off-screen pointer's arrow head at <paramref name="degrees"/>, one texture per direction.</summary>
    public static Sprite Arrow(int degrees) => Shared($"arrow{degrees}", () => ShutterRush.UI.UiSprites.Arrow(degrees));

    /// <summary>
    /// The key must contain every value that changes the picture, or two different sprites would
    /// share one entry. Callers with the same key get the same instance, so a change to it shows
    /// everywhere it is used. Without a running loop nothing is kept and each call draws anew.
    /// </summary>
    private static Sprite Shared(string key, Func<Sprite> make)
    {
        var cache = EngineLoop.Current?.GetService(static _ => new Sprites());
        if (cache is null) return make();
        if (!cache.ByName.TryGetValue(key, out var s)) cache.ByName[key] = s = make();
        return s;
    }

    private static Sprite RoundedSprite(int size, int radius)
    {
        var tex = new Texture2D(size, size, "Rounded");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The nearest point of the inner rectangle that lies one radius in from each edge.
                // Along a straight side only one axis is clamped, so the distance there is
                // measured square to the edge; in a corner both are, which makes the arc.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                // The extra half keeps straight sides opaque: at radius 40 an edge pixel has d =
                // 39.5 and alpha 1, while the corner pixel has d of about 55.9 and alpha 0.
                tex.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(radius - d + 0.5f, 0f, 1f)));
            }
        tex.Apply();
        // The slice border reaches 2 pixels past the arc, so no curved pixel is stretched. At
        // radius 40 it is 42 on each side, leaving 4 of the 88 pixels to stretch.
        float b = radius + 2;
        return Sprite.Create(tex, new Engine.UI.Rect(0, 0, size, size), Centre, new Vector4(b, b, b, b));
    }

    private static Sprite DiscSprite(int size)
    {
        var tex = new Texture2D(size, size, "Disc");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // Alpha falls from 1 to 0 over the last pixel of the radius, which smooths the
                // rim.
                tex.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(r - d, 0f, 1f)));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    private static Sprite RingSprite(int size, float width)
    {
        var tex = new Texture2D(size, size, "Ring");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // One ramp fades the outer rim, the other the hole, and their product leaves the
                // band. For size 128 and width 14, alpha rises between distances 50 and 51, stays
                // 1 up to 63 and reaches 0 at 64.
                float outer = Math.Clamp(r - d, 0f, 1f), inner = Math.Clamp(d - (r - width), 0f, 1f);
                tex.SetPixel(x, y, Color.White.WithAlpha(outer * inner));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
