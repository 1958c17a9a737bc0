using System.Collections;
using System.Runtime.Serialization;
using Runtime;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend;

/// <summary>
/// A growable list of Booleans stored as 32-bit words under "v" (flags by level: claimed battle-pass and trophy-road
/// rewards). Every change through the list's own operations packs the words again; after a read the length is the
/// word count times 32.
/// </summary>
[Serializable]
[SerializeToJsonDirectly]
public class SerializedBoolList : IEnumerable<bool>, IDeserializationCallback
{
    private List<bool> _boolList = new();

    [SerializeField]
    [SerializeToJsonAs("v")]
    private List<uint> _numberList = new();

    public int Count => _boolList.Count;

    public bool this[int index]
    {
        get => _boolList[index];
        set
        {
            _boolList[index] = value;
            Pack();
        }
    }

    public void Add(bool value)
    {
        _boolList.Add(value);
        Pack();
    }

    public void AddRange(IEnumerable<bool> values)
    {
        _boolList.AddRange(values);
        Pack();
    }

    /// <summary>Removes the first entry equal to <paramref name="value"/>.</summary>
    public void Remove(bool value)
    {
        _boolList.Remove(value);
        Pack();
    }

    public void RemoveAt(int index)
    {
        _boolList.RemoveAt(index);
        Pack();
    }

    public void Clear()
    {
        _boolList.Clear();
        _numberList.Clear();
    }

    /// <summary>The index of the last entry that satisfies <paramref name="match"/>, -1 when none does.</summary>
    public int FindLastIndex(Predicate<bool> match) => _boolList.FindLastIndex(match);

    public void OnDeserialization(object? sender)
    {
        _numberList ??= new List<uint>();
        _boolList = BoolWords.Unpack(_numberList);
    }

    public List<bool>.Enumerator GetEnumerator() => _boolList.GetEnumerator();

    IEnumerator<bool> IEnumerable<bool>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The internal list itself: writing through it does not update the stored words.</summary>
    public static implicit operator List<bool>(SerializedBoolList list) => list._boolList;

    private void Pack() => _numberList = new List<uint>(BoolWords.Pack(_boolList));
}
