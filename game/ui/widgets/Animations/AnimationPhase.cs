namespace UI.Widgets;

/// <summary>
/// Keeps attention loops of one kind in step across the screen: each starts on a whole multiple of its period,
/// counted in real time since the application started.
/// </summary>
public static class AnimationPhase
{
    /// <summary>Seconds from <paramref name="now"/> to the next whole multiple of <paramref name="period"/> (a full period when on one).</summary>
    public static float DelayToNextPeriod(float period, float now)
    {
        if (period <= 0f)
            return 0f;
        return period * (MathF.Floor(now / period) + 1f) - now;
    }
}
