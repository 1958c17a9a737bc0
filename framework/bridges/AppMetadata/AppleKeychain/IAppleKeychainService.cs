namespace Veltrane.AppleKeychain;

/// <summary>The platform's secure key store.</summary>
[ServiceIdentifyingType]
public interface IAppleKeychainService : ICoreService
{
    bool AddItem(string key, string item);

    /// <summary>The item kept under <paramref name="key"/>; null when there is none.</summary>
    string? GetItem(string key);

    bool RemoveItem(string key);
}
