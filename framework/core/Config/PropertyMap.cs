using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Veltrane;

/// <summary>
/// The ordered key map of a <see cref="PropertyTree"/> level: insertion order, ordinal keys. Small maps (most of a
/// document's) are searched linearly in two arrays; larger ones add a hash index, so big trees stay fast and small
/// ones stay small.
/// </summary>
public sealed class PropertyMap<TValue> : IReadOnlyDictionary<string, TValue>
{
    private const int LinearLimit = 8;
    private Entry[] entries;
    private int count;
    private Dictionary<string, int>? index;

    public PropertyMap()
        : this(0)
    {
    }

    public PropertyMap(int capacity)
    {
        entries = capacity == 0 ? [] : new Entry[capacity];
    }

    public int Count => count;

    public IEnumerable<string> Keys => entries.Take(count).Select(e => e.Key);

    public IEnumerable<TValue> Values => entries.Take(count).Select(e => e.Value);

    public TValue this[string key]
    {
        get => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"The key '{key}' is not in the tree.");
        set
        {
            var at = IndexOf(key);
            if (at >= 0)
                entries[at].Value = value;
            else
                Append(key, value);
        }
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out TValue value)
    {
        var at = IndexOf(key);
        if (at < 0)
        {
            value = default;
            return false;
        }
        value = entries[at].Value;
        return true;
    }

    public TValue? GetValueOrDefault(string key) => TryGetValue(key, out var value) ? value : default;

    /// <summary>Adds; a key already present raises the duplicate-key argument error.</summary>
    public void Add(string key, TValue value)
    {
        if (!TryAdd(key, value))
            throw new ArgumentException($"An item with the same key has already been added. Key: {key}", nameof(key));
    }

    public bool TryAdd(string key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (IndexOf(key) >= 0)
            return false;
        Append(key, value);
        return true;
    }

    public bool Remove(string key) => Remove(key, out _);

    public bool Remove(string key, [MaybeNullWhen(false)] out TValue value)
    {
        var at = IndexOf(key);
        if (at < 0)
        {
            value = default;
            return false;
        }
        value = entries[at].Value;
        Array.Copy(entries, at + 1, entries, at, count - at - 1);
        count--;
        entries[count] = default;
        index = null;
        if (count > LinearLimit)
            BuildIndex();
        return true;
    }

    public KeyValuePair<string, TValue> GetAt(int position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(position, count);
        return new KeyValuePair<string, TValue>(entries[position].Key, entries[position].Value);
    }

    public void Clear()
    {
        Array.Clear(entries, 0, count);
        count = 0;
        index = null;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<string, TValue>> IEnumerable<KeyValuePair<string, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(string key)
    {
        if (index is not null)
            return index.TryGetValue(key, out var at) ? at : -1;
        for (var i = 0; i < count; i++)
            if (string.Equals(entries[i].Key, key, StringComparison.Ordinal))
                return i;
        return -1;
    }

    private void Append(string key, TValue value)
    {
        if (count == entries.Length)
            Array.Resize(ref entries, count == 0 ? 4 : count * 2);
        entries[count] = new Entry(key, value);
        count++;
        if (index is not null)
            index[key] = count - 1;
        else if (count > LinearLimit)
            BuildIndex();
    }

    private void BuildIndex()
    {
        index = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
            index[entries[i].Key] = i;
    }

    private struct Entry(string key, TValue value)
    {
        public string Key = key;
        public TValue Value = value;
    }

    /// <summary>Walks the entries in order; the map must not change meanwhile.</summary>
    public struct Enumerator(PropertyMap<TValue> map) : IEnumerator<KeyValuePair<string, TValue>>
    {
        private int position = -1;

        public readonly KeyValuePair<string, TValue> Current => new(map.entries[position].Key, map.entries[position].Value);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++position < map.count;

        public void Reset() => position = -1;

        public readonly void Dispose()
        {
        }
    }
}
