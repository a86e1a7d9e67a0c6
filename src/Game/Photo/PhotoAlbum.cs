// The photos of the gallery folder as the gallery shows them: every *.png file (never a *.part file still being
// written), newest first, with the level and step read from the name the game gives its photos. Listing reads
// names only (a file named otherwise costs one look at its date), so a folder of thousands lists at once.
using System.Globalization;
using System.Text.RegularExpressions;

namespace ShutterRush.Photo;

/// <summary>One photo file; <paramref name="Level"/> and <paramref name="Step"/> are null for a name the game did not give.</summary>
public sealed record AlbumPhoto(string Path, string FileName, int? Level, int? Step, DateTime Time);

public static partial class PhotoAlbum
{
    [GeneratedRegex(@"^level(\d{1,6})-step(\d{1,3})-(\d{8}-\d{6}-\d{3})\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex GameName();

    /// <summary>The photos of <paramref name="folder"/>, newest first; a missing or unreadable folder gives none.</summary>
    public static List<AlbumPhoto> List(string folder)
    {
        var photos = new List<AlbumPhoto>();
        IEnumerable<string> files;
        try
        {
            if (!Directory.Exists(folder)) return photos;
            files = Directory.EnumerateFiles(folder, "*.png", SearchOption.TopDirectoryOnly);
            foreach (var path in files)
            {
                string name = System.IO.Path.GetFileName(path);
                if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) continue;
                photos.Add(Describe(path, name));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // What was listed before the failure is still shown.
        }
        photos.Sort(static (a, b) => b.Time != a.Time ? b.Time.CompareTo(a.Time) : string.CompareOrdinal(b.FileName, a.FileName));
        return photos;
    }

    private static AlbumPhoto Describe(string path, string name)
    {
        var m = GameName().Match(name);
        if (m.Success && DateTime.TryParseExact(m.Groups[3].Value, "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
            return new AlbumPhoto(path, name, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), time);
        DateTime written;
        try
        {
            written = File.GetLastWriteTime(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            written = DateTime.MinValue;
        }
        return new AlbumPhoto(path, name, null, null, written);
    }

    /// <summary>The caption under a photo: "Level 3 · step 2 · 4 pts", what is known of it.</summary>
    public static string Caption(AlbumPhoto photo, int? points)
    {
        var parts = new List<string>();
        if (photo.Level is { } l) parts.Add(string.Create(CultureInfo.InvariantCulture, $"Level {l}"));
        if (photo.Step is { } s) parts.Add(string.Create(CultureInfo.InvariantCulture, $"step {s}"));
        if (points is { } p) parts.Add(p == 1 ? "1 pt" : string.Create(CultureInfo.InvariantCulture, $"{p} pts"));
        return parts.Count == 0 ? photo.FileName : string.Join(" · ", parts);
    }
}
