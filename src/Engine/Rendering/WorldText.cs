// A text placed in the 3D world, such as a name over a character's head: follows a target with an offset, turns to
// face the main camera, and is drawn by the renderer over everything (never hidden behind the scene) with the
// interface font at a size that shrinks with distance. The model keeps the text as data; no drawing happens here.
using System.Numerics;

namespace Engine.Rendering;

public sealed class WorldText : Component
{
    /// <summary>Screen height the font sizes are given for; taller screens draw proportionally larger.</summary>
    public const float ReferenceScreenHeight = 960f;

    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public void SetText(string text) => Text = text;

    public Color Color { get; set; } = Color.White;

    /// <summary>Colour of the rim drawn around every glyph so the text reads on any background; alpha 0 for none.</summary>
    public Color OutlineColor { get; set; } = new(0.08f, 0.08f, 0.12f, 0.85f);

    /// <summary>A rounded plate behind the text, so a nearer label covers a farther one cleanly; alpha 0 for none.</summary>
    public Color BackgroundColor { get; set; } = new(0.08f, 0.08f, 0.12f, 0.45f);

    /// <summary>Pixel size on a <see cref="ReferenceScreenHeight"/>-high screen when the text is <see cref="ReferenceDistance"/> in front of the camera.</summary>
    public float FontSize { get; set; } = 26f;

    public float ReferenceDistance { get; set; } = 10f;

    /// <summary>Bounds of the distance-scaled size (same units as <see cref="FontSize"/>), so far text stays legible and near text modest.</summary>
    public float MinFontSize { get; set; } = 12f;

    public float MaxFontSize { get; set; } = 44f;

    /// <summary>Followed every frame after the updates: this object's world position becomes the target's plus <see cref="Offset"/>.</summary>
    public Transform? Target { get; set; }

    /// <summary>World-space offset from the target (for a name, above the head).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Turn to the main camera's orientation every frame, as a billboard.</summary>
    public bool FaceCamera { get; set; } = true;

    protected override void OnEnable()
    {
        Follow();
        RenderWorld.Of(this)?.Add(this);
    }

    protected override void OnDisable() => RenderWorld.Of(this)?.Remove(this);

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Target is { IsDestroyed: false } target) Transform.Position = target.Position + Offset;
        if (FaceCamera && Camera.Main is { } cam) Transform.Rotation = cam.RenderRotation;
    }

    /// <summary>
    /// Where <paramref name="camera"/> shows this text: the anchor in screen pixels (lower-left origin; the text sits
    /// centred above it) and the pixel size after distance scaling. False when the anchor is behind the near plane
    /// or there is nothing to draw.
    /// </summary>
    public bool TryGetScreenLayout(Camera camera, out Vector2 anchor, out float pixelSize)
    {
        var p = camera.WorldToScreenPoint(Transform.Position);
        anchor = new Vector2(p.X, p.Y);
        pixelSize = 0f;
        if (_text.Length == 0 || !(p.Z > camera.NearClipPlane) || !(FontSize > 0f)) return false;
        pixelSize = ScaledSize(p.Z, camera.PixelHeight);
        return true;
    }

    /// <summary>The pixel size at <paramref name="depth"/> in front of a camera drawing <paramref name="screenHeight"/> pixels high.</summary>
    public float ScaledSize(float depth, int screenHeight)
    {
        float screen = screenHeight / ReferenceScreenHeight;
        float size = FontSize * ReferenceDistance / MathF.Max(depth, 1e-3f);
        float lo = MathF.Min(MinFontSize, MaxFontSize), hi = MathF.Max(MinFontSize, MaxFontSize);
        return Math.Clamp(size, lo, hi) * screen;
    }
}
