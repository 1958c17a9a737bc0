/*
 * Decodes a whole Ogg Vorbis file from memory into a clip through NVorbis, turning the listed
 * exception types into AudioFormatException. ReadAll, the loop that gathers samples into one
 * array, is shared with Mp3Decoder and takes the library's read call as a delegate.
 */
using NVorbis;

namespace Runtime.Audio.Decoding;

/// <summary>Ogg Vorbis through NVorbis, decoded whole.</summary>
internal static class VorbisDecoder
{
    public static AudioClip Decode(string name, byte[] bytes)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            AudioDecoder.CheckChannels(reader.Channels);
            AudioDecoder.CheckRate(reader.SampleRate);
            var samples = ReadAll(reader.Channels, (buffer, offset, count) => reader.ReadSamples(buffer, offset, count), reader.TotalSamples);
            if (samples.Length == 0)
                throw new AudioFormatException("the Ogg stream holds no audio.");
            return AudioClip.Create(name, reader.Channels, reader.SampleRate, samples);
        }
        catch (AudioFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or InvalidOperationException or EndOfStreamException
            or IndexOutOfRangeException or NotSupportedException or IOException or OverflowException)
        {
            throw new AudioFormatException($"not a readable Ogg Vorbis stream ({e.Message}).");
        }
    }

    /// <summary>Reads interleaved samples until the decoder stops, growing the buffer when the declared length is short.</summary>
    internal static float[] ReadAll(int channels, Func<float[], int, int, int> read, long declaredFrames)
    {
        // The declared length is only a starting size. The upper bound keeps frames * channels
        // within an int; zero, negative or larger lengths start at 65,536 frames, 131,072 floats
        // in stereo.
        var capacity = declaredFrames > 0 && declaredFrames < int.MaxValue / channels ? (int)(declaredFrames * channels) : 65536 * channels;
        var buffer = new float[Math.Max(capacity, channels)];
        var length = 0;
        while (true)
        {
            // Keeps room for at least 4096 frames per read, so a result of 0 means the end of the
            // stream and not a full buffer. Doubling past int.MaxValue throws OverflowException,
            // which both callers report as an unreadable stream.
            if (buffer.Length - length < 4096 * channels)
                Array.Resize(ref buffer, checked(buffer.Length * 2));
            // Only whole frames are asked for, so a read does not split a left and right pair.
            var room = (buffer.Length - length) / channels * channels;
            var got = read(buffer, length, room);
            if (got <= 0)
                break;
            length += got;
        }
        length = length / channels * channels;
        return length == buffer.Length ? buffer : buffer[..length];
    }
}
