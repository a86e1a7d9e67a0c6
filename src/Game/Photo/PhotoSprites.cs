// Interface pictures of the results drawn by code: rounded cards, discs, the player's arrow, a face for the
// avatars and the reward chest. Made once per call; callers keep what they build.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace ShutterRush.Photo;

internal static class PhotoSprites
{
    /// <summary>A white rounded rectangle (sliced: the corners keep their size), its alpha scaled by <paramref name="alpha"/>.</summary>
    public static Sprite Rounded(int size, int radius, float alpha = 1f)
    {
        var tex = new Texture2D(size, size, "Rounded");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                tex.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(radius - d + 0.5f, 0f, 1f) * alpha));
            }
        tex.Apply();
        float b = radius + 2;
        return Sprite.Create(tex, new Engine.UI.Rect(0, 0, size, size), new Vector2(0.5f), new Vector4(b, b, b, b));
    }

    /// <summary>A round face: a white disc (the image's colour tints it) with two eyes and a smile.</summary>
    public static Sprite Face(int size)
    {
        var tex = new Texture2D(size, size, "Face");
        float r = size / 2f;
        var eyeL = new Vector2(r - size * 0.16f, r + size * 0.08f);
        var eyeR = new Vector2(r + size * 0.16f, r + size * 0.08f);
        var ink = new Color(0.12f, 0.12f, 0.16f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = Vector2.Distance(p, new Vector2(r, r));
                float inside = Math.Clamp(r - d, 0f, 1f);
                var c = Color.White; // the image's tint colours the face
                float eye = MathF.Max(Math.Clamp(size * 0.07f - Vector2.Distance(p, eyeL), 0f, 1f), Math.Clamp(size * 0.07f - Vector2.Distance(p, eyeR), 0f, 1f));
                // Smile: a band of a circle below the centre.
                float sd = MathF.Abs(Vector2.Distance(p, new Vector2(r, r + size * 0.05f)) - size * 0.22f);
                float smile = p.Y < r - size * 0.02f ? Math.Clamp(size * 0.03f - sd, 0f, 1f) : 0f;
                float mark = MathF.Max(eye, smile);
                c = Color.Lerp(c, ink, mark);
                tex.SetPixel(x, y, c.WithAlpha(inside));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    /// <summary>A triangle pointing right, for the player's row.</summary>
    public static Sprite Arrow(int size)
    {
        var tex = new Texture2D(size, size, "Arrow");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float half = 0.5f * (1f - u);
                float edge = MathF.Min(half - MathF.Abs(v - 0.5f), u) * size;
                tex.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(edge, 0f, 1f)));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    /// <summary>A wooden chest with gold bands and a lock, seen from the front.</summary>
    public static Sprite Chest(int width, int height)
    {
        var tex = new Texture2D(width, height, "Chest");
        var wood = Color.FromHex("#B5651D");
        var woodDark = Color.FromHex("#7A3E10");
        var gold = Color.FromHex("#FFD23F");
        var goldDark = Color.FromHex("#D9A400");
        float lidLine = height * 0.58f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                // A rounded-top box: the lid is an arch above the lid line.
                bool inLid = fy >= lidLine && ArchInside(fx, fy - lidLine, width, height - lidLine);
                bool inBase = fy < lidLine && fx > 2 && fx < width - 2 && fy > 2;
                if (!inLid && !inBase)
                {
                    tex.SetPixel(x, y, Color.Clear);
                    continue;
                }
                var c = ((int)(fy / (height * 0.12f)) % 2 == 0) ? wood : Color.Lerp(wood, woodDark, 0.25f);
                bool band = MathF.Abs(fx - width * 0.2f) < width * 0.05f || MathF.Abs(fx - width * 0.8f) < width * 0.05f
                    || MathF.Abs(fy - lidLine) < height * 0.035f;
                if (band) c = (int)(fy / 3) % 5 == 0 ? goldDark : gold;
                bool edge = fx < 6 || fx > width - 6 || fy < 6;
                if (edge && !band) c = woodDark;
                // The lock plate and its keyhole.
                var lockC = new Vector2(width * 0.5f, lidLine);
                if (MathF.Abs(fx - lockC.X) < width * 0.07f && MathF.Abs(fy - lockC.Y) < height * 0.1f)
                    c = Vector2.Distance(new Vector2(fx, fy), lockC) < width * 0.022f ? woodDark : gold;
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    private static bool ArchInside(float x, float y, float w, float h)
    {
        float nx = (x - w / 2f) / (w / 2f - 2f), ny = y / (h - 2f);
        return nx * nx + ny * ny <= 1f && MathF.Abs(nx) <= 1f;
    }
}
