using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

public sealed class BotPathTests
{
    [Fact]
    public void ALongWindingSearch_AfterAShortOneOnTheSameGrid_AllocatesNothing()
    {
        // Walls every other column, open at alternate ends: the way across winds through most of the grid.
        const int w = 41, h = 30;
        var walkable = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                walkable[x + y * w] = x % 2 == 0 || y == ((x / 2) % 2 == 0 ? 0 : h - 1);
        // A fresh scratch each attempt, one clean of three: the runtime may allocate on the thread while it recompiles
        // what other tests run too (a path or queue grown on the way makes every attempt allocate).
        long fewest = long.MaxValue;
        List<(int X, int Y)> path = [];
        for (int attempt = 0; attempt < 3 && fewest != 0; attempt++)
        {
            var scratch = new BotPath.Scratch();
            Assert.Equal(2, BotPath.Find(walkable, w, h, (0, 5), (0, 6), scratch).Count);
            long before = GC.GetAllocatedBytesForCurrentThread();
            path = BotPath.Find(walkable, w, h, (0, h - 1), (w - 1, h - 1), scratch);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(path.Count > 600, $"{path.Count} cells");
        Assert.Equal(((0, h - 1), (w - 1, h - 1)), (path[0], path[^1]));
        Assert.Equal(0, fewest);
    }
}
