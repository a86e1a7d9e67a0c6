/*
 * Runs the spawn sample for 3.5 seconds, then reads the spawner's children to check that eight
 * characters are active, stand apart and carry name labels. The order of the children matters,
 * since the first must be the player.
 */
using Engine;
using Engine.Rendering;
using ShutterRush.Flow;
using ShutterRush.Samples;

namespace Game.Tests.Samples;

public class SpawnSampleTests : LoopFixture
{
    [Fact]
    public void SpawnSample_ShowsEightCharactersOnDifferentPoints_SevenWithDifferentNames()
    {
        var sample = SampleCatalog.Find("spawn")!;
        Loop.Scenes.Register("Sample", sample.Build);
        Loop.Scenes.LoadScene("Sample");
        Run(3.5);

        var spawner = Component.FindObjectOfType<PlayerSpawner>()!;
        var cast = spawner.Transform.Children;
        Assert.Equal(8, cast.Count);
        Assert.All(cast, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Equal(8, cast.Select(c => c.Position).Distinct().Count());
        var names = cast.Select(c => c.GetComponentInChildren<WorldText>()!.Text).ToList();
        Assert.Equal("YOU", names[0]);
        // The first label is skipped because YOU is not drawn from the username list; the other
        // seven must differ.
        Assert.Equal(7, names.Skip(1).Distinct().Count());
        Assert.All(names.Skip(1), n => Assert.Contains(n, UsernameList.list));
        Assert.Empty(Warnings());
    }
}
