// Text labels: a string drawn in the machine's sans-serif face, coloured, sized, aligned in the rectangle and
// wrapped at its width, with an optional four-corner colour gradient on every glyph. No rich-text tags, no auto-size.
namespace Engine.UI;

public enum TextAlignmentOptions
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

public abstract class TMP_Text : Graphic
{
    private string _text = "";
    private float _fontSize = 36f;
    private TextAlignmentOptions _alignment = TextAlignmentOptions.TopLeft;
    private bool _wrap = true;
    private VertexGradient _gradient = new(Color.White);
    private bool _useGradient;

    protected TMP_Text()
    {
        // Labels rarely take the pointer; a label over a button would otherwise stop it from seeing the press first.
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            InterfaceChanges.Touch(this);
        }
    }

    /// <summary>The em size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A font size cannot be negative.");
            Set(ref _fontSize, value);
        }
    }

    public TextAlignmentOptions Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public bool EnableWordWrapping
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Corner colours of every glyph, used while <see cref="EnableVertexGradient"/> is set.</summary>
    public VertexGradient ColorGradient
    {
        get => _gradient;
        set => Set(ref _gradient, value);
    }

    public bool EnableVertexGradient
    {
        get => _useGradient;
        set => Set(ref _useGradient, value);
    }

    public void SetText(string text) => Text = text;

    // Lines of a measurement, reused: a label fitted to its box is measured whenever its text changes, in play.
    [ThreadStatic] private static List<TextLine>? t_measureLines;

    /// <summary>Width of the longest unwrapped line with the current measurer.</summary>
    public float PreferredWidth
    {
        get
        {
            var lines = t_measureLines ??= new List<TextLine>(16);
            TextLayout.Break(_text, _fontSize, 0f, false, CurrentMeasurer, lines);
            float w = 0f;
            foreach (var l in lines) w = MathF.Max(w, l.Width);
            return w;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var lines = t_measureLines ??= new List<TextLine>(16);
            TextLayout.Break(_text, _fontSize, RectTransform.Size.X, EnableWordWrapping, CurrentMeasurer, lines);
            return lines.Count * CurrentMeasurer.LineHeight(_fontSize);
        }
    }

    private ITextMeasurer CurrentMeasurer =>
        (RunLoop ?? EngineLoop.Current) is { } loop ? UISystem.Of(loop).TextMeasurer : ApproximateTextMeasurer.Instance;

    internal override void Populate(UIDrawContext context)
    {
        if (_text.Length == 0 || _fontSize <= 0f) return;
        var r = RectTransform.Rect;
        var m = context.Measurer;
        var lines = context.Lines;
        TextLayout.Break(_text, _fontSize, r.Width, EnableWordWrapping, m, lines);
        float lh = m.LineHeight(_fontSize);
        float block = lines.Count * lh;
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + (r.Height + block) * 0.5f,
            _ => r.Y + block,
        };
        var gradient = ColorGradient;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) * 0.5f,
                _ => r.XMax - line.Width,
            };
            context.AddTextLine(this, _text, line.Start, line.Length, x, top - i * lh, line.Width, lh, _fontSize, Color,
                EnableVertexGradient, gradient);
        }
    }
}

/// <summary>The interface text component.</summary>
public sealed class TextMeshProUGUI : TMP_Text
{
}
