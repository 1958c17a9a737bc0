/*
 * Converts raw PCM bytes to floats for the AIFF and WAV decoders. Read treats the data as a flat
 * run of samples and knows nothing of channels, so interleaved input stays interleaved; Int24
 * assembles the 24-bit samples.
 */
using System.Buffers.Binary;

namespace Runtime.Audio.Decoding;

/// <summary>Integer and float PCM in either byte order to floats in [-1, 1).</summary>
internal static class PcmReader
{
    public static float[] Read(ReadOnlySpan<byte> data, int bits, bool isFloat, bool bigEndian, bool unsigned8)
    {
        var bytesPer = bits / 8;
        var count = data.Length / bytesPer;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // Integers are divided by 2^(bits - 1): 16-bit -32768 becomes -1 and 16384 becomes
            // 0.5. Unsigned 8-bit has its silence at 128, so that is subtracted first. Floats keep
            // their stored value, without clamping.
            samples[i] = (bits, isFloat) switch
            {
                (8, false) => unsigned8 ? (s[0] - 128) / 128f : (sbyte)s[0] / 128f,
                (16, false) => (bigEndian ? BinaryPrimitives.ReadInt16BigEndian(s) : BinaryPrimitives.ReadInt16LittleEndian(s)) / 32768f,
                (24, false) => Int24(s, bigEndian) / 8388608f,
                (32, false) => (float)((bigEndian ? BinaryPrimitives.ReadInt32BigEndian(s) : BinaryPrimitives.ReadInt32LittleEndian(s)) / 2147483648.0),
                (32, true) => bigEndian ? BinaryPrimitives.ReadSingleBigEndian(s) : BinaryPrimitives.ReadSingleLittleEndian(s),
                (64, true) => (float)(bigEndian ? BinaryPrimitives.ReadDoubleBigEndian(s) : BinaryPrimitives.ReadDoubleLittleEndian(s)),
                _ => throw new AudioFormatException($"{bits}-bit {(isFloat ? "float" : "integer")} samples are not supported."),
            };
        }
        return samples;
    }

    private static int Int24(ReadOnlySpan<byte> s, bool bigEndian)
    {
        var value = bigEndian ? (s[0] << 16) | (s[1] << 8) | s[2] : (s[2] << 16) | (s[1] << 8) | s[0];
        // Shifting up and back copies bit 23 into the top byte: 0xFFFFFF becomes -1, not 16777215.
        return (value << 8) >> 8;
    }
}
