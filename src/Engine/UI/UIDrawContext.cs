/*
 * Turns the local rectangles a graphic asks to draw into commands in screen pixels and appends
 * them to the list in call order. A caller sets the group alpha, clipping, hole and measurer
 * before a graphic draws, and each add call stamps the current alpha and clipping onto its
 * command. Every add method first gets a command from Start, which also loads the graphic's
 * matrix, and only then places the corners. With no list, nothing is recorded.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>State of one walk over a canvas: the current group alpha and clipping, and where commands go.</summary>
internal sealed class UIDrawContext
{
    public UIDrawList? List;
    public float Alpha = 1f;
    public bool Clipped;
    public Rect Clip;
    public bool HasHole;
    public Rect Hole;
    public ITextMeasurer Measurer = ApproximateTextMeasurer.Instance;
    // Room for a paragraph's lines up front: the first label drawn in play would grow it.
    public readonly List<TextLine> Lines = new(16);

    /// <summary>
    /// Scratch matrix written by Start and read by W, so corners computed before Start would use
    /// the previous graphic's transform.
    /// </summary>
    private Matrix4x4 _m;

    private UIDrawCommand Start(Graphic g, UIDrawKind kind, Color color)
    {
        _m = g.Transform.LocalToWorldMatrix;
        var c = new UIDrawCommand
        {
            Kind = kind,
            Color = Tinted(g, color),
            Clipped = Clipped,
            Clip = Clip,
            HasHole = HasHole,
            Hole = Hole,
            Source = g,
        };
        return c;
    }

    private Color Tinted(Graphic g, Color color)
    {
        // A disabled selectable stays registered as the tint owner, so its state is checked here;
        // while it is disabled the graphic shows its own colour.
        if (g.TintOwner is { } s && IsAlive(s) && s.IsActiveAndEnabled) color *= s.CurrentTint;
        color.a *= Alpha;
        return color;
    }

    private static bool IsAlive(EngineObject o) => !o.IsDestroyed;

    private Vector2 W(float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), _m);
        return new Vector2(p.X, p.Y);
    }

    private void Corners(ref UIDrawCommand c, Rect r)
    {
        c.P0 = W(r.XMin, r.YMin);
        c.P1 = W(r.XMin, r.YMax);
        c.P2 = W(r.XMax, r.YMax);
        c.P3 = W(r.XMax, r.YMin);
    }

    public void AddQuad(Graphic g, Rect local, Rect uv, Texture? texture, Color color)
    {
        if (List is null || !(Alpha > 0f)) return;
        var c = Start(g, UIDrawKind.Quad, color);
        // Alpha alone passed the earlier test, but the graphic's colour or its tint can still be
        // fully transparent.
        if (c.Color.a <= 0f) return;
        Corners(ref c, local);
        c.Uv = uv;
        c.Texture = texture;
        List.Add(c);
    }

    public void AddRadial(Graphic g, Rect local, Rect uv, Texture? texture, Color color, float amount, int origin, bool clockwise)
    {
        if (List is null || !(Alpha > 0f)) return;
        var c = Start(g, UIDrawKind.RadialQuad, color);
        if (c.Color.a <= 0f) return;
        Corners(ref c, local);
        c.Uv = uv;
        c.Texture = texture;
        c.FillAmount = amount;
        c.FillOrigin = origin;
        c.FillClockwise = clockwise;
        List.Add(c);
    }

    /// <summary>One line of text whose box runs from (x, yTop - lineHeight) to (x + width, yTop) in local units.</summary>
    public void AddTextLine(Graphic g, string text, int start, int length, float x, float yTop, float width, float lineHeight,
        float fontSize, Color color, bool gradient, in VertexGradient corners)
    {
        // A blank line has length 0: it takes up a row in the label's layout but needs no command.
        if (List is null || length <= 0 || !(Alpha > 0f)) return;
        var c = Start(g, UIDrawKind.Text, color);
        if (c.Color.a <= 0f) return;
        Corners(ref c, new Rect(x, yTop - lineHeight, width, lineHeight));
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        // Text keeps upright glyphs; its size follows the vertical scale.
        float scale = (c.P1 - c.P0).Length() / MathF.Max(lineHeight, 1e-6f);
        // A 40-unit line whose left edge spans 80 pixels gives scale 2, so size 36 becomes 72.
        c.FontSize = fontSize * scale;
        if (gradient)
        {
            c.HasGradient = true;
            // The base colour already holds tint and group alpha, so the corners must not apply
            // them again.
            c.TopLeft = c.Color * corners.TopLeft;
            c.TopRight = c.Color * corners.TopRight;
            c.BottomLeft = c.Color * corners.BottomLeft;
            c.BottomRight = c.Color * corners.BottomRight;
        }
        List.Add(c);
    }
}
