// The key material mixed into every digest of the stored-value store. A product may set its own in an optional
// "security.json" in the data folder; the built-in default must never change, or every stored value reads as tampered.
// The keys are never written to the log.
using System.Text.Json;
using Engine;

namespace Tinderbox.Utils;

public sealed class PreferenceKeys
{
    public const string FileName = "security.json";
    public const int PrivateKeyLength = 20;
    public const int SecondaryKeyCount = 3;
    public const int SecondaryKeyLength = 3;

    /// <summary>The built-in key material, used when the loop has none of its own.</summary>
    public static PreferenceKeys Default { get; } = new("Xq7Tz2Lm9Rb4Kw1Hn8Vd", ["a3F", "Q8k", "7Zp"]);

    private readonly string[] _keys;

    /// <summary>Checks the form (alphanumeric, 20 characters and three of 3); the message names the wrong part, never the key.</summary>
    public PreferenceKeys(string privateKey, IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        ArgumentNullException.ThrowIfNull(keys);
        if (privateKey.Length != PrivateKeyLength || !IsAlphanumeric(privateKey))
            throw new ArgumentException($"The private key must be {PrivateKeyLength} letters or digits.", nameof(privateKey));
        if (keys.Count != SecondaryKeyCount)
            throw new ArgumentException($"There must be {SecondaryKeyCount} secondary keys, not {keys.Count}.", nameof(keys));
        for (int i = 0; i < keys.Count; i++)
            if (keys[i] is null || keys[i].Length != SecondaryKeyLength || !IsAlphanumeric(keys[i]))
                throw new ArgumentException($"Secondary key {i} must be {SecondaryKeyLength} letters or digits.", nameof(keys));
        PrivateKey = privateKey;
        _keys = keys.ToArray();
    }

    public string PrivateKey { get; }

    public IReadOnlyList<string> Keys => _keys;

    /// <summary>
    /// Reads "security.json" from <paramref name="directory"/>: {"privateKey": "...", "keys": ["...", "...", "..."]}.
    /// No file gives <see cref="Default"/>. Anything else of that name that is not a valid file (a folder, a dangling
    /// link, no read permission, not UTF-8, wrong content) throws <see cref="InvalidDataException"/> naming the file:
    /// falling back silently would store values under keys the product did not mean. A UTF-8 byte-order mark is fine.
    /// </summary>
    public static PreferenceKeys Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        switch (SafeFile.TryReadAll(path, 64 * 1024, out var bytes, out var reason))
        {
            case FileReadStatus.Missing:
                return Default;
            case FileReadStatus.Folder or FileReadStatus.Unreadable:
                throw new InvalidDataException($"{path} cannot be read: {reason}.");
        }
        // A byte-order mark is how some editors save UTF-8; it is not part of the JSON.
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        try
        {
            var strict = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
            strict.GetCharCount(text);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new InvalidDataException($"{path} is not valid UTF-8 text.");
        }
        try
        {
            using var doc = JsonDocument.Parse(text.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: the top level must be an object.");
            if (!root.TryGetProperty("privateKey", out var pk) || pk.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"{path}: \"privateKey\" must be a text.");
            if (!root.TryGetProperty("keys", out var ks) || ks.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{path}: \"keys\" must be a list of texts.");
            var keys = new List<string>();
            foreach (var k in ks.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{path}: \"keys\" must be a list of texts.");
                keys.Add(k.GetString()!);
            }
            return new PreferenceKeys(pk.GetString()!, keys);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{path} is not valid JSON (line {ex.LineNumber + 1}).", ex);
        }
        catch (InvalidOperationException ex)
        {
            throw new InvalidDataException($"{path} holds a text that cannot be read ({ex.Message.TrimEnd('.')}).", ex);
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException($"{path}: {ex.Message.Split(" (Parameter")[0]}", ex);
        }
    }

    /// <summary>The key material of the running loop (set with <c>loop.SetService</c>), else the default.</summary>
    public static PreferenceKeys Current => EngineLoop.Current?.FindService<PreferenceKeys>() ?? Default;

    private static bool IsAlphanumeric(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    // The keys stay out of any text form that might reach a log.
    public override string ToString() => nameof(PreferenceKeys);
}
