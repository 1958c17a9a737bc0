using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;

namespace Runtime.Tests.Tweening;

/// <summary>A local-position shake: it stays within its strength, fades when asked, turns straight back without
/// randomness, follows the engine's seed and ends where it started.</summary>
[Collection("Engine")]
public sealed class ShakeTweenTests : IDisposable
{
    private const float Dt = 1f / 120f;
    private readonly Engine engine = new(new EngineOptions { Seed = 7 });

    public void Dispose() => engine.Dispose();

    /// <summary>The offsets from the start, one per frame, of a shake of 1 s at strength 10, vibrato 10.</summary>
    private List<Vector3> Shake(bool fadeOut, float randomness = 90f, Ease ease = Ease.Linear)
    {
        var t = new GameObject("Shaken").Transform;
        var start = new Vector3(5f, -3f, 2f);
        t.LocalPosition = start;
        var seen = new List<Vector3>();
        t.TweenShakeLocalPosition(1f, 10f, 10, randomness, fadeOut).SetEase(ease).OnUpdate(() => seen.Add(t.LocalPosition - start));
        engine.RunFrames(130, Dt);
        Assert.Equal(start, t.LocalPosition);
        return seen;
    }

    [Theory]
    [InlineData(true, Ease.Linear)]
    [InlineData(false, Ease.Linear)]
    [InlineData(true, Ease.OutBounce)]
    public void A_shake_stays_within_its_strength_in_the_local_plane_and_ends_where_it_started(bool fadeOut, Ease ease)
    {
        var seen = Shake(fadeOut, ease: ease);
        Assert.All(seen, o => Assert.True(o.Length() <= 10f + 1e-4f && o.Z == 0f, $"{o} leaves the strength or the plane"));
        Assert.True(seen.Max(o => o.Length()) > 5f, "the shake hardly moved");
    }

    [Fact]
    public void A_fading_shake_shrinks_to_nothing_and_a_steady_one_keeps_its_strength_to_the_end()
    {
        var fading = Shake(fadeOut: true);
        var steady = Shake(fadeOut: false);
        // The last tenth of the time: the fading swings at most a tenth of the strength (the ninth swing's), the steady ones still reach it.
        var tail = fading.Count * 9 / 10;
        Assert.All(fading.Skip(tail), o => Assert.True(o.Length() <= 1f + 1e-4f, $"{o} has not faded"));
        Assert.True(steady.Skip(steady.Count * 8 / 10).Max(o => o.Length()) > 9f);
    }

    [Fact]
    public void Without_randomness_each_swing_goes_straight_back_and_the_seed_repeats_the_shake()
    {
        var straight = Shake(fadeOut: false, randomness: 0f);
        // Swing ends at every tenth of a second: each opposite the last.
        var ends = Enumerable.Range(1, 8).Select(i => straight[i * 12 - 1]).ToList();
        for (var i = 1; i < ends.Count; i++)
            Assert.True(Vector3.Dot(Vector3.Normalize(ends[i]), Vector3.Normalize(ends[i - 1])) < -0.99f, $"swing {i} does not turn back");

        engine.Random.Reseed(7);
        var first = Shake(fadeOut: true);
        engine.Random.Reseed(7);
        Assert.Equal(first, Shake(fadeOut: true));
    }

    [Fact]
    public void A_shake_without_a_swing_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("Still").Transform.TweenShakeLocalPosition(1f, 1f, vibrato: 0));
}
