// Reading and replacing the few small files the game keeps (preferences, key material) without being hurt by what
// may stand in their place: a folder, a dangling link, a pipe that would block a read for ever, a file without read
// permission. Every problem comes back as a short reason for the caller's message, never as an exception.
// On Unix it calls the C library directly (non-blocking open, folder sync); elsewhere the plain file calls.
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

public enum FileReadStatus
{
    /// <summary>Nothing of that name exists.</summary>
    Missing,
    Read,
    /// <summary>A folder stands in its place (nothing that a file write could destroy).</summary>
    Folder,
    /// <summary>Something is there but could not be read; the reason says what.</summary>
    Unreadable,
}

public static partial class SafeFile
{
    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes without ever blocking on a special file.</summary>
    public static FileReadStatus TryReadAll(string path, long maxBytes, out byte[] data, out string reason)
    {
        data = Array.Empty<byte>();
        reason = "";
        try
        {
            if (Directory.Exists(path))
            {
                reason = "it is a folder, not a file";
                return FileReadStatus.Folder;
            }
            var info = new FileInfo(path);
            if (info.LinkTarget is { } target)
            {
                FileSystemInfo? final;
                try
                {
                    final = info.ResolveLinkTarget(returnFinalTarget: true);
                }
                catch (IOException)
                {
                    final = null;
                }
                if (final is null || !final.Exists)
                {
                    reason = $"it is a link to \"{target}\", which does not exist";
                    return FileReadStatus.Unreadable;
                }
            }
            else if (!info.Exists)
            {
                return FileReadStatus.Missing;
            }
            // A pipe or a device is never opened: a pipe may block, a device may never end.
            if (IsRegularFile(path) == false)
            {
                reason = NotRegular;
                return FileReadStatus.Unreadable;
            }
            using var stream = OpenForRead(path, out reason);
            if (stream is null) return reason.Length == 0 ? FileReadStatus.Missing : FileReadStatus.Unreadable;
            if (!stream.CanSeek)
            {
                reason = NotRegular;
                return FileReadStatus.Unreadable;
            }
            if (stream.Length > maxBytes)
            {
                reason = $"it is larger than {Size(maxBytes)}";
                return FileReadStatus.Unreadable;
            }
            // Read to the limit, not to the stated length: a file that grows (or a device that claims 0 bytes and
            // never ends) is refused once it passes the limit.
            var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(stream.Length + 1, 4096))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes)
                    {
                        reason = $"it is larger than {Size(maxBytes)}";
                        return FileReadStatus.Unreadable;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            data = total == buffer.Length ? buffer : buffer[..total];
            return FileReadStatus.Read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = Describe(ex);
            return FileReadStatus.Unreadable;
        }
    }

    private const string NotRegular = "it is not a regular file (a pipe, socket or device)";

    /// <summary>"1 MB" for whole megabytes, else the bytes.</summary>
    public static string Size(long bytes) =>
        bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : bytes % 1024 == 0 ? $"{bytes / 1024} KB" : $"{bytes} bytes";

    /// <summary>Whether <paramref name="path"/> (links followed) is a regular file; null when that cannot be told here.</summary>
    public static bool? IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // statx has one layout on every Linux architecture: the file type is in stx_mode at byte 28.
            Span<byte> buf = stackalloc byte[256];
            const int StatxType = 0x1;
            if (Native.Statx(-100, path, 0, StatxType, ref buf[0]) != 0) return null;
            int mode = buf[28] | (buf[29] << 8);
            return (mode & 0xF000) == 0x8000;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The reason of a file-system failure, short enough for a one-line message.</summary>
    public static string Describe(Exception ex) => ex switch
    {
        UnauthorizedAccessException => "permission denied",
        PathTooLongException => "the name is too long",
        DirectoryNotFoundException => "a folder on the way does not exist",
        IOException when ex.HResult is 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027) => "the disk is full",
        IOException when ex.HResult is 122 => "the disk quota is used up",
        IOException when ex.HResult is 5 => "the disk failed (an input/output error)",
        _ => WithoutPath(ex.Message).TrimEnd('.'),
    };

    // The system's messages end in " : 'path'"; the caller's message names the file already.
    private static string WithoutPath(string message)
    {
        int at = message.LastIndexOf(" : '", StringComparison.Ordinal);
        return at > 0 && message.EndsWith('\'') ? message[..at] : message;
    }

    /// <summary>
    /// On Unix, writes <paramref name="bytes"/> to <paramref name="tmp"/>, forces them to disk, calls
    /// <paramref name="beforeReplace"/> and renames the file over <paramref name="path"/>, straight through the C
    /// library: no handle objects, so a save makes no garbage. False, having left <paramref name="path"/> alone, when
    /// that is not possible here or any call fails: the caller then saves the ordinary way, which says what is wrong.
    /// </summary>
    public static unsafe bool TryWriteAndReplace(string tmp, string path, ReadOnlySpan<byte> bytes, Action? beforeReplace)
    {
        if (!IsUnix) return false;
        int fd;
        try
        {
            fd = Native.Create(tmp, 0x1B6); // rw-rw-rw- less the umask, as the ordinary way makes it
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (fd < 0) return false;
        bool written = true;
        fixed (byte* start = bytes)
        {
            for (int at = 0; at < bytes.Length && written;)
            {
                nint n = Native.Write(fd, start + at, bytes.Length - at);
                // Interrupted or refused: the ordinary way tries again and reports a real failure.
                if (n <= 0) written = false;
                else at += (int)n;
            }
        }
        written &= Native.Fsync(fd) == 0;
        written &= Native.Close(fd) == 0;
        if (!written) return false;
        beforeReplace?.Invoke();
        return Native.Rename(tmp, path) == 0;
    }

    /// <summary>Makes a rename inside <paramref name="directory"/> durable (best effort; nothing to do off Unix).</summary>
    public static void SyncFolder(string directory)
    {
        if (!IsUnix) return;
        try
        {
            int fd = Native.Open(directory, 0);
            if (fd < 0) return;
            Native.Fsync(fd);
            Native.Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to call: the rename stands, only its durability across a power loss is not forced.
        }
    }

    private static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    // Non-blocking open: opening a pipe for reading would otherwise wait for a writer that never comes.
    private static FileStream? OpenForRead(string path, out string reason)
    {
        reason = "";
        if (!IsUnix) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int nonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
        int fd = Native.Open(path, nonBlocking);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            reason = errno switch
            {
                2 => "",              // vanished meanwhile: missing
                13 => "permission denied",
                _ => $"the system refused to open it (error {errno})",
            };
            return null;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Statx(int dirfd, string path, int flags, int mask, ref byte buffer);

        // creat, not open: open takes its mode through C's variable arguments, which some platforms pass differently.
        [LibraryImport("libc", EntryPoint = "creat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Create(string path, int mode);

        [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
        public static unsafe partial nint Write(int fd, byte* buffer, nint count);

        [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Rename(string from, string to);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int fd);
    }
}
