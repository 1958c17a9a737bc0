namespace Runtime.Audio.Decoding;

/// <summary>Turns the bytes of a sound file into a clip, by the file's extension. Safe on any thread.</summary>
public static class AudioDecoder
{
    /// <summary>The extensions a decoder exists for, the preferred first.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".ogg", ".wav", ".aif", ".aiff", ".mp3"];

    /// <summary>Module formats that the content may name but nothing decodes.</summary>
    public static readonly IReadOnlyList<string> TrackerExtensions = [".xm", ".mod", ".it", ".s3m"];

    /// <summary>Decodes a file; throws <see cref="AudioFormatException"/> with the reason when it cannot.</summary>
    public static AudioClip Decode(string fileName, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(bytes);
        var extension = Path.GetExtension(fileName).ToLowerInvariant();
        var name = Path.GetFileNameWithoutExtension(fileName);
        return extension switch
        {
            ".wav" => WavDecoder.Decode(name, bytes),
            ".aif" or ".aiff" or ".aifc" => AiffDecoder.Decode(name, bytes),
            ".ogg" => VorbisDecoder.Decode(name, bytes),
            ".mp3" => Mp3Decoder.Decode(name, bytes),
            _ => throw new AudioFormatException(
                $"No decoder for '{(extension.Length == 0 ? fileName : extension)}' files: author sounds as .ogg, .wav, .aif or .mp3."),
        };
    }

    /// <summary>Refuses a channel count other than mono or stereo.</summary>
    internal static void CheckChannels(int channels)
    {
        if (channels is < 1 or > 2)
            throw new AudioFormatException($"the file has {channels} channels; only mono and stereo sounds are supported.");
    }

    internal static void CheckRate(long rate)
    {
        if (rate is < 1000 or > 384_000)
            throw new AudioFormatException($"the sample rate {rate} Hz is outside 1,000-384,000 Hz.");
    }
}
