/*
 * Puts something in the way of the preference file (a folder, a broken link, a pipe, a locked
 * path, damaged text) and checks how FilePreferenceStore copes. A typical test creates the
 * obstacle in a temporary folder of its own, builds a store on it, changes values and saves
 * through a loop step or Flush. It then compares the values in memory, the files on disk and the
 * warnings captured by the fixture. LoopWithStore supplies store and loop, TryLock and Unlock
 * switch write access off and on, and Dispose undoes locks that a test left behind.
 */
using System.Diagnostics;
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

// What stands where the preferences live is outside the game's control. Whatever it is, the game starts, keeps its
// values in memory, says once what is wrong (naming the file), never destroys what it could not read, and exits normally.
public sealed class PreferenceStoreFaultTests : LoopFixture
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sr-prefs-fault-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds only paths that TryLock did lock, so that Dispose can unlock them even when a test
    /// fails half way.
    /// </summary>
    private readonly List<string> _locked = new();

    public PreferenceStoreFaultTests() => Directory.CreateDirectory(_dir);

    private string PrefsPath => Path.Combine(_dir, FilePreferenceStore.FileName);

    public override void Dispose()
    {
        // Must come before the delete: a read-only or immutable folder would refuse to give up its
        // files. Unlocking a path a second time does no harm.
        foreach (var p in _locked) Unlock(p);
        base.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string[] Messages() => Capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();

    // Runs frames that change a value each, as a game does, through a loop that owns the store.
    private (EngineLoop Loop, FilePreferenceStore Store) LoopWithStore()
    {
        // Uses the fixture's logger so that the store's warnings reach Capture, which Messages
        // reads.
        var store = new FilePreferenceStore(_dir, Loop.Logger);
        var loop = new EngineLoop(new EngineOptions { Preferences = store, Logger = Loop.Logger });
        return (loop, store);
    }

    /// <summary>
    /// The first text picks the path to block and is compared word for word in the test, so both
    /// must change together; the second is the reason expected in the warning.
    /// </summary>
    public static TheoryData<string, string> SaveFaults => new()
    {
        { "file is a folder", "(it is a folder, not a file)" },
        { "temp name is a folder", "(a folder \"prefs.json.tmp\" stands where the save writes its temporary file)" },
    };

    [Theory]
    [MemberData(nameof(SaveFaults))]
    public void SaveThatFails_WarnsOnce_KeepsValues_RetriesAtTheNextChange(string fault, string reason)
    {
        string blocker = fault == "file is a folder" ? PrefsPath : PrefsPath + ".tmp";
        Directory.CreateDirectory(blocker);
        var (loop, store) = LoopWithStore();
        for (int i = 1; i <= 30; i++)
        {
            store.SetInt("level", i);
            loop.Step();
        }
        Assert.Equal(30, store.GetInt("level"));
        var warning = Assert.Single(Messages());
        Assert.Contains(PrefsPath, warning);
        Assert.Contains("kept in memory", warning);
        Assert.Contains(reason, warning);

        // With the obstacle gone, the next change is enough to save again: 31 reaches the disk,
        // with no second warning.
        Directory.Delete(blocker);
        store.SetInt("level", 31);
        loop.Step();
        loop.Dispose();
        Assert.Equal(31, new FilePreferenceStore(_dir).GetInt("level"));
        Assert.Single(Messages());
    }

    [Fact]
    public void TemporaryFileOfAKilledSave_IsRemovedAtStart_TheStoredValuesStay()
    {
        var first = new FilePreferenceStore(_dir, Loop.Logger);
        first.SetInt("level", 7);
        first.Flush();
        // Cut off in the middle of a value, as a save stopped while writing would leave it. The
        // constructor has to delete it without a warning and read the real file.
        File.WriteAllText(PrefsPath + ".tmp", "{ \"level\": { \"t\": \"i\", \"v\"");

        Assert.Equal(7, new FilePreferenceStore(_dir, Loop.Logger).GetInt("level"));
        Assert.Equal([FilePreferenceStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(Messages());
    }

    [Fact]
    public void FileWithAByteOrderMark_IsRead_NotMovedAside()
    {
        var first = new FilePreferenceStore(_dir, Loop.Logger);
        first.SetInt("level", 12);
        first.Flush();
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(PrefsPath)]);

        Assert.Equal(12, new FilePreferenceStore(_dir, Loop.Logger).GetInt("level"));
        Assert.Empty(Messages());
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("file")]
    public void SaveIntoALockedFolderOrOverALockedFile_WarnsOnce_AndExitsNormally(string locked)
    {
        var (loop, store) = LoopWithStore();
        // Saved before the lock, so the disk holds 1; the saves of 2 and 3 then fail, and 1 must
        // still be there at the end.
        store.SetInt("level", 1);
        loop.Step();
        if (!TryLock(locked == "folder" ? _dir : PrefsPath)) return; // a file system without locks: .ci/faults.sh covers it where it can
        store.SetInt("level", 2);
        loop.Step();
        store.SetInt("level", 3);
        loop.Step();
        loop.Dispose();
        Assert.Equal(3, store.GetInt("level"));
        Assert.Contains(PrefsPath, Assert.Single(Messages()));
        Unlock(locked == "folder" ? _dir : PrefsPath);
        Assert.Equal(1, new FilePreferenceStore(_dir).GetInt("level"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void DanglingLink_StartsWithDefaults_AndIsNeverSavedOver()
    {
        // The folder "gone" is never made, so the link leads nowhere. Saving by rename would
        // replace the link itself, which the LinkTarget check below would catch.
        var target = Path.Combine(_dir, "gone", "prefs.json");
        File.CreateSymbolicLink(PrefsPath, target);
        var (loop, store) = LoopWithStore();
        store.SetInt("level", 5);
        loop.Step();
        loop.Dispose();

        Assert.True(store.KeptOffDisk);
        Assert.Equal(5, store.GetInt("level"));
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        var warning = Assert.Single(Messages());
        Assert.Contains(PrefsPath, warning);
        Assert.Contains("does not exist", warning);
    }

    [Fact]
    public async Task PipeInPlaceOfTheFile_DoesNotBlock_AndIsLeftAlone()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        Assert.Equal(0, Run("mkfifo", PrefsPath));
        // Opening a pipe for reading normally blocks until something opens it for writing, so the
        // constructor runs as a task with a limit of ten seconds instead of hanging the test run.
        var open = Task.Run(() => new FilePreferenceStore(_dir, Loop.Logger));
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "opening the store blocked on the pipe");
        var store = await open;
        store.SetInt("level", 2);
        store.Flush();
        Assert.True(store.KeptOffDisk);
        Assert.Contains("not a regular file", Assert.Single(Messages()));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void CorruptFileThatCannotBeMovedAside_IsLeftAsItWas()
    {
        File.WriteAllText(PrefsPath, "{ broken");
        // Moving a file aside needs write access to its folder, so locking the folder stops the
        // move while the file can still be read.
        if (!TryLock(_dir)) return; // a file system without locks: .ci/faults.sh covers it where it can
        var (loop, store) = LoopWithStore();
        store.SetInt("level", 4);
        loop.Step();
        loop.Dispose();
        Unlock(_dir);

        Assert.Equal("{ broken", File.ReadAllText(PrefsPath));
        Assert.Single(Directory.GetFiles(_dir));
        var warning = Assert.Single(Messages());
        Assert.Contains(PrefsPath, warning);
        Assert.Contains("nor moved aside", warning);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("FILE", "is a file")]
    [InlineData("FILE/below", "is a file, so no folder")]
    [InlineData("LONG", "longer than the system allows")]
    public void UnusableFolder_IsRefusedWithTheReason(string dir, string reason)
    {
        var file = Path.Combine(_dir, "plain");
        File.WriteAllText(file, "x");
        // FILE and LONG are replaced here because attribute arguments must be constants and the
        // folder is known only at run time. A name of 300 characters goes past the 255 that common
        // file systems allow.
        dir = dir.Replace("FILE", file).Replace("LONG", Path.Combine(_dir, new string('n', 300)));
        Assert.Contains(reason, FilePreferenceStore.CheckDirectory(dir));
        var error = Assert.Throws<IOException>(() => new FilePreferenceStore(dir, Loop.Logger));
        Assert.Contains(reason, error.Message);
    }

    // Makes a folder or file refuse changes: read-only for a normal user, immutable for root (who ignores
    // permissions). False where that cannot be done (root on a file system without the immutable flag).
    private bool TryLock(string path)
    {
        bool root = Environment.UserName == "root";
        // A read-only file in a writable folder can still be replaced by a rename: only the immutable flag stops that.
        if (!root && File.Exists(path)) return false;
        int rc = root ? Run("chattr", "+i", path) : Run("chmod", "555", path);
        if (rc != 0) return false;
        _locked.Add(path);
        return true;
    }

    private static void Unlock(string path)
    {
        // Has to take the same branch as TryLock, since each command undoes only its own kind of
        // lock.
        if (Environment.UserName == "root") Run("chattr", "-i", path);
        else Run("chmod", "755", path);
    }

    /// <summary>
    /// Returns the exit code, or -1 when the program can't be started, so a missing tool such as
    /// chattr reads as a failure and TryLock answers false.
    /// </summary>
    private static int Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
