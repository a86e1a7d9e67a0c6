using System.Globalization;

namespace Engine;

/// <summary>Preferences kept in memory only; the default for tests and headless runs.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    internal readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);

    // Numbers are kept as numbers and turned into text only when saved: a coin count set in play makes no string.
    internal readonly struct PrefValue
    {
        private readonly string? _text;
        private readonly char[]? _chars;
        private readonly int _int;
        private readonly float _float;

        /// <summary>A value as read from a file: its kind and text.</summary>
        public PrefValue(char kind, string text)
        {
            Kind = kind;
            _text = text;
        }

        private PrefValue(char[] chars)
        {
            Kind = 's';
            _chars = chars;
        }

        private PrefValue(char kind, int i, float f)
        {
            Kind = kind;
            _int = i;
            _float = f;
        }

        public char Kind { get; }

        public static PrefValue Of(int v) => new('i', v, 0f);
        public static PrefValue Of(float v) => new('f', 0, v);
        public static PrefValue Of(string v) => new('s', v);
        public static PrefValue Of(ReadOnlySpan<char> v) => new(v.ToArray());

        /// <summary>Text kept in a buffer of its own (set from a span), rewritten in place by a text as long.</summary>
        public char[]? Chars => _chars;

        public bool TryGetInt(out int value)
        {
            value = _int;
            return Kind == 'i' && (_text is null || int.TryParse(_text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value));
        }

        public bool TryGetFloat(out float value)
        {
            value = _float;
            return Kind == 'f' && (_text is null || float.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out value));
        }

        public string? String => Kind != 's' ? null : _text ?? new string(_chars);

        /// <summary>The stored text: a number as the invariant culture writes it ("R" for floats), else the text itself.</summary>
        public ReadOnlySpan<char> Text(Span<char> buffer)
        {
            if (_text is not null) return _text;
            if (_chars is not null) return _chars;
            int n;
            if (Kind == 'i') _int.TryFormat(buffer, out n, default, CultureInfo.InvariantCulture);
            else _float.TryFormat(buffer, out n, "R", CultureInfo.InvariantCulture);
            return buffer[..n];
        }
    }

    /// <summary>
    /// Loading a file fills Values directly and leaves this false, so reading alone causes no save.
    /// </summary>
    protected bool Dirty { get; set; }

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.TryGetInt(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.TryGetFloat(out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.String is { } s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    /// <summary>
    /// Null becomes "" because a null text in the file would make FilePreferenceStore.Parse reject
    /// the whole file.
    /// </summary>
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    public void SetString(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old.Chars is { } chars && chars.Length == value.Length)
        {
            value.CopyTo(chars);
            Dirty = true;
        }
        else Set(key, PrefValue.Of(value));
    }

    private void Set(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = v;
        Dirty = true;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        Dirty = true;
    }

    public virtual void Flush() => Dirty = false;
}
