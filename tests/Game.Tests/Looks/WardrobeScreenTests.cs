/*
 * Drives the wardrobe screen through its own methods and compares what it previews with what the
 * wardrobe says is owned and worn. Step moves the preview within a slot and also puts the item on
 * if it is owned; Buy acts on the previewed item. Each test gets a running game from TestYard, and
 * calls Open before stepping through items.
 */
using Engine;
using Game.Tests.Scenes;
using ShutterRush.Characters;
using ShutterRush.Content;
using ShutterRush.Scenes;
using ShutterRush.UI;

namespace Game.Tests.Looks;

/// <summary>The wardrobe screen the game builds, on the game's own set-up.</summary>
public sealed class WardrobeScreenTests : IDisposable
{
    private readonly TestYard _yard = new("Wardrobe Yard", """{ "position": [0, 0, 1], "offset": [0, 0, 4], "waitingTime": 3 }""");
    private readonly EngineLoop _loop;

    public WardrobeScreenTests()
    {
        _loop = _yard.StartGame(3, new GameConfig { Rivals = 2 });
        for (int i = 0; i < 30; i++) _loop.Step();
    }

    /// <summary>
    /// Undone in reverse order of creation: the loop was started from the yard, so it goes first.
    /// </summary>
    public void Dispose()
    {
        _loop.Dispose();
        _yard.Dispose();
    }

    private static UIWardrobe Screen() => Component.FindObjectOfType<UIWardrobe>()!;

    [Fact]
    public void Stepping_WrapsBothWays_AndPutsOnlyOwnedItemsOn()
    {
        var screen = Screen();
        var wardrobe = screen.wardrobe!;
        var hair = wardrobe.Catalog.Slot(WardrobeSlot.Hair);
        screen.Open();

        // With the first item showing, left gives index Count - 1.
        screen.Step((int)WardrobeSlot.Hair, left: true); // from the first item back to the last
        Assert.Same(hair[^1], screen.Previewed(WardrobeSlot.Hair));
        Assert.Same(hair[0], wardrobe.Worn(WardrobeSlot.Hair)); // the last one is not owned: only previewed
        // HairType is the item's index in its slot, so the stage figure must show the last one
        // although it is not worn.
        Assert.Equal(hair.Count - 1, screen.stageLooks!.CurrentLook.HairType);
        screen.Step((int)WardrobeSlot.Hair, left: false);
        Assert.Same(hair[0], screen.Previewed(WardrobeSlot.Hair));
        screen.Step((int)WardrobeSlot.Hair, left: false); // the second, free: put on at once
        Assert.Same(hair[1], wardrobe.Worn(WardrobeSlot.Hair));

        // The player's character in the level wears it too.
        var player = GameAssets.For(_loop).playerTransforms[0].GameObject;
        // The 1 is again the slot index, that of hair[1].
        Assert.Equal(1, CharacterTemplate.Rig(player)!.looks!.CurrentLook.HairType);
    }

    [Fact]
    public void BuyingWithTooFewCoins_ChangesNothing_AndSaysSo()
    {
        var screen = Screen();
        var wardrobe = screen.wardrobe!;
        // The test needs the last head item to cost more than this.
        wardrobe.Coins.v = 10;
        screen.Open();
        var heads = wardrobe.Catalog.Slot(WardrobeSlot.Head);
        screen.Step((int)WardrobeSlot.Head, left: true); // the last head item: the dearest
        var wanted = screen.Previewed(WardrobeSlot.Head);

        screen.Buy();

        Assert.Equal(10, wardrobe.Coins.v);
        Assert.False(wardrobe.Owns(wanted));
        Assert.Same(heads[0], wardrobe.Worn(WardrobeSlot.Head));
        Assert.StartsWith("Not enough coins", screen.message!.Text);

        // Exactly the price is enough and leaves 0. The refused purchase kept the preview, so Buy
        // works without stepping again.
        wardrobe.Coins.v = wanted.Price;
        screen.Buy();
        Assert.Equal((0, true), (wardrobe.Coins.v, wardrobe.Owns(wanted)));
        Assert.Same(wanted, wardrobe.Worn(WardrobeSlot.Head));
    }
}
