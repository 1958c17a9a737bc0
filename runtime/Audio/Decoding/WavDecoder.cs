/*
 * Walks the chunks of a RIFF WAVE file held in memory and turns its sound data into a clip. Decode
 * notes the format from 'fmt ' and passes the first 'data' chunk to Build, which checks the format
 * and has PcmReader convert the samples. 'fmt ' has to come before 'data', and chunks with other
 * names are skipped. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Runtime.Audio.Decoding;

/// <summary>RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and IEEE float, mono or stereo.</summary>
internal static class WavDecoder
{
    private const int Pcm = 1;
    private const int IeeeFloat = 3;
    private const int Extensible = 0xFFFE;

    public static AudioClip Decode(string name, byte[] bytes)
    {
        var file = bytes.AsSpan();
        if (file.Length < 12 || !Id(file, 0, "RIFF") || !Id(file, 8, "WAVE"))
            throw new AudioFormatException("not a WAV file (no RIFF/WAVE header).");
        // Null until a 'fmt ' chunk is read, which tells a missing chunk from a tag of 0.
        int? tag = null;
        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var position = 12;
        while (position + 8 <= file.Length)
        {
            var id = Encoding.ASCII.GetString(file.Slice(position, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(position + 4)..]);
            var body = position + 8;
            var remaining = file.Length - body;
            // Compared as long, so a size above int.MaxValue is refused before the casts to int.
            if (size > remaining)
                throw new AudioFormatException($"the '{id}' chunk is cut short: it declares {size} bytes but {remaining} follow.");
            var chunk = file.Slice(body, (int)size);
            if (id == "fmt ")
            {
                if (chunk.Length < 16)
                    throw new AudioFormatException($"the 'fmt ' chunk has {chunk.Length} bytes; it needs at least 16.");
                tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible layout keeps the actual format code in the first two bytes of its
                // sub-format field, at 24. In a shorter chunk the tag stays 0xFFFE and Build
                // refuses it.
                if (tag == Extensible && chunk.Length >= 26)
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
            }
            else if (id == "data")
            {
                if (tag is not { } format)
                    throw new AudioFormatException("the 'data' chunk comes before any 'fmt ' chunk.");
                // Decoding ends at the first 'data' chunk; whatever follows it is not read.
                return Build(name, chunk, format, channels, rate, bits, blockAlign);
            }
            // An odd-sized chunk is followed by a pad byte that its size leaves out, so a size of
            // 5 moves on by 6.
            position = body + (int)size + (int)(size & 1);
        }
        throw new AudioFormatException(tag is null ? "no 'fmt ' chunk." : "no 'data' chunk.");
    }

    private static AudioClip Build(string name, ReadOnlySpan<byte> data, int tag, int channels, int rate, int bits, int blockAlign)
    {
        if (tag is not (Pcm or IeeeFloat))
            throw new AudioFormatException($"unsupported format tag {tag} ({TagName(tag)}); save it as PCM or IEEE float.");
        AudioDecoder.CheckChannels(channels);
        AudioDecoder.CheckRate(rate);
        // Together with the channel check this keeps frameBytes above zero for the division below.
        var valid = tag == Pcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
        if (!valid)
            throw new AudioFormatException($"{bits}-bit {(tag == Pcm ? "PCM" : "float")} samples are not supported.");
        var frameBytes = bits / 8 * channels;
        // A block size of 0 counts as not given. Otherwise it has to equal the packed frame, 4
        // bytes for 16-bit stereo, because PcmReader steps through samples without gaps.
        if (blockAlign != 0 && blockAlign != frameBytes)
            throw new AudioFormatException($"the block size {blockAlign} does not match {channels} channels of {bits} bits.");
        // Drops an incomplete last frame: 1003 bytes of 16-bit stereo become 1000, or 250 frames.
        var whole = data[..(data.Length / frameBytes * frameBytes)];
        // WAV stores 8-bit samples unsigned, where AiffDecoder asks for signed ones; the flag has
        // no effect on other widths.
        var samples = PcmReader.Read(whole, bits, tag == IeeeFloat, bigEndian: false, unsigned8: true);
        return AudioClip.Create(name, channels, rate, samples);
    }

    /// <summary>
    /// Only words the error text for a refused tag; a name here does not make a format readable.
    /// </summary>
    private static string TagName(int tag) => tag switch
    {
        2 => "Microsoft ADPCM",
        6 => "A-law",
        7 => "mu-law",
        0x11 => "IMA ADPCM",
        0x31 => "GSM 6.10",
        0x55 => "MPEG layer 3",
        _ => "compressed",
    };

    private static bool Id(ReadOnlySpan<byte> file, int at, string id) => Encoding.ASCII.GetString(file.Slice(at, 4)) == id;
}
