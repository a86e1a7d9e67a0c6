using System.Numerics;
using Engine;
using Engine.UI;

namespace ShutterRush.UI;

/// <summary>A darker copy of a label drawn just below it, following its text, size, scale and transparency every frame.
/// Make it the label's previous sibling so it draws first; hide both through their parent.</summary>
public class TextShadow : Component
{
    public TMP_Text? source;
    public Color color = UiPalette.Shadow;
    public Vector2 offset = new(0f, -4f);

    [NonSerialized] private TMP_Text? _self;

    protected override void Awake() => _self = GetComponent<TMP_Text>();

    protected override void LateUpdate()
    {
        if (_self is null || source is null || source.IsDestroyed) return;
        _self.Text = source.Text;
        _self.FontSize = source.FontSize;
        _self.Alignment = source.Alignment;
        _self.Color = color.WithAlpha(color.a * source.Color.a);
        if (Transform is RectTransform rt && source.Transform is RectTransform src)
        {
            rt.AnchorMin = src.AnchorMin;
            rt.AnchorMax = src.AnchorMax;
            rt.Pivot = src.Pivot;
            rt.AnchoredPosition = src.AnchoredPosition + offset;
            rt.LocalScale = src.LocalScale;
            rt.SizeDelta = src.SizeDelta;
        }
    }
}
