namespace Veltrane.Effects;

/// <summary>Maths shared by effects and effectors.</summary>
public static class Math
{
    /// <summary>
    /// Maps <paramref name="t"/> from [baseMin, baseMax] onto [targetMin, targetMax]. Equal base bounds are widened by
    /// 0.001 so a zero-length segment never divides by zero.
    /// </summary>
    public static float TransformedLerp(float baseMin, float baseMax, float targetMin, float targetMax, float t, bool clampInput)
    {
        if (MathF.Abs(baseMin - baseMax) <= float.Epsilon)
            baseMax += 0.001f;
        if (clampInput)
            t = System.Math.Clamp(t, System.Math.Min(baseMin, baseMax), System.Math.Max(baseMin, baseMax));
        return (targetMax - targetMin) * (t - baseMin) / (baseMax - baseMin) + targetMin;
    }

    internal static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
}
