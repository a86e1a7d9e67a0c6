/*
 * Checks that PngDecoder restores RGBA pixels and text entries, refuses files it can't read, and
 * shrinks an image. Readable input comes by two routes: PngEncoder output, and HandMade, which
 * filters, compresses and wraps the rows itself and borrows just the checksum from the encoder.
 * Pixels supplies the source bytes for both, so each expected value comes from the same array the
 * file was made from. The tests share no state and can run in any order.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using ShutterRush.Photo;

namespace Game.Tests.Photo;

public sealed class PngDecoderTests
{
    private static byte[] Pixels(int w, int h, int channels, int seed)
    {
        // A fixed seed gives the same bytes each time, so a failing case can be repeated.
        var rng = new Random(seed);
        var p = new byte[w * h * channels];
        rng.NextBytes(p);
        return p;
    }

    [Fact]
    public void GamePhotos_ReadBack_WithTheirPointsText()
    {
        var rgba = Pixels(7, 5, 4, 1);
        var png = PngEncoder.Encode(rgba, 7, 5, [(PhotoGallery.PointsKeyword, "4")]);

        var image = PngDecoder.Decode(png);

        Assert.Equal((7, 5), (image.Width, image.Height));
        Assert.Equal(rgba, image.Rgba);
        Assert.Equal("4", image.Text[PhotoGallery.PointsKeyword]);
        Assert.Equal("4", PngDecoder.ReadText(png)[PhotoGallery.PointsKeyword]);
    }

    // A PNG written by hand, so every row filter and colour type is covered, not only what our encoder writes.
    private static byte[] HandMade(int w, int h, int colourType, int filter, byte[] pixels, int bitDepth = 8, int interlace = 0, bool badCrc = false)
    {
        // Bytes per pixel at 8 bits a channel, which is also how far back the left neighbour lies:
        // in an RGB row, bytes 0 to 2 have none and use 0.
        int bpp = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        int stride = w * bpp;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte((byte)filter);
            for (int x = 0; x < stride; x++)
            {
                // Neighbours are read from the plain pixels, not the filtered bytes, because a
                // decoder predicts from bytes it has already restored.
                int cur = pixels[y * stride + x];
                int left = x >= bpp ? pixels[y * stride + x - bpp] : 0;
                int up = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int corner = x >= bpp && y > 0 ? pixels[(y - 1) * stride + x - bpp] : 0;
                // Paeth picks the neighbour closest to left + up - corner, ties going to left,
                // then up. With left 10, up 20, corner 12: p = 18, distances 8, 2 and 6, so up is
                // chosen.
                int p = left + up - corner, pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - corner);
                int paeth = pa <= pb && pa <= pc ? left : pb <= pc ? up : corner;
                int predicted = filter switch { 1 => left, 2 => up, 3 => (left + up) / 2, 4 => paeth, _ => 0 };
                // The cast wraps modulo 256, which the decoder's addition undoes: 3 - 250 is
                // stored as 9, and 9 + 250 wraps back to 3.
                raw.WriteByte((byte)(cur - predicted));
            }
        }
        var z = new MemoryStream();
        // Disposing the zlib stream writes its last block and trailer, so z is complete before it
        // goes into IDAT.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] data)
        {
            Span<byte> word = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            png.Write(word);
            var t = Encoding.ASCII.GetBytes(type);
            png.Write(t);
            png.Write(data);
            // The checksum covers type and data but not the length. Flipping one bit for IDAT
            // alone leaves the header chunk valid.
            BinaryPrimitives.WriteUInt32BigEndian(word, PngEncoder.Checksum(t, data) ^ (badCrc && type == "IDAT" ? 1u : 0u));
            png.Write(word);
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colourType;
        header[12] = (byte)interlace;
        Chunk("IHDR", header);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    [Theory]
    [InlineData(6, 0)]
    [InlineData(6, 1)]
    [InlineData(6, 2)]
    [InlineData(6, 3)]
    [InlineData(6, 4)]
    [InlineData(2, 4)]
    [InlineData(0, 3)]
    [InlineData(4, 1)]
    public void EveryRowFilterAndColourType_GivesTheSamePixels(int colourType, int filter)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        var pixels = Pixels(9, 6, channels, colourType * 10 + filter);
        var image = PngDecoder.Decode(HandMade(9, 6, colourType, filter, pixels));
        for (int i = 0; i < 9 * 6; i++)
        {
            // Grey is copied to red, green and blue, and types without alpha must come back
            // opaque.
            var expected = colourType switch
            {
                6 => pixels.AsSpan(i * 4, 4).ToArray(),
                2 => [pixels[i * 3], pixels[i * 3 + 1], pixels[i * 3 + 2], 255],
                0 => [pixels[i], pixels[i], pixels[i], 255],
                _ => new[] { pixels[i * 2], pixels[i * 2], pixels[i * 2], pixels[i * 2 + 1] },
            };
            Assert.Equal(expected, image.Rgba.AsSpan(i * 4, 4).ToArray());
        }
    }

    public static TheoryData<string, byte[]> NotReadable()
    {
        var good = PngEncoder.Encode(Pixels(4, 4, 4, 3), 4, 4);
        return new TheoryData<string, byte[]>
        {
            { "cut short", good[..(good.Length / 2)] },
            { "another format", Encoding.ASCII.GetBytes("GIF89a not a png at all") },
            { "empty", [] },
            { "damaged checksum", HandMade(4, 4, 6, 0, Pixels(4, 4, 4, 4), badCrc: true) },
            { "16 bits a channel", HandMade(4, 4, 0, 0, Pixels(8, 4, 1, 5), bitDepth: 16) },
            { "interlaced", HandMade(4, 4, 6, 0, Pixels(4, 4, 4, 6), interlace: 1) },
            { "unknown row filter", HandMade(4, 4, 6, 7, Pixels(4, 4, 4, 7)) },
        };
    }

    [Theory]
    [MemberData(nameof(NotReadable))]
    public void FileThatIsNotAPhoto_IsRefusedWithAReason(string name, byte[] file)
    {
        // Assert.Throws accepts this exact exception type, so an index error from a cut or empty
        // file would fail the case.
        var ex = Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(file));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message), name);
    }

    [Fact]
    public void Shrink_KeepsTheShape_AndAveragesColours()
    {
        var rgba = new byte[40 * 20 * 4];
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 3]) = (200, 255);
        // The longer side goes from 40 to 10, so the height is divided by 4 as well; averaging
        // equal reds must leave 200.
        var small = PngDecoder.Shrink(new PngDecoder.Image(40, 20, rgba, new Dictionary<string, string>()), 10);
        Assert.Equal((10, 5), (small.Width, small.Height));
        Assert.All(Enumerable.Range(0, 50), i => Assert.Equal(200, small.Rgba[i * 4]));
    }
}
