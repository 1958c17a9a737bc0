using System.Buffers;
using Veltrane.Serialization;
using Veltrane.Utility;

namespace Veltrane.Data.Serialization;

/// <summary>
/// The framework's binary object format (described in framework/data/README.md): a header with the format version,
/// then typed values written field by field; type names are read back only through the allow-list registry. Data in
/// any other format is refused with <see cref="InvalidDataException"/>; nothing in it is ever executed.
/// </summary>
public sealed class VersionedBinaryFormat : IBinaryObjectFormat
{
    public static VersionedBinaryFormat Instance { get; } = new();

    public byte[] Write(object graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        using var writer = BinaryDataWriter.Encode(graph, 0);
        return writer.Written.ToArray();
    }

    public object? Read(ReadOnlySpan<byte> data, Type expectedType)
    {
        ArgumentNullException.ThrowIfNull(expectedType);
        var bytes = ArrayPool<byte>.Shared.Rent(data.Length);
        try
        {
            data.CopyTo(bytes);
            return BinaryDataReader.Decode(bytes, data.Length, expectedType);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Base64 text of the graph.</summary>
    public string WriteToString(object graph) => WriteToString(graph, 0, out _);

    /// <summary>As <see cref="WriteToString(object)"/>, into a buffer first sized <paramref name="sizeHint"/>;
    /// <paramref name="size"/> is the byte count written, the hint for the next call.</summary>
    internal string WriteToString(object graph, int sizeHint, out int size)
    {
        ArgumentNullException.ThrowIfNull(graph);
        using var writer = BinaryDataWriter.Encode(graph, sizeHint);
        size = writer.Written.Length;
        return Convert.ToBase64String(writer.Written);
    }

    /// <summary>Reads Base64 text; text that is not Base64 or not in the format raises <see cref="InvalidDataException"/>.</summary>
    public T? ReadFromString<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Decoded into a pooled buffer: the bytes are only needed while they are read.
        var bytes = ArrayPool<byte>.Shared.Rent(text.Length / 4 * 3 + 3);
        try
        {
            if (!Convert.TryFromBase64String(text, bytes, out var length))
                throw new InvalidDataException("The text is not Base64, so it holds no binary data.");
            return (T?)BinaryDataReader.Decode(bytes, length, typeof(T));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Encodes the graph now, on the calling thread (the bytes are its copy); turns them into text on a worker
    /// of the engine; reports on the main thread. The task is the worker's, ending once the report is posted.</summary>
    public Task WriteToStringOnThread(object graph, Action<string> callback, Action<Exception>? failed) =>
        WriteToStringOnThread(graph, callback, failed, 0, out _);

    internal Task WriteToStringOnThread(object graph, Action<string> callback, Action<Exception>? failed, int sizeHint, out int size)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(callback);
        var writer = BinaryDataWriter.Encode(graph, sizeHint);
        size = writer.Written.Length;
        return Platform.EngineBinding.Engine.Tasks.RunOnWorker(() =>
        {
            try
            {
                string text;
                using (writer)
                    text = Convert.ToBase64String(writer.Written);
                ThreadUtility.ExecuteOnMainThread(() => callback(text));
            }
            catch (Exception e)
            {
                if (failed is null)
                    Log.Error($"Binary serialization on a worker thread failed:\n{e}");
                else
                    ThreadUtility.ExecuteOnMainThread(() => failed(e));
            }
        });
    }
}
