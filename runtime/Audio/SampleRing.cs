namespace Runtime.Audio;

/// <summary>
/// The hand-over between the main thread (the one producer, after each mix) and a sound device's thread (the one
/// consumer). An underrun reads silence; a write that would leave more than <see cref="MaxQueuedFrames"/> queued
/// (after a hitch the game mixes a long frame at once) keeps only its newest part, down to
/// <see cref="TargetQueuedFrames"/>, so the sound never lags the game by more than that.
/// </summary>
public sealed class SampleRing
{
    private readonly float[] buffer;
    private readonly int capacityFrames;
    private long written;
    private long read;

    /// <param name="targetFrames">Frames kept after a hitch (about 50 ms).</param>
    /// <param name="maxFrames">Frames queued beyond which a write is cut (about 100 ms).</param>
    public SampleRing(int targetFrames, int maxFrames)
    {
        if (targetFrames < 1 || maxFrames < targetFrames)
            throw new ArgumentOutOfRangeException(nameof(maxFrames), "Need 0 < target <= max.");
        TargetQueuedFrames = targetFrames;
        MaxQueuedFrames = maxFrames;
        capacityFrames = maxFrames * 2;
        buffer = new float[capacityFrames * 2];
    }

    public int TargetQueuedFrames { get; }

    public int MaxQueuedFrames { get; }

    /// <summary>Frames written and not yet read.</summary>
    public int QueuedFrames => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Frames the consumer asked for and did not get (silence played instead).</summary>
    public long UnderrunFrames { get; private set; }

    /// <summary>Frames the producer dropped to bound the latency.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>Producer side: queues interleaved stereo frames.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        var frames = stereo.Length / 2;
        var queued = QueuedFrames;
        if (queued + frames > MaxQueuedFrames)
        {
            var keep = Math.Max(0, Math.Min(frames, TargetQueuedFrames - queued));
            DroppedFrames += frames - keep;
            stereo = stereo[((frames - keep) * 2)..];
            frames = keep;
        }
        var at = Volatile.Read(ref written);
        for (var i = 0; i < frames; i++)
        {
            var slot = (int)((at + i) % capacityFrames) * 2;
            buffer[slot] = stereo[i * 2];
            buffer[slot + 1] = stereo[i * 2 + 1];
        }
        Volatile.Write(ref written, at + frames);
    }

    /// <summary>Consumer side: fills <paramref name="stereo"/>, with silence past what is queued.</summary>
    public void Read(Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        var from = Volatile.Read(ref read);
        var available = (int)Math.Min(frames, Volatile.Read(ref written) - from);
        for (var i = 0; i < available; i++)
        {
            var slot = (int)((from + i) % capacityFrames) * 2;
            stereo[i * 2] = buffer[slot];
            stereo[i * 2 + 1] = buffer[slot + 1];
        }
        stereo[(available * 2)..].Clear();
        if (available < frames)
            UnderrunFrames += frames - available;
        Volatile.Write(ref read, from + available);
    }
}
