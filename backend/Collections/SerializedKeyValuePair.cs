using Veltrane.Serialization.Json;

namespace Tarvik.Backend;

/// <summary>A pair stored as an object with the key under "k" and the value under "v".</summary>
[Serializable]
[SerializeToJsonDirectly]
public class SerializedKeyValuePair<TKey, TValue>
{
    [SerializeToJsonAs("k")]
    public TKey key;

    [SerializeToJsonAs("v")]
    public TValue value;

    public SerializedKeyValuePair(TKey key, TValue value)
    {
        this.key = key;
        this.value = value;
    }

    // For the JSON reader, which creates records before it fills them.
    private SerializedKeyValuePair()
    {
        key = default!;
        value = default!;
    }
}
