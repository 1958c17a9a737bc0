/*
 * Decodes a whole MPEG audio file from memory into a clip: NLayer opens the bytes, the shared
 * checks test channels and rate, and VorbisDecoder.ReadAll collects the samples. The listed
 * exception types leave as AudioFormatException.
 */
using NLayer;

namespace Runtime.Audio.Decoding;

/// <summary>MPEG audio (layers 1-3) through NLayer, decoded whole.</summary>
internal static class Mp3Decoder
{
    public static AudioClip Decode(string name, byte[] bytes)
    {
        try
        {
            using var file = new MpegFile(new MemoryStream(bytes, writable: false));
            // Tested before the shared checks, so a file without frames is reported as such and
            // not as one with 0 channels.
            if (file.SampleRate <= 0 || file.Channels <= 0)
                throw new AudioFormatException("no MPEG audio frame found.");
            AudioDecoder.CheckChannels(file.Channels);
            AudioDecoder.CheckRate(file.SampleRate);
            // With 0 as the declared length, ReadAll starts at 65,536 frames and grows as needed.
            var samples = VorbisDecoder.ReadAll(file.Channels, (buffer, offset, count) => file.ReadSamples(buffer, offset, count), 0);
            if (samples.Length == 0)
                throw new AudioFormatException("no MPEG audio frame found.");
            return AudioClip.Create(name, file.Channels, file.SampleRate, samples);
        }
        catch (AudioFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or InvalidOperationException or EndOfStreamException
            or IndexOutOfRangeException or NotSupportedException or IOException or OverflowException or NullReferenceException)
        {
            throw new AudioFormatException($"not a readable MPEG audio stream ({e.Message}).");
        }
    }
}
