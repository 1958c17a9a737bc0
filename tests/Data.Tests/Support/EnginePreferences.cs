/*
 * Passes preference reads, writes and deletes on to the engine's store and records saving: Save
 * counts the request, keeps the full result in LastSave and returns only its Ok flag.
 */
using Veltrane.Platform;

namespace Data.Tests;

/// <summary>The engine's preferences store behind the framework's preferences seam.</summary>
internal sealed class EnginePreferences(Runtime.Storage.Preferences preferences) : IPreferences
{
    /// <summary>
    /// Success before any save too; SaveCount tells the two apart.
    /// </summary>
    public Runtime.Storage.StorageResult LastSave { get; private set; } = Runtime.Storage.StorageResult.Success;

    public bool HasKey(string key) => preferences.HasKey(key);

    public string GetString(string key, string defaultValue = "") => preferences.GetString(key, defaultValue);

    public void SetString(string key, string value) => preferences.SetString(key, value);

    public void DeleteKey(string key) => preferences.DeleteKey(key);

    /// <summary>How many saves were asked for.</summary>
    public int SaveCount { get; private set; }

    public bool Save()
    {
        // Counted before the store is called, so a failed save counts as well.
        SaveCount++;
        LastSave = preferences.Save();
        return LastSave.Ok;
    }
}
