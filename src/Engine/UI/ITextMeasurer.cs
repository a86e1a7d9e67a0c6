namespace Engine.UI;

/// <summary>
/// Font metrics for laying out text. The headless default approximates; the desktop backend installs one that reads
/// the loaded font, so wrapping on screen matches what is drawn. Sizes are in the same units as the font size.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character.</summary>
    float Advance(char c, float fontSize);

    /// <summary>Distance from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Fixed proportions of a typical bold sans-serif face: letters 0.6 em, spaces 0.3 em, lines 1.2 em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Advance(char c, float fontSize) => c == ' ' ? 0.3f * fontSize : 0.6f * fontSize;

    public float LineHeight(float fontSize) => 1.2f * fontSize;
}
