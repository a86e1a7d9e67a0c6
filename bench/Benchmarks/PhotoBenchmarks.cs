using BenchmarkDotNet.Attributes;
using ShutterRush.Photo;

namespace Benchmarks;

/// <summary>The photo's own costs: ranking a photo's stored distances (main thread, every photo) and encoding the
/// photo as a PNG (on the gallery's worker, never on the frame loop).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhotoBenchmarks
{
    private float[] _distances = [];
    private readonly List<(int, int)> _ranked = new();
    private byte[] _pixels = [];

    [Params(8, 41)]
    public int Participants;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(1);
        _distances = Enumerable.Range(0, Participants).Select(_ => rng.Next(3) == 0 ? 500f : (float)rng.NextDouble() * 120f).ToArray();
        PhotoScoring.Rank(_distances, PhotoScoring.DefaultPoints, _ranked);
        // A photo-like picture: smooth gradients with some noise.
        var (w, h) = PhotoInterface.PhotoTextureSize;
        _pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                _pixels[i] = (byte)(x * 255 / w);
                _pixels[i + 1] = (byte)(y * 255 / h);
                _pixels[i + 2] = (byte)(128 + rng.Next(16));
                _pixels[i + 3] = 255;
            }
    }

    [Benchmark]
    public int RankPhoto()
    {
        PhotoScoring.Rank(_distances, PhotoScoring.DefaultPoints, _ranked);
        return _ranked.Count;
    }

    [Benchmark]
    public int EncodePng()
    {
        var (w, h) = PhotoInterface.PhotoTextureSize;
        return PngEncoder.Encode(_pixels, w, h).Length;
    }
}
