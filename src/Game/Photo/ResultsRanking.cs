// How level totals turn into the results the player sees: the order of the score list rows, and the ranking
// panel's rows, its fourth-row rank text and the chest reward. Plain values in and out (the components apply
// them), so the same rule serves the interface and the headless printout.
namespace ShutterRush.Photo;

/// <summary>One fill of a ranking panel row, in the order the panel applies them (a row may be filled twice).</summary>
public readonly record struct RankingRowFill(int row, int participant, int total);

/// <summary>The ranking panel's content.</summary>
/// <param name="fills">Row fills in application order.</param>
/// <param name="fourthRankText">The rank shown before row 3, or null when the player has no total at all.</param>
/// <param name="chestReward">3 × the player's total (0 without a player).</param>
public sealed record RankingOutcome(IReadOnlyList<RankingRowFill> fills, string? fourthRankText, int chestReward)
{
    /// <summary>What each of the first four rows shows once every fill has been applied (null: never filled).</summary>
    public RankingRowFill?[] FinalRows()
    {
        var rows = new RankingRowFill?[ResultsRanking.RANKING_ROWS];
        foreach (var f in fills) rows[f.row] = f;
        return rows;
    }
}

public static class ResultsRanking
{
    public const int RANKING_ROWS = 4;
    public const int CHEST_PER_POINT = 3;
    public const int PLAYER = 0;

    /// <summary>
    /// The score list's rows: (participant index, total) ordered by total, smallest first; equal totals keep
    /// index order. Row 0 is the lowest total.
    /// </summary>
    public static void ScoreListOrder(IReadOnlyList<int> totals, List<(int index, int total)> result)
    {
        result.Clear();
        for (int i = 0; i < totals.Count; i++) result.Add((i, totals[i]));
        for (int i = 1; i < result.Count; i++)
        {
            var item = result[i];
            int j = i - 1;
            while (j >= 0 && result[j].total > item.total)
            {
                result[j + 1] = result[j];
                j--;
            }
            result[j + 1] = item;
        }
    }

    /// <summary>
    /// The score list's rows when it has only <paramref name="rows"/> of them: all participants (as
    /// <see cref="ScoreListOrder"/>) when they fit, else the leaders with the player's own row always among them —
    /// the player in the lowest row when it is not a leader. Returns the player's place (1 + those with more points)
    /// when it had to be brought in below a leader with more points, else 0 (no place to show).
    /// </summary>
    public static int VisibleScoreRows(IReadOnlyList<int> totals, int rows, List<(int index, int total)> result)
    {
        ScoreListOrder(totals, result);
        if (result.Count <= rows) return 0;
        int cut = result.Count - Math.Max(1, rows);
        int player = result.FindIndex(r => r.index == PLAYER);
        result.RemoveRange(0, cut);
        if (player < 0 || player >= cut) return 0;
        // Not a leader: the player takes the lowest shown row.
        int mine = totals[PLAYER];
        result[0] = (PLAYER, mine);
        if (result.Count > 1 && result[1].total == mine) return 0; // level with the leaders: no place of its own
        int above = 0;
        for (int i = 0; i < totals.Count; i++)
            if (totals[i] > mine) above++;
        return above + 1;
    }

    /// <summary>
    /// The player's place as the ranking panel shows it (from 1): its row when among the first four (after the tie
    /// rule), else its position in the ordering. 0 without totals.
    /// </summary>
    public static int PlayerPlace(IReadOnlyList<int> totals)
    {
        if (totals.Count == 0) return 0;
        var outcome = RankingPanel(totals);
        var rows = outcome.FinalRows();
        for (int row = 0; row < RANKING_ROWS - 1; row++)
            if (rows[row]?.participant == PLAYER) return row + 1;
        return int.Parse(outcome.fourthRankText!, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The ranking panel: totals from the highest down (among equal totals the higher index first, so the player
    /// comes last of those sharing its total); the player then moves up one place past a participant with the same
    /// total; when the player is not among the first four, row 3 shows it with its true place.
    /// </summary>
    public static RankingOutcome RankingPanel(IReadOnlyList<int> totals)
    {
        var ordered = new List<(int index, int total)>(totals.Count);
        ScoreListOrder(totals, ordered);
        ordered.Reverse();

        var fills = new List<RankingRowFill>();
        int chest = 0;
        bool playerPlaced = false;
        (int index, int total)? lastPlaced = null;
        int r = 0;
        void Fill(int row, (int index, int total) pair)
        {
            fills.Add(new RankingRowFill(row, pair.index, pair.total));
            if (pair.index == PLAYER) chest = CHEST_PER_POINT * pair.total;
        }

        foreach (var pair in ordered)
        {
            if (r > RANKING_ROWS - 1) break;
            if (pair.index != PLAYER)
            {
                Fill(r, pair);
                lastPlaced = pair;
            }
            else if (lastPlaced is { } above && above.total == pair.total)
            {
                // A tie goes the player's way, by one place only.
                Fill(r - 1, pair);
                Fill(r, above);
                playerPlaced = true;
            }
            else
            {
                Fill(r, pair);
                lastPlaced = pair;
                playerPlaced = true;
            }
            r++;
        }

        string? fourth = null;
        if (playerPlaced) fourth = "4";
        else
        {
            for (int position = 0; position < ordered.Count; position++)
            {
                if (ordered[position].index != PLAYER) continue;
                fourth = (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                Fill(RANKING_ROWS - 1, ordered[position]);
                break;
            }
        }
        return new RankingOutcome(fills, fourth, chest);
    }
}
