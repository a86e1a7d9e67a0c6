// Layers of the interface: a run of the draw list that has not changed for a few frames is drawn once into a texture
// the size of the window and then shown as one quad a frame, until a run in it changes; runs that change (a timer
// ring, a flying coin) are drawn directly between the layers, so the order on screen stays the list's order. The
// layers hold premultiplied colour, so showing one over the frame gives what drawing its commands there would.
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Desktop;

public sealed partial class CanvasPainter
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private sealed class Layer
    {
        public RenderTexture2D Target;
        public int Width, Height;
        public readonly List<(long stamp, int count)> Runs = new();
        public readonly List<(EngineTexture texture, int version)> Textures = new();
        // The part of the window the layer's commands can reach, raylib's y down; empty when they reach nothing.
        public Rectangle Shown;
    }

    private readonly Layer?[] _layers = new Layer?[LayerPlan.MaxLayers];
    private readonly LayerPlan _plan = new();
    private int[] _pictures = new int[16];
    private bool _layersFailed;

    /// <summary>Keep unchanged runs of the interface in textures (on by default; off draws every command every frame).</summary>
    public bool UseLayers { get; set; } = true;

    /// <summary>Layers shown in the last frame, and how many of them had to be drawn again.</summary>
    public (int shown, int redrawn) LastFrameLayers { get; private set; }

    private void PaintSegments()
    {
        var segments = _list.Segments;
        if (_pictures.Length < segments.Count) _pictures = new int[Math.Max(segments.Count, _pictures.Length * 2)];
        for (int i = 0; i < segments.Count; i++) _pictures[i] = CameraPictures(segments[i]);
        _plan.Update(segments, _pictures.AsSpan(0, segments.Count), UseLayers && !_layersFailed);
        int shown = 0, redrawn = 0;
        foreach (var step in _plan.Steps)
        {
            if (step.Layer < 0)
            {
                PaintRange(step.Start, step.End);
                continue;
            }
            var layer = _layers[step.Layer] ??= new Layer();
            bool ready = Holds(layer, step.From, step.To);
            if (!ready && Redraw(layer, step))
            {
                ready = true;
                redrawn++;
            }
            if (ready)
            {
                Show(layer);
                shown++;
            }
            else PaintRange(step.Start, step.End);
        }
        LastFrameLayers = (shown, redrawn);
    }

    // A camera's picture changes whenever the camera draws (a run showing a live one is drawn directly): the sum of
    // the versions of the camera pictures a run shows moves whenever one of them is drawn again.
    private int CameraPictures(UIDrawSegment s)
    {
        var commands = _list.Commands;
        int sum = 0;
        for (int i = s.Start; i < s.Start + s.Count; i++)
            if (commands[i].Texture is Engine.Rendering.RenderTexture rt) sum = unchecked(sum + rt.Version + 1);
        return sum;
    }

    private bool Holds(Layer layer, int from, int to)
    {
        if (layer.Width != Raylib.GetScreenWidth() || layer.Height != _screenH || layer.Runs.Count != to - from) return false;
        var segments = _list.Segments;
        for (int i = from; i < to; i++)
            if (layer.Runs[i - from] != (segments[i].Stamp, segments[i].Count)) return false;
        foreach (var (texture, version) in layer.Textures)
            if (texture.Version != version) return false;
        return true;
    }

    private bool Redraw(Layer layer, LayerPlan.Step step)
    {
        int from = step.From, to = step.To, start = step.Start, end = step.End;
        int w = Raylib.GetScreenWidth(), h = _screenH;
        if (layer.Width != w || layer.Height != h)
        {
            if (layer.Target.Id != 0) Raylib.UnloadRenderTexture(layer.Target);
            layer.Target = Raylib.LoadRenderTexture(w, h);
            if (layer.Target.Id == 0 || !Raylib.IsRenderTextureValid(layer.Target))
            {
                Log.Warning("The interface cannot keep layers in textures on this machine; it is drawn command by command.");
                _layersFailed = true;
                layer.Width = layer.Height = 0;
                return false;
            }
            layer.Width = w;
            layer.Height = h;
        }
        SetScissor(null);
        Raylib.BeginTextureMode(layer.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as on the screen; alpha adds up the coverage, so the texture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        PaintRange(start, end);
        SetScissor(null);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        layer.Runs.Clear();
        var segments = _list.Segments;
        for (int i = from; i < to; i++) layer.Runs.Add((segments[i].Stamp, segments[i].Count));
        layer.Textures.Clear();
        var commands = _list.Commands;
        for (int i = start; i < end; i++)
            if (commands[i].Texture is { } t && (layer.Textures.Count == 0 || !ReferenceEquals(layer.Textures[^1].texture, t)))
                layer.Textures.Add((t, t.Version));
        layer.Shown = Reach(start, end);
        return true;
    }

    private void Show(Layer layer)
    {
        var r = layer.Shown;
        if (r.Width <= 0 || r.Height <= 0) return;
        SetScissor(null);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first: the source rectangle runs upwards from the part's lower edge.
        var source = new Rectangle(r.X, layer.Height - r.Y - r.Height, r.Width, -r.Height);
        Raylib.DrawTexturePro(layer.Target.Texture, source, r, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    private Rectangle Reach(int start, int end) => Reach(_list.Commands[start..end], _screen);

    /// <summary>
    /// The whole pixels (raylib's y down) the commands can touch on a screen of <paramref name="screen"/>'s size: their
    /// boxes within their clipping, with room for glyphs that reach past their line and for the rasterizer's edge
    /// pixels; empty when they touch none.
    /// </summary>
    internal static Rectangle Reach(ReadOnlySpan<UIDrawCommand> commands, Rect screen)
    {
        bool any = false;
        Rect all = default;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var b = c.Bounds;
            // Shrunk to nothing (a pop waiting at scale 0) draws nothing, however far from the rest it waits.
            if (c.Kind == UIDrawKind.Text ? !(c.FontSize > 0f) : !(b.Width > 0f && b.Height > 0f)) continue;
            float pad = c.Kind == UIDrawKind.Text ? 4f + c.FontSize * 0.6f : 2f;
            b = Rect.MinMax(b.XMin - pad, b.YMin - pad, b.XMax + pad, b.YMax + pad);
            if (c.Clipped) b = Rect.Intersect(b, c.Clip);
            b = Rect.Intersect(b, screen);
            if (b.Width <= 0f || b.Height <= 0f) continue;
            all = any ? Rect.MinMax(MathF.Min(all.XMin, b.XMin), MathF.Min(all.YMin, b.YMin), MathF.Max(all.XMax, b.XMax), MathF.Max(all.YMax, b.YMax)) : b;
            any = true;
        }
        if (!any) return default;
        float x0 = MathF.Floor(all.XMin), x1 = MathF.Ceiling(all.XMax);
        // Engine y is up from the bottom; raylib's is down from the top.
        float top = MathF.Floor(screen.Height - all.YMax), bottom = MathF.Ceiling(screen.Height - all.YMin);
        return new Rectangle(x0, top, x1 - x0, bottom - top);
    }

    private void UnloadLayers()
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_layers[i] is { Target.Id: not 0 } layer) Raylib.UnloadRenderTexture(layer.Target);
            _layers[i] = null;
        }
    }
}
