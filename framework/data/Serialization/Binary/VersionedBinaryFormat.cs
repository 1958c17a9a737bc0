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
    /// shorter), encoded straight into each chunk: the whole text is never made. Given the history of the last save,
    /// a chunk whose bytes did not change is that save's text again.</summary>
    internal IReadOnlyList<string> WriteToChunks(object graph, int maxChunkLength, int sizeHint, Base64ChunkHistory? history, out int size)
    {
        ArgumentNullException.ThrowIfNull(graph);
        using var writer = BinaryDataWriter.Encode(graph, sizeHint);
        size = writer.Written.Length;
        return history is null ? Base64Chunks(writer.WrittenMemory, maxChunkLength) : history.Next(writer, maxChunkLength);
    }

    /// <summary>The chunks of <see cref="Convert.ToBase64String(ReadOnlySpan{byte}, Base64FormattingOptions)"/> of the
    /// bytes, each <paramref name="maxChunkLength"/> characters but the last. A chunk of
    /// <paramref name="previousChunks"/> (cut at the same length from <paramref name="previousBytes"/>) is taken as it
    /// is where the bytes it was made from are the same.</summary>
    internal static string[] Base64Chunks(ReadOnlyMemory<byte> bytes, int maxChunkLength, ReadOnlyMemory<byte> previousBytes = default,
        string[]? previousChunks = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxChunkLength, 1);
        var total = (bytes.Length + 2) / 3 * 4;
        var chunks = new string[(total + maxChunkLength - 1) / maxChunkLength];
        var made = new List<int>(chunks.Length);
        long madeLength = 0;
        for (var i = 0; i < chunks.Length; i++)
        {
            var first = (long)i * maxChunkLength;
            var end = Math.Min(first + maxChunkLength, total);
            if (previousChunks is not null && i < previousChunks.Length && previousChunks[i].Length == end - first
                && SameBytes(bytes.Span, previousBytes.Span, first, end))
            {
                chunks[i] = previousChunks[i];
                continue;
            }
            made.Add(i);
            madeLength += end - first;
        }
        void Chunk(int i)
        {
            var start = (long)i * maxChunkLength;
            chunks[i] = string.Create((int)Math.Min(maxChunkLength, total - start), (Bytes: bytes, First: (int)start),
                static (target, state) => EncodeRange(state.Bytes.Span, state.First, target));
        }
        // Chunks are independent: a large save encodes them side by side (the caller's thread takes part, so a busy
        // pool only makes it as slow as one thread).
        if (madeLength >= ParallelFrom && made.Count > 1)
            Parallel.For(0, made.Count, j => Chunk(made[j]));
        else
            foreach (var i in made)
                Chunk(i);
        return chunks;
    }

    /// <summary>Whether characters <paramref name="first"/> to <paramref name="end"/> of the two byte runs' Base64 texts
    /// are the same: the bytes of their quanta are, and a last quantum cut short (padded) is so in both.</summary>
    private static bool SameBytes(ReadOnlySpan<byte> bytes, ReadOnlySpan<byte> previous, long first, long end)
    {
        var from = (int)(first / 4 * 3);
        var quantaEnd = (end + 3) / 4 * 3;
        if (bytes.Length != previous.Length && quantaEnd > Math.Min(bytes.Length, previous.Length))
            return false;
        var to = (int)Math.Min(quantaEnd, bytes.Length);
        return bytes[from..to].SequenceEqual(previous[from..to]);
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

    /// <summary>As <see cref="WriteToChunks"/>: the graph is encoded now, on the calling thread (the bytes are its
    /// copy), its chunks are made on a worker of the engine and reported on the main thread.</summary>
    internal Task WriteToChunksOnThread(object graph, int maxChunkLength, Action<IReadOnlyList<string>> callback, Action<Exception> failed,
        int sizeHint, Base64ChunkHistory history, out int size)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(failed);
        var writer = BinaryDataWriter.Encode(graph, sizeHint);
        size = writer.Written.Length;
        return Platform.EngineBinding.Engine.Tasks.RunOnWorker(() =>
        {
            try
            {
                IReadOnlyList<string> chunks;
                using (writer)
                    chunks = history.Next(writer, maxChunkLength);
                ThreadUtility.ExecuteOnMainThread(() => callback(chunks));
            }
            catch (Exception e)
            {
                ThreadUtility.ExecuteOnMainThread(() => failed(e));
            }
        });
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
