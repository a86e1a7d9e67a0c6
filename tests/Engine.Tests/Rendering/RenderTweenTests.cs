/*
 * Runs a light intensity tween and a texture offset tween through the loop, checking a midway
 * value, the exact ends and lookup by target.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Rendering;

public class RenderTweenTests : LoopFixture
{
    public RenderTweenTests() : base(dt: 0.05)
    {
    }

    [Fact]
    public void FlashAndScroll_ReachTheirEnds_AndAreFoundByTarget()
    {
        var light = new GameObject("flash").AddComponent<Light>();
        light.Intensity = 0f;
        var material = new Material();
        light.DOIntensity(1350f, 0.1f).SetEase(Ease.Linear);
        material.DOOffset(new Vector2(0.5f, 0.25f), 0.2f).SetEase(Ease.Linear);
        // One 0.05 s frame is half of the 0.1 s fade, so linear easing gives about 675 of 1350.
        Run(0.05);
        Assert.InRange(light.Intensity, 600f, 750f);
        Assert.True(DOTween.IsTweening(material));
        Run(0.25);
        Assert.Equal(1350f, light.Intensity);
        Assert.Equal(new Vector2(0.5f, 0.25f), material.GetTextureOffset(Material.BaseMapName));
        Assert.False(DOTween.IsTweening(light));
    }
}
