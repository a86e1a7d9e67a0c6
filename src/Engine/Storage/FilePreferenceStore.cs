// Preferences in one JSON file. Changes are written at most once per frame (Flush), each time to a temporary
// file that is flushed to disk and renamed over the old one, so a crash leaves the old or the new file, never half.
// A file that cannot be read is moved aside with a ".corrupt" suffix and a warning; nothing is silently deleted.
using System.Text.Json;

namespace Engine;

public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";

    public FilePreferenceStore(string directory, Logger? logger = null)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        Load(logger ?? EngineLoop.Current?.Logger ?? Logger.Fallback);
    }

    public string FilePath { get; }

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>The configuration folder: $XDG_CONFIG_HOME/ShutterRush, else ~/.config/ShutterRush.</summary>
    public static string DefaultDirectory()
    {
        var cfg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(cfg)) cfg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(cfg, "ShutterRush");
    }

    private void Load(Logger logger)
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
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
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Values.Clear();
            var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
            File.Move(FilePath, aside, true);
            logger.Warning($"The preferences file \"{FilePath}\" could not be read ({ex.Message}); it was moved to \"{aside}\" and the game starts with empty preferences.");
        }
    }

    public override void Flush()
    {
        if (!Dirty) return;
        var tmp = FilePath + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    w.WriteStartObject(k);
                    w.WriteString("t", v.Kind.ToString());
                    w.WriteString("v", v.Text);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            fs.Flush(true);
        }
        BeforeReplace?.Invoke();
        File.Move(tmp, FilePath, true);
        Dirty = false;
    }
}
