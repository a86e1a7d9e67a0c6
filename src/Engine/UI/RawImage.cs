using Engine.Rendering;

namespace Engine.UI;

/// <summary>A whole texture, typically a camera's render texture (the photo frame), shown through a uv window.</summary>
public class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set => SetReference(ref _texture, value);
    }

    /// <summary>The part of the texture shown, in texture coordinates (lower-left origin).</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set => Set(ref _uvRect, value);
    }

    internal override void Populate(UIDrawContext context)
    {
        var r = RectTransform.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        context.AddQuad(this, r, UvRect, Texture, Color);
    }
}
