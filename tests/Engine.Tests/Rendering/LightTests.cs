/*
 * Checks that Light.Brightness returns intensities from 0 to 1 unchanged and compresses much
 * larger ones while keeping their order.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class LightTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void LightBrightness_IsLinearUpToOne(float intensity, float expected) => Assert.Equal(expected, Light.Brightness(intensity), 5);

    [Fact]
    public void LightBrightness_OfAFlash_IsBrightButNotBlinding()
    {
        float flash = Light.Brightness(1350f);
        Assert.InRange(flash, 3f, 4.5f);
        Assert.True(Light.Brightness(25f) < flash && Light.Brightness(25f) > 1f, "the dimmer stage sits between");
        // A negative intensity gives zero, not a negative brightness.
        Assert.Equal(0f, Light.Brightness(-2f));
    }
}
