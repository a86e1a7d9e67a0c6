// Paints the interface canvases over the 3D frame: asks the model for its draw list and turns each command into
// raylib geometry (textured quads, radial fans, per-glyph text with corner colours). Mask clipping is a scissor
// rectangle; the inverted mask is drawn as up to four scissored pieces around the hole. Runs of the list that stay
// the same are kept in textures and shown as one quad each (CanvasPainter.Layers.cs). Only these files draw UI.
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Desktop;

/// <summary>Finds the raylib texture of an engine texture; <c>flipY</c> is true for camera targets, stored bottom-up.</summary>
public delegate bool TextureResolver(EngineTexture texture, out Texture2D result, out bool flipY);

public sealed partial class CanvasPainter : IOverlayPainter, IDisposable
{
    private readonly TextureResolver _resolve;
    private readonly UIDrawList _list = new();
    private readonly Vector2[] _fan = new Vector2[UIGeometry.MaxRadialPoints];
    private readonly Rect[] _parts = new Rect[4];
    private UiFont? _font;
    private Rect? _scissor;
    private int _screenH;
    private Rect _screen;

    /// <param name="resolve">Texture lookup of the renderer (its GpuResources.TryGetTexture).</param>
    /// <param name="font">The font to draw with; loaded from the machine on first paint when null (needs the window).</param>
    public CanvasPainter(TextureResolver resolve, UiFont? font = null)
    {
        _resolve = resolve ?? throw new ArgumentNullException(nameof(resolve));
        _font = font;
    }

    public UiFont Font => _font ??= UiFont.Load();

    /// <summary>Commands painted in the last frame (for diagnostics).</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>Milliseconds the last frame's interface took to bring up to date and draw (for the render benchmark).</summary>
    public double LastPaintMilliseconds { get; private set; }

    /// <summary>Whether the last frame had to walk a canvas again because something in it changed.</summary>
    public bool LastFrameRebuilt { get; private set; }

    public void Paint(EngineLoop loop)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            PaintInterface(loop);
        }
        finally
        {
            LastPaintMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    private void PaintInterface(EngineLoop loop)
    {
        var ui = UISystem.Of(loop);
        var font = Font;
        ui.TextMeasurer = font;
        LastFrameRebuilt = ui.UpdateDrawList(_list);
        LastCommandCount = _list.Count;
        if (_list.Count == 0) return;
        _screenH = Raylib.GetScreenHeight();
        _screen = new Rect(0, 0, Raylib.GetScreenWidth(), _screenH);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        PaintSegments();
        SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void PaintRange(int start, int end)
    {
        var commands = _list.Commands;
        for (int i = start; i < end; i++) PaintClipped(commands[i]);
    }

    private void PaintClipped(in UIDrawCommand c)
    {
        var area = c.Clipped ? Rect.Intersect(c.Clip, _screen) : _screen;
        if (area.Width <= 0f || area.Height <= 0f) return;
        if (!c.HasHole)
        {
            SetScissor(c.Clipped ? area : null);
            PaintOne(c);
            return;
        }
        int n = UIGeometry.AroundHole(area, c.Hole, _parts);
        for (int i = 0; i < n; i++)
        {
            if (!c.Bounds.Overlaps(_parts[i])) continue;
            SetScissor(_parts[i]);
            PaintOne(c);
        }
    }

    private void SetScissor(Rect? r)
    {
        if (_scissor == r) return;
        if (_scissor is not null) Raylib.EndScissorMode();
        _scissor = r;
        if (r is { } s)
        {
            // Rounded the same way on every edge, so the pieces around a hole meet without overlapping.
            int x0 = (int)MathF.Round(s.XMin), x1 = (int)MathF.Round(s.XMax);
            int top = (int)MathF.Round(_screenH - s.YMax), bottom = (int)MathF.Round(_screenH - s.YMin);
            Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
        }
    }

    private void PaintOne(in UIDrawCommand c)
    {
        // A camera target that was never drawn holds nothing worth showing.
        if (c.Texture is Engine.Rendering.RenderTexture { RenderedFrame: < 0 }) return;
        switch (c.Kind)
        {
            case UIDrawKind.Quad:
                PaintQuad(c);
                break;
            case UIDrawKind.RadialQuad:
                PaintRadial(c);
                break;
            case UIDrawKind.Text:
                PaintText(c);
                break;
        }
    }

    // Engine screen points have y up from the bottom; raylib's 2D space has y down from the top.
    private Vector2 ToScreen(Vector2 p) => new(p.X, _screenH - p.Y);

    private (uint id, bool flip) TextureOf(EngineTexture? t)
    {
        if (t is not null && _resolve(t, out var tex, out bool flip) && tex.Id != 0) return (tex.Id, flip);
        return (Rlgl.GetTextureIdDefault(), true);
    }

    // Engine texture coordinates have v up. Code-made textures are uploaded top row first (v flips);
    // camera targets are stored bottom-up already.
    private static Vector2 Gl(Vector2 uv, bool flip) => flip ? uv : new Vector2(uv.X, 1f - uv.Y);

    private static void Vertex(Vector2 p, Vector2 uv, Raylib_cs.Color col)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void PaintQuad(in UIDrawCommand c)
    {
        var (id, flip) = TextureOf(c.Texture);
        var col = GpuColor(c.Color);
        var uv = c.Uv;
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        Vertex(ToScreen(c.P1), Gl(new Vector2(uv.XMin, uv.YMax), flip), col);
        Vertex(ToScreen(c.P0), Gl(new Vector2(uv.XMin, uv.YMin), flip), col);
        Vertex(ToScreen(c.P3), Gl(new Vector2(uv.XMax, uv.YMin), flip), col);
        Vertex(ToScreen(c.P2), Gl(new Vector2(uv.XMax, uv.YMax), flip), col);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void PaintRadial(in UIDrawCommand c)
    {
        int n = UIGeometry.RadialFan(c.FillAmount, c.FillOrigin, c.FillClockwise, _fan);
        if (n < 3) return;
        var (id, flip) = TextureOf(c.Texture);
        var col = GpuColor(c.Color);
        // Triangles go out as quads with a repeated corner: rlgl keeps the texture only within one draw mode.
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        var c0 = ToScreen(UIGeometry.OnQuad(c, _fan[0]));
        var t0 = Gl(UIGeometry.OnUv(c, _fan[0]), flip);
        for (int i = 1; i + 1 < n; i++)
        {
            var ta = Gl(UIGeometry.OnUv(c, _fan[i]), flip);
            var tb = Gl(UIGeometry.OnUv(c, _fan[i + 1]), flip);
            var a = ToScreen(UIGeometry.OnQuad(c, _fan[i]));
            var b = ToScreen(UIGeometry.OnQuad(c, _fan[i + 1]));
            Vertex(c0, t0, col);
            Vertex(a, ta, col);
            Vertex(b, tb, col);
            Vertex(b, tb, col);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe void PaintText(in UIDrawCommand c)
    {
        var font = Font;
        var f = font.Font;
        float size = c.FontSize;
        if (size <= 0.5f) return;
        float scale = size / f.BaseSize;
        float pad = f.GlyphPadding;
        var top = ToScreen(c.P1);
        // The em box sits centred in the taller line box.
        float y = top.Y + size * (UiFont.LineSpacing - 1f) * 0.5f;
        float x = top.X;
        float tw = f.Texture.Width, th = f.Texture.Height;
        var plain = GpuColor(c.Color);
        Raylib_cs.Color tl = plain, tr = plain, bl = plain, br = plain;
        if (c.HasGradient)
        {
            tl = GpuColor(c.TopLeft);
            tr = GpuColor(c.TopRight);
            bl = GpuColor(c.BottomLeft);
            br = GpuColor(c.BottomRight);
        }
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (char ch in c.TextSpan)
        {
            var (index, advance) = font.Glyph(ch);
            if (ch != ' ' && ch != '\t')
            {
                var rec = f.Recs[index];
                var info = f.Glyphs[index];
                float gx = x + (info.OffsetX - pad) * scale, gy = y + (info.OffsetY - pad) * scale;
                float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                // Each glyph's quad takes the four corner colours, as a per-character gradient does: blending over
                // the taller em box instead never reaches the corner colours and leaves the title muddy.
                var gtl = tl; var gtr = tr; var gbl = bl; var gbr = br;
                Vertex(new Vector2(gx, gy), new Vector2(u0, v0), gtl);
                Vertex(new Vector2(gx, gy + gh), new Vector2(u0, v1), gbl);
                Vertex(new Vector2(gx + gw, gy + gh), new Vector2(u1, v1), gbr);
                Vertex(new Vector2(gx + gw, gy), new Vector2(u1, v0), gtr);
            }
            x += advance * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static Raylib_cs.Color GpuColor(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    public void Dispose()
    {
        UnloadLayers();
        _font?.Dispose();
        _font = null;
    }
}
