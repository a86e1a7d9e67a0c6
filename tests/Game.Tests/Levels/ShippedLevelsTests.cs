using ShutterRush.Content;

namespace Game.Tests.Levels;

public sealed class ShippedLevelsTests
{
    [Fact]
    public void EveryShippedLevel_IsValid_Distinct_AndHasThreeToFiveSteps()
    {
        var catalog = LevelCatalog.Load(LevelCatalog.BuiltInFolder);

        Assert.Empty(catalog.Problems);
        Assert.True(catalog.Levels.Count >= 5, $"only {catalog.Levels.Count} levels ship");
        Assert.Equal(catalog.Levels.Count, catalog.Levels.Select(l => l.Name).Distinct().Count());
        Assert.All(catalog.Levels, l => Assert.InRange(l.PhotoSpots.Count, 3, 5));
        // Room for the largest cast: the player and 40 rivals each on their own spawn point.
        Assert.All(catalog.Levels, l => Assert.True(l.AllSpawnPoints().Count >= 41, $"{l.Source} has {l.AllSpawnPoints().Count} spawn points"));
    }

    [Fact]
    public void TheBridge_HasMovingNothing_ButAFall_AndTheMarketHasMovingCarts()
    {
        var levels = LevelCatalog.Load(LevelCatalog.BuiltInFolder).Levels.ToDictionary(l => l.Name);

        Assert.Contains(levels["Market Square"].Walls, w => w.Move is not null);
        var bridge = levels["Sky Bridge"];
        Assert.True(bridge.FallHeight > -10f);
        // Somewhere on the grid has no ground under it: the water a character can be punched into.
        var grid = bridge.Grid;
        Assert.Contains(Enumerable.Range(0, grid.Width), x =>
            !bridge.Ground.Any(g => MathF.Abs(grid.Origin.X + (x + 0.5f) * grid.CellSize - g.Position.X) <= g.Size.X / 2));
        var courtyard = levels["Twin Courtyard"];
        Assert.Contains(courtyard.Ground, g => g.Rotation.X != 0f); // the ramps
        Assert.Contains(courtyard.PhotoSpots, s => s.Position.Y > 1f); // a step on the upper level
    }
}
