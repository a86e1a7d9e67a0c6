/*
 * Checks what FilePreferenceStore writes, reads back and allocates on a working disk, plus two
 * faults: a save broken off before the rename and a corrupt file. Tests change values, call Flush
 * or step a loop, and often open a second store on the same folder, which can know only what
 * reached the disk. BeforeReplace, a hook run between writing the temporary file and replacing the
 * real one, serves both to break a save and to count saves.
 */
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class PreferenceStoreTests : LoopFixture
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sr-prefs-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_SurviveARestart_AndMissingEntriesReadEmpty()
    {
        var store = new FilePreferenceStore(_dir);
        store.SetInt("playerLevelCurrent", 4);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Ünïcode \"quoted\"");
        store.Flush();

        var again = new FilePreferenceStore(_dir);
        Assert.Equal(4, again.GetInt("playerLevelCurrent"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("Ünïcode \"quoted\"", again.GetString("name"));
        Assert.Equal(0, again.GetInt("missing"));
        Assert.Equal(0f, again.GetFloat("missing"));
        Assert.Equal("", again.GetString("missing"));
        again.DeleteKey("name");
        again.Flush();
        Assert.False(new FilePreferenceStore(_dir).HasKey("name"));
    }

    [Fact]
    public void EverySave_WritesTheWholeFile_KeysInOrdinalOrder_OneValueEach()
    {
        // Saves reuse their writer and buffer: the second and third must not keep anything of the first.
        var store = new FilePreferenceStore(_dir);
        store.SetString("b", "x");
        store.SetInt("a", 12);
        store.SetFloat("B", 0.5f);
        store.Flush();
        // "3" is shorter than "12" and "b" goes away, so any text left in a reused buffer would
        // show in the exact comparison below.
        store.SetInt("a", 3);
        store.DeleteKey("b");
        store.Flush();
        // Ordinal order compares character codes, so "B" (66) comes before "a" (97). Line endings
        // are evened out because the raw string takes those of the source file.
        Assert.Equal("""
            {
              "B": {
                "t": "f",
                "v": "0.5"
              },
              "a": {
                "t": "i",
                "v": "3"
              }
            }
            """.ReplaceLineEndings("\n"), File.ReadAllText(store.FilePath).ReplaceLineEndings("\n"));
        store.DeleteAll();
        store.Flush();
        Assert.Equal("{}", File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void CrashBetweenWriteAndRename_LeavesTheOldContent()
    {
        var store = new FilePreferenceStore(_dir);
        store.SetInt("level", 1);
        store.Flush();

        store.SetInt("level", 2);
        // Throws after the new content is written but before it replaces the old. Flush must
        // swallow this, remove the temporary file and keep 2 in memory while the disk still says
        // 1.
        store.BeforeReplace = () => throw new IOException("power cut");
        store.Flush();

        var after = new FilePreferenceStore(_dir);
        Assert.Equal(1, after.GetInt("level"));
        Assert.Equal(2, store.GetInt("level"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void CorruptFile_IsMovedAside_WithAWarning_NeverOverAnEarlierAsideCopy()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, FilePreferenceStore.FileName);
        File.WriteAllText(path, "{ \"level\": { \"t\": \"i\", \"v\": ");

        var store = new FilePreferenceStore(_dir, Loop.Logger);
        Assert.False(store.HasKey("level"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal("{ \"level\": { \"t\": \"i\", \"v\": ", File.ReadAllText(aside));
        var warning = Assert.Single(Capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Message);

        // A second corrupt file within the same second (or with the first copy's name taken) keeps both copies.
        for (int i = 0; i < 3; i++)
        {
            // The path is free again each time, because the store opened before has moved the bad
            // file aside; four copies must exist in the end.
            File.WriteAllText(path, $"broken {i}");
            _ = new FilePreferenceStore(_dir, Loop.Logger);
        }
        var copies = Directory.GetFiles(_dir, "prefs.json.corrupt-*").Select(File.ReadAllText).ToArray();
        Assert.Contains("{ \"level\": { \"t\": \"i\", \"v\": ", copies);
        Assert.Contains("broken 0", copies);
        Assert.Contains("broken 1", copies);
        Assert.Contains("broken 2", copies);
    }

    [Fact]
    public void TextSetFromASpan_ReadsBackAndSavesLikeAString_AndIsRewrittenInPlace()
    {
        var store = new FilePreferenceStore(_dir);
        store.SetString("digest", "0123456789abcdef".AsSpan());
        store.SetString("plain", "0123456789abcdef");
        store.Flush();
        store.SetString("digest", "fedcba9876543210".AsSpan());
        // Read before the next overwrite and compared after it: a string handed out must keep its
        // text when the entry is rewritten in place.
        string read = store.GetString("digest");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Has the same length as the text it replaces, 16 characters, so the entry needs no more
        // room than it already has.
        store.SetString("digest", "00112233aabbccdd".AsSpan());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        store.SetString("plain", "short".AsSpan());
        store.Flush();

        Assert.Equal("fedcba9876543210", read);
        Assert.Equal(0, allocated);
        var again = new FilePreferenceStore(_dir);
        Assert.Equal(("00112233aabbccdd", "short"), (again.GetString("digest"), again.GetString("plain")));
        Assert.Contains("\"v\": \"00112233aabbccdd\"", File.ReadAllText(store.FilePath));
        // An entry of another kind reads like a missing one: GetInt on text gives 0.
        Assert.Equal(0, again.GetInt("digest"));
    }

    [Fact]
    public void AWarmSave_OfChangedNumbers_MakesNoGarbage()
    {
        var store = new FilePreferenceStore(_dir);
        store.SetString("name", "Quokka");
        store.SetInt("coins", 1);
        store.SetFloat("volume", 1f);
        store.Flush();
        // One clean round of three: the runtime may allocate on the thread while it recompiles what other tests run too.
        long allocated = long.MaxValue;
        // Off Unix the save goes through a file handle: 64 bytes a save.
        long allowed = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() ? 0 : 10 * 72;
        // A round is ten saves, i from 2 to 11, hence the allowance of ten times 72 bytes. The
        // last save leaves 11 * 101 = 1111 and 11 / 3f, however many rounds run.
        for (int round = 0; round < 3 && allocated > allowed; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 2; i < 12; i++)
            {
                store.SetInt("coins", i * 101);
                store.SetFloat("volume", i / 3f);
                store.Flush();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var again = new FilePreferenceStore(_dir);
        Assert.Equal((1111, 11 / 3f, "Quokka"), (again.GetInt("coins"), again.GetFloat("volume"), again.GetString("name")));
        Assert.Contains("\"v\": \"3.6666667\"", File.ReadAllText(store.FilePath));
        // A file stream was 350 bytes a save, the number texts 30 each, the handle 64.
        Assert.InRange(allocated, 0, allowed);
    }

    [Fact]
    public void ChangesDuringAFrame_AreWrittenOnceAtItsEnd()
    {
        var store = new FilePreferenceStore(_dir);
        using var loop = new EngineLoop(new EngineOptions { Preferences = store, Logger = new Logger(Capture) });
        int writes = 0;
        store.BeforeReplace = () => writes++;
        // Fifty changes reach the store through PlayerPrefs, which goes to the loop just made;
        // nothing may touch the disk before the step. The second step finds no changes and must
        // not write, so writes stays at 1.
        for (int i = 0; i < 50; i++) PlayerPrefs.SetInt("counter", i);
        Assert.False(File.Exists(store.FilePath));
        loop.Step();
        loop.Step();
        Assert.Equal(1, writes);
        Assert.Equal(49, new FilePreferenceStore(_dir).GetInt("counter"));
        // The loop made above took over as the current one; the fixture's own loop is put back
        // before the test ends.
        Loop.MakeCurrent();
    }
}
