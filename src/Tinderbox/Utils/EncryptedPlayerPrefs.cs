// Stored values with a keyed digest beside each one, so a value edited outside the game is ignored on reading.
// Values stay in the clear in the engine's stored preferences; K_encryption_check holds the digest and K_used_key
// the index of the secondary key it was made with. Depends on PlayerPrefs, Rand and PreferenceKeys only.
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Tinderbox.Utils;

public static class EncryptedPlayerPrefs
{
    public const string CheckSuffix = "_encryption_check";
    public const string UsedKeySuffix = "_used_key";

    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    private static string privateKey => PreferenceKeys.Current.PrivateKey;
    private static IReadOnlyList<string> keys => PreferenceKeys.Current.Keys;

    public static void SetInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        Span<char> text = stackalloc char[NumberChars];
        SaveEncryption(key, IntType, IntText(value, text));
    }

    public static void SetFloat(string key, float value)
    {
        PlayerPrefs.SetFloat(key, value);
        Span<char> text = stackalloc char[NumberChars];
        SaveEncryption(key, FloatType, FloatText(value, text));
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        PlayerPrefs.SetString(key, value);
        SaveEncryption(key, StringType, value);
    }

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
    {
        int value = PlayerPrefs.GetInt(key);
        return CheckEncryption(key, IntType, IntText(value, stackalloc char[NumberChars])) ? value : defaultValue;
    }

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue)
    {
        float value = PlayerPrefs.GetFloat(key);
        return CheckEncryption(key, FloatType, FloatText(value, stackalloc char[NumberChars])) ? value : defaultValue;
    }

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue)
    {
        string value = PlayerPrefs.GetString(key);
        return CheckEncryption(key, StringType, value) ? value : defaultValue;
    }

    public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) != 0;

    /// <summary>Whether the value entry exists; its digest is not looked at.</summary>
    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static void DeleteKey(string key)
    {
        var (check, used) = Entries(key);
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.DeleteKey(check);
        PlayerPrefs.DeleteKey(used);
    }

    /// <summary>MD5 of the UTF-8 bytes, as 32 lowercase hexadecimal characters.</summary>
    public static string Md5(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>Stores the digest of <paramref name="value"/> (the value text) made with a randomly picked secondary key.</summary>
    public static void SaveEncryption(string key, string type, string value) => SaveEncryption(key, type, value.AsSpan());

    private static void SaveEncryption(string key, string type, ReadOnlySpan<char> value)
    {
        var (check, used) = Entries(key);
        int index = Rand.Range(0, keys.Count);
        Span<char> digest = stackalloc char[32];
        Digest(type, index, value, digest);
        PlayerPrefs.SetString(check, digest);
        PlayerPrefs.SetInt(used, index);
    }

    /// <summary>True when the stored digest matches <paramref name="value"/> (the value text). Never logs or repairs.</summary>
    public static bool CheckEncryption(string key, string type, string value) => CheckEncryption(key, type, value.AsSpan());

    private static bool CheckEncryption(string key, string type, ReadOnlySpan<char> value)
    {
        var (check, used) = Entries(key);
        int index = PlayerPrefs.GetInt(used);
        if (index < 0 || index >= keys.Count) return false;
        if (!PlayerPrefs.HasKey(check)) return false;
        return string.Equals(PlayerPrefs.GetString(check), Digest(type, index, value), StringComparison.Ordinal);
    }

    // The names of a key's digest and key-index entries, made once per key: a coin picked up stores the count.
    private static readonly ConcurrentDictionary<string, (string Check, string Used)> s_entries = new(StringComparer.Ordinal);

    private static (string Check, string Used) Entries(string key) =>
        s_entries.GetOrAdd(key, static k => (k + CheckSuffix, k + UsedKeySuffix));

    private static string Digest(string type, int keyIndex, ReadOnlySpan<char> value)
    {
        Span<char> digest = stackalloc char[32];
        Digest(type, keyIndex, value, digest);
        return new string(digest);
    }

    // The digested text is put together, encoded and hashed in buffers on the stack, and the digest written as 32
    // lowercase hexadecimal characters into <paramref name="digest"/>.
    private static void Digest(string type, int keyIndex, ReadOnlySpan<char> value, Span<char> digest)
    {
        string secondary = keys[keyIndex];
        string priv = privateKey;
        int length = type.Length + priv.Length + secondary.Length + value.Length + 3;
        Span<char> text = length <= 256 ? stackalloc char[length] : new char[length];
        int at = 0;
        Append(text, ref at, type);
        Append(text, ref at, "_");
        Append(text, ref at, priv);
        Append(text, ref at, "_");
        Append(text, ref at, secondary);
        Append(text, ref at, "_");
        Append(text, ref at, value);
        int byteCount = Encoding.UTF8.GetByteCount(text);
        Span<byte> bytes = byteCount <= 768 ? stackalloc byte[byteCount] : new byte[byteCount];
        Encoding.UTF8.GetBytes(text, bytes);
        Span<byte> hash = stackalloc byte[16];
        MD5.HashData(bytes, hash);
        Convert.TryToHexStringLower(hash, digest, out _);
    }

    private static void Append(Span<char> to, ref int at, ReadOnlySpan<char> part)
    {
        part.CopyTo(to[at..]);
        at += part.Length;
    }

    // Room for any int, long or round-trip float text.
    private const int NumberChars = 32;

    private static ReadOnlySpan<char> IntText(int value, Span<char> buffer)
    {
        value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        return buffer[..n];
    }

    /// <summary>floor(value × 1000) in 32-bit arithmetic, so edits below a thousandth still check out.</summary>
    internal static string FloatText(float value) => new(FloatText(value, stackalloc char[NumberChars]));

    private static ReadOnlySpan<char> FloatText(float value, Span<char> buffer)
    {
        float scaled = value * 1000f;
        float floored = MathF.Floor(scaled);
        int n;
        // Whole numbers as integers ("-0" would be a second text for zero); beyond long range the float's own text.
        if (float.IsFinite(floored) && floored >= long.MinValue && floored < long.MaxValue)
            ((long)floored).TryFormat(buffer, out n, default, CultureInfo.InvariantCulture);
        else
            floored.TryFormat(buffer, out n, "R", CultureInfo.InvariantCulture);
        return buffer[..n];
    }
}
