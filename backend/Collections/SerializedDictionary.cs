using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.Serialization;
using Runtime;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend;

/// <summary>
/// A map stored as two parallel lists, keys under "k" and values under "v". Between the hooks the map is the truth
/// and the lists only its stored form: operations change the map, the hooks move it to and from the lists.
/// </summary>
[Serializable]
[SerializeToJsonDirectly]
public class SerializedDictionary<TKey, TValue> : IDeserializationCallback, IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    [SerializeField]
    [SerializeToJsonAs("k")]
    private List<TKey> keys = new();

    [SerializeField]
    [SerializeToJsonAs("v")]
    private List<TValue> values = new();

    private readonly Dictionary<TKey, TValue> dictionary = new();

    public int Count => dictionary.Count;

    /// <summary>A missing key fails with <see cref="KeyNotFoundException"/>.</summary>
    public TValue this[TKey key]
    {
        get => dictionary[key];
        set => dictionary[key] = value;
    }

    /// <summary>Adds a new entry; a key already present fails with <see cref="ArgumentException"/>.</summary>
    public void Add(TKey key, TValue value) => dictionary.Add(key, value);

    public void Remove(TKey key) => dictionary.Remove(key);

    public bool ContainsKey(TKey key) => dictionary.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => dictionary.TryGetValue(key, out value);

    /// <summary>Empties the map; the stored lists keep their content until <see cref="OnBeforeSerialize"/>.</summary>
    public void Clear() => dictionary.Clear();

    /// <summary>Rebuilds the map after a JSON read: pairs up to the shorter list; a repeated or null key fails.</summary>
    public void OnDeserialization(object? sender)
    {
        keys ??= new List<TKey>();
        values ??= new List<TValue>();
        dictionary.Clear();
        for (var i = 0; i < keys.Count && i < values.Count; i++)
            dictionary.Add(keys[i], values[i]);
    }

    /// <summary>Rebuilds the map after an engine read: keys without a value get the value type's default, which stays in the list.</summary>
    public void OnAfterDeserialize()
    {
        keys ??= new List<TKey>();
        values ??= new List<TValue>();
        dictionary.Clear();
        while (values.Count < keys.Count)
            values.Add(default!);
        for (var i = 0; i < keys.Count; i++)
            dictionary.Add(keys[i], values[i]);
    }

    /// <summary>Refreshes the two stored lists from the map, pair i being the i-th entry of its enumeration.</summary>
    public void OnBeforeSerialize()
    {
        keys ??= new List<TKey>();
        values ??= new List<TValue>();
        keys.Clear();
        values.Clear();
        using var entries = dictionary.GetEnumerator();
        while (entries.MoveNext())
        {
            keys.Add(entries.Current.Key);
            values.Add(entries.Current.Value);
        }
    }

    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => dictionary.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
