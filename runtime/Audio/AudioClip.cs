namespace Runtime.Audio;

/// <summary>
/// A sound decoded whole into 32-bit float samples, interleaved by channel. Sources read it at any pitch; headless
/// and on the desktop alike its length and samples are known as soon as it loads.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    private AudioClip(string name, int channels, int frequency, float[] data)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        this.data = data;
        Samples = data.Length / channels;
    }

    public string Name { get; set; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int Samples { get; }

    /// <summary>Seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>The interleaved samples, read without copying.</summary>
    public ReadOnlySpan<float> Data => data;

    internal float[] RawData => data;

    /// <summary>A clip over interleaved samples (the array is kept, not copied).</summary>
    public static AudioClip Create(string name, int channels, int frequency, float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono (1) or stereo (2).");
        if (frequency is < 1000 or > 384_000)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be between 1,000 and 384,000 Hz.");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not split into {channels} channels.", nameof(interleaved));
        return new AudioClip(name ?? "", channels, frequency, interleaved);
    }

    /// <summary>Copies samples from a frame onwards into <paramref name="destination"/>; false past the end.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        var start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start > data.Length)
            return false;
        var count = (int)Math.Min(destination.Length, data.Length - start);
        data.AsSpan((int)start, count).CopyTo(destination);
        destination[count..].Clear();
        return true;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
