namespace Veltrane.Data;

/// <summary>
/// A provider over a store that cannot list its keys: it keeps each container's base keys in a stored key list
/// (<see cref="ProviderKeysCache"/>), so a value is reachable only through its key in that list.
/// </summary>
public abstract class KeysStoringDictionaryDataProvider : DictionaryDataProvider, IProviderKeysCacheDataProvider
{
    protected readonly ProviderKeysCache providerKeysCache;

    protected KeysStoringDictionaryDataProvider()
    {
        providerKeysCache = new ProviderKeysCache(this);
    }

    public ProviderKeysCache KeysCache => providerKeysCache;

    /// <summary>
    /// Writes the formatter's content as the container's complete data: a stored key it does not hold (a chunk of an
    /// earlier, longer save the formatter never loaded) is deleted too, so no stale chunk joins the next load.
    /// </summary>
    public override void SaveAll(Action<IDataOperationResult>? callback)
    {
        var formatter = RequiredFormatter;
        var current = formatter.GetAllData();
        foreach (var key in providerKeysCache.Keys)
            if (!current.ContainsKey(key) && !formatter.KeysToRemove.Contains(key))
                formatter.KeysToRemove.Add(key);
        providerKeysCache.RemoveUnusedKeys();
        SetAllData();
        providerKeysCache.SetKeys();
        PersistAll(callback);
    }

    public override void SaveProperties(IReadOnlyCollection<string> keys, Action<IDataOperationResult>? callback)
    {
        providerKeysCache.RemoveUnusedKeys();
        foreach (var key in keys)
            SetProfileString(key, RequiredFormatter.GetData(key) ?? "");
        providerKeysCache.SetKeys();
        PersistSelectedKeys(keys.Select(CreateProfileString).ToList(), callback);
    }

    public override void SaveProperty(string key, Action<IDataOperationResult>? callback)
    {
        providerKeysCache.RemoveUnusedKeys();
        SetProfileString(key, RequiredFormatter.GetData(key) ?? "");
        providerKeysCache.SetKeys();
        PersistKey(CreateProfileString(key), callback);
    }

    public override void SetProfileString(string key, string value)
    {
        providerKeysCache.AddNewKey(key);
        SetString(CreateProfileString(key), value);
    }

    public override void DeleteProfileKey(string key)
    {
        providerKeysCache.RemoveExistingKey(key);
        DeleteKey(CreateProfileString(key));
    }

    public override List<string>? GetAllDataKeys() => providerKeysCache.Keys.ToList();

    public override void IsProfileEmpty(string? profileIdentifier, Action<bool, bool>? callback) =>
        callback?.Invoke(true, !providerKeysCache.ProfileMetadataKeyExists(profileIdentifier));

    /// <summary>
    /// Deletes what the profile's key list names, and the list. For this provider's own profile the keys it holds in
    /// memory and the formatter's content go too, so the next save cannot write the old entries back. The deletion is
    /// persisted and its outcome reported.
    /// </summary>
    public override void DeleteProfileData(string? profileIdentifier, Action<IDataOperationResult>? callback)
    {
        providerKeysCache.DeleteProfileKeys(profileIdentifier);
        if (string.Equals(profileIdentifier ?? "", ProfileIdentifier ?? "", StringComparison.Ordinal))
        {
            providerKeysCache.Clear();
            if (Formatter is { } formatter)
            {
                formatter.SetAllData(new Dictionary<string, string>(StringComparer.Ordinal));
                formatter.KeysToRemove.Clear();
            }
        }
        PersistAll(callback);
    }

    string? IProviderKeysCacheDataProvider.GetString(string key) => GetString(key);

    void IProviderKeysCacheDataProvider.SetString(string key, string value) => SetString(key, value);

    void IProviderKeysCacheDataProvider.DeleteKey(string key) => DeleteKey(key);
}
