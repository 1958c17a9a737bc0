using Veltrane.Platform;

namespace Veltrane.AppleKeychain.Dummy;

/// <summary>
/// The key store where the platform has none: the engine's plain preferences. Nothing is protected, so callers
/// keep no secret here (nothing of this game does).
/// </summary>
public sealed class DummyAppleKeychainService : IAppleKeychainService
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Deinitialize()
    {
    }

    public bool AddItem(string key, string item)
    {
        var preferences = EngineBinding.Preferences;
        preferences.SetString(key, item);
        return preferences.Save();
    }

    public string? GetItem(string key)
    {
        var preferences = EngineBinding.Preferences;
        return preferences.HasKey(key) ? preferences.GetString(key) : null;
    }

    public bool RemoveItem(string key)
    {
        var preferences = EngineBinding.Preferences;
        if (preferences.HasKey(key))
            preferences.DeleteKey(key);
        return preferences.Save();
    }
}
