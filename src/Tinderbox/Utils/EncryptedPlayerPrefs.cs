// Stored values with a keyed digest beside each one, so a value edited outside the game is ignored on reading.
// Values stay in the clear in the engine's stored preferences; K_encryption_check holds the digest and K_used_key
// the index of the secondary key it was made with. Depends on PlayerPrefs, Rand and PreferenceKeys only.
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
        SaveEncryption(key, IntType, IntText(value));
    }

    public static void SetFloat(string key, float value)
    {
        PlayerPrefs.SetFloat(key, value);
        SaveEncryption(key, FloatType, FloatText(value));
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
        return CheckEncryption(key, IntType, IntText(value)) ? value : defaultValue;
    }

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue)
    {
        float value = PlayerPrefs.GetFloat(key);
        return CheckEncryption(key, FloatType, FloatText(value)) ? value : defaultValue;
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
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.DeleteKey(key + CheckSuffix);
        PlayerPrefs.DeleteKey(key + UsedKeySuffix);
    }

    /// <summary>MD5 of the UTF-8 bytes, as 32 lowercase hexadecimal characters.</summary>
    public static string Md5(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>Stores the digest of <paramref name="value"/> (the value text) made with a randomly picked secondary key.</summary>
    public static void SaveEncryption(string key, string type, string value)
    {
        int index = Rand.Range(0, keys.Count);
        PlayerPrefs.SetString(key + CheckSuffix, Digest(type, index, value));
        PlayerPrefs.SetInt(key + UsedKeySuffix, index);
    }

    /// <summary>True when the stored digest matches <paramref name="value"/> (the value text). Never logs or repairs.</summary>
    public static bool CheckEncryption(string key, string type, string value)
    {
        int index = PlayerPrefs.GetInt(key + UsedKeySuffix);
        if (index < 0 || index >= keys.Count) return false;
        string checkKey = key + CheckSuffix;
        if (!PlayerPrefs.HasKey(checkKey)) return false;
        return string.Equals(PlayerPrefs.GetString(checkKey), Digest(type, index, value), StringComparison.Ordinal);
    }

    private static string Digest(string type, int keyIndex, string value) =>
        Md5(type + "_" + privateKey + "_" + keys[keyIndex] + "_" + value);

    internal static string IntText(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>floor(value × 1000) in 32-bit arithmetic, so edits below a thousandth still check out.</summary>
    internal static string FloatText(float value)
    {
        float scaled = value * 1000f;
        float floored = MathF.Floor(scaled);
        // Whole numbers as integers ("-0" would be a second text for zero); beyond long range the float's own text.
        if (float.IsFinite(floored) && floored >= long.MinValue && floored < long.MaxValue)
            return ((long)floored).ToString(CultureInfo.InvariantCulture);
        return floored.ToString("R", CultureInfo.InvariantCulture);
    }
}
