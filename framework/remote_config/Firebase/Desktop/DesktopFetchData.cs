using Vendors.Firebase;

namespace Veltrane.Firebase.Desktop;

/// <summary>
/// A report of the desktop's remote configuration, read on the worker thread it arrived on: whether a fetch brought
/// a newer template, the entries it sets (in the server's order) and the keys it removes.
/// </summary>
public sealed class DesktopFetchData
{
    public bool Fetched { get; init; }

    public List<KeyValuePair<string, string>> ChangedEntries { get; } = new();

    public List<string> ChangedKeys { get; } = new();

    public List<string> RemovedKeys { get; } = new();

    /// <summary>A fetch: every value of a newer template, nothing when the held one is current.</summary>
    public static DesktopFetchData Parse(RemoteConfigFetchResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var data = new DesktopFetchData { Fetched = result.Fetched };
        if (result.Fetched)
            data.AddChanged(result.Values);
        return data;
    }

    /// <summary>An update published while the game runs.</summary>
    public static DesktopFetchData Parse(RemoteConfigUpdate update)
    {
        ArgumentNullException.ThrowIfNull(update);
        var data = new DesktopFetchData { Fetched = true };
        data.AddChanged(update.ChangedEntries);
        data.RemovedKeys.AddRange(update.RemovedKeys);
        return data;
    }

    private void AddChanged(IEnumerable<KeyValuePair<string, string>> entries)
    {
        foreach (var entry in entries)
        {
            ChangedEntries.Add(entry);
            ChangedKeys.Add(entry.Key);
        }
    }
}
