using Engine;
using Engine.Rendering;
using ShutterRush.Content;

namespace Game.Tests.Levels;

/// <summary>Every level, as the builder draws it, keeps its ground, walls and fog apart in brightness.</summary>
public sealed class LevelPaletteTests : LoopFixture
{
    public static TheoryData<string> ShippedLevels() => [.. LevelCatalog.Load(LevelCatalog.BuiltInFolder).Levels.Select(l => l.Name)];

    private static float Luma(Renderer r) => LevelPalette.Luma(r.SharedMaterial!.Color);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void DrawnLevel_GroundWallsAndFogStayApart(string name)
    {
        var level = LevelCatalog.Load(LevelCatalog.BuiltInFolder).Levels.Single(l => l.Name == name);
        var template = new LevelBuilder().Build(level);
        var layout = template.GetComponent<LevelLayout>()!;
        var floors = template.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GameObject.Name == "Floor").ToList();
        var walls = template.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GameObject.Name is "Wall" or "Moving Wall").ToList();
        Assert.NotEmpty(floors);
        float ground = Luma(floors[0]);
        // Light characters (white, yellow) stay clearly lighter than any ground.
        Assert.All(floors, f => Assert.InRange(Luma(f), 0f, LevelPalette.MaxGroundLuma + 1e-4f));
        Assert.All(walls, w => Assert.True(MathF.Abs(Luma(w) - ground) >= LevelPalette.WallGap - 1e-4f,
            $"{name}: a wall of brightness {Luma(w):0.00} on ground of {ground:0.00}"));
        // Distant ground fades to about its own brightness, not to the pale sky.
        Assert.InRange(LevelPalette.Luma(layout.fogColour), 0f, ground + LevelPalette.FogAboveGround + 1e-4f);
    }

    [Theory]
    // wall, ground -> the drawn wall's brightness relation
    [InlineData("#D0D0D0", "#C8C8C8", -1)] // too close on a light ground: darker
    [InlineData("#404040", "#383838", 1)]  // too close on a dark ground: lighter
    [InlineData("#3E8E41", "#8FD694", 0)]  // far enough already: unchanged
    public void Wall_StepsAwayFromTheGround_KeepingItsHue(string wallHex, string groundHex, int direction)
    {
        var wall = Color.FromHex(wallHex);
        var ground = Color.FromHex(groundHex);
        var drawn = LevelPalette.Wall(wall, ground);
        float gap = LevelPalette.Luma(drawn) - LevelPalette.Luma(ground);
        if (direction == 0) Assert.Equal(wall, drawn);
        else Assert.True(gap * direction >= LevelPalette.WallGap - 1e-4f, $"gap {gap}");
        // Same hue: the channels keep their order.
        Assert.Equal(wall.r >= wall.g, drawn.r >= drawn.g);
        Assert.Equal(wall.g >= wall.b, drawn.g >= drawn.b);
    }
}
