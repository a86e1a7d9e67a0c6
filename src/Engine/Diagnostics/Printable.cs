// Text from data (file names, level and player names) on its way to the console or the log: one line of
// printable characters, so a name cannot start a new line, move the cursor or turn the text around and pass for
// output of the game's own.
using System.Globalization;
using System.Text;

namespace Engine;

public static class Printable
{
    /// <summary>Whether <paramref name="c"/> may not appear in a one-line name: control characters, line and
    /// paragraph separators, text-direction overrides and halves of a surrogate pair (checked by the caller).</summary>
    public static bool IsUnsafe(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';

    /// <summary>Index of the first character that may not appear in a one-line name (an unpaired surrogate counts),
    /// or -1.</summary>
    public static int FirstUnsafe(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (IsUnsafe(c)) return i;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(c)) return i;
        }
        return -1;
    }

    /// <summary><paramref name="s"/> with every unsafe character written as \uXXXX (\n, \r and \t as such).</summary>
    public static string Escape(string s)
    {
        if (FirstUnsafe(s) < 0) return s;
        var sb = new StringBuilder(s.Length + 8);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                sb.Append(c).Append(s[++i]);
                continue;
            }
            if (!IsUnsafe(c) && !char.IsSurrogate(c))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    /// <summary>Describes the character at <paramref name="index"/> for an error message, e.g. "a line break (U+000A)".</summary>
    public static string Describe(string s, int index)
    {
        char c = s[index];
        string code = $"U+{(int)c:X4}";
        return c switch
        {
            '\n' or '\r' or '\u2028' or '\u2029' or '\u0085' => $"a line break ({code})",
            _ when char.IsSurrogate(c) => $"half of a surrogate pair ({code})",
            _ when char.IsControl(c) => $"a control character ({code})",
            _ => $"a text-direction control ({code})",
        };
    }
}
