/*
 * Walks the chunks of an AIFF or AIFF-C file held in memory and turns its sound data into a clip.
 * Decode checks the header, takes the format from the 'COMM' chunk and passes the first 'SSND'
 * chunk to Build, which checks the format, picks the byte order and lets PcmReader convert the
 * samples. 'COMM' has to come before 'SSND', because the sound bytes mean nothing without it.
 * Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Runtime.Audio.Decoding;

/// <summary>AIFF (big-endian PCM of 8 to 32 bits) and uncompressed AIFF-C ("NONE", "sowt", "fl32").</summary>
internal static class AiffDecoder
{
    public static AudioClip Decode(string name, byte[] bytes)
    {
        var file = bytes.AsSpan();
        if (file.Length < 12 || Ascii(file, 0) != "FORM" || Ascii(file, 8) is not ("AIFF" or "AIFC"))
            throw new AudioFormatException("not an AIFF file (no FORM/AIFF header).");
        var compressed = Ascii(file, 8) == "AIFC";
        int? channels = null;
        long frames = 0;
        int bits = 0;
        double rate = 0;
        var compression = "NONE";
        var position = 12;
        while (position + 8 <= file.Length)
        {
            var id = Ascii(file, position);
            var size = BinaryPrimitives.ReadUInt32BigEndian(file[(position + 4)..]);
            var body = position + 8;
            var remaining = file.Length - body;
            // The uint and the int are compared as long, so a size above int.MaxValue is refused
            // here and the casts to int below cannot overflow.
            if (size > remaining)
                throw new AudioFormatException($"the '{id}' chunk is cut short: it declares {size} bytes but {remaining} follow.");
            var chunk = file.Slice(body, (int)size);
            if (id == "COMM")
            {
                // Two bytes of channels, four of frames, two of bits and ten of rate make the 18.
                if (chunk.Length < 18)
                    throw new AudioFormatException($"the 'COMM' chunk has {chunk.Length} bytes; it needs at least 18.");
                channels = BinaryPrimitives.ReadInt16BigEndian(chunk);
                frames = BinaryPrimitives.ReadUInt32BigEndian(chunk[2..]);
                bits = BinaryPrimitives.ReadInt16BigEndian(chunk[6..]);
                rate = Extended(chunk.Slice(8, 10));
                // AIFF-C puts the four-letter compression code right after the rate. Plain AIFF,
                // or a chunk too short to hold the code, stays at "NONE", which is big-endian
                // integer PCM.
                if (compressed && chunk.Length >= 22)
                    compression = Ascii(chunk, 18);
            }
            else if (id == "SSND")
            {
                if (channels is not { } count)
                    throw new AudioFormatException("the 'SSND' chunk comes before the 'COMM' chunk.");
                if (chunk.Length < 8)
                    throw new AudioFormatException("the 'SSND' chunk is shorter than its header.");
                var offset = BinaryPrimitives.ReadUInt32BigEndian(chunk);
                // The offset counts from the end of the chunk's 8-byte header. An offset equal to
                // the remaining length passes and leaves no data.
                if (offset > chunk.Length - 8)
                    throw new AudioFormatException($"the 'SSND' data offset {offset} lies past the chunk.");
                return Build(name, chunk[(8 + (int)offset)..], count, frames, bits, rate, compression);
            }
            // Chunks start on even positions and the pad byte is not part of the size: a size of 5
            // moves on by 6.
            position = body + (int)size + (int)(size & 1);
        }
        throw new AudioFormatException(channels is null ? "no 'COMM' chunk." : "no 'SSND' chunk.");
    }

    private static AudioClip Build(string name, ReadOnlySpan<byte> data, int channels, long frames, int bits, double rate, string compression)
    {
        AudioDecoder.CheckChannels(channels);
        AudioDecoder.CheckRate((long)Math.Round(rate));
        var (isFloat, bigEndian) = compression switch
        {
            "NONE" => (false, true),
            "sowt" => (false, false),
            "fl32" or "FL32" => (true, true),
            _ => throw new AudioFormatException($"unsupported AIFF-C compression '{compression}'; save it uncompressed."),
        };
        // The float codes fix the width, so the bits declared in 'COMM' are ignored for them.
        if (isFloat)
            bits = 32;
        // Samples are stored in whole bytes, left-justified.
        var stored = (bits + 7) / 8 * 8;
        // 12 declared bits give (12 + 7) / 8 * 8 = 16 and are read as 16-bit. A count of zero or
        // below ends here too, which keeps frameBytes above zero for the division below.
        if (!isFloat && stored is not (8 or 16 or 24 or 32))
            throw new AudioFormatException($"{bits}-bit samples are not supported.");
        var frameBytes = stored / 8 * channels;
        var available = data.Length / frameBytes;
        // The declared frame count decides the length: missing data is refused, and bytes past the
        // last declared frame are cut off.
        if (frames > available)
            throw new AudioFormatException($"the sound data is cut short: {frames} frames declared, {available} present.");
        var samples = PcmReader.Read(data[..(int)(frames * frameBytes)], stored, isFloat, bigEndian, unsigned8: false);
        return AudioClip.Create(name, channels, (int)Math.Round(rate), samples);
    }

    /// <summary>An 80-bit IEEE extended number (the sample rate).</summary>
    private static double Extended(ReadOnlySpan<byte> b)
    {
        var sign = (b[0] & 0x80) != 0 ? -1 : 1;
        var exponent = ((b[0] & 0x7F) << 8) | b[1];
        var mantissa = BinaryPrimitives.ReadUInt64BigEndian(b[2..]);
        if (exponent == 0 && mantissa == 0)
            return 0;
        // The mantissa holds its leading 1 as bit 63, hence the extra 63 beside the exponent bias
        // of 16383. For 44,100 Hz the exponent is 16398 and the mantissa 44100 * 2^48, so the
        // scale is 2^-48 and the result 44100.
        return sign * (double)mantissa * Math.Pow(2, exponent - 16383 - 63);
    }

    private static string Ascii(ReadOnlySpan<byte> s, int at) => Encoding.ASCII.GetString(s.Slice(at, 4));
}
