using ShutterRush.Photo;

namespace Game.Tests.Photo;

public class PhotoScoringTests
{
    private static (int index, int points)[] Rank(params float[] stored)
    {
        var result = new List<(int, int)>();
        PhotoScoring.Rank(stored, PhotoScoring.DefaultPoints, result);
        return result.ToArray();
    }

    [Fact]
    public void FiveParticipants_RankByValue_TheCloseOnesWithinReachScore()
    {
        Assert.Equal(new[] { (1, 5), (0, 4), (3, 3), (4, 0), (2, 0) }, Rank(30f, 12f, 500f, 80f, 150f));
    }

    public static TheoryData<float[], (int, int)[]> Cases => new()
    {
        // Equal values: the lower index ranks first and gets the higher points.
        { [40f, 40f, 40f], [(0, 5), (1, 4), (2, 3)] },
        // Exactly 100 scores; 100.01 gets nothing and leaves the rank to the next scorer (none here).
        { [100f, 100.01f], [(0, 5), (1, 0)] },
        // A value out of reach sorted before nobody: the rank is not used up by the non-scorer.
        { [100.01f, 500f, 3f, 99f], [(2, 5), (3, 4), (0, 0), (1, 0)] },
        // Six or more in reach: the sixth and later get 0.
        { [6f, 5f, 4f, 3f, 2f, 1f, 0f], [(6, 5), (5, 4), (4, 3), (3, 2), (2, 1), (1, 0), (0, 0)] },
        // Nobody in the photo.
        { [500f, 500f, 500f], [(0, 0), (1, 0), (2, 0)] },
        // A broken (NaN) value is not in the photo and ranks last.
        { [float.NaN, 50f], [(1, 5), (0, 0)] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ranking_Cases(float[] stored, (int, int)[] expected) => Assert.Equal(expected, Rank(stored));

    [Fact]
    public void Rank_ReusesTheResultList()
    {
        var result = new List<(int, int)> { (9, 9), (8, 8), (7, 7), (6, 6) };
        PhotoScoring.Rank([1f, 2f], PhotoScoring.DefaultPoints, result);
        Assert.Equal(new[] { (0, 5), (1, 4) }, result);
    }

    [Fact]
    public void StoredValue_IsTheSquaredDistanceInThePhoto_Else500()
    {
        Assert.Equal(29f, PhotoScoring.StoredValue(true, new System.Numerics.Vector3(2f, 3f, -4f)));
        Assert.Equal(500f, PhotoScoring.StoredValue(false, new System.Numerics.Vector3(1f, 0f, 0f)));
    }

    [Fact]
    public void PopTextPosition_UsesTheScreenFactors()
    {
        var p = PhotoScoring.PopTextPosition(new System.Numerics.Vector2(300f, 500f), new System.Numerics.Vector2(540f, 960f));
        Assert.Equal(new System.Numerics.Vector2(100f - 135f, 100f + 120f), p);
    }
}
