using System.Buffers;

namespace Veltrane.Data.Serialization;

/// <summary>
/// The bytes and Base64 chunks of a serializer's last chunked save. A chunk whose bytes are the same as then is that
/// save's text again, not encoded and made anew: a large profile saved for a few changed values makes only their
/// chunks, and the store is handed the very texts it already holds.
/// </summary>
internal sealed class Base64ChunkHistory
{
    private readonly object gate = new();
    // The last save's encoding, taken over from its writer (a pooled buffer, given back when the next one comes).
    private byte[] bytes = [];
    private int length;
    private string[] chunks = [];
    private int chunkLength;

    /// <summary>The chunks of the writer's bytes; the writer's buffer becomes the history's.</summary>
    public string[] Next(BinaryDataWriter writer, int maxChunkLength)
    {
        lock (gate)
        {
            var previous = maxChunkLength == chunkLength ? chunks : null;
            var next = VersionedBinaryFormat.Base64Chunks(writer.WrittenMemory, maxChunkLength, bytes.AsMemory(0, length), previous);
            var old = bytes;
            bytes = writer.TakeBuffer(out length);
            chunks = next;
            chunkLength = maxChunkLength;
            if (old.Length > 0)
                ArrayPool<byte>.Shared.Return(old);
            return next;
        }
    }
}
