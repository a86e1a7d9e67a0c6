using System.Globalization;
using System.Text;

namespace ShutterRush.Scenes;

/// <summary>A completed level: its number, its template, every participant's total (index 0 the player; in a party, 0 to <see cref="Humans"/> − 1 the humans).</summary>
public sealed record LevelResult(int Level, string Template, IReadOnlyList<(string Name, int Total)> Totals)
{
    /// <summary>Humans among the participants (the first ones): 1 in single play.</summary>
    public int Humans { get; init; } = 1;

    /// <summary>Each human's place in a party's ranking, by human index.</summary>
    public int[] HumanPlaces => ShutterRush.Photo.PartyRanking.HumanPlaces(Totals.Select(t => t.Total).ToList(), Humans);

    public int PlayerTotal => Totals.Count > 0 ? Totals[0].Total : 0;

    /// <summary>The player's place as the ranking panel shows it (a tie lifts the player one place only).</summary>
    public int Place => Totals.Count == 0 ? 1 : ShutterRush.Photo.ResultsRanking.PlayerPlace(Totals.Select(t => t.Total).ToList());

    /// <summary>The chest earned: three units per point of the player's total.</summary>
    public static int ChestReward(int playerTotal) => 3 * playerTotal;

    /// <summary>
    /// One line: "level 3 Market Square | You 9, Abradant 12, ... | place 2 of 8"; a party's line ends with every
    /// human's place instead: "... | P1 place 3, P2 place 1, P3 place 1 of 8".
    /// </summary>
    public string Line()
    {
        var sb = new StringBuilder();
        // Names come from data files: escaped, so none can add a line of its own.
        sb.Append(CultureInfo.InvariantCulture, $"level {Level} {Engine.Printable.Escape(Template)} |");
        for (int i = 0; i < Totals.Count; i++)
            sb.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : ", ")}{Engine.Printable.Escape(Totals[i].Name)} {Totals[i].Total}");
        if (Humans <= 1)
        {
            sb.Append(CultureInfo.InvariantCulture, $" | place {Place} of {Totals.Count}");
            return sb.ToString();
        }
        var places = HumanPlaces;
        sb.Append(" |");
        for (int h = 0; h < places.Length; h++)
            sb.Append(CultureInfo.InvariantCulture, $"{(h == 0 ? " " : ", ")}{Engine.Printable.Escape(Totals[h].Name)} place {places[h]}");
        sb.Append(CultureInfo.InvariantCulture, $" of {Totals.Count}");
        return sb.ToString();
    }
}
