/*
 * Checks the Vector2 versions of the clamping, smoothing and interpolation helpers, including NaN
 * and infinite input, with values worked out by hand.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public sealed class Vector2HelperTests
{
    [Theory]
    [InlineData(0.3f, 0.4f, 1f, 0.3f, 0.4f)]     // shorter: unchanged
    [InlineData(0.6f, 0.8f, 1f, 0.6f, 0.8f)]     // exactly the length
    [InlineData(3f, 4f, 1f, 0.6f, 0.8f)]         // longer: same direction, length 1
    [InlineData(-30f, 40f, 0.5f, -0.3f, 0.4f)]
    [InlineData(float.NaN, 1f, 1f, 0f, 0f)]      // broken input gives no deflection
    [InlineData(float.PositiveInfinity, 0f, 1f, 1f, 0f)]
    public void ClampMagnitude_KeepsDirection_AndNeverExceedsTheLength(float x, float y, float max, float ex, float ey)
    {
        var r = MathUtil.ClampMagnitude(new Vector2(x, y), max);
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ey, r.Y, 4);
    }

    [Fact]
    public void SmoothDamp_ReachesTheTargetWithoutOvershoot_AndMoveTowardsStopsOnIt()
    {
        var v = Vector2.Zero;
        var p = Vector2.Zero;
        var target = new Vector2(1f, -2f);
        for (int i = 0; i < 120; i++)
        {
            p = MathUtil.SmoothDamp(p, target, ref v, 0.2f, 1f / 60f);
            // The target's y is negative, so overshoot there would mean falling below -2, and the
            // comparison is reversed.
            Assert.True(p.X <= 1f + 1e-5f && p.Y >= -2f - 1e-5f);
        }
        Assert.True(Vector2.Distance(p, target) < 0.01f);

        Assert.Equal(new Vector2(0.5f, 0f), MathUtil.MoveTowards(Vector2.Zero, Vector2.UnitX, 0.5f));
        // A step of 5 exceeds the distance of 1, so the result is exactly the target.
        Assert.Equal(Vector2.UnitX, MathUtil.MoveTowards(Vector2.Zero, Vector2.UnitX, 5f));
        // A factor of 3 is limited to 1, which gives the end point.
        Assert.Equal(new Vector2(0f, 1f), MathUtil.Lerp(Vector2.Zero, Vector2.UnitY, 3f));
    }
}
