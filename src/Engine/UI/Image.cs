/*
 * Turns a sprite or plain colour, plus fill and slicing settings, into draw commands for the
 * canvas. The setters hand their values to the Set and SetReference helpers of Graphic, so only a
 * real change moves the canvas version. Populate takes the rectangle from the RectTransform,
 * optionally narrows it to the sprite's aspect, then ends in one radial command, a grid of up to
 * nine quads, or one plain quad. Partial straight fills cut the rectangle and the texture window
 * by the same fraction, so the sprite is cropped rather than squashed.
 */
namespace Engine.UI;

/// <summary>Simple stretches the sprite; Sliced keeps the sprite's border edges unstretched (nine pieces); Filled draws part of it.</summary>
public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top; Radial360 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigins
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>A sprite (or plain colour) filling the rectangle, optionally only partly (bars, radial timers).</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetReference(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>0 to 1; only drawn when <see cref="Type"/> is Filled.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Clamping comes before the comparison, so writing 1.5 while the amount is already 1
        // counts as no change.
        set => Set(ref _fillAmount, MathUtil.Clamp01(value));
    }

    /// <summary>See <see cref="FillOrigins"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            // One range serves all fill methods. Horizontal and Vertical test only for origin 1,
            // so 2 or 3 fills from the left or bottom there.
            if (value < 0 || value > 3) throw new ArgumentOutOfRangeException(nameof(value), value, "A fill origin is 0 to 3 (see FillOrigins).");
            Set(ref _fillOrigin, value);
        }
    }

    /// <summary>Radial fills turn clockwise (as seen on screen) when true.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Shrinks the drawn area to the sprite's aspect ratio, about the pivot.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SizeDelta = Sprite.Rect.Size;
    }

    internal override void Populate(UIDrawContext context)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        // The height test keeps the aspect division below from dividing by zero.
        if (PreserveAspect && Sprite is { } s && s.Rect.Height > 0f)
        {
            float aspect = s.Rect.Width / s.Rect.Height;
            var pivot = rt.Pivot;
            // The rectangle is wider than the sprite, so width gives way. A square sprite in 200 x
            // 100 with pivot 0.5 gets w = 100, and X moves right by half of the spare 100, which
            // keeps the pivot point in place.
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
            }
        }
        // Without a sprite the window is the full 0 to 1 range and the texture passed on is null.
        var uv = Sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    CutHorizontal(ref r, ref uv, _fillAmount, _fillOrigin == FillOrigins.Right);
                    break;
                case FillMethod.Vertical:
                    CutVertical(ref r, ref uv, _fillAmount, _fillOrigin == FillOrigins.Top);
                    break;
                // A full radial fill matches no case and falls through to the plain quad at the
                // end.
                case FillMethod.Radial360 when _fillAmount < 1f:
                    context.AddRadial(this, r, uv, Sprite?.Texture, Color, _fillAmount, _fillOrigin, FillClockwise);
                    return;
            }
        }
        // A sprite without borders has nothing to slice and is stretched as one quad.
        if (Type == ImageType.Sliced && Sprite is { HasBorder: true } sliced)
        {
            AddSliced(context, r, sliced);
            return;
        }
        context.AddQuad(this, r, uv, Sprite?.Texture, Color);
    }

    /// <summary>Sprite pixels per canvas unit of a sliced border; larger values give thinner edges.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, value);
    }

    private void AddSliced(UIDrawContext context, Rect r, Sprite s)
    {
        // X, Y, Z and W are the left, bottom, right and top borders. The lower limit on the
        // divisor keeps a zero or negative multiplier from dividing by zero or flipping the edges.
        var b = s.Border / MathF.Max(PixelsPerUnitMultiplier, 1e-3f);
        // Edges shrink together when the rectangle is smaller than the two borders.
        float kx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        // With bottom and top borders of 16 in a height of 16, ky is 0.5: each edge gets 8 and the
        // middle row vanishes.
        float ky = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + b.X * kx, r.XMax - b.Z * kx, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + b.Y * ky, r.YMax - b.W * ky, r.YMax };
        var sr = s.Rect;
        float tw = s.Texture.Width, th = s.Texture.Height;
        // Texture cuts use the unscaled border, because the multiplier and the shrinking change
        // only the drawn size of an edge, not which texels it shows.
        Span<float> us = stackalloc float[] { sr.XMin / tw, (sr.XMin + s.Border.X) / tw, (sr.XMax - s.Border.Z) / tw, sr.XMax / tw };
        Span<float> vs = stackalloc float[] { sr.YMin / th, (sr.YMin + s.Border.Y) / th, (sr.YMax - s.Border.W) / th, sr.YMax / th };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // Skips cells without area, such as a side with no border or a collapsed middle.
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                context.AddQuad(this, Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]), Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]), s.Texture, Color);
            }
    }

    private static void CutHorizontal(ref Rect r, ref Rect uv, float amount, bool fromRight)
    {
        // With width 200, amount 0.25 and fromRight, the last 50 units remain, and a 0 to 1 window
        // starts at 0.75.
        float w = r.Width * amount, uw = uv.Width * amount;
        r = fromRight ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        uv = fromRight ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : new Rect(uv.X, uv.Y, uw, uv.Height);
    }

    private static void CutVertical(ref Rect r, ref Rect uv, float amount, bool fromTop)
    {
        // Y grows upwards, so a fill from the bottom keeps Y, while one from the top raises it to
        // YMax - h.
        float h = r.Height * amount, uh = uv.Height * amount;
        r = fromTop ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
        uv = fromTop ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : new Rect(uv.X, uv.Y, uv.Width, uh);
    }

}
