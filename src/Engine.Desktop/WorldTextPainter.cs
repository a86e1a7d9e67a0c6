// Draws the world texts (names over characters) for the main camera after the 3D frame and before the interface:
// farthest first so nearer names lie on top, each centred above its anchor on a soft plate with a dark rim, never hidden by scene
// geometry, so a crowd stays readable. Uses the interface font.
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Engine.Desktop;

public sealed class WorldTextPainter : IOverlayPainter
{
    private readonly Func<UiFont> _font;
    private readonly List<(WorldText text, Vector2 at, float size, float depth)> _visible = new();

    public WorldTextPainter(Func<UiFont> font) => _font = font ?? throw new ArgumentNullException(nameof(font));

    /// <summary>Texts drawn in the last frame (for diagnostics).</summary>
    public int LastDrawnCount { get; private set; }

    public void Paint(EngineLoop loop)
    {
        LastDrawnCount = 0;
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
        _visible.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        var font = _font().Font;
        int h = Raylib.GetScreenHeight();
        foreach (var (t, at, size, _) in _visible)
        {
            var m = Raylib.MeasureTextEx(font, t.Text, size, 0f);
            // Anchor is the bottom centre of the text; raylib's y runs down from the top.
            var pos = new Vector2(MathF.Round(at.X - m.X * 0.5f), MathF.Round(h - at.Y - m.Y));
            if (t.BackgroundColor.a > 0f)
            {
                float padX = size * 0.35f, padY = size * 0.08f;
                var plate = new Rectangle(pos.X - padX, pos.Y - padY, m.X + padX * 2f, m.Y + padY * 2f);
                Raylib.DrawRectangleRounded(plate, 1f, 8, GpuResources.ToRaylib(t.BackgroundColor));
            }
            var rim = t.OutlineColor;
            if (rim.a > 0f)
            {
                float r = MathF.Max(1f, size * 0.07f);
                var rc = GpuResources.ToRaylib(rim);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    Raylib.DrawTextEx(font, t.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, size, 0f, rc);
                }
            }
            Raylib.DrawTextEx(font, t.Text, pos, size, 0f, GpuResources.ToRaylib(t.Color));
            LastDrawnCount++;
        }
    }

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
