namespace Engine;

/// <summary>The device's stored preferences: integers, floats and strings by name. A missing entry reads 0, 0.0 or "".</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>Stores the text in <paramref name="value"/>; a store may keep it without making a string (a digest
    /// rewritten at every coin picked up). Reading it back gives a string as usual.</summary>
    void SetString(string key, ReadOnlySpan<char> value) => SetString(key, new string(value));
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes (the loop calls it once per frame; cheap when nothing changed).</summary>
    void Flush();
}
