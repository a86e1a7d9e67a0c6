// Writes 8-bit RGBA pixels as a PNG file image (RFC 2083): signature, header, zlib-compressed rows with the
// "up" filter, end. Pure managed code, so photos are encoded on a worker thread without any window library.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ShutterRush.Photo;

public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (rows from the top, 4 bytes a pixel) into a PNG, with optional text
    /// entries (Latin-1 keyword and value) before the image data so a reader finds them early. Thread-safe.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, IReadOnlyList<(string Keyword, string Value)>? text = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A PNG needs a positive size, not {width} x {height}.");
        int stride = width * 4;
        if (rgba.Length != stride * height) throw new ArgumentException($"{width} x {height} pixels need {stride * height} bytes, not {rgba.Length}.", nameof(rgba));

        // Sized for a photo that compresses to about half, so the streams rarely grow.
        using var png = new MemoryStream(stride * height / 2 + 1024);
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: truecolour with alpha
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(png, "IHDR", header);
        foreach (var (keyword, value) in text ?? Array.Empty<(string, string)>())
            WriteChunk(png, "tEXt", Encoding.Latin1.GetBytes(keyword + "\0" + value));

        using (var raw = new MemoryStream(stride * height / 2 + 1024))
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                var line = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    var row = rgba.Slice(y * stride, stride);
                    if (y == 0)
                    {
                        line[0] = 0; // none
                        row.CopyTo(line.AsSpan(1));
                    }
                    else
                    {
                        // "Up": the difference to the row above, which photos compress well.
                        line[0] = 2;
                        var above = rgba.Slice((y - 1) * stride, stride);
                        for (int x = 0; x < stride; x++) line[x + 1] = (byte)(row[x] - above[x]);
                    }
                    z.Write(line);
                }
            }
            WriteChunk(png, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        WriteChunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Checksum(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>The checksum of a chunk: its type and its data.</summary>
    internal static uint Checksum(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data) => Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
