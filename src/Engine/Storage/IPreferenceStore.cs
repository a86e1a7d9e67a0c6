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
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes (the loop calls it once per frame; cheap when nothing changed).</summary>
    void Flush();
}
