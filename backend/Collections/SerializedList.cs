using System.Collections;
using Runtime;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend;

/// <summary>A list stored as an object with its elements under "v".</summary>
[Serializable]
[SerializeToJsonDirectly]
public class SerializedList<T> : IEnumerable<T>
{
    [SerializeField]
    [SerializeToJsonAs("v")]
    private List<T> list = new();

    // A stored null reads as an empty list.
    private List<T> Items => list ??= new List<T>();

    public int Count => Items.Count;

    /// <summary>A position outside the list fails with <see cref="ArgumentOutOfRangeException"/>.</summary>
    public T this[int index]
    {
        get => Items[index];
        set => Items[index] = value;
    }

    public void Add(T value) => Items.Add(value);

    /// <summary>Removes the first equal element, if any.</summary>
    public void Remove(T value) => Items.Remove(value);

    public void RemoveAt(int index) => Items.RemoveAt(index);

    public void Clear() => Items.Clear();

    public List<T>.Enumerator GetEnumerator() => Items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
