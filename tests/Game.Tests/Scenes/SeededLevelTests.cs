using Engine;
using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

/// <summary>A whole level played by the bot: the printed totals come from the photos, and a seed fixes them.</summary>
public sealed class SeededLevelTests : IDisposable
{
    // Two short photo steps, so a whole level takes a quarter of a minute of game time.
    private readonly TestYard _yard = new("Quick Yard",
        """{ "position": [0, 0, 1], "offset": [0, 0, 4], "waitingTime": 3 }""",
        """{ "position": [-3, 0, 5], "offset": [-2, 0, 4], "waitingTime": 3 }""");

    public void Dispose() => _yard.Dispose();

    private sealed record Run(List<string> Lines, List<float[]> Photos, LevelResult Result);

    private Run PlayOneLevel(int seed)
    {
        var lines = new List<string>();
        var photos = new List<float[]>();
        using var loop = _yard.StartGame(seed, new GameConfig { Rivals = 4, Autoplay = true, LevelsToPlay = 1, PrintResults = true });
        loop.Step();
        var a = GameAssets.For(loop);
        LevelFlow? flow = null;
        for (int i = 0; i < 60 * 120 && !loop.QuitRequested; i++)
        {
            loop.Step();
            if (flow is null && Component.FindObjectOfType<LevelFlow>() is { } f)
            {
                flow = f;
                flow.print = lines.Add;
                Listen.To(new GameObject("Photo Probe"), a.photoTaken, () => photos.Add(a.distanceList.v.ToArray()));
            }
        }
        Assert.True(loop.QuitRequested, "the level did not end");
        return new Run(lines, photos, flow!.Results.Single());
    }

    /// <summary>Points of one photo: the five closest in the photo (stored value at most 100) get 5 to 1, ties by index.</summary>
    private static int[] Points(float[] stored)
    {
        var points = new int[stored.Length];
        int rank = 0;
        foreach (int i in Enumerable.Range(0, stored.Length).OrderBy(i => stored[i]))
            if (stored[i] <= 100f && rank < 5) points[i] = 5 - rank++;
        return points;
    }

    [Fact]
    public void PrintedTotals_AreTheSumOfEachPhotosPoints_AndTheSeedFixesThem()
    {
        var first = PlayOneLevel(7);

        Assert.Equal(2, first.Photos.Count);
        var expected = new int[first.Photos[0].Length];
        foreach (var photo in first.Photos)
        {
            var p = Points(photo);
            for (int i = 0; i < p.Length; i++) expected[i] += p[i];
        }
        Assert.Equal(expected, first.Result.Totals.Select(t => t.Total));
        Assert.True(expected.Sum() > 0, "nobody scored in two photos");
        Assert.Equal(first.Result.Line(), Assert.Single(first.Lines));
        Assert.StartsWith("level 1 Quick Yard | You ", first.Lines[0]);

        var second = PlayOneLevel(7);
        Assert.Equal(first.Lines, second.Lines);
    }
}
