/*
 * Checks that layer names turn into layer numbers and bit masks, and that names set in one loop
 * are not seen in the next. LayerMask is called statically, so the second test disposes its loop
 * before it creates another and looks the name up again.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class LayerMaskTests : PhysicsFixture
{
    [Fact]
    public void LayerNames_MapToMasks_AndUnknownNamesAreSkipped()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("Player"));
        LayerMask.SetLayerName(8, "Player");
        LayerMask.SetLayerName(9, "Camera");
        Assert.Equal(8, LayerMask.NameToLayer("Player"));
        Assert.Equal("Camera", LayerMask.LayerToName(9));
        // Bits 8, 9 and 0 give 256 + 512 + 1 = 769; the unknown name adds no bit and raises no
        // error.
        Assert.Equal(1 << 8 | 1 << 9 | 1, LayerMask.GetMask("Player", "Camera", "Default", "Nope"));
        LayerMask mask = LayerMask.GetMask("Player");
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(9));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "TooFar"));
    }

    [Fact]
    public void LayerNames_BelongToTheirLoop()
    {
        LayerMask.SetLayerName(8, "Player");
        Loop.Dispose();
        using var next = new EngineLoop(new EngineOptions { Clock = new ManualClock(0.02), Logger = new Logger(Capture) });
        Assert.Equal(-1, LayerMask.NameToLayer("Player"));
    }
}
