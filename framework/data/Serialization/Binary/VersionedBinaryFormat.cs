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

    private const int ParallelFrom = 1 << 20;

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

    /// <summary>The Base64 text of the graph cut into chunks of <paramref name="maxChunkLength"/> characters (the last
    /// shorter), encoded straight into each chunk: the whole text is never made.</summary>
    internal IReadOnlyList<string> WriteToChunks(object graph, int maxChunkLength, int sizeHint, out int size)
    {
        ArgumentNullException.ThrowIfNull(graph);
        using var writer = BinaryDataWriter.Encode(graph, sizeHint);
        size = writer.Written.Length;
        return Base64Chunks(writer.WrittenMemory, maxChunkLength);
    }

    /// <summary>The chunks of <see cref="Convert.ToBase64String(ReadOnlySpan{byte}, Base64FormattingOptions)"/> of the
    /// bytes, each <paramref name="maxChunkLength"/> characters but the last.</summary>
    internal static string[] Base64Chunks(ReadOnlyMemory<byte> bytes, int maxChunkLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxChunkLength, 1);
        var total = (bytes.Length + 2) / 3 * 4;
        var chunks = new string[(total + maxChunkLength - 1) / maxChunkLength];
        void Chunk(int i)
        {
            var start = (long)i * maxChunkLength;
            chunks[i] = string.Create((int)Math.Min(maxChunkLength, total - start), (Bytes: bytes, First: (int)start),
                static (target, state) => EncodeRange(state.Bytes.Span, state.First, target));
        }
        // Chunks are independent: a large save encodes them side by side (the caller's thread takes part, so a busy
        // pool only makes it as slow as one thread).
        if (total >= ParallelFrom && chunks.Length > 1)
            Parallel.For(0, chunks.Length, Chunk);
        else
            for (var i = 0; i < chunks.Length; i++)
                Chunk(i);
        return chunks;
    }

    /// <summary>Characters from <paramref name="first"/> on of the Base64 text of the bytes, as many as fit.</summary>
    private static void EncodeRange(ReadOnlySpan<byte> bytes, int first, Span<char> target)
    {
        Span<char> quad = stackalloc char[4];
        var at = 0;
        var quantum = first / 4;
        var skip = first % 4;
        while (at < target.Length)
        {
            var from = quantum * 3;
            if (skip == 0 && target.Length - at >= 4)
            {
                var count = Math.Min((target.Length - at) / 4 * 3, bytes.Length - from);
                if (!Convert.TryToBase64Chars(bytes.Slice(from, count), target[at..], out var written))
                    throw new InvalidOperationException("A Base64 chunk did not fit its text.");
                at += written;
                quantum += written / 4;
                continue;
            }
            Convert.TryToBase64Chars(bytes.Slice(from, Math.Min(3, bytes.Length - from)), quad, out _);
            var take = Math.Min(4 - skip, target.Length - at);
            quad.Slice(skip, take).CopyTo(target[at..]);
            at += take;
            skip = 0;
            quantum++;
        }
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
