/*
 * Forwards preference calls to the runtime's store unchanged and narrows the result of a save to a
 * bool.
 */
using Runtime.Storage;

namespace Veltrane.Platform;

/// <summary>The engine's preferences store; a failed save is reported, not swallowed.</summary>
public sealed class EnginePreferences(Preferences preferences) : IPreferences
{
    public bool HasKey(string key) => preferences.HasKey(key);

    public string GetString(string key, string defaultValue = "") => preferences.GetString(key, defaultValue);

    public void SetString(string key, string value) => preferences.SetString(key, value);

    public void DeleteKey(string key) => preferences.DeleteKey(key);

    /// <summary>
    /// The result object is dropped here, so a caller that ignores false misses the failed write.
    /// </summary>
    public bool Save() => preferences.Save().Ok;
}
