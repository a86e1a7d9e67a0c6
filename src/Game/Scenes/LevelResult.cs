using System.Globalization;
using System.Text;

namespace ShutterRush.Scenes;

/// <summary>A completed level: its number, its template, every participant's total (index 0 the player).</summary>
public sealed record LevelResult(int Level, string Template, IReadOnlyList<(string Name, int Total)> Totals)
{
    public int PlayerTotal => Totals.Count > 0 ? Totals[0].Total : 0;

    /// <summary>The player's place as the ranking panel shows it (a tie lifts the player one place only).</summary>
    public int Place => Totals.Count == 0 ? 1 : ShutterRush.Photo.ResultsRanking.PlayerPlace(Totals.Select(t => t.Total).ToList());

    /// <summary>The chest earned: three units per point of the player's total.</summary>
    public static int ChestReward(int playerTotal) => 3 * playerTotal;

    /// <summary>One line: "level 3 Market Square | You 9, Abradant 12, ... | place 2 of 8".</summary>
    public string Line()
    {
        var sb = new StringBuilder();
        // Names come from data files: escaped, so none can add a line of its own.
        sb.Append(CultureInfo.InvariantCulture, $"level {Level} {Engine.Printable.Escape(Template)} |");
        for (int i = 0; i < Totals.Count; i++)
            sb.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : ", ")}{Engine.Printable.Escape(Totals[i].Name)} {Totals[i].Total}");
        sb.Append(CultureInfo.InvariantCulture, $" | place {Place} of {Totals.Count}");
        return sb.ToString();
    }
}
