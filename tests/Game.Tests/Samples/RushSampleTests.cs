/*
 * Lets the seven rivals of the rush sample run for 300 frames and checks that they close in on a
 * fixed spot and that somebody gets stunned on the way.
 */
using System.Numerics;
using Engine;
using ShutterRush.Characters;
using ShutterRush.Samples;

namespace Game.Tests.Samples;

public class RushSampleTests : LoopFixture
{
    [Fact]
    public void Rivals_CrossTheYardToTheFirstSpot_PunchingOnTheWay()
    {
        Loop.Scenes.Register("Sample", SampleCatalog.Find("rush")!.Build);
        Loop.Scenes.LoadScene("Sample");
        Frames(1);
        var rivals = Component.FindObjectsOfType<PlayerGameplayController>().Where(c => c.isAI).ToArray();
        Assert.Equal(7, rivals.Length);
        var spot = new Vector3(0.5f, 0f, 6.5f);
        // Height is set to zero to match the spot, so only ground distance counts. Each call
        // measures afresh, which is why the starting mean is stored.
        float Mean() => rivals.Average(c => Vector3.Distance(c.Transform.Position with { Y = 0f }, spot));
        float before = Mean();
        bool anyHit = false;
        for (int f = 0; f < 60 * 5; f++)
        {
            Frames(1);
            // A stun may be over by the last frame, so one sighting is remembered.
            anyHit |= rivals.Any(c => c.stunned);
        }
        Assert.True(Mean() < before - 6f, $"mean distance to the spot {before:0.0} → {Mean():0.0}");
        Assert.True(anyHit, "nobody was hit on the way");
        Assert.Empty(Capture.Messages(LogLevel.Error));
    }
}
