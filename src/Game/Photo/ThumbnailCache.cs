// Thumbnails of gallery photos, loaded off the frame loop: a request queues the file for a worker that reads,
// decodes and shrinks it; the frame loop then copies at most a few finished ones a frame into textures. At most
// Capacity thumbnails are kept (least recently asked for go first, their textures reused), so the memory held is
// bounded whatever the folder holds. A file that cannot be read or decoded gets a problem text instead.
using System.Collections.Concurrent;
using Engine;
using Engine.Rendering;

namespace ShutterRush.Photo;

public sealed class ThumbnailCache : IDisposable
{
    /// <summary>Longest file read; a bigger "photo" is not one of ours.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    public sealed class Thumb
    {
        internal Thumb(AlbumPhoto photo) => Photo = photo;

        public AlbumPhoto Photo { get; }

        /// <summary>The thumbnail, once loaded (null while loading or after a failure).</summary>
        public Texture2D? Texture { get; internal set; }

        /// <summary>Why the file shows no picture (null while loading or when it loaded).</summary>
        public string? Problem { get; internal set; }

        /// <summary>The player's points kept in the file, if it holds them.</summary>
        public int? Points { get; internal set; }

        public bool Done => Texture is not null || Problem is not null;

        internal LinkedListNode<Thumb>? Node;
        internal volatile bool Wanted = true;
    }

    private readonly record struct Finished(Thumb Thumb, int Width, int Height, Color[]? Pixels, int? Points, string? Problem);

    private readonly Dictionary<string, Thumb> _byPath = new(StringComparer.Ordinal);
    private readonly LinkedList<Thumb> _recent = new();
    private readonly Dictionary<(int, int), Stack<Texture2D>> _spare = new();
    private readonly ConcurrentStack<Thumb> _requests = new();
    private readonly ConcurrentQueue<Finished> _finished = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _workers;

    public ThumbnailCache(int capacity = 36, int size = 128)
    {
        Capacity = Math.Max(1, capacity);
        Size = size;
        // Two readers where the machine has the cores: a page fills about twice as fast.
        _workers = Enumerable.Range(0, Environment.ProcessorCount > 2 ? 2 : 1).Select(_ => Task.Run(Work)).ToArray();
    }

    public int Capacity { get; }

    /// <summary>Longest side of a thumbnail in pixels.</summary>
    public int Size { get; }

    public int Count => _byPath.Count;

    /// <summary>Bytes of texture memory held by the kept thumbnails and the spare textures.</summary>
    public long BytesHeld => _byPath.Values.Sum(t => TextureBytes(t.Texture)) + _spare.Values.Sum(s => s.Sum(TextureBytes));

    private static long TextureBytes(Texture2D? t) => t is null ? 0 : (long)t.Width * t.Height * 16;

    /// <summary>The thumbnail of <paramref name="photo"/>: kept, or a new one queued (newest requests first). Main thread.</summary>
    public Thumb Get(AlbumPhoto photo)
    {
        if (_byPath.TryGetValue(photo.Path, out var thumb))
        {
            _recent.Remove(thumb.Node!);
            _recent.AddFirst(thumb.Node!);
            return thumb;
        }
        thumb = new Thumb(photo);
        thumb.Node = _recent.AddFirst(thumb);
        _byPath[photo.Path] = thumb;
        while (_byPath.Count > Capacity) Evict(_recent.Last!.Value);
        _requests.Push(thumb);
        _signal.Release();
        return thumb;
    }

    /// <summary>Drops the thumbnail of a deleted or changed file.</summary>
    public void Forget(string path)
    {
        if (_byPath.TryGetValue(path, out var thumb)) Evict(thumb);
    }

    /// <summary>Copies up to <paramref name="max"/> finished thumbnails into textures; returns how many. Main thread, once a frame.</summary>
    public int Pump(int max = 4)
    {
        int done = 0;
        while (done < max && _finished.TryDequeue(out var f))
        {
            if (!f.Thumb.Wanted) continue;
            f.Thumb.Points = f.Points;
            if (f.Pixels is null)
            {
                f.Thumb.Problem = f.Problem ?? "cannot be shown";
            }
            else
            {
                var tex = _spare.TryGetValue((f.Width, f.Height), out var stack) && stack.Count > 0 ? stack.Pop() : new Texture2D(f.Width, f.Height, "Thumbnail");
                tex.SetPixels(f.Pixels);
                tex.Apply();
                f.Thumb.Texture = tex;
            }
            done++;
        }
        return done;
    }

    /// <summary>Completes when every queued request has been worked through (tests and benchmarks).</summary>
    public async Task WhenQuiet()
    {
        while (!_requests.IsEmpty || _signal.CurrentCount > 0) await Task.Delay(2).ConfigureAwait(false);
        await Task.Delay(5).ConfigureAwait(false);
    }

    private void Evict(Thumb thumb)
    {
        thumb.Wanted = false;
        _byPath.Remove(thumb.Photo.Path);
        _recent.Remove(thumb.Node!);
        if (thumb.Texture is { } tex)
        {
            // A fixed number of spares: enough to refill a page without new textures, never more.
            if (!_spare.TryGetValue((tex.Width, tex.Height), out var stack)) _spare[(tex.Width, tex.Height)] = stack = new Stack<Texture2D>();
            if (stack.Count < 12) stack.Push(tex);
            thumb.Texture = null;
        }
    }

    private async Task Work()
    {
        var token = _stop.Token;
        try
        {
            while (true)
            {
                await _signal.WaitAsync(token).ConfigureAwait(false);
                if (!_requests.TryPop(out var thumb) || !thumb.Wanted) continue;
                _finished.Enqueue(Load(thumb));
            }
        }
        catch (OperationCanceledException)
        {
            // Disposed.
        }
    }

    private Finished Load(Thumb thumb)
    {
        byte[] bytes;
        switch (SafeFile.TryReadAll(thumb.Photo.Path, MaxFileBytes, out bytes, out var reason))
        {
            case FileReadStatus.Read:
                break;
            case FileReadStatus.Missing:
                return new Finished(thumb, 0, 0, null, null, "is gone");
            default:
                return new Finished(thumb, 0, 0, null, null, "cannot be read: " + reason);
        }
        try
        {
            var image = PngDecoder.Shrink(PngDecoder.Decode(bytes), Size);
            int? points = image.Text.TryGetValue(PhotoGallery.PointsKeyword, out var p) && int.TryParse(p, System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 0 && n <= 100 ? n : null;
            return new Finished(thumb, image.Width, image.Height, ToColours(image), points, null);
        }
        catch (InvalidDataException ex)
        {
            return new Finished(thumb, 0, 0, null, null, "is not a photo this game can show (" + ex.Message + ")");
        }
    }

    /// <summary>Texture pixels (bottom row first) of a decoded image (top row first).</summary>
    public static Color[] ToColours(PngDecoder.Image image)
    {
        var colours = new Color[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            int src = y * image.Width * 4, dst = (image.Height - 1 - y) * image.Width;
            for (int x = 0; x < image.Width; x++, src += 4)
                colours[dst + x] = new Color(image.Rgba[src] / 255f, image.Rgba[src + 1] / 255f, image.Rgba[src + 2] / 255f, image.Rgba[src + 3] / 255f);
        }
        return colours;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            Task.WaitAll(_workers, 1000);
        }
        catch (AggregateException)
        {
            // The worker only ends by cancellation.
        }
        _stop.Dispose();
        _signal.Dispose();
    }
}
