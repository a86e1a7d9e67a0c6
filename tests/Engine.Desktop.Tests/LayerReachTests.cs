using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests;

// A kept layer is shown as the part of the window its commands can touch; the smaller that part, the fewer pixels a
// software rasterizer blends every frame.
public sealed class LayerReachTests
{
    private static readonly Rect Screen = new(0, 0, 540, 960);

    private static UIDrawCommand Quad(float x, float y, float w, float h) => new()
    {
        Kind = UIDrawKind.Quad,
        P0 = new Vector2(x, y),
        P1 = new Vector2(x, y + h),
        P2 = new Vector2(x + w, y + h),
        P3 = new Vector2(x + w, y),
        Color = Color.White,
    };

    private static UIDrawCommand Text(float x, float y, float w, float h, float size)
    {
        var c = Quad(x, y, w, h);
        c.Kind = UIDrawKind.Text;
        c.Text = "+5";
        c.TextLength = 2;
        c.FontSize = size;
        return c;
    }

    [Fact]
    public void ThingsShrunkToNothing_DoNotStretchTheLayer()
    {
        // A top bar, and score pops and a banner waiting at scale 0 in the middle of the screen.
        UIDrawCommand[] commands =
        [
            Quad(10, 900, 200, 50),
            Quad(270, 443, 0, 0),
            Text(95, 288, 0, 0, 0f),
            Quad(100, 300, 0, 40),
        ];
        var r = CanvasPainter.Reach(commands, Screen);
        Assert.Equal(new Raylib_cs.Rectangle(8, 8, 204, 54), r);
    }

    [Fact]
    public void TextReachesPastItsLine_AndAnEmptyRunReachesNothing()
    {
        // Glyphs may stand out of their line's box: the reach keeps room for them (4 px and 0.6 of the size).
        var r = CanvasPainter.Reach([Text(100, 100, 50, 20, 20f)], Screen);
        Assert.Equal(new Raylib_cs.Rectangle(84, 824, 82, 52), r);
        var none = CanvasPainter.Reach([Quad(270, 443, 0, 0)], Screen);
        Assert.True(none.Width <= 0 || none.Height <= 0);
    }
}
