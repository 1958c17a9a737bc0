namespace Runtime.Animation;

/// <summary>
/// A keyframed curve: cubic Hermite between keys with their out and in tangents (an infinite tangent holds
/// the value until the next key); outside the keys the wrap modes clamp, loop or ping-pong. Content writes
/// one as { "keys": [[time, value, inTangent, outTangent], ...], "preWrapMode": "Loop", "postWrapMode": ... };
/// copies of an object get their own curve.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    [SerializeField] private List<Keyframe> keys = new();

    [SerializeField] private WrapMode preWrapMode = WrapMode.ClampForever;

    [SerializeField] private WrapMode postWrapMode = WrapMode.ClampForever;

    // Keys filled from content or copied arrive as written: they are put in time order on first use.
    [NonSerialized] private bool ordered;

    public AnimationCurve(params Keyframe[] keys)
    {
        ordered = true;
        foreach (var key in keys)
            AddKey(key);
    }

    // For the content loader and the object copier, which fill the saved fields.
    private AnimationCurve()
    {
    }

    public WrapMode PreWrapMode { get => preWrapMode; set => preWrapMode = value; }

    public WrapMode PostWrapMode { get => postWrapMode; set => postWrapMode = value; }

    public IReadOnlyList<Keyframe> Keys => Ordered();

    public int Length => Ordered().Count;

    public Keyframe this[int index] => Ordered()[index];

    /// <summary>Straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1)
            return new AnimationCurve(new Keyframe(t0, v1));
        var slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>Smooth start and stop (zero tangents).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        t0 == t1 ? new AnimationCurve(new Keyframe(t0, v1)) : new AnimationCurve(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Adds a key in time order; a key at an existing time is refused and -1 returned.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.Time))
            throw new ArgumentException("A key's time must be a number.", nameof(key));
        var keys = Ordered();
        var index = 0;
        while (index < keys.Count && keys[index].Time < key.Time)
            index++;
        if (index < keys.Count && keys[index].Time == key.Time)
            return -1;
        keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => Ordered().RemoveAt(index);

    /// <summary>Replaces a key, keeping time order; returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var keys = Ordered();
        var old = keys[index];
        keys.RemoveAt(index);
        var added = AddKey(key);
        if (added >= 0)
            return added;
        keys.Insert(index, old);
        return index;
    }

    public float Evaluate(float time)
    {
        var keys = Ordered();
        if (keys.Count == 0)
            return 0f;
        if (keys.Count == 1)
            return keys[0].Value;
        var first = keys[0].Time;
        var last = keys[^1].Time;
        if (time < first)
            time = Wrap(time, first, last, PreWrapMode);
        else if (time > last)
            time = Wrap(time, first, last, PostWrapMode);
        if (time <= first)
            return keys[0].Value;
        if (time >= last)
            return keys[^1].Value;
        var i = 1;
        while (keys[i].Time < time)
            i++;
        return Hermite(keys[i - 1], keys[i], time);
    }

    /// <summary>The keys in time order: keys without a time are dropped, and of keys at one time the first stays (as <see cref="AddKey(Keyframe)"/> does).</summary>
    private List<Keyframe> Ordered()
    {
        if (ordered)
            return keys;
        keys ??= new List<Keyframe>();
        var sorted = keys.Where(k => !float.IsNaN(k.Time)).OrderBy(k => k.Time).ToList();
        keys.Clear();
        foreach (var key in sorted)
            if (keys.Count == 0 || keys[^1].Time != key.Time)
                keys.Add(key);
        ordered = true;
        return keys;
    }

    private static float Wrap(float time, float first, float last, WrapMode mode)
    {
        var length = last - first;
        if (length <= 0f)
            return first;
        switch (mode)
        {
            case WrapMode.Loop:
                {
                    var u = (time - first) % length;
                    return first + (u < 0f ? u + length : u);
                }
            case WrapMode.PingPong:
                {
                    var u = (time - first) % (2f * length);
                    if (u < 0f)
                        u += 2f * length;
                    return first + (u <= length ? u : 2f * length - u);
                }
            default:
                return Math.Clamp(time, first, last);
        }
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
