// One copy of the game per data folder: two copies saving the same preferences would each write over the other's
// coins. The lock is an exclusive lock on a small file in the folder, held for the whole run. The system drops it
// when the process ends in any way (a crash or a kill included), so a file left behind never blocks the next start;
// the file itself stays, since deleting it could let two copies lock two different files.
namespace Engine;

public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "shutterrush.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    public enum Outcome
    {
        Held,
        /// <summary>Another process holds the lock.</summary>
        InUse,
        /// <summary>The lock file cannot be made (a read-only folder, a folder in its place): nothing is locked.</summary>
        Unavailable,
    }

    /// <summary>Takes the lock of <paramref name="directory"/> without waiting. <paramref name="detail"/> is the
    /// holder's process id (InUse, when it wrote one) or the reason (Unavailable).</summary>
    public static Outcome TryAcquire(string directory, out DataFolderLock? held, out string detail)
    {
        held = null;
        detail = "";
        var path = Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive, non-blocking lock on the open file, on Unix as on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            if (SafeFile.TryReadAll(path, 64, out var bytes, out _) == FileReadStatus.Read &&
                int.TryParse(System.Text.Encoding.ASCII.GetString(bytes).Trim(), out int pid))
                detail = pid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Outcome.InUse;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            detail = Directory.Exists(path) ? "a folder stands in its place" : SafeFile.Describe(ex);
            return Outcome.Unavailable;
        }
        try
        {
            // The holder's id, for the message of a second copy; the lock does not depend on it.
            stream.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            stream.Write(id);
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same, only without the id.
        }
        held = new DataFolderLock(stream, path);
        return Outcome.Held;
    }

    private static bool IsSharingViolation(IOException ex) => (ex.HResult & 0xFFFF) is 32 or 33 || ex.HResult is 11 or 35; // Windows sharing or lock violation; EWOULDBLOCK on Linux, macOS

    /// <summary>Releases the lock; the file stays.</summary>
    public void Dispose()
    {
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered; the lock goes with the handle whatever the disk says.
        }
    }
}
