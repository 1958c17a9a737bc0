namespace Veltrane.Platform;

/// <summary>The engine's persistent key-value preferences, as far as the framework core needs them.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes pending changes; false when the write failed.</summary>
    bool Save();
}
