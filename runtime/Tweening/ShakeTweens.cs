using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Tweening;

/// <summary>Shakes of a transform about where it stands, with directions from the engine's seeded random.</summary>
public static class ShakeTweens
{
    /// <summary>
    /// Shakes the local position in its x-y plane and brings it back to where it was: about <paramref name="vibrato"/>
    /// swings a second, each at most <paramref name="strength"/> from the start; <paramref name="randomness"/> (0 to
    /// 180 degrees) is how far a swing's direction strays from straight back across the last one; with
    /// <paramref name="fadeOut"/> the swings shrink to nothing by the end. The progress is linear unless eased.
    /// </summary>
    public static Tweener<float> TweenShakeLocalPosition(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        if (vibrato < 1)
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A shake swings at least once.");
        ArgumentOutOfRangeException.ThrowIfNegative(strength);
        randomness = Math.Clamp(randomness, 0f, 180f);
        // Segments between the swings' ends: the first starts at the start, the last comes back to it.
        var segments = Math.Max(2, (int)MathF.Round(vibrato * duration));
        var points = new Vector3[segments + 1];
        var start = Vector3.Zero;
        var progress = 0f;
        return Tweens.To(() =>
        {
            // When the tween starts: the position it shakes about, and its swings.
            start = transform.LocalPosition;
            var random = Engine.Current.Random;
            var angle = random.Range(0f, 360f);
            for (var i = 1; i < segments; i++)
            {
                if (i > 1)
                    angle += 180f + random.Range(-randomness, randomness);
                var size = fadeOut ? strength * (segments - i) / segments : strength;
                var radians = angle * MathF.PI / 180f;
                points[i] = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f) * size;
            }
            return progress;
        }, p =>
        {
            progress = p;
            if (p >= 1f)
            {
                transform.LocalPosition = start;
                return;
            }
            var at = Math.Clamp(p, 0f, 1f) * segments;
            var k = Math.Min((int)at, segments - 1);
            transform.LocalPosition = start + Vector3.Lerp(points[k], points[k + 1], at - k);
        }, 1f, duration).SetFrom(0f).SetEase(Ease.Linear).SetTarget(transform);
    }
}
