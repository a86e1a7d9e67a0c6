// The participant colours: eight body colours chosen so that every pair stays apart for players with normal
// sight and with the common red-green deficiencies (checked with a simulation in the tests). Index 0 is the
// player's colour in a level; rivals take the next ones in order.
using Engine;

namespace ShutterRush.Characters;

public static class CharacterPalette
{
    private static readonly Color[] s_colors =
    {
        Color.FromHex("#EF8700"), // orange
        Color.FromHex("#40C2FF"), // sky blue
        Color.FromHex("#12B973"), // green
        Color.FromHex("#FFFF2C"), // yellow
        Color.FromHex("#096DBF"), // blue
        Color.FromHex("#B74819"), // rust red
        Color.FromHex("#A37091"), // mauve
        Color.FromHex("#F2F2F2"), // white
    };


    public static int Count => s_colors.Length;

    /// <summary>A copy of the colours, in order.</summary>
    public static Color[] Colors => (Color[])s_colors.Clone();

    /// <summary>The colour of participant <paramref name="index"/>; indices beyond the palette wrap.</summary>
    public static Color ForParticipant(int index) => s_colors[((index % s_colors.Length) + s_colors.Length) % s_colors.Length];

    /// <summary>The colour moved towards white (positive) or black (negative) by <paramref name="amount"/> of the way.</summary>
    public static Color Shade(Color c, float amount)
    {
        var target = amount >= 0 ? Color.White : Color.Black;
        var s = Color.Lerp(c, target, MathF.Abs(amount));
        s.a = c.a;
        return s;
    }
}
