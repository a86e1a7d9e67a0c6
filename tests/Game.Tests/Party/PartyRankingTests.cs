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
}
