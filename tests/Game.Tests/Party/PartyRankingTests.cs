using ShutterRush.Photo;

namespace Game.Tests.Party;

public sealed class PartyRankingTests
{
    // Totals by participant index; the first `humans` are humans. Expected: each human's place.
    [Theory]
    [InlineData(new[] { 9, 3, 12, 5 }, 2, new[] { 2, 4 })]            // plain order
    [InlineData(new[] { 5, 5, 7, 1 }, 2, new[] { 2, 2 })]             // two humans tie: they share the place
    [InlineData(new[] { 5, 5, 5, 5 }, 3, new[] { 1, 1, 1 })]          // humans tie with each other and a rival: all first
    [InlineData(new[] { 4, 8, 8, 8, 0 }, 2, new[] { 4, 1 })]          // a human ties two rivals: it goes before both
    [InlineData(new[] { 0, 0, 0, 0, 9, 9 }, 4, new[] { 3, 3, 3, 3 })] // everyone human last, sharing third
    [InlineData(new[] { 6, 2, 6, 2, 6 }, 4, new[] { 1, 4, 1, 4 })]    // two pairs of tied humans, a rival between them
    public void EveryHuman_GetsAPlace_TiesBetweenHumansShared(int[] totals, int humans, int[] expected) =>
        Assert.Equal(expected, PartyRanking.HumanPlaces(totals, humans));

    [Fact]
    public void Order_PutsHumansBeforeRivalsOnATie_AndRivalsTakeTheirRowNumber()
    {
        var order = PartyRanking.Order([3, 7, 7, 3, 7], 2);
        Assert.Equal(new[] { 1, 4, 2, 0, 3 }, order.Select(p => p.index)); // rivals among themselves: higher index first
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, order.Select(p => p.place));
    }

    [Fact]
    public void Chest_PaysTheBestPlacedHumansTotal()
    {
        Assert.Equal(3 * 8, PartyRanking.ChestReward([2, 8, 5, 20], 3)); // the rival's 20 does not count
        Assert.Equal(0, PartyRanking.ChestReward([0, 0, 9], 2));
    }

    // Rows run lowest total first; "i:place" marks a human shown below the leaders with its place.
    [Theory]
    [InlineData(new[] { 1, 9, 0, 5, 7, 3 }, 2, 3, "0:5 4 1")]           // P1 (1) is no leader: it takes the lowest rival's row
    [InlineData(new[] { 0, 0, 9, 8, 7, 6 }, 2, 3, "0:5 1:5 2")]         // both humans out, tied: each keeps a row
    [InlineData(new[] { 8, 9, 1, 2, 3, 4 }, 2, 3, "5 0 1")]             // both lead: the leaders as they are
    [InlineData(new[] { 3, 1, 2 }, 2, 5, "1 2 0")]                      // the cast fits: everybody, no places
    public void ABigCastsScoreList_KeepsARowForEveryHuman(int[] totals, int humans, int rows, string expected)
    {
        var result = new List<(int index, int total)>();
        var places = new List<int>();
        PartyRanking.VisibleScoreRows(totals, rows, humans, result, places);
        Assert.Equal(expected, string.Join(" ", result.Select((r, k) => places[k] > 0 ? $"{r.index}:{places[k]}" : $"{r.index}")));
    }
}
