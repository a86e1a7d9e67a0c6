/*
 * Keeps each preference as a kind letter plus culture-independent text, the same pair
 * FilePreferenceStore writes to and reads from JSON. Setters and deletions change Values and raise
 * Dirty; getters parse the text on every read. Flush lowers Dirty, and FilePreferenceStore
 * overrides it to save first.
 */
using System.Globalization;

namespace Engine;

/// <summary>Preferences kept in memory only; the default for tests and headless runs.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    internal readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);

    internal readonly record struct PrefValue(char Kind, string Text)
    {
        public static PrefValue Of(int v) => new('i', v.ToString(CultureInfo.InvariantCulture));
        public static PrefValue Of(float v) => new('f', v.ToString("R", CultureInfo.InvariantCulture));
        public static PrefValue Of(string v) => new('s', v);
    }

    /// <summary>
    /// Loading a file fills Values directly and leaves this false, so reading alone causes no save.
    /// </summary>
    protected bool Dirty { get; set; }

    /// <summary>
    /// Kinds are not converted: after SetFloat("a", 1f), GetInt("a", 7) returns 7. Text loaded from
    /// a file may not be a number, so a failed parse also gives the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == 'i' && int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == 'f' && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == 's' ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    /// <summary>
    /// Null becomes "" because a null text in the file would make FilePreferenceStore.Parse reject
    /// the whole file.
    /// </summary>
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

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
