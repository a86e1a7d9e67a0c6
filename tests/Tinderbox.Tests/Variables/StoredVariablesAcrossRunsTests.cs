/*
 * Runs two engine loops one after the other over the same temporary preferences directory. Each
 * Stored call creates and enables an asset, which loads its value from the store of the loop then
 * running.
 */
using Engine;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Variables;

/// <summary>Stored variables written in one run of the game read back in the next, through the preferences file.</summary>
public sealed class StoredVariablesAcrossRunsTests : IDisposable
{
    /// <summary>
    /// Every test gets its own directory, deleted in Dispose, so no stored value leaks between
    /// tests.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private EngineLoop Run() =>
        new(new EngineOptions { Clock = new ManualClock(1 / 60.0), Logger = new Logger(new CaptureLogSink()), Preferences = new FilePreferenceStore(_dir), Seed = 1 });

    /// <summary>
    /// T is only known as a DataAsset, so isPlayerPref is set through dynamic, and before
    /// RunEnable, which decides there whether to load.
    /// </summary>
    private static T Stored<T>(string name) where T : DataAsset, new()
    {
        var v = DataAsset.CreateDisabled<T>(name);
        ((dynamic)v).isPlayerPref = true;
        v.RunEnable();
        return v;
    }

    [Fact]
    public void ValuesWrittenInOneRun_ReadBackInTheNext_WithoutLookingTampered()
    {
        // The first loop must be disposed before the second is built on the same directory.
        using (var first = Run())
        {
            Stored<IntVariable>("playerLevelCurrent").v = -12;
            Stored<FloatVariable>("volume").v = 0.1f; // not exact in binary: the file must keep every bit
            Stored<BoolVariable>("AudioEnabled").v = true;
            Stored<StringVariable>("levelName").v = "Quai «7»";
            first.Step();
        }
        using var second = Run();
        Assert.Equal(-12, Stored<IntVariable>("playerLevelCurrent").v);
        Assert.Equal(0.1f, Stored<FloatVariable>("volume").v);
        Assert.True(Stored<BoolVariable>("AudioEnabled").v);
        Assert.Equal("Quai «7»", Stored<StringVariable>("levelName").v);
    }
}
