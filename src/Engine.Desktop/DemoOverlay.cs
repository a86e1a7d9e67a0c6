// A plain overlay until the interface canvas exists: a title, one line of text and an optional framed inset
// showing a render texture (a camera's photo) in the lower-right corner. Uses the interface font when given,
// else raylib's built-in one.
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

public sealed class DemoOverlay : IOverlayPainter
{
    private readonly RaylibRenderer _renderer;

    private readonly Func<UiFont>? _font;

    public DemoOverlay(RaylibRenderer renderer, Func<UiFont>? font = null)
    {
        _renderer = renderer;
        _font = font;
    }

    public string Title { get; set; } = "";
    public string Line { get; set; } = "";

    /// <summary>Asked every frame for the texture to show in the corner; null hides the inset.</summary>
    public Func<RenderTexture?>? Inset { get; set; }

    private float Spacing(float size) => _font is null ? size / 10 : 0f;

    public void Paint(EngineLoop loop)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var font = _font?.Invoke().Font ?? Raylib.GetFontDefault();
        float unit = MathF.Max(1f, MathF.Min(w / 540f, h / 960f));
        if (Title.Length > 0)
        {
            float size = 44 * unit;
            var m = Raylib.MeasureTextEx(font, Title, size, Spacing(size));
            var at = new Vector2((w - m.X) / 2, 36 * unit);
            Raylib.DrawTextEx(font, Title, at + new Vector2(3, 3) * unit, size, Spacing(size), new Raylib_cs.Color(0, 0, 0, 90));
            Raylib.DrawTextEx(font, Title, at, size, Spacing(size), Raylib_cs.Color.White);
        }
        if (Line.Length > 0)
        {
            float size = 20 * unit;
            var m = Raylib.MeasureTextEx(font, Line, size, Spacing(size));
            var at = new Vector2((w - m.X) / 2, 92 * unit);
            Raylib.DrawTextEx(font, Line, at + new Vector2(2, 2) * unit, size, Spacing(size), new Raylib_cs.Color(0, 0, 0, 80));
            Raylib.DrawTextEx(font, Line, at, size, Spacing(size), new Raylib_cs.Color(255, 250, 235, 255));
        }
        if (Inset?.Invoke() is { } rt && rt.RenderedFrame >= 0 && _renderer.Resources.TryGetTexture(rt, out var tex, out bool flip))
        {
            float iw = 150 * unit, ih = iw * rt.Height / rt.Width, pad = 8 * unit;
            var dst = new Rectangle(w - iw - 24 * unit, h - ih - 24 * unit - pad * 3, iw, ih);
            var frame = new Rectangle(dst.X - pad, dst.Y - pad, iw + pad * 2, ih + pad * 5);
            Raylib.DrawRectangleRec(new Rectangle(frame.X + 4 * unit, frame.Y + 5 * unit, frame.Width, frame.Height), new Raylib_cs.Color(0, 0, 0, 60));
            Raylib.DrawRectangleRec(frame, new Raylib_cs.Color(252, 250, 245, 255));
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, flip ? -tex.Height : tex.Height), dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
    }
}
