using System.Numerics;
using ShutterRush.UI;

namespace Game.Tests.UI;

public sealed class EdgeArrowTests
{
    private static readonly Vector2 Min = new(0.1f, 0.1f), Max = new(0.9f, 0.9f);

    [Theory]
    [InlineData(0.5f, 0.5f, 5f)]
    [InlineData(0.1f, 0.9f, 5f)]  // on the box's corner: still in view
    [InlineData(0.85f, 0.2f, 30f)]
    public void PointInView_NeedsNoArrow(float x, float y, float z) =>
        Assert.False(EdgeArrow.Place(new Vector3(x, y, z), 1f, Min, Max).Visible);

    [Theory]
    // viewport point, aspect -> where the arrow stands and its angle
    [InlineData(1.5f, 0.5f, 5f, 1f, 0.9f, 0.5f, 0f)]        // off to the right
    [InlineData(0.5f, -3f, 5f, 1f, 0.5f, 0.1f, -90f)]       // far below
    [InlineData(-1.5f, 2.5f, 5f, 1f, 0.1f, 0.9f, 135f)]     // up and left, through the corner
    [InlineData(1.5f, 1.5f, 5f, 0.5f, 0.9f, 0.9f, 63.43f)]  // a tall screen: the angle is measured in pixels
    [InlineData(0.3f, 0.5f, -5f, 1f, 0.9f, 0.5f, 0f)]       // behind the camera: mirrored through the centre
    [InlineData(0.5f, 0.5f, -5f, 1f, 0.5f, 0.1f, -90f)]     // right behind: points down, towards the player
    public void PointOutOfView_GetsAnArrowOnTheBoxPointingAtIt(float x, float y, float z, float aspect, float ax, float ay, float angle)
    {
        var p = EdgeArrow.Place(new Vector3(x, y, z), aspect, Min, Max);
        Assert.True(p.Visible);
        Assert.Equal(ax, p.Anchor.X, 3);
        Assert.Equal(ay, p.Anchor.Y, 3);
        Assert.Equal(angle, p.AngleDegrees, 0.01f);
    }

    [Theory]
    [InlineData(0.5f, 0.75f, false)] // above the placement box but in view: no arrow over a spot the player sees
    [InlineData(0.5f, 0.9f, true)]   // under the interface at the top: an arrow at the box's top, pointing up
    [InlineData(0.99f, 0.5f, true)]  // on the screen's very rim
    public void ViewBox_DecidesWhetherToPoint_PlacementBoxWhereToStand(float x, float y, bool visible)
    {
        var p = EdgeArrow.Place(new Vector3(x, y, 5f), 1f, new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.66f), new Vector2(0.03f), new Vector2(0.97f, 0.86f));
        Assert.Equal(visible, p.Visible);
        if (visible) Assert.True(p.Anchor.Y <= 0.66f && p.Anchor.X <= 0.9f);
    }

    [Theory]
    [InlineData(0, 0.9f, 0.5f)]    // right
    [InlineData(90, 0.5f, 0.9f)]   // up (texture rows count upwards)
    [InlineData(180, 0.1f, 0.5f)]  // left
    [InlineData(270, 0.5f, 0.1f)]  // down
    public void ArrowSprite_HasItsTipWhereItPoints(int degrees, float tipX, float tipY)
    {
        var tex = (Engine.Rendering.Texture2D)UiSprites.Arrow(degrees).Texture;
        float Alpha(float u, float v) => tex.GetPixel((int)(u * tex.Width), (int)(v * tex.Height)).a;
        Assert.True(Alpha(tipX, tipY) > 0.5f, "no tip where it should point");
        Assert.True(Alpha(1f - tipX, 1f - tipY) < 0.1f, "something on the opposite side");
    }
}
