namespace Veltrane.Data;

/// <summary>The formatter's whole content as a key to text map, with the keys the provider must delete next.</summary>
public class DictionaryProviderFormatter : IDictionaryProviderFormatter
{
    protected Dictionary<string, string> cache = new(StringComparer.Ordinal);

    public List<string> KeysToRemove { get; } = [];

    public virtual void SetAllData(Dictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var key in cache.Keys)
            if (!data.ContainsKey(key) && !KeysToRemove.Contains(key))
                KeysToRemove.Add(key);
        // A key written again must not be deleted by a removal queued before.
        KeysToRemove.RemoveAll(data.ContainsKey);
        cache = data;
    }

    public virtual void SetSelectedData(Dictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var (key, value) in data)
            SetData(key, value);
    }

    public virtual void SetData(string key, string value)
    {
        cache[key] = value;
        KeysToRemove.Remove(key);
    }

    public virtual Dictionary<string, string> GetAllData() => cache;

    public virtual string? GetData(string key) => cache.GetValueOrDefault(key);
}

/// <summary>The formatter of the dictionary container: its entries are the provider's entries.</summary>
public class DictionaryContainerFormatter : DictionaryProviderFormatter, IDictionaryContainerFormatter
{
    public void PushAllData(Dictionary<string, string> data) => SetAllData(data);

    public void PushSelectedData(Dictionary<string, string> data) => SetSelectedData(data);

    public void PushData(string key, string value) => SetData(key, value);

    public Dictionary<string, string> PullAllData() => GetAllData();

    public string? PullData(string key) => GetData(key);

    public void DeleteKey(string key)
    {
        if (cache.Remove(key) && !KeysToRemove.Contains(key))
            KeysToRemove.Add(key);
    }
}
