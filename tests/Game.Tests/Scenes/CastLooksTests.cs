/*
 * Runs a yard level with eight rivals and checks the looks they end up wearing. TwoLevels plays
 * the yard for four seconds, reads the rivals' looks, moves on to the next level and reads them
 * again. Running it twice with one seed shows whether the draw repeats. The second test checks
 * that a rival's skin takes its material from the skins and its colour from the participant.
 */
using Engine;
using ShutterRush;
using ShutterRush.Characters;
using ShutterRush.Scenes;
using Tinderbox.Managers;

namespace Game.Tests.Scenes;

/// <summary>The game's cast wears looks assembled by the looks component: rivals drawn anew each level, from the seed.</summary>
public sealed class CastLooksTests : IDisposable
{
    private readonly TestYard _yard = new("Look Yard", """{ "position": [0, 0, 1], "offset": [0, 0, 4], "waitingTime": 3 }""");

    public void Dispose() => _yard.Dispose();

    /// <summary>
    /// Skip(1) leaves out the player, who comes first in the list. ToList reads the looks at once,
    /// so the first level's list is not evaluated again after the next level has dressed the rivals
    /// anew.
    /// </summary>
    private static List<CharacterLook> Looks(EngineLoop loop) =>
        GameAssets.For(loop).playerTransforms.v.Skip(1).Select(t => CharacterTemplate.Rig(t.GameObject)!.looks!.CurrentLook).ToList();

    /// <summary>
    /// Counts 60 steps to a second, so 4 seconds make 240 steps.
    /// </summary>
    private static void Seconds(EngineLoop loop, float s)
    {
        for (int i = 0; i < s * 60; i++) loop.Step();
    }

    private (List<CharacterLook> First, List<CharacterLook> Second) TwoLevels(int seed)
    {
        using var loop = _yard.StartGame(seed, new GameConfig { Rivals = 8 });
        Seconds(loop, 4f); // every rival shown
        var first = Looks(loop);
        Assert.All(GameAssets.For(loop).playerTransforms.v, t => Assert.True(t.GameObject.ActiveInHierarchy));
        Component.FindObjectOfType<LevelManager>()!.SetNextLevel();
        Seconds(loop, 4f);
        return (first, Looks(loop));
    }

    [Fact]
    public void Rivals_WearDifferentLooks_NewEachLevel_FixedByTheSeed()
    {
        var run = TwoLevels(11);
        Assert.Equal(8, run.First.Count);
        Assert.Equal(8, run.First.Distinct().Count());
        // The eight looks could differ as a whole while one part stays the same, so a minimum
        // number of distinct values is asked of four parts separately.
        foreach (var (part, least) in new (Func<CharacterLook, int>, int)[] { (l => l.Avatar, 2), (l => l.HairType, 3), (l => l.HeadAttach, 4), (l => l.HairMat, 3) })
            Assert.True(run.First.Select(part).Distinct().Count() >= least, "a part of the look hardly varies among eight rivals");
        Assert.NotEqual(run.First, run.Second);

        var again = TwoLevels(11);
        Assert.Equal(run.First, again.First);
        Assert.Equal(run.Second, again.Second);
    }

    [Fact]
    public void RivalSkins_StayInTheirParticipantColour()
    {
        using var loop = _yard.StartGame(5, new GameConfig { Rivals = 8 });
        Seconds(loop, 4f);
        var a = GameAssets.For(loop);
        for (int i = 1; i < a.playerTransforms.Count; i++)
        {
            var rig = CharacterTemplate.Rig(a.playerTransforms[i].GameObject)!;
            var look = rig.looks!.CurrentLook;
            // Skins and hair colours share one run of material indices with the skins first. With
            // 6 skins, say, a skin index must be 0 to 5 and a hair index 6 or more.
            Assert.True(look.SkinMat < rig.catalog!.Slot(ShutterRush.Content.WardrobeSlot.Skin).Count, $"rival {i} wears a hair colour as skin");
            Assert.True(look.HairMat >= rig.catalog.Slot(ShutterRush.Content.WardrobeSlot.Skin).Count, $"rival {i} wears a skin as hair");
            var expected = LookArtShade(a.playerInfosList[i].color, look.Variant, rig);
            Assert.Equal(expected, rig.body!.SharedMaterial!.Color);
        }
    }

    private static Color LookArtShade(Color participant, int variant, CharacterRig rig) =>
        CharacterPalette.Shade(participant, LookArt.ToneShade(rig.catalog!.Slot(ShutterRush.Content.WardrobeSlot.Tone)[variant].Shape));
}
