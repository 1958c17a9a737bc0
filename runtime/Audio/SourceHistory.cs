namespace Runtime.Audio;

/// <summary>The last mixed frames of one source, per channel, for its spectrum.</summary>
internal sealed class SourceHistory
{
    public const int Capacity = 16384;

    // Made at the first frame heard: a history of silence reads as zeros, and most sources (a pool's spares) are
    // never heard, so they need not carry 128 KB each.
    private float[]? left;
    private float[]? right;
    private int next;

    public void Add(float l, float r)
    {
        if (left is null || right is null)
        {
            if (l == 0f && r == 0f)
            {
                next = (next + 1) & (Capacity - 1);
                return;
            }
            left = new float[Capacity];
            right = new float[Capacity];
        }
        left[next] = l;
        right[next] = r;
        next = (next + 1) & (Capacity - 1);
    }

    /// <summary>Adds silent frames (a source heard at no volume, or not heard at all).</summary>
    public void AddSilence(int frames)
    {
        var count = Math.Min(frames, Capacity);
        if (count <= 0)
            return;
        if (left is not null && right is not null)
        {
            var first = Math.Min(count, Capacity - next);
            Array.Clear(left, next, first);
            Array.Clear(right, next, first);
            Array.Clear(left, 0, count - first);
            Array.Clear(right, 0, count - first);
        }
        next = (next + count) & (Capacity - 1);
    }

    /// <summary>The newest <paramref name="destination"/>.Length frames of a channel, oldest first.</summary>
    public void CopyLatest(int channel, Span<float> destination)
    {
        var source = channel == 1 ? right : left;
        if (source is null)
        {
            destination.Clear();
            return;
        }
        var start = (next - destination.Length) & (Capacity - 1);
        for (var i = 0; i < destination.Length; i++)
            destination[i] = source[(start + i) & (Capacity - 1)];
    }
}
