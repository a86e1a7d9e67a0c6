using System.Numerics;
using Engine;
using Engine.UI;

namespace ShutterRush.UI;

/// <summary>
/// Keeps a coloured label readable on a dark, see-through panel: a thin rim of copies drawn around it, light behind
/// dark colours and dark behind light ones, so blue or rust names do not sink into the panel. Optionally shrinks a
/// label whose text is wider than its box (a long name), keeping the size the label was given as its largest.
/// Make it with <see cref="Wrap"/>, which puts the rim copies just before the label so they draw first.
/// </summary>
public sealed class TextHalo : Component
{
    /// <summary>Relative luminance below which a colour gets the light rim.</summary>
    public const float DARK_LUMINANCE = 0.3f;

    public static readonly Color LightRim = new(1f, 1f, 1f, 0.9f);
    public static readonly Color DarkRim = new(0.05f, 0.06f, 0.12f, 0.7f);

    public TMP_Text? label;
    public bool shrinkToFit;
    /// <summary>Rim width as a share of the font size.</summary>
    public float width = 0.06f;

    [NonSerialized] private TMP_Text[] _rim = [];
    [NonSerialized] private string? _fitText;
    [NonSerialized] private float _fitSize = -1f;

    /// <summary>Adds the rim copies (eight directions) as siblings just before <paramref name="text"/>, and the halo on it.</summary>
    public static TextHalo Wrap(TMP_Text text, bool shrinkToFit = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parent = text.Transform.Parent;
        var halo = text.GameObject.AddComponent<TextHalo>();
        halo.label = text;
        halo.shrinkToFit = shrinkToFit;
        var rim = new TMP_Text[8];
        for (int i = 0; i < rim.Length; i++)
        {
            var go = GameObject.CreateWith<RectTransform>(text.Name + " Rim");
            go.Transform.SetParent(parent, false);
            go.Transform.SetSiblingIndex(text.Transform.GetSiblingIndex());
            var t = go.AddComponent<TextMeshProUGUI>();
            t.EnableWordWrapping = text.EnableWordWrapping;
            rim[i] = t;
        }
        halo._rim = rim;
        halo.Sync();
        return halo;
    }

    protected override void LateUpdate() => Sync();

    protected override void OnEnable() => Sync();

    // A hidden label takes its rim along.
    protected override void OnDisable()
    {
        foreach (var t in _rim)
            if (!t.IsDestroyed) t.Enabled = false;
    }

    /// <summary>The rim colour for a label of colour <paramref name="c"/>, its alpha following the label's.</summary>
    public static Color RimFor(Color c)
    {
        var rim = Luminance(c) < DARK_LUMINANCE ? LightRim : DarkRim;
        return rim.WithAlpha(rim.a * c.a);
    }

    /// <summary>Relative luminance of a colour given in display values.</summary>
    public static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    private void Sync()
    {
        if (label is null || label.IsDestroyed || label.Transform is not RectTransform src) return;
        if (shrinkToFit) Fit(src);
        var colour = RimFor(label.Color);
        bool shown = label.IsActiveAndEnabled && label.Color.a > 0.01f && label.Text.Length > 0;
        float r = label.FontSize * width;
        for (int i = 0; i < _rim.Length; i++)
        {
            var t = _rim[i];
            if (t.IsDestroyed) continue;
            t.Enabled = shown;
            if (!shown) continue;
            if (!ReferenceEquals(t.Text, label.Text)) t.Text = label.Text;
            t.FontSize = label.FontSize;
            t.Alignment = label.Alignment;
            t.Color = colour;
            float a = i * MathF.PI / 4f;
            var rt = (RectTransform)t.Transform;
            rt.AnchorMin = src.AnchorMin;
            rt.AnchorMax = src.AnchorMax;
            rt.Pivot = src.Pivot;
            rt.SizeDelta = src.SizeDelta;
            rt.LocalScale = src.LocalScale;
            // The offset is in the label's own units, so it shrinks along with a fitted label.
            float s = src.LocalScale.Y;
            rt.AnchoredPosition = src.AnchoredPosition + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * s;
        }
    }

    // Measuring lays the text out, so it happens only when the text or its size changed.
    private void Fit(RectTransform src)
    {
        if (label is null || (ReferenceEquals(_fitText, label.Text) && _fitSize == label.FontSize)) return;
        _fitText = label.Text;
        _fitSize = label.FontSize;
        float w = label.PreferredWidth, box = src.SizeDelta.X;
        float k = w > box && w > 0f ? box / w : 1f;
        src.LocalScale = new Vector3(k, k, 1f);
    }
}
