// Draws the world texts (names over characters) for the main camera after the 3D frame and before the interface:
// farthest first so nearer names lie on top, each centred above its anchor on a soft plate with a dark rim, never hidden by scene
// geometry. In a crowd the nearer names are placed first; a farther one that would cover them moves up a little, and
// one that still cannot find room fades, so the names in front stay readable. Uses the interface font. Each name
// is drawn once per size step into a texture of its own (plate, rim and text) and then shown as one quad a frame.
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Engine.Desktop;

public sealed class WorldTextPainter : IOverlayPainter, IDisposable
{
    private readonly Func<UiFont> _font;
    private readonly List<(WorldText text, Vector2 at, float size, float depth)> _visible = new();
    private readonly List<Placed> _placed = new();
    // The lift and opacity each name showed last frame, so a name glides to a new place instead of jumping.
    private readonly Dictionary<WorldText, (float lift, float alpha, int frame)> _shown = new();
    private int _frame;

    /// <summary>Share of the way to its new place a name covers per frame.</summary>
    public const float Glide = 0.25f;

    /// <summary>How far a name may move up to clear the nearer ones, in plate heights.</summary>
    public const float MaxNudge = 1.25f;

    /// <summary>Opacity of a name that found no free room.</summary>
    public const float CrowdedAlpha = 0.4f;

    /// <summary>Where a name ends up: its text's top-left corner (raylib's y down), measured size, plate and opacity.</summary>
    public readonly record struct Placed(WorldText Text, Vector2 Pos, Vector2 Measure, float Size, Rectangle Plate, float Alpha);

    public WorldTextPainter(Func<UiFont> font) => _font = font ?? throw new ArgumentNullException(nameof(font));

    /// <summary>Texts drawn in the last frame (for diagnostics).</summary>
    public int LastDrawnCount { get; private set; }

    public void Paint(EngineLoop loop)
    {
        LastDrawnCount = 0;
        _frame++;
        var texts = RenderWorld.Of(loop).WorldTexts;
        if (texts.Count == 0) return;
        var cam = MainCamera(loop);
        if (cam is null) return;
        _visible.Clear();
        foreach (var t in texts)
        {
            if (!t.IsActiveAndEnabled || !t.TryGetScreenLayout(cam, out var at, out float size)) continue;
            float depth = Vector3.Dot(t.Transform.Position - cam.RenderPosition, Vector3.Transform(Vector3.UnitZ, cam.RenderRotation));
            _visible.Add((t, at, size, depth));
        }
        // Nearest first for placing, so the names in front keep their spot.
        _visible.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        var font = _font().Font;
        int h = Raylib.GetScreenHeight(), w = Raylib.GetScreenWidth();
        _placed.Clear();
        foreach (var (t, at, size, _) in _visible)
        {
            var plate = PlateFor(font, t, size);
            var m = plate.Measure * (size / plate.Size);
            // Anchor is the bottom centre of the text; raylib's y runs down from the top.
            var pos = new Vector2(MathF.Round(at.X - m.X * 0.5f), MathF.Round(h - at.Y - m.Y));
            pos.X = KeepOnScreen(pos.X, at.X, m.X, size, w);
            _placed.Add(Settle(Place(t, pos, m, size, _placed), pos));
        }
        ForgetGone();
        // Plates hold colour already weighted by coverage: drawn with that blend, their soft edges stay right.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = _placed.Count - 1; i >= 0; i--)
        {
            DrawPlate(font, _placed[i]);
            LastDrawnCount++;
        }
        Raylib.EndBlendMode();
        DropUnusedPlates();
    }

    // ---- name textures ----

    /// <summary>Size steps the textures are drawn at: a name is shown at most this much smaller than its texture.</summary>
    public const float SizeStep = 1.15f;

    /// <summary>Frames a texture nobody showed is kept.</summary>
    public const int KeepFrames = 180;

    private sealed class Plate
    {
        public RenderTexture2D Target;
        public float Size;
        public Vector2 Measure;
        public Vector2 Origin; // where the text's top-left corner lies in the texture
        public int LastUsed;
    }

    private readonly Dictionary<(string text, int step, Color fg, Color bg, Color rim), Plate> _plates = new();
    private readonly List<(string, int, Color, Color, Color)> _stale = new();

    /// <summary>The size step at or above <paramref name="size"/>: step k draws at 8 * SizeStep^k pixels.</summary>
    public static int StepFor(float size) => Math.Max(0, (int)MathF.Ceiling(MathF.Log(MathF.Max(size, 1f) / 8f) / MathF.Log(SizeStep) - 1e-4f));

    public static float SizeOfStep(int step) => 8f * MathF.Pow(SizeStep, step);

    private Plate PlateFor(Font font, WorldText t, float size)
    {
        int step = StepFor(size);
        var key = (t.Text, step, t.Color, t.BackgroundColor, t.OutlineColor);
        if (!_plates.TryGetValue(key, out var plate))
        {
            plate = MakePlate(font, t, SizeOfStep(step));
            _plates[key] = plate;
        }
        plate.LastUsed = _frame;
        return plate;
    }

    private static Plate MakePlate(Font font, WorldText t, float size)
    {
        var m = Raylib.MeasureTextEx(font, t.Text, size, 0f);
        var rect = PlateOf(Vector2.Zero, m, size);
        float rim = MathF.Max(1f, size * 0.07f);
        float margin = rim + 2f;
        var origin = new Vector2(margin - rect.X, margin - rect.Y);
        int tw = (int)MathF.Ceiling(rect.Width + margin * 2f), th = (int)MathF.Ceiling(rect.Height + margin * 2f);
        var target = Raylib.LoadRenderTexture(Math.Max(1, tw), Math.Max(1, th));
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour times coverage, and coverage itself, summed over the layers: what premultiplied drawing wants.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Draw(font, new Placed(t, origin, m, size, PlateOf(origin, m, size), 1f));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return new Plate { Target = target, Size = size, Measure = m, Origin = origin };
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private void DrawPlate(Font font, in Placed p)
    {
        var plate = PlateFor(font, p.Text, p.Size);
        float k = p.Size / plate.Size;
        var tex = plate.Target.Texture;
        var dest = new Rectangle(p.Pos.X - plate.Origin.X * k, p.Pos.Y - plate.Origin.Y * k, tex.Width * k, tex.Height * k);
        byte a = GpuResources.ToByte(p.Alpha);
        // Render textures are stored bottom row first: a negative source height turns them up.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, Vector2.Zero, 0f, new Raylib_cs.Color(a, a, a, a));
    }

    private void DropUnusedPlates()
    {
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (key, plate) in _plates)
            if (_frame - plate.LastUsed > KeepFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            Raylib.UnloadRenderTexture(_plates[key].Target);
            _plates.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var plate in _plates.Values) Raylib.UnloadRenderTexture(plate.Target);
        _plates.Clear();
    }

    private Placed Settle(Placed target, Vector2 home)
    {
        float lift = target.Pos.Y - home.Y, alpha = target.Alpha;
        if (_shown.TryGetValue(target.Text, out var was) && was.frame == _frame - 1)
        {
            lift = Ease(was.lift, lift, 0.5f);
            alpha = Ease(was.alpha, alpha, 0.02f);
        }
        _shown[target.Text] = (lift, alpha, _frame);
        var plate = target.Plate;
        plate.Y += home.Y + lift - target.Pos.Y;
        return target with { Pos = new Vector2(home.X, MathF.Round(home.Y + lift)), Plate = plate, Alpha = alpha };
    }

    /// <summary>One frame's move from <paramref name="from"/> towards <paramref name="to"/>; closer than <paramref name="snap"/> it arrives.</summary>
    public static float Ease(float from, float to, float snap)
    {
        float next = from + (to - from) * Glide;
        return MathF.Abs(to - next) < snap ? to : next;
    }

    private readonly List<WorldText> _gone = new();

    private void ForgetGone()
    {
        if (_shown.Count <= _placed.Count + 16) return;
        _gone.Clear();
        foreach (var (t, s) in _shown)
            if (s.frame != _frame) _gone.Add(t);
        foreach (var t in _gone) _shown.Remove(t);
    }

    /// <summary>
    /// The left edge of a name whose anchor is on screen or just past its side (its owner still partly in view),
    /// moved in so its plate is not cut by the side of the screen; a name over someone farther off stays put.
    /// </summary>
    public static float KeepOnScreen(float x, float anchorX, float width, float size, int screenWidth)
    {
        float reach = size * 2f;
        if (anchorX < -reach || anchorX > screenWidth + reach) return x;
        float pad = size * 0.25f + 2f;
        float max = screenWidth - pad - width;
        return max < pad ? x : Math.Clamp(x, pad, max);
    }

    /// <summary>The plate around a text of measured size <paramref name="m"/> whose top-left corner is at <paramref name="pos"/>.</summary>
    public static Rectangle PlateOf(Vector2 pos, Vector2 m, float size)
    {
        float padX = size * 0.25f, padY = size * 0.06f;
        return new Rectangle(pos.X - padX, pos.Y - padY, m.X + padX * 2f, m.Y + padY * 2f);
    }

    /// <summary>
    /// Places a name against the nearer ones already placed: where it belongs if that is free, else moved up just
    /// above what it would cover (at most <see cref="MaxNudge"/> plate heights), else where it belongs but faded.
    /// </summary>
    public static Placed Place(WorldText t, Vector2 pos, Vector2 m, float size, IReadOnlyList<Placed> nearer)
    {
        var plate = PlateOf(pos, m, size);
        float limit = plate.Y - plate.Height * MaxNudge;
        var tried = plate;
        // Each step lifts the plate over the lowest-reaching plate it touches; a few steps settle any crowd.
        for (int step = 0; step < 6; step++)
        {
            float top = float.PositiveInfinity;
            foreach (var p in nearer)
                if (Overlaps(tried, p.Plate)) top = MathF.Min(top, p.Plate.Y);
            if (float.IsPositiveInfinity(top))
                return new Placed(t, pos + new Vector2(0f, tried.Y - plate.Y), m, size, tried, 1f);
            float y = top - tried.Height - 1f;
            if (y < limit) break;
            tried.Y = y;
        }
        return new Placed(t, pos, m, size, plate, CrowdedAlpha);
    }

    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static void Draw(Font font, in Placed p)
    {
        var t = p.Text;
        if (t.BackgroundColor.a > 0f)
            Raylib.DrawRectangleRounded(p.Plate, 1f, 8, Faded(t.BackgroundColor, p.Alpha));
        var rim = t.OutlineColor;
        if (rim.a > 0f)
        {
            float r = MathF.Max(1f, p.Size * 0.07f);
            var rc = Faded(rim, p.Alpha);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                Raylib.DrawTextEx(font, t.Text, p.Pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, p.Size, 0f, rc);
            }
        }
        Raylib.DrawTextEx(font, t.Text, p.Pos, p.Size, 0f, Faded(t.Color, p.Alpha));
    }

    private static Raylib_cs.Color Faded(Color c, float alpha) => GpuResources.ToRaylib(c.WithAlpha(c.a * alpha));

    private static Camera? MainCamera(EngineLoop loop)
    {
        Camera? first = null;
        foreach (var c in RenderWorld.Of(loop).Cameras)
        {
            if (!c.IsActiveAndEnabled || c.TargetTexture is not null) continue;
            if (c.GameObject.CompareTag(Camera.MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }
}
