// The level designer's loop: in the window, the --level file is looked at twice a second; a save that reads builds
// the game scene again on the new version (back to its menu), a save with errors shows them on the screen (file,
// entry, field) and the last good version keeps running until the file reads again.
using Engine;
using Engine.UI;
using ShutterRush.Content;

namespace ShutterRush.Scenes;

public sealed class LevelReload : Component
{
    /// <summary>Most error lines the banner shows; the log has them all.</summary>
    public const int ShownErrors = 4;

    public string path = "";
    public float checkEvery = 0.5f;

    /// <summary>The error banner and its text, hidden while the file reads.</summary>
    public GameObject? banner;
    public TextMeshProUGUI? bannerText;

    [NonSerialized] private float _next;

    /// <summary>What the watcher last saw of the file; kept by the loop, so the rebuilt scene does not rebuild again.</summary>
    public sealed class Seen
    {
        public (DateTime Written, long Length) Stamp;
        public string? Errors;
    }

    public static Seen For(EngineLoop loop) => loop.GetService(static _ => new Seen());

    protected override void Start()
    {
        var seen = For(OwnerLoop!);
        if (seen.Stamp == default) seen.Stamp = Stamp(path);
        Show(seen.Errors);
    }

    protected override void Update()
    {
        if (Time.RealtimeSinceStartup < _next) return;
        _next = Time.RealtimeSinceStartup + checkEvery;
        var loop = OwnerLoop!;
        var seen = For(loop);
        var stamp = Stamp(path);
        if (stamp == seen.Stamp) return;
        seen.Stamp = stamp;
        var catalog = LevelCatalog.LoadFile(path);
        if (catalog.Levels.Count == 0)
        {
            seen.Errors = string.Join("\n", catalog.Problems.Take(ShownErrors)) + (catalog.Problems.Count > ShownErrors ? $"\n(and {catalog.Problems.Count - ShownErrors} more in the log)" : "");
            foreach (var p in catalog.Problems) Log.Warning("Level file not reloaded: " + p, this);
            Show(seen.Errors);
            return;
        }
        seen.Errors = null;
        Log.Info($"Level file saved: playing the new {catalog.Levels[0].Name}", this);
        loop.SetService(catalog);
        loop.Scenes.LoadScene(GameScene.Name);
    }

    private void Show(string? errors)
    {
        banner?.SetActive(errors is not null);
        if (bannerText is not null) bannerText.Text = errors is null ? "" : "Not reloaded, the last good version plays on:\n" + errors;
    }

    private static (DateTime, long) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return default;
        }
    }
}
