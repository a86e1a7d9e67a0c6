// Opening the gallery on a folder of many photos. The benchmark times what happens before the first grid is drawn:
// listing the folder and asking the thumbnail cache for the first page (the files themselves are read off the
// frame loop). The "gallery" command prints the same time, the time until the first page's thumbnails are all
// in, and the memory the thumbnails hold after paging through the whole album.
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine;
using ShutterRush.Photo;

namespace Benchmarks;

[MemoryDiagnoser]
[MedianColumn]
public class GalleryBenchmarks
{
    private const int PageSize = 9;
    private string _folder = "";
    private EngineLoop? _loop;
    private ThumbnailCache? _cache;

    [Params(2000)]
    public int Photos;

    [GlobalSetup]
    public void Setup()
    {
        _folder = MakeAlbum(Photos);
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(new CaptureLogSink()) });
        _cache = new ThumbnailCache(capacity: PageSize * 3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cache?.Dispose();
        _loop?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int OpenToFirstGrid() => FirstGrid(_folder, _cache!);

    /// <summary>What the gallery does before its first grid: list the folder, ask for the first page.</summary>
    public static int FirstGrid(string folder, ThumbnailCache cache)
    {
        var album = PhotoAlbum.List(folder);
        for (int i = 0; i < Math.Min(PageSize, album.Count); i++) cache.Get(album[i]);
        return album.Count;
    }

    /// <summary>A temporary folder of <paramref name="count"/> game photos (the same picture, game-sized, each with its name).</summary>
    public static string MakeAlbum(int count)
    {
        var folder = Directory.CreateTempSubdirectory("gallery-bench").FullName;
        var (w, h) = PhotoInterface.PhotoTextureSize;
        var rgba = new byte[w * h * 4];
        var rng = new Random(1);
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int x = i / 4 % w, y = i / 4 / w;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 255 / w), (byte)(y * 255 / h), (byte)(128 + rng.Next(16)), 255);
        }
        var png = PngEncoder.Encode(rgba, w, h, [(PhotoGallery.PointsKeyword, "3")]);
        var start = new DateTime(2027, 1, 1, 12, 0, 0);
        for (int i = 0; i < count; i++)
            File.WriteAllBytes(Path.Combine(folder, PhotoGallery.FileName(1 + i / 4, i % 4, start.AddSeconds(i))), png);
        return folder;
    }

    /// <summary>The "gallery" command: prints the median time to the first grid, to the first page's thumbnails, and the memory held.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        int count = args.Count > 0 ? CommandArgs.Number(args, 0, "gallery", 1) : 2000;
        var folder = MakeAlbum(count);
        try
        {
            using var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(new CaptureLogSink()) });
            var grid = new List<double>();
            var thumbs = new List<double>();
            for (int run = 0; run < 7; run++)
            {
                using var cache = new ThumbnailCache(capacity: PageSize * 3);
                var sw = Stopwatch.StartNew();
                FirstGrid(folder, cache);
                grid.Add(sw.Elapsed.TotalMilliseconds);
                var album = PhotoAlbum.List(folder);
                var page = album.Take(PageSize).Select(cache.Get).ToList();
                while (!page.All(t => t.Done))
                {
                    cache.Pump(PageSize);
                    Thread.Sleep(1);
                }
                thumbs.Add(sw.Elapsed.TotalMilliseconds);
            }
            long before = GC.GetTotalMemory(forceFullCollection: true);
            using var paging = new ThumbnailCache(capacity: PageSize * 3);
            var all = PhotoAlbum.List(folder);
            long listed = GC.GetTotalMemory(forceFullCollection: true);
            for (int first = 0; first < all.Count; first += PageSize)
            {
                var page = all.Skip(first).Take(PageSize).Select(paging.Get).ToList();
                while (!page.All(t => t.Done))
                {
                    paging.Pump(PageSize);
                    Thread.Sleep(0);
                }
            }
            long after = GC.GetTotalMemory(forceFullCollection: true);
            static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"gallery of {count} photos: first grid {Median(grid):F1} ms, first page of thumbnails {Median(thumbs):F1} ms (medians of 7)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after paging through all {all.Count}: {paging.Count} thumbnails kept (capacity {paging.Capacity}), {paging.BytesHeld / 1024.0 / 1024.0:F1} MB of thumbnail textures; managed memory: {(listed - before) / 1024.0 / 1024.0:F1} MB for the list, {(after - listed) / 1024.0 / 1024.0:F1} MB more after paging"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
