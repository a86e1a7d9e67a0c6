using ShutterRush.Photo;

namespace Game.Tests.Photo;

public class ResultsRankingTests
{
    private static (int participant, int total)?[] Rows(RankingOutcome o) =>
        o.FinalRows().Select(r => r is { } f ? (f.participant, f.total) : ((int, int)?)null).ToArray();

    [Fact]
    public void ScoreListOrder_LowestFirst_EqualTotalsInIndexOrder()
    {
        var rows = new List<(int, int)>();
        ResultsRanking.ScoreListOrder([7, 3, 7, 0, 3], rows);
        Assert.Equal(new[] { (3, 0), (1, 3), (4, 3), (0, 7), (2, 7) }, rows);
    }

    [Fact]
    public void PlayerTiedWithRivalAbove_TakesItsRow_RivalMovesDown()
    {
        var o = ResultsRanking.RankingPanel([5, 1, 5, 2]);
        Assert.Equal(new (int, int)?[] { (0, 5), (2, 5), (3, 2), (1, 1) }, Rows(o));
        Assert.Equal("4", o.fourthRankText);
        Assert.Equal(15, o.chestReward);
    }

    [Fact]
    public void ThreeRivalsSharingThePlayersTotal_PlayerMovesUpOneRowOnly()
    {
        // Ordered from the top: 9 (rival 4), then 6, 6, 6 for rivals 3, 2, 1, then the player's 6.
        var o = ResultsRanking.RankingPanel([6, 6, 6, 6, 9]);
        // The player is fifth after ordering: not placed in the first pass, so row 3 shows it with its place.
        Assert.Equal(new (int, int)?[] { (4, 9), (3, 6), (2, 6), (0, 6) }, Rows(o));
        Assert.Equal("5", o.fourthRankText);

        var o2 = ResultsRanking.RankingPanel([6, 6, 6, 6]);
        Assert.Equal(new (int, int)?[] { (3, 6), (2, 6), (0, 6), (1, 6) }, Rows(o2));
        Assert.Equal("4", o2.fourthRankText);
        Assert.Equal(18, o2.chestReward);
    }

    [Fact]
    public void PlayerLastOfEight_FourthRowShowsItWithRank8()
    {
        var o = ResultsRanking.RankingPanel([0, 3, 9, 4, 8, 2, 1, 5]);
        Assert.Equal(new (int, int)?[] { (2, 9), (4, 8), (7, 5), (0, 0) }, Rows(o));
        Assert.Equal("8", o.fourthRankText);
        Assert.Equal(0, o.chestReward);
    }

    [Fact]
    public void PlayerAloneAtTheTop_IsNeverComparedWithAnEarlierPair()
    {
        var o = ResultsRanking.RankingPanel([10, 10]);
        // Ordered: rival 1 (10) first, then the player (10): the tie rule applies...
        Assert.Equal(new (int, int)?[] { (0, 10), (1, 10), null, null }, Rows(o));
        var top = ResultsRanking.RankingPanel([12, 10, 3]);
        // ...but a player alone at the top takes row 0 without any swap.
        Assert.Equal(new (int, int)?[] { (0, 12), (1, 10), (2, 3), null }, Rows(top));
        Assert.Equal(36, top.chestReward);
        Assert.Equal(new[] { 0, 1, 2 }, top.fills.Select(f => f.row));
    }

    [Fact]
    public void TieSwap_FillsRowsInOrder_PlayerRowThenTheRivalBelow()
    {
        var o = ResultsRanking.RankingPanel([4, 4]);
        Assert.Equal(new[] { new RankingRowFill(0, 1, 4), new RankingRowFill(0, 0, 4), new RankingRowFill(1, 1, 4) }, o.fills);
    }

    [Theory]
    [InlineData(new[] { 5, 1, 5, 2 }, 1)]          // tied with the top rival: the player takes first place
    [InlineData(new[] { 6, 6, 6, 6 }, 3)]          // three rivals share its total: up one place only
    [InlineData(new[] { 6, 6, 6, 6, 9 }, 5)]       // ...and beyond the first four it keeps its true place
    [InlineData(new[] { 0, 3, 9, 4, 8, 2, 1, 5 }, 8)]
    [InlineData(new[] { 12, 10, 3 }, 1)]
    [InlineData(new int[0], 0)]
    public void PlayerPlace_IsThePlaceThePanelShows(int[] totals, int place) => Assert.Equal(place, ResultsRanking.PlayerPlace(totals));

    [Fact]
    public void NoTotals_NoRowsAndNoRankText()
    {
        var o = ResultsRanking.RankingPanel([]);
        Assert.Empty(o.fills);
        Assert.Null(o.fourthRankText);
        Assert.Equal(0, o.chestReward);
    }
}

public class ResultsPrintoutTests
{
    private static readonly Tinderbox.Variables.PlayerInfos[] Records =
        [new(0, "You", Engine.Color.White), new(1, "Ana", Engine.Color.White), new(2, "Bo", Engine.Color.White)];

    [Theory]
    [InlineData(new[] { 3, 9, 1 }, "level 2: 1. Ana 9 | 2. You 3 (player) | 3. Bo 1; place 2 of 3; chest 9")]
    // A tie goes the player's way, as on the panel.
    [InlineData(new[] { 5, 1, 5 }, "level 2: 1. You 5 (player) | 2. Bo 5 | 3. Ana 1; place 1 of 3; chest 15")]
    [InlineData(new[] { 0, 0 }, "level 2: 1. You 0 (player) | 2. Ana 0; place 1 of 2; chest 0")]
    public void Line_ListsTotalsAsTheRankingPanelOrdersThem(int[] totals, string expected) =>
        Assert.Equal(expected, ResultsPrintout.Line(2, totals, Records));

    [Fact]
    public void Line_ShowsAParticipantWithoutARecordByIndex() =>
        Assert.Equal("level 1: 1. #3 4 | 2. Ana 2 | 3. You 1 (player) | 4. Bo 0; place 3 of 4; chest 3",
            ResultsPrintout.Line(1, [1, 2, 0, 4], Records));
}

public class LevelResultTests
{
    // The headless result line and the ranking panel must name the same place, ties included.
    [Theory]
    [InlineData(new[] { 6, 6, 6, 6 }, 3)]
    [InlineData(new[] { 6, 6, 6, 6, 9 }, 5)]
    [InlineData(new[] { 5, 1, 5, 2 }, 1)]
    [InlineData(new[] { 0, 3, 9, 4, 8, 2, 1, 5 }, 8)]
    public void Place_IsThePlaceTheRankingPanelShows(int[] totals, int place)
    {
        var result = new ShutterRush.Scenes.LevelResult(1, "t", totals.Select((t, i) => ($"p{i}", t)).ToList());
        Assert.Equal(place, result.Place);
        Assert.EndsWith($"| place {place} of {totals.Length}", result.Line());
    }

    [Fact]
    public void NamesFromData_CannotAddALine()
    {
        var result = new ShutterRush.Scenes.LevelResult(1, "A\nlevel 9 X | You 99 | place 1", [("You", 3), ("Bo\r\u001b[2K", 1)]);

        Assert.Equal("level 1 A\\nlevel 9 X | You 99 | place 1 | You 3, Bo\\r\\u001B[2K 1 | place 1 of 2", result.Line());
    }

    public static TheoryData<int[], int, int[], int> ScoreRows => new()
    {
        // totals, rows, shown participants (lowest row first), the player's place when brought in (else 0)
        { [4, 1, 2], 8, [1, 2, 0], 0 },                          // fits: everybody
        { [9, 1, 2, 3, 4], 3, [3, 4, 0], 0 },                    // the player leads: the top three
        { [0, 5, 6, 7, 8, 9], 3, [0, 4, 5], 6 },                 // the player last: its own row under two leaders
        { [6, 5, 1, 7, 8, 9], 3, [0, 4, 5], 4 },                 // just outside the leaders: fourth
        { [1, 1, 1, 1, 1], 2, [0, 4], 0 },                       // all equal: the player at the bottom, no place
        { [2, 1, 5, 2, 6, 2], 3, [0, 2, 4], 3 },                 // tied below the leaders: the place it shares
    };

    [Theory]
    [MemberData(nameof(ScoreRows))]
    public void VisibleScoreRows_TheLeadersAndAlwaysThePlayer(int[] totals, int rows, int[] shown, int place)
    {
        var result = new List<(int index, int total)>();
        Assert.Equal(place, ResultsRanking.VisibleScoreRows(totals, rows, result));
        Assert.Equal(shown, result.Select(r => r.index));
        Assert.All(result, r => Assert.Equal(totals[r.index], r.total));
    }
}
