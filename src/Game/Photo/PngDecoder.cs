// Reads PNG files (RFC 2083) back into 8-bit RGBA for the gallery: 8-bit grey, grey with alpha, truecolour (with
// or without alpha) and palette images, not interlaced; every chunk's checksum is checked and the image data may
// not inflate beyond its declared size. Anything else (a corrupt file, another format) is an InvalidDataException
// with the reason. Pure managed code, safe on any thread.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ShutterRush.Photo;

/// <summary>
/// Decode walks the chunks of a PNG once, checking each checksum, gathering the compressed image
/// data and the text entries, then inflates the rows, undoes their filters and widens the result to
/// four bytes a pixel. ReadText makes a lighter walk over the same chunk layout, which yields the
/// text without inflating anything. The two differ on bad input: Decode throws
/// InvalidDataException, while ReadText returns whatever it has found so far. Shrink works on an
/// already decoded image and carries its text along. There is no mutable static state, so calls do
/// not affect each other.
/// </summary>
public static class PngDecoder
{
    /// <summary>Largest width or height read; bigger images are refused rather than risked.</summary>
    public const int MaxSide = 8192;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Rgba holds Width * Height * 4 bytes, rows from the top without padding, so pixel (x, y)
    /// starts at (y * Width + x) * 4.
    /// </summary>
    public sealed record Image(int Width, int Height, byte[] Rgba, IReadOnlyDictionary<string, string> Text);

    /// <summary>The text entries found before the image data (cheap: stops at the first image chunk).</summary>
    public static IReadOnlyDictionary<string, string> ReadText(ReadOnlySpan<byte> png)
    {
        var text = new Dictionary<string, string>(StringComparer.Ordinal);
        // A file that is not a PNG gives an empty dictionary here, not an exception as in Decode.
        if (!png.StartsWith(Signature)) return text;
        int at = Signature.Length;
        while (at + 8 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            var type = Encoding.ASCII.GetString(png.Slice(at + 4, 4));
            // The sum is done in long, so a huge declared length cannot wrap round and pass the
            // test. A truncated chunk ends the walk and keeps the entries read before it.
            if (type == "IDAT" || length > int.MaxValue || at + 12 + (long)length > png.Length) break;
            if (type == "tEXt") AddText(text, png.Slice(at + 8, (int)length));
            // The 12 bytes around the body are length, type and checksum, four each. The checksum
            // is stepped over here without being compared.
            at += 12 + (int)length;
        }
        return text;
    }

    /// <summary>
    /// Returns only after the end chunk has been reached. Chunk types without a case in the switch
    /// are skipped once their checksum has matched.
    /// </summary>
    public static Image Decode(ReadOnlySpan<byte> png)
    {
        if (!png.StartsWith(Signature)) throw new InvalidDataException("not a PNG file");
        int at = Signature.Length;
        // The -1 stands for no header seen yet and is tested after the loop.
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null;
        var data = new MemoryStream();
        var text = new Dictionary<string, string>(StringComparer.Ordinal);
        bool ended = false;
        while (!ended)
        {
            // Even an empty chunk takes 12 bytes, so this keeps the length and type reads in
            // range. It also stops a file that has no end chunk.
            if (at + 12 > png.Length) throw new InvalidDataException("the file ends inside a chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > int.MaxValue || at + 12 + (long)length > png.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            var typeBytes = png.Slice(at + 4, 4);
            var body = png.Slice(at + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc(typeBytes, body) != crc) throw new InvalidDataException("a chunk's checksum is wrong");
            string type = Encoding.ASCII.GetString(typeBytes);
            switch (type)
            {
                case "IHDR":
                    if (body.Length != 13) throw new InvalidDataException("the header has the wrong size");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // A stored size above int.MaxValue reads as negative and is refused here too.
                    // The upper limit also keeps the later int products in range: at most 8192 * 4
                    // + 1 bytes a row times 8192 rows, about 268 million.
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException($"a size of {width} x {height} is not read");
                    if (body[8] != 8) throw new InvalidDataException($"{body[8]} bits a channel are not read");
                    colourType = body[9];
                    if (colourType is not (0 or 2 or 3 or 4 or 6)) throw new InvalidDataException($"colour type {colourType} is not a PNG colour type");
                    if (body[10] != 0 || body[11] != 0) throw new InvalidDataException("unknown compression or filter method");
                    if (body[12] != 0) throw new InvalidDataException("interlaced images are not read");
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "IDAT":
                    // The image data may be split over several chunks at any byte; joined in file
                    // order they form one zlib stream, so nothing can be inflated before the loop
                    // is done.
                    data.Write(body);
                    break;
                case "tEXt":
                    AddText(text, body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + (int)length;
        }
        if (colourType < 0) throw new InvalidDataException("the header is missing");
        if (colourType == 3 && palette is null) throw new InvalidDataException("the palette is missing");
        // Bytes per pixel as stored: a palette image keeps one index a pixel, and the last arm can
        // only be type 6 because the header check refused other values.
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row is preceded by one filter byte, hence stride + 1. A 10 pixel wide truecolour
        // row takes 31 bytes.
        var raw = new byte[(long)(stride + 1) * height];
        data.Position = 0;
        try
        {
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for, so the loop goes on until the buffer
                // is full. It never asks for more than the declared size, which bounds the memory
                // used whatever the stream holds.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("the image data ends early");
                read += n;
            }
        }
        catch (IOException ex)
        {
            // InvalidDataException is not an IOException, so the "ends early" error above passes
            // this catch with its own message.
            throw new InvalidDataException("the image data is damaged", ex);
        }
        var pixels = Unfilter(raw, stride, height, channels);
        return new Image(width, height, ToRgba(pixels, width, height, colourType, palette), text);
    }

    /// <summary>The image shrunk (by averaging) to fit <paramref name="size"/> x <paramref name="size"/>, keeping its shape.</summary>
    public static Image Shrink(Image image, int size)
    {
        // Capped at 1, so a small image is never enlarged. With size 128, 1000 x 500 gives 0.128
        // and so 128 x 64.
        float scale = MathF.Min(1f, (float)size / Math.Max(image.Width, image.Height));
        int w = Math.Max(1, (int)MathF.Round(image.Width * scale)), h = Math.Max(1, (int)MathF.Round(image.Height * scale));
        // The same instance comes back, pixel array included, not a copy.
        if (w == image.Width && h == image.Height) return image;
        var output = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // The source rows averaged into output row y, at least one. For 500 rows shrunk to 64,
            // row 1 covers rows 7 to 14.
            int y0 = y * image.Height / h, y1 = Math.Max(y0 + 1, (y + 1) * image.Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * image.Width / w, x1 = Math.Max(x0 + 1, (x + 1) * image.Width / w);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                // Every second source pixel each way is plenty for a thumbnail and halves the work.
                for (int sy = y0; sy < y1; sy += 2)
                    for (int sx = x0; sx < x1; sx += 2)
                    {
                        int k = (sy * image.Width + sx) * 4;
                        r += image.Rgba[k];
                        g += image.Rgba[k + 1];
                        b += image.Rgba[k + 2];
                        a += image.Rgba[k + 3];
                        n++;
                    }
                int o = (y * w + x) * 4;
                // n is at least 1, because both source ranges contain their first pixel.
                output[o] = (byte)(r / n);
                output[o + 1] = (byte)(g / n);
                output[o + 2] = (byte)(b / n);
                output[o + 3] = (byte)(a / n);
            }
        }
        return new Image(w, h, output, image.Text);
    }

    private static void AddText(Dictionary<string, string> text, ReadOnlySpan<byte> body)
    {
        int zero = body.IndexOf((byte)0);
        // Drops an entry with no separator, an empty keyword or one longer than 79 bytes. A
        // repeated keyword keeps the last value.
        if (zero <= 0 || zero > 79) return;
        text[Encoding.Latin1.GetString(body[..zero])] = Encoding.Latin1.GetString(body[(zero + 1)..]);
    }

    /// <summary>
    /// Every filter but 0 predicts from bytes already restored, so rows must run top to bottom and
    /// bytes left to right. bpp is the distance in bytes to the same channel of the pixel on the
    /// left.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var output = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = output.AsSpan(y * stride, stride);
            var above = y > 0 ? output.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int x = 0; x < stride; x++)
            {
                // Neighbours outside the image count as 0, as the format requires.
                int left = x >= bpp ? row[x - bpp] : 0;
                int up = y > 0 ? above[x] : 0;
                int corner = x >= bpp && y > 0 ? above[x - bpp] : 0;
                // Sums wrap modulo 256: a stored 250 with 10 above gives 4. Filter 3 halves the
                // sum as an int, before any wrapping, so 200 and 100 average to 150.
                row[x] = filter switch
                {
                    0 => line[x],
                    1 => (byte)(line[x] + left),
                    2 => (byte)(line[x] + up),
                    3 => (byte)(line[x] + (left + up) / 2),
                    4 => (byte)(line[x] + Paeth(left, up, corner)),
                    _ => throw new InvalidDataException($"row {y} has an unknown filter {filter}"),
                };
            }
        }
        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b; another order
        // would restore wrong bytes. For a = 10, b = 20, c = 12 the estimate is 18 and b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] pixels, int width, int height, int colourType, byte[]? palette)
    {
        // Already in the output layout, so the array is handed on without copying.
        if (colourType == 6) return pixels;
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            int o = i * 4;
            switch (colourType)
            {
                case 0:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[i];
                    rgba[o + 3] = 255;
                    break;
                case 4:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[i * 2];
                    rgba[o + 3] = pixels[i * 2 + 1];
                    break;
                case 2:
                    rgba[o] = pixels[i * 3];
                    rgba[o + 1] = pixels[i * 3 + 1];
                    rgba[o + 2] = pixels[i * 3 + 2];
                    rgba[o + 3] = 255;
                    break;
                default:
                    int p = pixels[i] * 3;
                    // Index 5 uses palette bytes 15 to 17, so the palette needs at least 18 bytes.
                    if (p + 2 >= palette!.Length) throw new InvalidDataException("a pixel names a colour beyond the palette");
                    rgba[o] = palette[p];
                    rgba[o + 1] = palette[p + 1];
                    rgba[o + 2] = palette[p + 2];
                    rgba[o + 3] = 255;
                    break;
            }
        }
        return rgba;
    }

    /// <summary>
    /// Shares the encoder's checksum, so writing and reading cannot drift apart.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data) => PngEncoder.Checksum(type, data);
}
