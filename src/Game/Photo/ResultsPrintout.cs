// One line of text per finished level for headless runs: the totals from the highest down as the ranking panel
// orders them, the player's place and the chest reward. Built on the same rules as the interface.
using System.Globalization;
using System.Text;
using Tinderbox.Variables;

namespace ShutterRush.Photo;

public static class ResultsPrintout
{
    /// <summary>
    /// For example "level 2: 1. Charnel 14 | 2. You 11 (player) | 3. Laterigrade 11 | ... ; place 2 of 8; chest 33".
    /// A participant without a record is shown by its index.
    /// </summary>
    public static string Line(int level, IReadOnlyList<int> totals, IReadOnlyList<PlayerInfos> records)
    {
        var order = new List<(int index, int total)>(totals.Count);
        ResultsRanking.ScoreListOrder(totals, order);
        order.Reverse();
        var outcome = ResultsRanking.RankingPanel(totals);
        // The panel's tie rule: among the first four, the player moves up past one participant with its total.
        int at = order.FindIndex(p => p.index == ResultsRanking.PLAYER);
        if (at is >= 1 and < ResultsRanking.RANKING_ROWS && order[at - 1].total == order[at].total)
            (order[at - 1], order[at]) = (order[at], order[at - 1]);

        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"level {level}: ");
        int place = 0;
        for (int k = 0; k < order.Count; k++)
        {
            var (i, t) = order[k];
            if (k > 0) sb.Append(" | ");
            string name = i < records.Count ? records[i].name : $"#{i}";
            sb.Append(CultureInfo.InvariantCulture, $"{k + 1}. {name} {t}");
            if (i == ResultsRanking.PLAYER)
            {
                sb.Append(" (player)");
                place = k + 1;
            }
        }
        if (place > 0) sb.Append(CultureInfo.InvariantCulture, $"; place {place} of {order.Count}");
        sb.Append(CultureInfo.InvariantCulture, $"; chest {outcome.chestReward}");
        return sb.ToString();
    }
}
