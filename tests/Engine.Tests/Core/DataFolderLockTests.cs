using System.Diagnostics;
using Engine;

namespace Engine.Tests.Core;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sr-lock").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void SecondHolder_IsRefusedWithTheFirstOnesId_UntilTheFirstLetsGo()
    {
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(_dir, out var first, out _));

        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(_dir, out var second, out var holder));
        Assert.Null(second);
        Assert.Equal(Environment.ProcessId.ToString(), holder);

        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(_dir, out var again, out _));
        again!.Dispose();
    }

    // The lock of a process that dies without a word (kill -9) is gone with it; its file stays and blocks nothing.
    [Fact]
    public void LockOfAKilledProcess_IsStale()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return; // flock(1) holds the same kind of lock
        var path = Path.Combine(_dir, DataFolderLock.FileName);
        // flock waits for the lock rather than giving up (-n) when it meets one of the polls below holding it.
        using var other = Process.Start(new ProcessStartInfo("/usr/bin/flock", ["-o", path, "sleep", "60"]))!;
        var until = DateTime.UtcNow.AddSeconds(60); // a loaded machine may take long to start a process
        while (DataFolderLock.TryAcquire(_dir, out var early, out _) is var o && o != DataFolderLock.Outcome.InUse && DateTime.UtcNow < until)
        {
            early?.Dispose();
            Thread.Sleep(20);
        }
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(_dir, out _, out _));

        other.Kill(entireProcessTree: true);
        other.WaitForExit();

        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(_dir, out var after, out _));
        Assert.True(File.Exists(path));
        after!.Dispose();
    }

    [Fact]
    public void FolderInTheLockFilesPlace_LocksNothing_AndSaysWhy()
    {
        Directory.CreateDirectory(Path.Combine(_dir, DataFolderLock.FileName));

        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryAcquire(_dir, out var held, out var why));
        Assert.Null(held);
        Assert.Equal("a folder stands in its place", why);
    }
}
