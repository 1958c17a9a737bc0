namespace Runtime.Rendering;

/// <summary>How a <see cref="Gradient"/> goes from one key to the next.</summary>
public enum GradientMode
{
    /// <summary>Linear between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>The value of the first key at or after the time, in steps.</summary>
    Fixed = 1,
}

/// <summary>A colour key of a <see cref="Gradient"/>: the colour (its alpha unused) at a time in [0, 1].</summary>
[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

/// <summary>An alpha key of a <see cref="Gradient"/>.</summary>
[Serializable]
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>
/// A colour ramp over [0, 1] from separate colour and alpha keys. Keys may be given in any order; times outside
/// the keys take the nearest key's value. No colour keys give white, no alpha keys opaque.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    public GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];
    public GradientMode mode = GradientMode.Blend;

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend) =>
        SetKeys(colorKeys, alphaKeys, mode);

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas, GradientMode blendMode = GradientMode.Blend)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(alphas);
        colorKeys = (GradientColorKey[])colors.Clone();
        alphaKeys = (GradientAlphaKey[])alphas.Clone();
        mode = blendMode;
    }

    public Color Evaluate(float time)
    {
        var t = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        var rgb = Sample(colorKeys, t, k => k.time, k => k.color, Color.White, Color.Lerp);
        var alpha = Sample(alphaKeys, t, k => k.time, k => k.alpha, 1f, (a, b, s) => a + (b - a) * s);
        return rgb with { A = alpha };
    }

    private T Sample<TKey, T>(TKey[]? keys, float t, Func<TKey, float> timeOf, Func<TKey, T> valueOf, T none, Func<T, T, float, T> lerp)
    {
        if (keys is not { Length: > 0 })
            return none;
        // Content may list keys out of order; a sorted copy keeps the authored array as it was. Keys in order (as
        // authored, nearly always) are read in place: a gradient is evaluated every frame.
        var sorted = InOrder(keys, timeOf) ? keys : keys.OrderBy(timeOf).ToArray();
        if (t <= timeOf(sorted[0]))
            return valueOf(sorted[0]);
        for (var i = 1; i < sorted.Length; i++)
        {
            var next = timeOf(sorted[i]);
            if (t > next)
                continue;
            if (mode == GradientMode.Fixed)
                return valueOf(sorted[i]);
            var previous = timeOf(sorted[i - 1]);
            var span = next - previous;
            return span <= 0f ? valueOf(sorted[i]) : lerp(valueOf(sorted[i - 1]), valueOf(sorted[i]), (t - previous) / span);
        }
        return valueOf(sorted[^1]);
    }

    /// <summary>Whether a stable sort by time would leave the keys as they are (the sort's own order, NaN first).</summary>
    private static bool InOrder<TKey>(TKey[] keys, Func<TKey, float> timeOf)
    {
        for (var i = 1; i < keys.Length; i++)
            if (timeOf(keys[i - 1]).CompareTo(timeOf(keys[i])) > 0)
                return false;
        return true;
    }
}
