using System.Collections;

namespace Veltrane.Audio;

/// <summary>
/// The audio service's stored and temporary values. Stored ones live in the data service's local container when
/// there is one, and otherwise in memory for the process, still shared by key. Temporary ones are never cleared:
/// they outlive a restart of the service, and the first caller of a key decides its initial value.
/// </summary>
public static class AudioProperties
{
    private static readonly Dictionary<string, SmartProperty<float>> floatTemporaryProperties = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SmartProperty<IEnumerator?>> iEnumeratorTemporaryProperties = new(StringComparer.Ordinal);
    // Without a data service the stored values still have to be one cell per key, or a mute set here would not be
    // seen by the source that reads it there.
    private static readonly Dictionary<string, object> inMemory = new(StringComparer.Ordinal);

    public static SmartProperty<float> GetPersistentFloatProperty(string key, float defaultValue) => Persistent(key, defaultValue);

    public static SmartProperty<int> GetPersistentIntProperty(string key, int defaultValue) => Persistent(key, defaultValue);

    public static SmartProperty<bool> GetPersistentBoolProperty(string key, bool defaultValue) => Persistent(key, defaultValue);

    public static SmartProperty<float> GetTemporaryFloatProperty(string key, float defaultValue) =>
        Temporary(floatTemporaryProperties, key, defaultValue);

    public static SmartProperty<IEnumerator?> GetTemporaryIEnumeratorProperty(string key, IEnumerator? defaultValue) =>
        Temporary(iEnumeratorTemporaryProperties, key, defaultValue);

    /// <summary>Forgets every value kept by this class (a new process).</summary>
    internal static void ForgetAll()
    {
        inMemory.Clear();
        floatTemporaryProperties.Clear();
        iEnumeratorTemporaryProperties.Clear();
    }

    private static SmartProperty<T> Persistent<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Core.Data is { } data && data.GetProperty(key, defaultValue, data.DefaultLocalContainerKey) is { } stored)
            return stored;
        if (inMemory.TryGetValue(key, out var existing) && existing is SmartProperty<T> typed)
            return typed;
        var created = new SmartProperty<T>(defaultValue);
        inMemory[key] = created;
        return created;
    }

    private static SmartProperty<T> Temporary<T>(Dictionary<string, SmartProperty<T>> map, string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!map.TryGetValue(key, out var property))
        {
            property = new SmartProperty<T>(defaultValue);
            map[key] = property;
        }
        return property;
    }
}
