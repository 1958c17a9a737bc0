namespace Runtime.Audio;

/// <summary>The last mixed frames of one source, per channel, for its spectrum.</summary>
internal sealed class SourceHistory
{
    public const int Capacity = 16384;

    private readonly float[] left = new float[Capacity];
    private readonly float[] right = new float[Capacity];
    private int next;

    public void Add(float l, float r)
    {
        left[next] = l;
        right[next] = r;
        next = (next + 1) & (Capacity - 1);
    }

    /// <summary>Adds silent frames (a source heard at no volume, or not heard at all).</summary>
    public void AddSilence(int frames)
    {
        for (var i = 0; i < Math.Min(frames, Capacity); i++)
            Add(0f, 0f);
    }

    /// <summary>The newest <paramref name="destination"/>.Length frames of a channel, oldest first.</summary>
    public void CopyLatest(int channel, Span<float> destination)
    {
        var source = channel == 1 ? right : left;
        var start = (next - destination.Length) & (Capacity - 1);
        for (var i = 0; i < destination.Length; i++)
            destination[i] = source[(start + i) & (Capacity - 1)];
    }
}
