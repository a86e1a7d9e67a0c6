using System.Numerics;
using Engine.Desktop;
using Raylib_cs;

namespace Engine.Desktop.Tests;

// Names over a crowd: the nearer names keep their place, a farther one moves up clear of them or fades.
public sealed class WorldTextPlacementTests
{
    private static readonly Vector2 Measure = new(80f, 20f);
    private const float Size = 20f;

    private static WorldTextPainter.Placed Nearer(float x, float y) =>
        WorldTextPainter.Place(null!, new Vector2(x, y), Measure, Size, []);

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void AFreeName_StaysWhereItBelongs()
    {
        var placed = WorldTextPainter.Place(null!, new Vector2(300f, 100f), Measure, Size, [Nearer(100f, 100f)]);
        Assert.Equal(new Vector2(300f, 100f), placed.Pos);
        Assert.Equal(1f, placed.Alpha);
    }

    [Fact]
    public void ANameBehindNearerOnes_MovesUpClearOfThem_NoFartherThanAllowed()
    {
        // One it would cover, one higher up that leaves room between them.
        var nearer = new List<WorldTextPainter.Placed> { Nearer(100f, 100f), Nearer(140f, 100f - 52f) };
        var start = new Vector2(120f, 104f);
        var placed = WorldTextPainter.Place(null!, start, Measure, Size, nearer);
        Assert.Equal(1f, placed.Alpha);
        Assert.Equal(start.X, placed.Pos.X);
        Assert.True(placed.Pos.Y < start.Y);
        Assert.All(nearer, n => Assert.False(Overlap(placed.Plate, n.Plate)));
        var home = WorldTextPainter.PlateOf(start, Measure, Size);
        Assert.True(home.Y - placed.Plate.Y <= home.Height * WorldTextPainter.MaxNudge);
        // The text moved with its plate.
        Assert.Equal(placed.Plate.Y - home.Y, placed.Pos.Y - start.Y, 3);
    }

    [Fact]
    public void ANameWithNoRoomNearby_StaysButFades()
    {
        var wall = Enumerable.Range(0, 5).Select(k => Nearer(100f, 104f - k * 24f)).ToList();
        var start = new Vector2(110f, 104f);
        var placed = WorldTextPainter.Place(null!, start, Measure, Size, wall);
        Assert.Equal(start, placed.Pos);
        Assert.Equal(WorldTextPainter.CrowdedAlpha, placed.Alpha);
    }

    [Theory]
    [InlineData(-30f, 10f, 7f)]     // cut by the left side: moved in
    [InlineData(500f, 530f, 453f)]  // cut by the right side: moved in
    [InlineData(200f, 240f, 200f)]  // inside: untouched
    [InlineData(-50f, -10f, 7f)]    // owner just past the side, still partly in view: moved in
    [InlineData(-120f, -80f, -120f)] // over someone off screen: stays off screen
    [InlineData(600f, 640f, 600f)]
    public void ANameCutByTheScreenSide_MovesIn_UnlessItsOwnerIsOffScreen(float x, float anchorX, float expected) =>
        Assert.Equal(expected, WorldTextPainter.KeepOnScreen(x, anchorX, 80f, 20f, 540));

    [Fact]
    public void AMovedName_GlidesToItsNewPlace_AndArrives()
    {
        float y = 0f;
        var path = new List<float>();
        for (int frame = 0; frame < 60 && y != -30f; frame++)
        {
            y = WorldTextPainter.Ease(y, -30f, 0.5f);
            path.Add(y);
        }
        Assert.True(path[0] > -30f * 0.5f, "the first frame already jumps most of the way");
        Assert.Equal(-30f, path[^1]);
        Assert.True(path.Count < 30, $"still gliding after {path.Count} frames");
        Assert.Equal(path.OrderByDescending(v => v), path); // never overshoots or turns back
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    [InlineData(13.7f)]
    [InlineData(20f)]
    [InlineData(96f)]
    public void NameTextures_AreDrawnAtTheSizeStepAtOrAboveTheShownSize(float size)
    {
        // A name is only ever shown smaller than its texture, and by less than one step, so it stays sharp.
        float drawn = WorldTextPainter.SizeOfStep(WorldTextPainter.StepFor(size));
        Assert.True(drawn >= size * 0.999f, $"{size} px shown from a texture drawn at {drawn} px");
        Assert.True(size < 8f || drawn < size * WorldTextPainter.SizeStep * 1.001f, $"{size} px shown from a texture drawn at {drawn} px");
    }
}
