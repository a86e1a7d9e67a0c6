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

    [Fact]
    public void TheCampaign_MeetsEachKindAloneFirst_UsesEveryKind_AndEveryFifthLevelIsABonus()
    {
        var levels = LevelCatalog.Load(LevelCatalog.BuiltInFolder).Levels;
        Assert.True(levels.Count >= 20, $"only {levels.Count} levels ship");
        static IEnumerable<string> Kinds(LevelData l) => l.Hazards.Select(h => h.Kind).Concat(l.Props.Select(p => p.Kind)).Distinct();

        foreach (var kind in LevelFileReader.HazardKinds)
            Assert.True(levels.Count(l => l.Hazards.Any(h => h.Kind == kind)) >= 3, $"the {kind} is in fewer than three levels");
        Assert.All(LevelFileReader.PropKinds, kind => Assert.Contains(levels, l => l.Props.Any(p => p.Kind == kind)));
        // A kind is met alone first: the level that brings it brings nothing else new.
        var met = new HashSet<string>();
        foreach (var l in levels)
        {
            var fresh = Kinds(l).Where(met.Add).ToList();
            Assert.True(fresh.Count <= 1, $"{l.Name} brings {string.Join(" and ", fresh)} at once");
        }
        // Every fifth level is the bonus the level bar announces: a coin rush on short photos; the others are not.
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            bool rush = l.Collectibles.Count >= 20 && l.PhotoSpots.All(s => s.WaitingTime <= 7f);
            Assert.True(rush == ((i + 1) % 5 == 0), $"level {i + 1}, {l.Name}: {(rush ? "a coin rush off the bonus slot" : "a bonus level without its coin rush")}");
        }
    }
}
