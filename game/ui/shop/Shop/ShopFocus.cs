namespace UI.Windows;

/// <summary>The shop page's scrolling to a block: where a block sits in the scroll, and the smoothing towards it.</summary>
public static class ShopFocus
{
    public const float SmoothTime = 0.1f;
    public const float MaxSpeed = 10f;
    public const float Arrived = 0.00001f;

    /// <summary>
    /// A critically damped spring from <paramref name="current"/> towards <paramref name="target"/>: no overshoot, the
    /// speed capped at <paramref name="maxSpeed"/> units a second; <paramref name="velocity"/> carries over frames.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // One step of the spring's closed form x(t) = target + (c0 + (v0 + omega c0) t) e^(-omega t).
        var exp = MathF.Exp(-x);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never past the target.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / MathF.Max(deltaTime, 1e-6f);
        }
        return output;
    }

    /// <summary>
    /// The scroll's vertical normalized position (1 top, 0 bottom) that brings the block at <paramref name="index"/> of
    /// the active blocks' <paramref name="heights"/> to the top: 1 for an absent block (-1), 0 when everything fits.
    /// </summary>
    public static float Position(IReadOnlyList<float> heights, IReadOnlyList<bool> active, int index, float top, float bottom, float spacing, float viewport)
    {
        var total = top + bottom;
        var shown = 0;
        for (var i = 0; i < heights.Count; i++)
        {
            if (!active[i])
                continue;
            total += heights[i];
            shown++;
        }
        if (shown > 1)
            total += spacing * (shown - 1);
        total -= viewport;
        if (total <= 0f)
            return 0f;
        var position = 1f;
        for (var i = 0; i < heights.Count && i < index; i++)
        {
            if (!active[i])
                continue;
            position -= heights[i] / total;
            position -= spacing / total;
        }
        return Math.Clamp(position, 0f, 1f);
    }
}
