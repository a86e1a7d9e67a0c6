namespace Engine.UI;

/// <summary>One laid-out line: a slice of the source text and its width (trailing spaces excluded).</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Greedy line breaking at spaces and newlines; a word longer than the width is broken between letters.</summary>
public static class TextLayout
{
    public static float Measure(ReadOnlySpan<char> text, float fontSize, ITextMeasurer m)
    {
        float w = 0f;
        foreach (var ch in text) w += m.Advance(ch, fontSize);
        return w;
    }

    /// <summary>Fills <paramref name="lines"/> (cleared first). No wrapping when <paramref name="wrap"/> is off or the width is not positive.</summary>
    public static void Break(string text, float fontSize, float maxWidth, bool wrap, ITextMeasurer m, List<TextLine> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        int paraStart = 0;
        while (paraStart <= text.Length)
        {
            int nl = text.IndexOf('\n', paraStart);
            int paraEnd = nl < 0 ? text.Length : nl;
            BreakParagraph(text, paraStart, paraEnd, fontSize, wrap && maxWidth > 0f ? maxWidth : float.PositiveInfinity, m, lines);
            if (nl < 0) break;
            paraStart = nl + 1;
        }
    }

    private static void BreakParagraph(string text, int start, int end, float fontSize, float maxWidth, ITextMeasurer m, List<TextLine> lines)
    {
        // \r before \n is not drawn.
        if (end > start && text[end - 1] == '\r') end--;
        if (start == end)
        {
            lines.Add(new TextLine(start, 0, 0f));
            return;
        }
        int lineStart = start;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = start; i < end; i++)
        {
            char ch = text[i];
            float adv = m.Advance(ch, fontSize);
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
                width += adv;
                continue;
            }
            if (width + adv > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    while (lineStart < i && text[lineStart] == ' ') lineStart++;
                    width = Measure(text.AsSpan(lineStart, i - lineStart), fontSize, m);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        int len = end - lineStart;
        while (len > 0 && text[lineStart + len - 1] == ' ') len--;
        lines.Add(new TextLine(lineStart, len, Measure(text.AsSpan(lineStart, len), fontSize, m)));
    }
}
