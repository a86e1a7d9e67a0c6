/*
 * Checks tweens on lights and materials: the values they pass through and end on, lookup by
 * target, and the memory they use. Each test starts tweens, advances the fixture's loop by a set
 * time and reads the properties back. Frames last 0.05 seconds, so a tween of 0.1 is exactly half
 * way after one frame.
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
        Run(0.05);
        // Half of 1350 is 675; the range leaves room around it.
        Assert.InRange(light.Intensity, 600f, 750f);
        Assert.True(DOTween.IsTweening(material));
        Run(0.25);
        Assert.Equal(1350f, light.Intensity);
        Assert.Equal(new Vector2(0.5f, 0.25f), material.GetTextureOffset(Material.BaseMapName));
        Assert.False(DOTween.IsTweening(light));
    }

    [Fact]
    public void LightAndMaterialTweens_ReadTheirStartWhenTheyStart_AndAllocateNothingOnceWarm()
    {
        var light = new GameObject("flash").AddComponent<Light>();
        var material = new Material();
        // Starts three tweens at once. They are recyclable, so a round that has run to its end
        // leaves its handles for the next.
        void Flash(float to)
        {
            light.DOIntensity(to, 0.1f).SetEase(Ease.Linear).SetRecyclable();
            light.DOColor(new Color(to / 100f, 0f, 0f, 1f), 0.1f).SetEase(Ease.Linear).SetRecyclable();
            material.DOColor(new Color(0f, to / 100f, 0f, 1f), 0.1f).SetEase(Ease.Linear).SetRecyclable();
        }
        Flash(100f);
        Run(0.2);
        // Intensity now goes from 60 to 20, half way 40. Both colours start at the 1 left by the
        // first flash and head for 0.2, half way 0.6.
        light.Intensity = 60f;
        Flash(20f);
        Run(0.05);
        // Half way from where each stood when the tween started.
        Assert.Equal(40f, light.Intensity, 3);
        Assert.Equal(0.6f, light.Color.r, 3);
        Assert.Equal(0.6f, material.Color.g, 3);
        // Lets the second flash end, so its handles are back before measuring starts.
        Run(0.1);
        // The runtime may allocate once on this thread while it recompiles: one clean round of three is the proof.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Flash(50f);
            Run(0.2);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.Equal((50f, 0.5f, 0.5f), (light.Intensity, light.Color.r, material.Color.g));
    }
}
