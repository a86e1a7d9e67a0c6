// Preferences in one JSON file. Changes are written at most once per frame (Flush), each time to a temporary
// file that is flushed to disk and renamed over the old one (and the folder synced), so a crash or power loss
// leaves the old or the new file, never half. Nothing on disk is lost to a fault:
// - a file that is there but cannot be read (no permission, a dangling link, a pipe) is left alone: the game
//   starts with defaults, warns once and never saves over it;
// - a file that reads but does not parse is moved aside under a name no other file has, with a warning; when even
//   that fails, it too is left alone and never saved over;
// - a save that fails warns once (naming the file and the reason), keeps the values in memory and is tried again at
//   the next change.
using System.Text.Json;

namespace Engine;

public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";

    // Far above any real preferences file; a bigger one is not ours.
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly Logger _logger;
    private bool _keepOffDisk;
    private bool _saveFailing;

    // Kept from save to save: a coin picked up in play saves, and each save made about 11 KB of garbage.
    private readonly string _tmpPath, _folder;
    private readonly List<string> _sortedKeys = new();
    private Utf8JsonWriter? _writer;
    private readonly System.Buffers.ArrayBufferWriter<byte> _bytes = new(4096);
    private static readonly Comparison<string> s_ordinal = string.CompareOrdinal;

    /// <summary>Opens the store in <paramref name="directory"/>, creating the folder. Throws <see cref="IOException"/>
    /// (with the reason) when the folder cannot be used; <see cref="CheckDirectory"/> tells beforehand.</summary>
    public FilePreferenceStore(string directory, Logger? logger = null)
    {
        _logger = logger ?? EngineLoop.Current?.Logger ?? Logger.Fallback;
        if (CheckDirectory(directory) is { } problem) throw new IOException($"The preferences folder \"{directory}\" cannot be used: {problem}.");
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        _tmpPath = FilePath + ".tmp";
        _folder = Path.GetDirectoryName(FilePath)!;
        RemoveStaleTemporary();
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when the file on disk could not be read and is kept as it is: values live in memory only.</summary>
    public bool KeptOffDisk => _keepOffDisk;

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>The configuration folder: $XDG_CONFIG_HOME/ShutterRush, else ~/.config/ShutterRush.</summary>
    public static string DefaultDirectory()
    {
        var cfg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(cfg)) cfg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(cfg, "ShutterRush");
    }

    /// <summary>Null when <paramref name="directory"/> is, or can be made, a folder; else the reason it cannot.
    /// Creates the folder when it is missing.</summary>
    public static string? CheckDirectory(string directory)
    {
        if (string.IsNullOrWhiteSpace(directory)) return "the name is empty";
        if (directory.Contains('\0')) return "the name holds a NUL character";
        try
        {
            var full = Path.GetFullPath(directory);
            if (File.Exists(full) && !Directory.Exists(full)) return "it is a file, not a folder";
            for (var up = Path.GetDirectoryName(full); up is not null; up = Path.GetDirectoryName(up))
            {
                if (Directory.Exists(up)) break;
                if (File.Exists(up)) return $"\"{up}\" is a file, so no folder can be made below it";
            }
            foreach (var part in full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
                if (System.Text.Encoding.UTF8.GetByteCount(part) > 255) return "a name in the path is longer than the system allows (255 bytes)";
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return SafeFile.Describe(ex);
        }
    }

    // A save killed before its rename leaves the temporary file; the old file is whole, so the part is litter. Only a
    // plain file goes: a folder in its place is not ours to remove (and the save warns about it).
    private void RemoveStaleTemporary()
    {
        var tmp = _tmpPath;
        try
        {
            if (File.Exists(tmp) && !Directory.Exists(tmp) && new FileInfo(tmp).LinkTarget is null) File.Delete(tmp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next save writes over it.
        }
    }

    private void Load()
    {
        var status = SafeFile.TryReadAll(FilePath, MaxFileBytes, out var bytes, out var reason);
        if (status == FileReadStatus.Missing) return;
        if (status == FileReadStatus.Folder)
        {
            // Nothing to protect, but nothing can be saved until the folder goes: the one warning is given now.
            _saveFailing = true;
            _logger.Warning($"The preferences could not be saved to \"{FilePath}\" ({reason}); they are kept in memory and saved at the next change.");
            return;
        }
        if (status == FileReadStatus.Unreadable)
        {
            _keepOffDisk = true;
            _logger.Warning($"The preferences file \"{FilePath}\" cannot be read ({reason}); the game starts with default preferences and leaves the file as it is.");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            Values.Clear();
            MoveAside(ex.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        // A byte-order mark is how some editors save UTF-8: read past it, as the key file does.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The top level is not an object.");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var e = p.Value;
            var kind = e.GetProperty("t").GetString();
            var text = e.GetProperty("v").GetString();
            if (kind is not ("i" or "f" or "s") || text is null) throw new JsonException($"Entry \"{p.Name}\" has no valid type or value.");
            Values[p.Name] = new PrefValue(kind[0], text);
        }
    }

    private void MoveAside(string problem)
    {
        var stamp = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        try
        {
            // Never over an earlier aside copy: a second one in the same second gets a number.
            for (int n = 1; ; n++)
            {
                var aside = n == 1 ? stamp : $"{stamp}-{n}";
                if (File.Exists(aside) || Directory.Exists(aside)) continue;
                try
                {
                    File.Move(FilePath, aside, overwrite: false);
                }
                catch (IOException) when (File.Exists(aside) && n < 1000)
                {
                    continue; // taken between the test and the move
                }
                _logger.Warning($"The preferences file \"{FilePath}\" could not be read ({problem}); it was moved to \"{aside}\" and the game starts with empty preferences.");
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _keepOffDisk = true;
            _logger.Warning($"The preferences file \"{FilePath}\" could not be read ({problem}) nor moved aside ({SafeFile.Describe(ex)}); the game starts with default preferences and leaves the file as it is.");
        }
    }

    public override void Flush()
    {
        if (!Dirty || _keepOffDisk) return;
        var tmp = _tmpPath;
        try
        {
            Fill();
            if (!SafeFile.TryWriteAndReplace(tmp, FilePath, _bytes.WrittenSpan, BeforeReplace))
            {
                Write(tmp);
                BeforeReplace?.Invoke();
                File.Move(tmp, FilePath, true);
            }
            SafeFile.SyncFolder(_folder);
            Dirty = false;
            if (_saveFailing)
            {
                _saveFailing = false;
                _logger.Info($"The preferences are saved to \"{FilePath}\" again.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Kept in memory; the next change tries again. One warning per run of failures, not one per frame.
            Dirty = false;
            if (File.Exists(tmp)) TryDelete(tmp);
            if (_saveFailing) return;
            _saveFailing = true;
            // A folder where the temporary file goes reads as "permission denied" to the system call: say what it is.
            string reason = Directory.Exists(tmp) ? $"a folder \"{Path.GetFileName(tmp)}\" stands where the save writes its temporary file" : SafeFile.Describe(ex);
            _logger.Warning($"The preferences could not be saved to \"{FilePath}\" ({reason}); they are kept in memory and saved at the next change.");
        }
    }

    // The whole file is made in the kept buffer, then written without handle objects where the system allows
    // (SafeFile.TryWriteAndReplace), else through a bare handle: a FileStream and its strategy objects were most of
    // a save's garbage.
    private void Fill()
    {
        _bytes.ResetWrittenCount();
        var w = _writer;
        if (w is null) _writer = w = new Utf8JsonWriter(_bytes, new JsonWriterOptions { Indented = true });
        else w.Reset(_bytes);
        _sortedKeys.Clear();
        foreach (var k in Values.Keys) _sortedKeys.Add(k);
        _sortedKeys.Sort(s_ordinal);
        Span<char> number = stackalloc char[64];
        w.WriteStartObject();
        foreach (var k in _sortedKeys)
        {
            var v = Values[k];
            char kind = v.Kind;
            w.WriteStartObject(k);
            w.WriteString("t", new ReadOnlySpan<char>(in kind));
            w.WriteString("v", v.Text(number));
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
    }

    private void Write(string tmp)
    {
        using var handle = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, _bytes.WrittenSpan, 0);
        RandomAccess.FlushToDisk(handle);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is overwritten by the next save.
        }
    }
}
