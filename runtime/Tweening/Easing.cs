/*
 * Maps a tween's progress to its eased value, without state. Evaluate settles both ends itself,
 * then picks a formula by ease; short curves are written inline and the elastic, back and bounce
 * ones go to private helpers. In-out curves run an accelerating half up to 0.5 and a decelerating
 * half from there. Elastic and back curves leave the range 0 to 1 on the way, so callers must
 * accept such values.
 */
namespace Runtime.Tweening;

/// <summary>
/// Robert Penner's easing equations, normalised to t in [0, 1] giving 0 at the start and 1 at the end.
/// Back uses the overshoot 1.70158 (times 1.525 for in-out); elastic uses period 0.3 (0.45 for in-out) and
/// amplitude 1.
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// Only the back eases read the overshoot. An ease without a case throws only when t lies
    /// strictly between 0 and 1, as the ends return first.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // Makes the ends exact where a formula only comes close: InExpo at 0 would give 2^-10,
        // about 0.001, and OutExpo at 1 about 0.999.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
            Ease.InQuad => t * t,
            Ease.Unset or Ease.OutQuad => -t * (t - 2f),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : -0.5f * ((2f * t - 1f) * (2f * t - 3f) - 1f),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => Cube(t - 1f) + 1f,
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 0.5f * (Cube(2f * t - 2f) + 2f),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => -(Pow4(t - 1f) - 1f),
            Ease.InOutQuart => t < 0.5f ? 8f * Pow4(t) : -0.5f * (Pow4(2f * t - 2f) - 2f),
            Ease.InQuint => Pow4(t) * t,
            Ease.OutQuint => Pow4(t - 1f) * (t - 1f) + 1f,
            Ease.InOutQuint => t < 0.5f ? 16f * Pow4(t) * t : 0.5f * (Pow4(2f * t - 2f) * (2f * t - 2f) + 2f),
            Ease.InExpo => MathF.Pow(2f, 10f * (t - 1f)),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f))),
            Ease.InCirc => -(MathF.Sqrt(1f - t * t) - 1f),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? -0.5f * (MathF.Sqrt(1f - 4f * t * t) - 1f)
                : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f),
            Ease.InElastic => InElastic(t, 0.3f),
            Ease.OutElastic => OutElastic(t, 0.3f),
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBack => t * t * ((overshoot + 1f) * t - overshoot),
            Ease.OutBack => OutBack(t, overshoot),
            Ease.InOutBack => InOutBack(t, overshoot * 1.525f),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// The even power drops the sign, so the quint eases multiply by the signed base once more:
    /// OutQuint at 0.5 is 0.0625 * -0.5 + 1 = 0.96875.
    /// </summary>
    private static float Pow4(float x) => x * x * x * x;

    // Penner's elastic with amplitude 1: s = p / 4.
    private static float InElastic(float t, float period)
    {
        // A quarter-period shift puts the sine at -1 when t reaches 1, so the negated product ends
        // on 1.
        var s = period / 4f;
        var u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    private static float OutElastic(float t, float period)
    {
        var s = period / 4f;
        // The sine starts at -1, giving 0 at t = 0, and swings past the target: at t = 0.15 with
        // period 0.3 the result is about 1.35.
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    private static float InOutElastic(float t)
    {
        const float period = 0.45f;
        const float s = period / 4f;
        // Runs from -1 to 1 with the halves joining at 0, where the sine is -1 and both branches
        // give 0.5.
        var u = 2f * t - 1f;
        if (u < 0f)
            return -0.5f * (MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
        return MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period) * 0.5f + 1f;
    }

    private static float OutBack(float t, float s)
    {
        // Runs from -1 to 0. With the default overshoot, t = 0.5 gives about 1.088, already past
        // the target.
        var u = t - 1f;
        return u * u * ((s + 1f) * u + s) + 1f;
    }

    /// <summary>
    /// The caller passes s already multiplied by 1.525.
    /// </summary>
    private static float InOutBack(float t, float s)
    {
        var u = 2f * t;
        if (u < 1f)
            return 0.5f * (u * u * ((s + 1f) * u - s));
        // Shifts the second half to run from -1 to 0; at -1 the result is 0.5, where the first
        // half ends.
        u -= 2f;
        return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
    }

    /// <summary>
    /// Four parabolas that meet at 1, each later one centred on its own low point by shifting t.
    /// The lows are 0.75, 0.9375 and 0.984375; at t = 2 / 2.75 the third gives 0.0625 + 0.9375 = 1.
    /// Changing one constant alone would make the curve jump.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / 2.75f)
            return 7.5625f * t * t;
        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return 7.5625f * t * t + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return 7.5625f * t * t + 0.9375f;
        }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }
}
