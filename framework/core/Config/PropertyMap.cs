using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Veltrane;

/// <summary>
/// The ordered key map of a <see cref="PropertyTree"/> level: insertion order, ordinal keys. Small maps (most of a
/// document's) are searched linearly in two arrays; larger ones add a hash index, so big trees stay fast and small
/// ones stay small. A map filled from a parsed document holds each value as its place in the document until the
/// value is first asked for, so walking a document builds no object per value.
/// </summary>
public sealed class PropertyMap<TValue> : IReadOnlyDictionary<string, TValue>
{
    private const int LinearLimit = 8;
    private Entry[] entries;
    private int count;
    private Dictionary<string, int>? index;
    private readonly IValueSource<TValue>? source;

    public PropertyMap()
        : this(0)
    {
    }

    public PropertyMap(int capacity)
    {
        entries = capacity == 0 ? [] : new Entry[capacity];
    }

    internal PropertyMap(int capacity, IValueSource<TValue> source)
        : this(capacity)
    {
        this.source = source;
    }

    /// <summary>Where values not yet made come from; null for a map built in code.</summary>
    internal IValueSource<TValue>? Source => source;

    public int Count => count;

    public IEnumerable<string> Keys => entries.Take(count).Select(e => e.Key);

    public IEnumerable<TValue> Values
    {
        get
        {
            for (var i = 0; i < count; i++)
                yield return ValueAt(i);
        }
    }

    public TValue this[string key]
    {
        get => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"The key '{key}' is not in the tree.");
        set
        {
            var at = IndexOf(key);
            if (at >= 0)
                entries[at] = new Entry(key, value);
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
        value = ValueAt(at);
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
        value = ValueAt(at);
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
        return new KeyValuePair<string, TValue>(entries[position].Key, ValueAt(position));
    }

    /// <summary>The position of <paramref name="key"/>, or -1.</summary>
    internal int Find(string key) => IndexOf(key);

    /// <summary>The entry at <paramref name="position"/> as it is held: its value, or (when not made yet) its place
    /// in <see cref="Source"/>, without making it.</summary>
    internal string PeekAt(int position, out TValue? value, out int place)
    {
        ref var entry = ref entries[position];
        place = Volatile.Read(ref entry.Place);
        value = place < 0 ? entry.Value : default;
        return entry.Key;
    }

    /// <summary>Appends a value that <see cref="Source"/> makes when first asked for; the key must be new.</summary>
    internal void AddFromSource(string key, int place) => Append(new Entry(key, default!) { Place = place });

    private TValue ValueAt(int position)
    {
        ref var entry = ref entries[position];
        if (Volatile.Read(ref entry.Place) < 0)
            return entry.Value;
        // Readers on several threads must all get the one object a place makes.
        lock (source!)
        {
            if (entry.Place >= 0)
            {
                entry.Value = source.Make(entry.Place);
                Volatile.Write(ref entry.Place, -1);
            }
        }
        return entry.Value;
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

    private void Append(string key, TValue value) => Append(new Entry(key, value));

    private void Append(Entry entry)
    {
        if (count == entries.Length)
            Array.Resize(ref entries, count == 0 ? 4 : count * 2);
        entries[count] = entry;
        count++;
        if (index is not null)
            index[entry.Key] = count - 1;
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
        // The value's place in the source while it is not made yet; -1 once it is (or for a value set in code).
        public int Place = -1;
    }

    /// <summary>Walks the entries in order; the map must not change meanwhile.</summary>
    public struct Enumerator(PropertyMap<TValue> map) : IEnumerator<KeyValuePair<string, TValue>>
    {
        private int position = -1;

        public readonly KeyValuePair<string, TValue> Current => new(map.entries[position].Key, map.ValueAt(position));

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++position < map.count;

        public void Reset() => position = -1;

        public readonly void Dispose()
        {
        }
    }
}

/// <summary>Makes the values a <see cref="PropertyMap{TValue}"/> holds by place until they are asked for.</summary>
internal interface IValueSource<out TValue>
{
    TValue Make(int place);
}
