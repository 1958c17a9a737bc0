/*
 * Keeps the ordered index of base keys stored for a container, because the provider interface
 * offers no way to list them. The index is read on first use into a List for order and a HashSet
 * for lookup, which must change together. AddNewKey, RemoveExistingKey and RemoveUnusedKeys edit
 * this copy, and SetKeys writes it back through the provider. The copy does not remember its
 * profile, so after ProfileIdentifier changes LoadKeys has to run before further edits.
 * LoadProfileKeys and DeleteProfileKeys read the stored list instead and leave the copy alone.
 */
using System.Text;

namespace Veltrane.Data;

/// <summary>What the key list of a provider needs from it.</summary>
public interface IProviderKeysCacheDataProvider
{
    string? DataIdentifier { get; set; }

    string? ProfileIdentifier { get; set; }

    IDictionaryProviderFormatter? Formatter { get; set; }

    string? GetString(string key);

    void SetString(string key, string value);

    void DeleteKey(string key);
}

/// <summary>
/// The index of a container's stored values: its base keys joined with ";" under "dict_formatter_meta_{id}".
/// A ";" or "\" inside a key is escaped with "\", so no key can split the list; lists without them read as before.
/// </summary>
public sealed class ProviderKeysCache
{
    public const string MetadataKeyFormat = "dict_formatter_meta_{0}";
    public static readonly string[] MetaSeparators = [";"];
    private const char Separator = ';';
    private const char Escape = '\\';

    private readonly IProviderKeysCacheDataProvider dictionaryDataProvider;
    private List<string>? keys;
    /// <summary>
    /// Holds the same keys as the list, compared by ordinal, so "Gold" and "gold" are two keys; it
    /// spares AddNewKey a scan of the list.
    /// </summary>
    private HashSet<string>? keySet;
    /// <summary>
    /// True while the copy may differ from the stored list; SetKeys does nothing when it is false.
    /// </summary>
    private bool isKeysDirty;

    public ProviderKeysCache(IProviderKeysCacheDataProvider dictionaryDataProvider)
    {
        this.dictionaryDataProvider = dictionaryDataProvider ?? throw new ArgumentNullException(nameof(dictionaryDataProvider));
    }

    /// <summary>The base keys in list order, loaded on first use.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            if (keys is null)
                LoadKeys();
            return keys!;
        }
    }

    /// <summary>
    /// The identifier "player" gives "dict_formatter_meta_player"; a null identifier formats as
    /// nothing and leaves the bare prefix.
    /// </summary>
    public static string GetMetadataKey(string? dataIdentifier) => string.Format(MetadataKeyFormat, dataIdentifier);

    public string GetMetadataKey() => GetMetadataKey(dictionaryDataProvider.DataIdentifier);

    public string GetProfileMetadataKey(string? profileIdentifier, string? dataIdentifier) =>
        DictionaryDataProvider.CreateProfileString(GetMetadataKey(dataIdentifier), profileIdentifier);

    public string GetProfileMetadataKey(string? profileIdentifier) => GetProfileMetadataKey(profileIdentifier, dictionaryDataProvider.DataIdentifier);

    public string GetProfileMetadataKey() => GetProfileMetadataKey(dictionaryDataProvider.ProfileIdentifier);

    /// <summary>
    /// Replaces the copy with the stored list of the provider's current profile, so key changes not
    /// yet written by SetKeys are dropped.
    /// </summary>
    public void LoadKeys()
    {
        isKeysDirty = false;
        keys = LoadProfileKeys(dictionaryDataProvider.ProfileIdentifier);
        keySet = new HashSet<string>(keys, StringComparer.Ordinal);
    }

    /// <summary>The stored key list of a profile; an empty or missing list gives no keys, empty pieces are kept.</summary>
    public List<string> LoadProfileKeys(string? profileIdentifier)
    {
        var stored = dictionaryDataProvider.GetString(GetProfileMetadataKey(profileIdentifier));
        var result = new List<string>();
        if (string.IsNullOrEmpty(stored))
            return result;
        // Repeated keys collapse onto their first position: "a;b;a" loads as a, b. Without this
        // the list and the set built from it would differ in size, and removing a key would leave
        // its second entry behind.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in Split(stored))
            if (seen.Add(key))
                result.Add(key);
        return result;
    }

    public void AddNewKey(string key)
    {
        EnsureKeys();
        if (keySet!.Add(key))
        {
            keys!.Add(key);
            isKeysDirty = true;
        }
    }

    public void RemoveExistingKey(string key)
    {
        EnsureKeys();
        if (keySet!.Remove(key))
        {
            keys!.Remove(key);
            isKeysDirty = true;
        }
        // Once no key is left the stored list goes at once, without waiting for SetKeys; this also
        // happens when the given key was not in the list.
        if (keys!.Count == 0)
            dictionaryDataProvider.DeleteKey(GetProfileMetadataKey());
    }

    public void RemoveUnusedKeys()
    {
        var toRemove = dictionaryDataProvider.Formatter?.KeysToRemove;
        if (toRemove is not { Count: > 0 })
            return;
        EnsureKeys();
        foreach (var key in toRemove)
            if (keySet!.Remove(key))
                keys!.Remove(key);
        // Marked dirty even if none of the formatter's keys were listed, so the next SetKeys
        // writes the list again.
        isKeysDirty = true;
    }

    public void SetKeys()
    {
        if (!isKeysDirty)
            return;
        EnsureKeys();
        // An empty index is deleted rather than stored, which makes ProfileMetadataKeyExists
        // answer false for it.
        if (keys!.Count == 0)
            dictionaryDataProvider.DeleteKey(GetProfileMetadataKey());
        else
            dictionaryDataProvider.SetString(GetProfileMetadataKey(), Join(keys));
        isKeysDirty = false;
    }

    public bool ProfileMetadataKeyExists(string? profileIdentifier) =>
        !string.IsNullOrEmpty(dictionaryDataProvider.GetString(GetProfileMetadataKey(profileIdentifier)));

    /// <summary>Deletes every value the profile's stored list names, then the list.</summary>
    public void DeleteProfileKeys(string? profileIdentifier)
    {
        // The names come from storage, so keys added since the last SetKeys are not covered. The
        // list goes last: if a delete throws midway, it still names the values that remain.
        foreach (var key in LoadProfileKeys(profileIdentifier))
            dictionaryDataProvider.DeleteKey(DictionaryDataProvider.CreateProfileString(key, profileIdentifier));
        dictionaryDataProvider.DeleteKey(GetProfileMetadataKey(profileIdentifier));
    }

    /// <summary>Forgets every key of the provider's own profile, as after its data was deleted.</summary>
    public void Clear()
    {
        keys = [];
        keySet = new HashSet<string>(StringComparer.Ordinal);
        isKeysDirty = false;
    }

    public static string Join(IEnumerable<string> keys)
    {
        var builder = new StringBuilder();
        var first = true;
        foreach (var key in keys)
        {
            if (!first)
                builder.Append(Separator);
            first = false;
            // The keys "a;b" and "c" become "a\;b;c", and a key ending in "\" gets it doubled so
            // that it cannot swallow the separator after it.
            foreach (var c in key)
            {
                if (c is Separator or Escape)
                    builder.Append(Escape);
                builder.Append(c);
            }
        }
        return builder.ToString();
    }

    public static List<string> Split(string stored)
    {
        var result = new List<string>();
        var current = new StringBuilder();
        for (var i = 0; i < stored.Length; i++)
        {
            var c = stored[i];
            // An escape takes the next character literally, whatever it is, so "a\;b;c" splits
            // into "a;b" and "c". A lone "\" at the very end has nothing to escape and is kept as
            // text.
            if (c == Escape && i + 1 < stored.Length)
                current.Append(stored[++i]);
            else if (c == Separator)
            {
                result.Add(current.ToString());
                current.Clear();
            }
            else
                current.Append(c);
        }
        // The last piece has no separator after it, so it is added here; "a;" therefore yields "a"
        // and an empty piece.
        result.Add(current.ToString());
        return result;
    }

    private void EnsureKeys()
    {
        if (keys is null)
            LoadKeys();
    }
}
