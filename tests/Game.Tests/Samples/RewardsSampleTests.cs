/*
 * Runs the rewards sample for 300 frames on a null renderer and checks that images fly, that the
 * coin and gem counters rise and that nothing is logged at warning level or above. The starting
 * counts are read after the load and before the first frame, so a reward counted in any frame
 * shows as a rise.
 */
using Engine;
using Engine.Rendering;
using ShutterRush.Collectibles;
using ShutterRush.Samples;
using Tinderbox.Variables;

namespace Game.Tests.Samples;

public sealed class RewardsSampleTests : LoopFixture
{
    [Fact]
    public void RewardsSample_RunsCleanly_FliesImagesAndCountsThemIn()
    {
        Loop.UseRenderer(new NullRenderer());
        Loop.Scenes.Register("rewards", new RewardsSample().Build);
        Loop.Scenes.LoadScene("rewards");
        var coins = Loop.Assets.All<IntVariable>().Single(v => v.Name == "coinsCount");
        var gems = Loop.Assets.All<IntVariable>().Single(v => v.Name == "gemsCount");
        int coinsBefore = coins.v, gemsBefore = gems.v;
        var flights = GameObject.FindObjectsOfType<CollectibleIMGPoolingController>();
        int mostInTheAir = 0;
        for (int i = 0; i < 300; i++)
        {
            Frames(1);
            // Images are in the air for only part of the run, so the peak over all pools is kept;
            // the count after the last frame could be zero.
            mostInTheAir = Math.Max(mostInTheAir, flights.Sum(f => f.FlyingCount));
        }
        Assert.Empty(Capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.True(mostInTheAir >= 6, $"at most {mostInTheAir} images in the air");
        Assert.True(coins.v > coinsBefore);
        Assert.True(gems.v > gemsBefore);
        Assert.Equal(0.5f, Loop.Assets.All<FloatVariable>().Single(v => v.Name == "sliderValue").v);
    }
}
