/*
 * Writes a 440 Hz sine tone as an uncompressed 16-bit PCM WAV: the samples are built in memory
 * first, because the 44-byte header in front of them states their length.
 */
using System.Buffers.Binary;

namespace Audio.Tests;

/// <summary>Writes small 16-bit WAV files for test content.</summary>
internal static class WavFile
{
    public static void Write(string path, double seconds, float level = 0.5f, int rate = 44100, int channels = 1)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var frames = (int)Math.Round(seconds * rate);
        var data = new byte[frames * channels * 2];
        // The integer division i / channels gives the frame number, so the channels of one frame
        // carry the same sample.
        for (var i = 0; i < frames * channels; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(level * 32767 * Math.Sin(2 * Math.PI * 440 * (i / channels) / rate)));
        using var file = File.Create(path);
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 0.1 s at 44100 Hz mono is 4410 frames,
        // 8820 data bytes, so 8856 here.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + data.Length);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], data.Length);
        file.Write(h);
        file.Write(data);
    }
}
