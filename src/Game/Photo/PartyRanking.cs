// The results of a party game, where participants 0 to H-1 are humans: the ranking order (highest total first; on
// equal totals the humans before the rivals, so a tie goes the humans' way as it goes the single player's way) and
// every participant's place. Humans with equal totals share a place; everybody else takes its row's number.
// The chest pays as the best-placed human earned. Plain values in and out, like the single player's rule.
namespace ShutterRush.Photo;

public readonly record struct PartyPlace(int index, int total, int place, bool human);

public static class PartyRanking
{
    /// <summary>
    /// Every participant from the top down with its place: by total, highest first; on equal totals humans first
    /// (lower index first), then rivals (higher index first, as the single player's ranking orders them).
    /// </summary>
    public static List<PartyPlace> Order(IReadOnlyList<int> totals, int humans)
    {
        ArgumentNullException.ThrowIfNull(totals);
        var order = Enumerable.Range(0, totals.Count)
            .OrderByDescending(i => totals[i])
            .ThenBy(i => i < humans ? 0 : 1)
            .ThenBy(i => i < humans ? i : -i)
            .ToList();
        var result = new List<PartyPlace>(order.Count);
        for (int k = 0; k < order.Count; k++)
        {
            int i = order[k];
            bool human = i < humans;
            int place = k + 1;
            if (human && k > 0 && result[k - 1] is { human: true } above && above.total == totals[i]) place = above.place;
            result.Add(new PartyPlace(i, totals[i], place, human));
        }
        return result;
    }

    /// <summary>The place of each human, by human index (0 to H-1).</summary>
    public static int[] HumanPlaces(IReadOnlyList<int> totals, int humans)
    {
        var places = new int[Math.Clamp(humans, 0, totals.Count)];
        foreach (var p in Order(totals, humans))
            if (p.human) places[p.index] = p.place;
        return places;
    }

    /// <summary>The chest: <see cref="ResultsRanking.CHEST_PER_POINT"/> per point of the best-placed human's total (0 without humans).</summary>
    public static int ChestReward(IReadOnlyList<int> totals, int humans)
    {
        int best = 0;
        for (int i = 0; i < Math.Min(humans, totals.Count); i++) best = Math.Max(best, totals[i]);
        return ResultsRanking.CHEST_PER_POINT * best;
    }

    /// <summary>
    /// The score list's rows for a cast larger than the list: the leaders (lowest of them first, as the rows run),
    /// with every human who is not a leader in place of the lowest rivals, lowest total first, so each human keeps a
    /// row. <paramref name="places"/> gets, per row, the place to show before the name: a human's below the leaders,
    /// else 0. A cast that fits shows everybody without places.
    /// </summary>
    public static void VisibleScoreRows(IReadOnlyList<int> totals, int rows, int humans, List<(int index, int total)> result, List<int> places)
    {
        ResultsRanking.ScoreListOrder(totals, result);
        places.Clear();
        if (result.Count <= rows)
        {
            for (int k = 0; k < result.Count; k++) places.Add(0);
            return;
        }
        rows = Math.Max(1, rows);
        int cut = result.Count - rows;
        var outside = result.GetRange(0, cut).Where(r => r.index < humans).ToList();
        var kept = result.GetRange(cut, rows);
        // Each outside human takes the row of the lowest rival still kept.
        foreach (var _ in outside)
        {
            int rival = kept.FindIndex(r => r.index >= humans);
            if (rival < 0) break;
            kept.RemoveAt(rival);
        }
        int shown = Math.Min(outside.Count, rows - kept.Count);
        var partyPlaces = HumanPlaces(totals, humans);
        result.Clear();
        for (int k = outside.Count - shown; k < outside.Count; k++)
        {
            result.Add(outside[k]);
            places.Add(partyPlaces[outside[k].index]);
        }
        foreach (var r in kept)
        {
            result.Add(r);
            places.Add(0);
        }
    }
}
