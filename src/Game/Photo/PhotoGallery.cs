// The player's gallery: every photo the rig takes is written as a PNG into a folder (the data folder's "photos"),
// named by level, step and time. Encoding and writing run on a worker, one photo after another, so the frame loop
// never waits on the disk. A failed write (full disk, read-only folder) warns once and the game goes on. Each photo
// is written under a ".part" name and renamed when complete; a kill in between leaves the part, which the next start
// removes and which is never listed as a photo.
using System.Globalization;
using Engine;
using Engine.Rendering;

namespace ShutterRush.Photo;

public sealed class PhotoGallery
{
    public const string FOLDER_NAME = "photos";

    private readonly Logger _logger;
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private int _warned;
    private int _saved;

    public PhotoGallery(string folder, Logger logger)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(logger);
        Folder = Path.GetFullPath(folder);
        _logger = logger;
    }

    /// <summary>The gallery of a loop, when the game keeps one (none with --no-photos, none in tests by default).</summary>
    public static PhotoGallery? Of(EngineLoop? loop) => loop?.FindService<PhotoGallery>();

    public string Folder { get; }

    /// <summary>Photos written so far.</summary>
    public int SavedCount => Volatile.Read(ref _saved);

    /// <summary>The suffix of a photo still being written.</summary>
    public const string PART_SUFFIX = ".part";

    /// <summary>The finished photos, oldest name first: complete PNG files only, never a part still being written.</summary>
    public IReadOnlyList<string> Photos()
    {
        try
        {
            var files = Directory.GetFiles(Folder, "*.png");
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Removes the parts an earlier run left when it was killed mid-write; call it only while holding the
    /// data folder (another copy's part may still be growing). Returns how many went.</summary>
    public int RemoveStaleParts()
    {
        string[] parts;
        try
        {
            if (!Directory.Exists(Folder)) return 0;
            parts = Directory.GetFiles(Folder, "*" + PART_SUFFIX);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        int removed = 0;
        foreach (var p in parts)
            if (TryDelete(p)) removed++;
        if (removed > 0) _logger.Info($"Removed {removed} unfinished photo file{(removed == 1 ? "" : "s")} left by an earlier run.");
        return removed;
    }

    /// <summary>The file name of a photo: level, step (from 1) and local time to the millisecond.</summary>
    public static string FileName(int level, int step, DateTime time) =>
        string.Create(CultureInfo.InvariantCulture, $"level{level:000}-step{step + 1:00}-{time:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>The text entry of a photo that holds the points the player scored in it.</summary>
    public const string PointsKeyword = "ShutterRush points";

    /// <summary>Queues one photo; returns at once. <paramref name="pixels"/> must not change afterwards.
    /// <paramref name="points"/>, the player's points in this photo, is kept inside the file.</summary>
    public void Save(TexturePixels pixels, int level, int step, DateTime time, int? points = null)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        string path = Path.Combine(Folder, FileName(level, step, time));
        lock (_gate) _tail = _tail.ContinueWith(_ => Write(pixels, path, points), TaskScheduler.Default);
    }

    /// <summary>Completes when every queued photo is written or has failed.</summary>
    public Task WhenIdle()
    {
        lock (_gate) return _tail;
    }

    private void Write(TexturePixels pixels, string path, int? points)
    {
        string temp = path + PART_SUFFIX;
        try
        {
            var text = points is { } p ? new[] { (PointsKeyword, p.ToString(CultureInfo.InvariantCulture)) } : null;
            var png = PngEncoder.Encode(pixels.Rgba, pixels.Width, pixels.Height, text);
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temp, png);
            File.Move(temp, path, overwrite: true);
            Interlocked.Increment(ref _saved);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            if (Interlocked.Exchange(ref _warned, 1) == 0)
                _logger.Warning($"Photos are not saved to the gallery: could not write \"{path}\" ({SafeFile.Describe(ex)}). The game goes on without them.");
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false; // nothing more to do: a warning names the folder, or the next start tries again
        }
    }
}
