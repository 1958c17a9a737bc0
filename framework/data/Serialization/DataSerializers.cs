using Veltrane.Serialization.Json;

namespace Veltrane.Data.Serialization;

/// <summary>Turns one tag group of a container (key to <see cref="PropertyData"/>) into text and back.</summary>
public interface IDataSerializer
{
    SerializationFormat SerializationFormat { get; }

    string Serialize(object objectToSerialize);

    T? Deserialize<T>(string serializedData);
}

/// <summary>A serializer that can do its work on a worker thread and hand the text back on the main thread; the task is the worker's.</summary>
public interface IDataThreadedSerializer
{
    Task SerializeOnThread(object objectToSerialize, Action<string> callback);

    /// <summary>As the two-argument form; <paramref name="failed"/> gets an error of the worker, also on the main thread.</summary>
    Task SerializeOnThread(object objectToSerialize, Action<string> callback, Action<Exception> failed);
}

/// <summary>A serializer that can give its text already cut into chunks, without making the whole text first.</summary>
public interface IChunkedDataSerializer
{
    IReadOnlyList<string> SerializeToChunks(object objectToSerialize, int maxChunkLength);

    /// <summary>As <see cref="SerializeToChunks"/>, with the text made on a worker thread; the graph is captured
    /// before it returns, and <paramref name="callback"/> or <paramref name="failed"/> runs on the main thread.</summary>
    Task SerializeToChunksOnThread(object objectToSerialize, int maxChunkLength, Action<IReadOnlyList<string>> callback, Action<Exception> failed);
}

/// <summary>Base64 text of the framework's binary format. Each container has its own serializer, which sizes the
/// buffer of a save from the container's previous one.</summary>
public sealed class BinaryDataSerializer : IDataSerializer, IDataThreadedSerializer, IChunkedDataSerializer
{
    private readonly Base64ChunkHistory history = new();
    private int previousSize;

    public SerializationFormat SerializationFormat => SerializationFormat.Binary;

    public string Serialize(object objectToSerialize)
    {
        var text = VersionedBinaryFormat.Instance.WriteToString(objectToSerialize, Volatile.Read(ref previousSize), out var size);
        Volatile.Write(ref previousSize, size);
        return text;
    }

    public IReadOnlyList<string> SerializeToChunks(object objectToSerialize, int maxChunkLength)
    {
        var chunks = VersionedBinaryFormat.Instance.WriteToChunks(objectToSerialize, maxChunkLength, Volatile.Read(ref previousSize), history, out var size);
        Volatile.Write(ref previousSize, size);
        return chunks;
    }

    public Task SerializeToChunksOnThread(object objectToSerialize, int maxChunkLength, Action<IReadOnlyList<string>> callback, Action<Exception> failed)
    {
        var task = VersionedBinaryFormat.Instance.WriteToChunksOnThread(objectToSerialize, maxChunkLength, callback, failed,
            Volatile.Read(ref previousSize), history, out var size);
        Volatile.Write(ref previousSize, size);
        return task;
    }

    /// <summary>Unlike the general binary serializer, errors are raised: the container must know the data is unreadable.</summary>
    public T? Deserialize<T>(string serializedData)
    {
        if (string.IsNullOrEmpty(serializedData))
            throw new ArgumentNullException(nameof(serializedData), "There is no binary data to read.");
        return VersionedBinaryFormat.Instance.ReadFromString<T>(serializedData);
    }

    public Task SerializeOnThread(object objectToSerialize, Action<string> callback) => SerializeOnThread(objectToSerialize, callback, null);

    public Task SerializeOnThread(object objectToSerialize, Action<string> callback, Action<Exception>? failed)
    {
        var task = VersionedBinaryFormat.Instance.WriteToStringOnThread(objectToSerialize, callback, failed, Volatile.Read(ref previousSize), out var size);
        Volatile.Write(ref previousSize, size);
        return task;
    }
}

/// <summary>Compact JSON of the framework's object mapping; always synchronous.</summary>
public sealed class JsonDataSerializer : IDataSerializer
{
    public SerializationFormat SerializationFormat => SerializationFormat.Json;

    public string Serialize(object objectToSerialize) => Json.SerializeToString(objectToSerialize);

    public T? Deserialize<T>(string serializedData)
    {
        if (string.IsNullOrEmpty(serializedData))
            throw new ArgumentNullException(nameof(serializedData), "There is no JSON data to read.");
        var text = serializedData.AsSpan().Trim();
        if (text.Length == 0 || text[0] != '{' && text[0] != '[')
            throw new InvalidDataException("The stored text is not a JSON object or array.");
        return Json.DeserializeFromString<T>(serializedData);
    }
}
