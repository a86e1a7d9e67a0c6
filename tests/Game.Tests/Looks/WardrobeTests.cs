/*
 * Tests the wardrobe's purchases together with their storage. Open stands for a start of the game:
 * it closes the previous loop and builds a new one on the same folder, so what a second Open sees
 * has come from disk. Prices are read from the catalogue instead of being written down, while item
 * ids such as "head-crown" have to exist in it.
 */
using Engine;
using ShutterRush.Characters;
using ShutterRush.Content;
using ShutterRush.Scenes;
using Tinderbox.Utils;

namespace Game.Tests.Looks;

/// <summary>Buying and wearing through the game's own stored coins, in a data folder of the test's own.</summary>
public sealed class WardrobeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardrobe").FullName;
    private EngineLoop? _loop;

    /// <summary>
    /// The loop goes before the folder it stores its preferences in.
    /// </summary>
    public void Dispose()
    {
        _loop?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A fresh loop on the data folder, as a new start of the game would open it.</summary>
    private Wardrobe Open()
    {
        // Two loops must not work on the same folder at once, so the earlier one ends before the
        // next reads it.
        _loop?.Dispose();
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(new CaptureLogSink()), Preferences = new FilePreferenceStore(_dir) });
        return Wardrobe.For(_loop, GameAssets.For(_loop).coins.collectibleCount!);
    }

    /// <summary>
    /// A file not yet written reads as empty text, so comparing before and after works in either
    /// case.
    /// </summary>
    private string PrefsText => File.Exists(Path.Combine(_dir, FilePreferenceStore.FileName)) ? File.ReadAllText(Path.Combine(_dir, FilePreferenceStore.FileName)) : "";

    private static WardrobeItem Crown(Wardrobe w) => w.Catalog.Find("head-crown")!;

    [Fact]
    public void TooFewCoins_ChangesNothing_AndSaysWhy()
    {
        var w = Open();
        // One coin short, the closest a purchase can come and still be refused.
        w.Coins.v = Crown(w).Price - 1;
        // Writes the coin count first. The second Save, after the refused purchase, would then
        // bring any stray change into the text compared.
        PlayerPrefs.Save();
        string before = PrefsText;

        var result = w.Buy(Crown(w));

        Assert.Equal(PurchaseOutcome.NotEnoughCoins, result.Outcome);
        Assert.Equal($"Not enough coins: Crown costs {Crown(w).Price}, you have {Crown(w).Price - 1}.", result.Message);
        Assert.Equal(Crown(w).Price - 1, w.Coins.v);
        Assert.False(w.Owns(Crown(w)));
        Assert.Equal("none", w.Worn(WardrobeSlot.Head).Shape);
        PlayerPrefs.Save();
        Assert.Equal(before, PrefsText);
    }

    [Fact]
    public void Purchase_IsKeptAcrossStarts_ChargedOnce_AndWorn()
    {
        var w = Open();
        w.Coins.v = 1000;
        Assert.True(w.Buy(Crown(w)).Ok);
        // The coin count checked after reopening, 1000 less one price, shows that this second call
        // charged nothing.
        Assert.Equal(PurchaseOutcome.AlreadyOwned, w.Buy(Crown(w)).Outcome);
        Assert.True(w.Wear(w.Catalog.Find("hair-none")!));
        Assert.False(w.Wear(w.Catalog.Find("hair-curls")!)); // not bought

        var again = Open();
        Assert.Equal(1000 - Crown(again).Price, again.Coins.v);
        Assert.True(again.Owns(Crown(again)));
        Assert.Equal(("crown", "none"), (again.Worn(WardrobeSlot.Head).Shape, again.Worn(WardrobeSlot.Hair).Shape));
        // HeadAttach holds the index within the slot, not an id, so reordering the catalogue
        // changes the number.
        Assert.Equal(again.Catalog.IndexInSlot(Crown(again)), again.Look.HeadAttach);
    }

    [Fact]
    public void TamperedOwnedList_ReadsAsNothingOwned_AndTheLookFallsBackToFree()
    {
        var w = Open();
        w.Coins.v = 1000;
        Assert.True(w.Buy(Crown(w)).Ok);
        // Edited outside the game: the value changes, its digest does not.
        PlayerPrefs.SetString(Wardrobe.OwnedKey, "head-crown,head-halo");
        // Puts the changed value on disk, where the next Open reads it.
        PlayerPrefs.Save();

        var again = Open();
        // The whole list is dropped, including the crown that was really bought. Free items such
        // as head-none do not depend on the list and stay owned, and the coins spent are not given
        // back.
        Assert.False(again.Owns(Crown(again)));
        Assert.False(again.Owns(again.Catalog.Find("head-halo")!));
        Assert.True(again.Owns(again.Catalog.Find("head-none")!));
        Assert.Equal("none", again.Worn(WardrobeSlot.Head).Shape);
        Assert.Equal(1000 - Crown(again).Price, again.Coins.v);
    }

    [Fact]
    public void KillRightAfterAPurchase_KeepsTheItemAndTheLowerCoinCount()
    {
        var w = Open();
        w.Coins.v = 500;
        // The child process works on the same folder, so this loop has to be closed first. No Save
        // is called here, yet the 500 coins must be in the folder by the time the child starts.
        // Clearing the field keeps Open and Dispose from disposing the loop again.
        _loop!.Dispose();
        _loop = null;

        // The child is killed as soon as it has printed its line, so it gets no orderly shutdown:
        // both the item and the charge must be stored before "Bought" appears.
        Assert.Equal("Bought", Support.ChildProcess.RunUntilFirstLineThenKill("wardrobe-buy", _dir, "head-crown"));

        var after = Open();
        Assert.True(after.Owns(Crown(after)));
        Assert.Equal(500 - Crown(after).Price, after.Coins.v);
        Assert.Equal("crown", after.Worn(WardrobeSlot.Head).Shape);
    }
}
