namespace Runtime.Rendering.Rig;

/// <summary>
/// Frame-rate independent damping: a damping of d seconds closes 99 % of a gap in d seconds whatever the steps,
/// since the fractions left multiply to 0.01^(sum of steps / d).
/// </summary>
public static class RigDamping
{
    /// <summary>The share of the gap closed in one step of <paramref name="dt"/> seconds; 1 (a jump) when d ≤ 0.</summary>
    public static float Fraction(float dt, float damping)
    {
        if (damping <= 0f)
            return 1f;
        if (dt <= 0f)
            return 0f;
        return (float)(1.0 - Math.Pow(0.01, dt / (double)damping));
    }

    /// <summary>The signed shortest turn from one angle to another, in degrees within (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
            d -= 360f;
        else if (d <= -180f)
            d += 360f;
        return d;
    }
}
