using System.Runtime.Serialization;
using Runtime;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend;

/// <summary>
/// A fixed number of Booleans stored as 32-bit words under "v": Boolean i is bit (i mod 32) of word i / 32. After a
/// read the length is the word count times 32, the added entries false.
/// </summary>
[Serializable]
[SerializeToJsonDirectly]
public class SerializedBoolArray : IDeserializationCallback
{
    private bool[] _boolArray;

    [SerializeField]
    [SerializeToJsonAs("v")]
    private uint[] _numberArray;

    public SerializedBoolArray()
        : this(0)
    {
    }

    public SerializedBoolArray(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        _boolArray = new bool[size];
        _numberArray = BoolWords.Pack(_boolArray);
    }

    public int Length => _boolArray.Length;

    public bool this[int index]
    {
        get => _boolArray[index];
        set
        {
            _boolArray[index] = value;
            _numberArray = BoolWords.Pack(_boolArray);
        }
    }

    public void OnDeserialization(object? sender)
    {
        _numberArray ??= [];
        _boolArray = BoolWords.Unpack(_numberArray).ToArray();
    }

    /// <summary>The internal array itself: writing through it does not update the stored words.</summary>
    public static implicit operator bool[](SerializedBoolArray array) => array._boolArray;
}
