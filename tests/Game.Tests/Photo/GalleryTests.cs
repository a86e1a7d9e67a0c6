/*
 * Tests the photo gallery from the files up to the screen, on a temporary folder created for each
 * test and deleted in Dispose. Write puts PNGs there under the names the game uses, PhotoAlbum
 * lists them, and ThumbnailCache turns them into small textures. The screen tests start a real
 * game through OpenGame, which reads the same folder, so photos must be written before the gallery
 * is opened. Such a game is disposed in the test's finally block, before the folder goes.
 */
using Engine;
using ShutterRush.Photo;
using ShutterRush.Scenes;
using ShutterRush.UI;
using Game.Tests.Scenes;

namespace Game.Tests.Photo;

/// <summary>The gallery over a photos folder of the test's own: listing, thumbnails, and the screen the game builds.</summary>
public sealed class GalleryTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("gallery").FullName;
    private string Photos => Path.Combine(_data, PhotoGallery.FOLDER_NAME);

    public GalleryTests() => Directory.CreateDirectory(Photos);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Writes a plain 48 by 50 photo and returns its path. The step counts from 0, so step 2 is
    /// named step03. With null points the PNG carries no points text.
    /// </summary>
    private string Write(int level, int step, DateTime time, int? points, byte shade = 128)
    {
        var rgba = new byte[48 * 50 * 4];
        Array.Fill(rgba, shade);
        var path = Path.Combine(Photos, PhotoGallery.FileName(level, step, time));
        File.WriteAllBytes(path, PngEncoder.Encode(rgba, 48, 50, points is { } p ? [(PhotoGallery.PointsKeyword, p.ToString(System.Globalization.CultureInfo.InvariantCulture))] : null));
        return path;
    }

    private static readonly DateTime Noon = new(2027, 1, 3, 12, 0, 0);

    [Fact]
    public void Album_ListsPhotosNewestFirst_ReadsNames_AndSkipsPartFiles()
    {
        Write(2, 0, Noon, 5);
        Write(3, 2, Noon.AddMinutes(5), 1);
        // The next four entries are traps: an unfinished part, a folder with .png inside its name,
        // a text file, and a .png whose name has no level, step or time. Just the last belongs in
        // the list.
        File.WriteAllBytes(Path.Combine(Photos, "level004-step01-20270103-130000-000.png.part"), [1, 2, 3]);
        Directory.CreateDirectory(Path.Combine(Photos, "album.png.d"));
        File.WriteAllText(Path.Combine(Photos, "notes.txt"), "not a photo");
        File.WriteAllText(Path.Combine(Photos, "holiday.png"), "not a png either");
        // With no time in the name, the file's write time decides its place: 12:01 puts it between
        // the photos of 12:05 and 12:00.
        File.SetLastWriteTime(Path.Combine(Photos, "holiday.png"), Noon.AddMinutes(1));

        var list = PhotoAlbum.List(Photos);

        Assert.Equal(["level003-step03-20270103-120500-000.png", "holiday.png", "level002-step01-20270103-120000-000.png"], list.Select(p => p.FileName));
        Assert.Equal((3, 3), (list[0].Level, list[0].Step)); // steps are counted from 1 in names and captions
        Assert.Null(list[1].Level);
        // The caption takes the points it is given: 4 here, although the file stores 1.
        Assert.Equal("Level 3 · step 3 · 4 pts", PhotoAlbum.Caption(list[0], 4));
        Assert.Equal("holiday.png", PhotoAlbum.Caption(list[1], null));
        Assert.Empty(PhotoAlbum.List(Path.Combine(_data, "no such folder")));
    }

    /// <summary>
    /// Loading goes on in the background and its results are taken in by Pump, so waiting without
    /// pumping would never finish. After ten seconds the last check fails the test instead of
    /// letting it hang.
    /// </summary>
    private static void PumpUntil(ThumbnailCache cache, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            cache.Pump(64);
            Thread.Sleep(2);
        }
        Assert.True(done(), "the thumbnails did not load");
    }

    [Fact]
    public void Thumbnails_LoadOffTheLoop_ShowProblemsAsText_AndStayWithinTheCapacity()
    {
        for (int i = 0; i < 10; i++) Write(1, i, Noon.AddSeconds(i), i % 6, (byte)(i * 20));
        // Cut to 60 bytes, the file still begins like a PNG but cannot be decoded.
        File.WriteAllBytes(Path.Combine(Photos, "broken.png"), PngEncoder.Encode(new byte[16 * 16 * 4], 16, 16)[..60]);
        var album = PhotoAlbum.List(Photos);
        // Declared before the cache, so that the cache, disposed in reverse order, goes first
        // while the loop still exists.
        using var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(new CaptureLogSink()) });
        using var cache = new ThumbnailCache(capacity: 4, size: 24);

        // ToList asks the cache once per photo. Left lazy, the query would ask again at each check
        // of Done.
        var first = album.Take(4).Select(cache.Get).ToList();
        PumpUntil(cache, () => first.All(t => t.Done));

        var broken = first.Single(t => t.Photo.FileName == "broken.png");
        Assert.Null(broken.Texture);
        Assert.Contains("not a photo", broken.Problem);
        var good = first.First(t => t.Texture is not null);
        Assert.True(good.Texture!.Width <= 24 && good.Texture.Height <= 24);
        // Photo i was written with step index i and i % 6 points, and its name counts from 1. So
        // step 10 means i = 9, which has 3 points.
        Assert.Equal((good.Photo.Step - 1) % 6, good.Points);

        // Asking for all eleven photos overruns the capacity of 4. The last four asked for must
        // load, and the older entries must make room.
        foreach (var p in album) cache.Get(p);
        PumpUntil(cache, () => album.TakeLast(4).All(p => cache.Get(p).Done));
        Assert.Equal(4, cache.Count);
        Assert.True(cache.BytesHeld <= (4 + 12) * 24 * 24 * 16L, $"{cache.BytesHeld} bytes held");
    }

    /// <summary>
    /// Set by OpenGame; the test that called it must dispose it.
    /// </summary>
    private EngineLoop? _game;

    private UIGallery OpenGame()
    {
        // The game's own interface, on the game's own set-up, with this test's data folder.
        var yard = new TestYard("Gallery Yard", """{ "position": [0, 0, 1], "offset": [0, 0, 4], "waitingTime": 3 }""");
        _game = yard.StartGame(3, new GameConfig { Rivals = 1, DataDir = _data });
        // The screen is looked up after these steps, which give the scene time to build its
        // interface.
        for (int i = 0; i < 30; i++) _game.Step();
        yard.Dispose();
        return Component.FindObjectOfType<UIGallery>()!;
    }

    [Fact]
    public void Screen_DeletesOnlyAfterTheConfirmation_AndShowsTheNextPhoto()
    {
        var older = Write(1, 0, Noon, 3);
        // One minute later than the other, so it is listed first and Show(0) opens it.
        var newer = Write(1, 1, Noon.AddMinutes(1), 0);
        var gallery = OpenGame();
        try
        {
            gallery.Open();
            Assert.Equal(2, gallery.Photos.Count);
            gallery.Show(0);
            gallery.ConfirmDelete(); // not asked yet: nothing happens
            Assert.True(File.Exists(newer));
            gallery.AskDelete();
            // Cancelling must withdraw the question and leave the file alone.
            gallery.CancelDelete();
            Assert.True(File.Exists(newer));

            gallery.AskDelete();
            gallery.ConfirmDelete();

            Assert.False(File.Exists(newer));
            Assert.True(File.Exists(older));
            // The list follows the deletion, and the view stays open on the remaining photo.
            Assert.Equal(older, Assert.Single(gallery.Photos).Path);
            Assert.True(gallery.IsViewing);
        }
        finally
        {
            _game!.Dispose();
        }
    }

    [Fact]
    public void Screen_PagesThroughTwoThousandPhotos_KeepingTheSelectionInRange()
    {
        var rgba = new byte[8 * 8 * 4];
        // Encoded once and written 2000 times, which keeps the set-up short.
        var png = PngEncoder.Encode(rgba, 8, 8);
        // Five steps per level: i = 7 becomes level 2, step index 2. The times are a second apart,
        // so the order is fixed.
        for (int i = 0; i < 2000; i++) File.WriteAllBytes(Path.Combine(Photos, PhotoGallery.FileName(1 + i / 5, i % 5, Noon.AddSeconds(i))), png);
        var gallery = OpenGame();
        try
        {
            gallery.Open();
            Assert.Equal(2000, gallery.Photos.Count);
            Assert.Equal((0, 0), (gallery.Page, gallery.Selected));
            // There is no page before the first, so the selection stays at 0.
            gallery.PreviousPage();
            Assert.Equal(0, gallery.Selected);
            // Turning a page selects the first photo on it, whose index is PerPage.
            gallery.NextPage();
            Assert.Equal((1, gallery.PerPage), (gallery.Page, gallery.Selected));
            // A move far past the end stops at the last photo, 1999, and the page follows the
            // selection.
            gallery.Move(10_000);
            Assert.Equal((gallery.Pages - 1, 1999), (gallery.Page, gallery.Selected));
            gallery.NextPage();
            Assert.Equal(1999, gallery.Selected);
            Assert.True(gallery.Cache!.Count <= gallery.Cache.Capacity);
        }
        finally
        {
            _game!.Dispose();
        }
    }
}
