// The texts of the whole numbers an interface shows in play (seconds left, points, totals, coins): made once for 0
// to 999, so redrawing a number makes no string. Others are formatted as before. Invariant culture; thread-safe.
using System.Globalization;

namespace Tinderbox.Utils;

public static class NumberText
{
    /// <summary>Numbers from 0 to this less one come from the table.</summary>
    public const int Cached = 1000;

    private static readonly string[] s_texts = Make();

    private static string[] Make()
    {
        var texts = new string[Cached];
        for (int i = 0; i < Cached; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary><paramref name="n"/> as the invariant culture writes it.</summary>
    public static string Of(int n) => (uint)n < Cached ? s_texts[n] : n.ToString(CultureInfo.InvariantCulture);
}
