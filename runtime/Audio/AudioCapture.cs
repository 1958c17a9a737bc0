using System.Buffers.Binary;

namespace Runtime.Audio;

/// <summary>
/// Writes everything the engine mixes to a stream as a 32-bit float stereo WAV file. The header's sizes are filled
/// in on <see cref="Dispose"/> (the stream must be seekable then); until then the file reads as an open stream.
/// </summary>
public sealed class AudioCapture : IAudioOutput, IDisposable
{
    /// <summary>RIFF, an 18-byte "fmt " chunk (float needs its extension size) and a "fact" chunk, then "data".</summary>
    public const int HeaderBytes = 58;
    private readonly Stream stream;
    private readonly AudioSystem system;
    private readonly long start;
    private byte[] buffer = new byte[8192];
    private long dataBytes;
    private bool disposed;

    private readonly bool leaveOpen;

    internal AudioCapture(AudioSystem system, Stream stream, bool leaveOpen)
    {
        this.leaveOpen = leaveOpen;
        this.system = system;
        this.stream = stream;
        start = stream.CanSeek ? stream.Position : 0;
        WriteHeader(uint.MaxValue - 8, uint.MaxValue - HeaderBytes);
    }

    /// <summary>Frames written so far.</summary>
    public long Frames => dataBytes / 8;

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (disposed)
            return;
        var bytes = stereo.Length * 4;
        if (buffer.Length < bytes)
            buffer = new byte[bytes];
        for (var i = 0; i < stereo.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(i * 4), stereo[i]);
        stream.Write(buffer, 0, bytes);
        dataBytes += bytes;
    }

    public void SetPaused(bool paused)
    {
    }

    /// <summary>Stops capturing and completes the file's header.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        system.RemoveOutput(this);
        if (stream.CanSeek)
        {
            var end = stream.Position;
            stream.Position = start;
            var data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
            WriteHeader(data + HeaderBytes - 8, data);
            stream.Position = end;
        }
        stream.Flush();
        if (!leaveOpen)
            stream.Dispose();
    }

    private void WriteHeader(uint riffSize, uint dataSize)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], riffSize);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 3); // IEEE float
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioSystem.OutputRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioSystem.OutputRate * 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(h[36..], 0);
        "fact"u8.CopyTo(h[38..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[42..], 4);
        BinaryPrimitives.WriteUInt32LittleEndian(h[46..], dataSize / 8);
        "data"u8.CopyTo(h[50..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[54..], dataSize);
        stream.Write(h);
    }
}
