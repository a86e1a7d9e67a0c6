/*
 * Tests that a level description turns into a playable level. LevelBuilder makes an inert
 * template, and instantiating it lets the components register camera positions and spots, fill the
 * grid and start the moving obstacles. Play goes through these steps and hands back the layout and
 * the shared assets. The expected values are mostly read from the level data itself, so they
 * follow changes to the shipped levels, but some tests rely on a wall index or on fixed grid
 * positions.
 */
using System.Numerics;
using Engine;
using ShutterRush.Content;
using ShutterRush.Hazards;
using ShutterRush.Navigation;
using ShutterRush.Scenes;

namespace Game.Tests.Levels;

public sealed class LevelBuilderTests : LoopFixture
{
    /// <summary>
    /// Single throws when the name is missing or used twice, so a renamed level fails here and not
    /// in a later assertion.
    /// </summary>
    private static LevelData Shipped(string name) => LevelCatalog.Load(LevelCatalog.BuiltInFolder).Levels.Single(l => l.Name == name);

    /// <summary>
    /// Loads an empty scene first, so the level content comes from the copy alone. The builder gets
    /// the lists of the loop's own assets, which is where the tests look for the registrations, and
    /// the half second gives the copy time to start.
    /// </summary>
    private (LevelLayout Layout, GameAssets Assets) Play(LevelData level)
    {
        Loop.Scenes.Register("Level", _ => { });
        SceneManager.LoadScene(0);
        var assets = GameAssets.For(Loop);
        var template = new LevelBuilder { camPositions = assets.camPositions, camSpotTransforms = assets.camSpotTransforms }.Build(level);
        var copy = EngineObject.Instantiate(template);
        Run(0.5);
        return (copy.GetComponent<LevelLayout>()!, assets);
    }

    [Fact]
    public void Template_RunsNothing_UntilCopied()
    {
        var assets = GameAssets.For(Loop);
        var template = new LevelBuilder { camPositions = assets.camPositions }.Build(Shipped("Open Plaza"));
        Frames(3);

        Assert.True(template.IsTemplate);
        // Three frames have passed, so components running on the template would have registered
        // their positions by now.
        Assert.Empty(assets.camPositions.v);
        Assert.Equal("Open Plaza", template.Name);
    }

    [Fact]
    public void Copy_RegistersItsStepsInOrder_SetsUpTheGrid_AndWallsBlockCells()
    {
        var level = Shipped("Open Plaza");
        var (layout, assets) = Play(level);

        // Both lists are read by step index, so the order has to match the level data as well as
        // the contents.
        Assert.Equal(level.PhotoSpots.Select(s => s.Camera), assets.camPositions.v.Select(t => t!.Position));
        Assert.Equal(level.PhotoSpots.Select(s => s.Position), assets.camSpotTransforms.v.Select(t => t!.Position));
        Assert.Equal(level.AllSpawnPoints().Count, layout.spawnPoints.Count);
        var grid = PFGridHolder.instance.Grid;
        Assert.Equal((level.Grid.Width, level.Grid.Height, level.Grid.CellSize), (grid.Width, grid.Height, grid.CellSize));
        // The planter is found by its index, so reordering the walls of this level changes what is
        // tested here.
        var planter = level.Walls[1].Position;
        Assert.False(grid.GetGridObject(planter)!.IsWalkable());
        Assert.True(grid.GetGridObject(level.PhotoSpots[0].Position)!.IsWalkable());
        Assert.Same(layout, LevelStage.For(Loop).Current);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void SpotsFaceBackFromTheirCamera()
    {
        var level = Shipped("Open Plaza");
        Play(level);
        var assets = GameAssets.For(Loop);

        for (int i = 0; i < level.PhotoSpots.Count; i++)
        {
            var forward = assets.camSpotTransforms[i]!.Forward;
            // The height is removed before normalising, so the result is a level direction, from
            // the camera back to the spot.
            var towardSpot = Vector3.Normalize(-level.PhotoSpots[i].Offset with { Y = 0f });
            Assert.True(Vector3.Dot(forward, towardSpot) > 0.999f, $"spot {i} looks along {forward}, not {towardSpot}");
        }
    }

    [Fact]
    public void Bridge_WaterIsNotWalkable_TheBridgeIs()
    {
        var level = Shipped("Sky Bridge");
        Play(level);
        var grid = PFGridHolder.instance.Grid;

        Assert.True(grid.GetGridObject(new Vector3(0f, 0f, 0f))!.IsWalkable());
        // Three units to the side of the bridge centre the cell is already water, although Z is
        // the same.
        Assert.False(grid.GetGridObject(new Vector3(3f, 0f, 0f))!.IsWalkable());
        Assert.True(grid.GetGridObject(new Vector3(0f, 0f, 12f))!.IsWalkable());
    }

    [Fact]
    public void Market_CartsGoThereAndBack()
    {
        var level = Shipped("Market Square");
        var (layout, _) = Play(level);
        var cart = layout.GetComponentsInChildren<MovingObstacle>()[0];
        // The first wall with a Move is the counterpart of the first obstacle component in the
        // layout.
        var wall = level.Walls.First(w => w.Move is not null);

        // Play has already used 0.5 s of the first leg, so this ends at the far end. One more full
        // leg brings the cart home.
        Run(wall.Move!.Seconds - 0.5);
        Assert.True(Vector3.Distance(cart.Transform.Position, wall.Move.To) < 0.3f, $"cart at {cart.Transform.Position}");
        Run(wall.Move.Seconds);
        Assert.True(Vector3.Distance(cart.Transform.Position, wall.Position) < 0.3f, $"cart at {cart.Transform.Position}");
    }

    /// <summary>
    /// The argument counts legs travelled: 1 is the far end, 1.5 is halfway back and gives 0.5, and
    /// 2 is home again. The easing passes through the middle at half a leg.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    public void MovingObstacle_GoesOutAndBackEased(float legs, float share) =>
        Assert.Equal(share, MovingObstacle.Along(legs), 4);
}
