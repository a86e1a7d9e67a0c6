using System.Text;
using LiteNetLib.Utils;

namespace ShutterRush.Online;

/// <summary>Short texts on the wire: a length byte and strict UTF-8, read back only when whole and valid.</summary>
public static class WireText
{
    /// <summary>Longest text in bytes (a name, a level name, a message).</summary>
    public const int MaxBytes = 96;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static void Put(NetDataWriter w, string? text)
    {
        text ??= "";
        Span<byte> buffer = stackalloc byte[MaxBytes];
        // Cut on a character boundary so the reader never sees half a character.
        int chars = text.Length, n;
        while (true)
        {
            if (chars > 0 && char.IsHighSurrogate(text[chars - 1])) chars--;
            if (Strict.TryGetBytes(text.AsSpan(0, chars), buffer, out n)) break;
            chars = Math.Max(0, chars - 8);
        }
        w.Put((byte)n);
        w.Put((ReadOnlySpan<byte>)buffer[..n]);
    }

    public static bool TryGet(NetDataReader r, out string text)
    {
        text = "";
        if (r.AvailableBytes < 1) return false;
        int n = r.GetByte();
        if (n > MaxBytes || r.AvailableBytes < n) return false;
        var bytes = r.PeekRemainingBytesSpan()[..n];
        try
        {
            text = Strict.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        r.SkipBytes(n);
        return true;
    }
}
