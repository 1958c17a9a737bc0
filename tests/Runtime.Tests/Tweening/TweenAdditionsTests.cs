/*
 * Covers tween features beyond the basic ones, again by running an engine for a fixed number of
 * frames and reading the values that the setters received. Some tests look at a single moment,
 * others collect a value per update to check the whole course. Transform tweens run on real game
 * objects, so parents, other tweens and earlier rotations take part in the results.
 */
using System.Numerics;
using Runtime.Maths;
using Runtime.Scenes;
using Runtime.Tweening;

namespace Runtime.Tests.Tweening;

/// <summary>Completing a sequence without its inner callbacks, punches, 64-bit counters, single-axis moves and
/// additive turns.</summary>
[Collection("Engine")]
public sealed class TweenAdditionsTests : IDisposable
{
    /// <summary>
    /// A tenth is not exact in binary, so the sum of the frames can miss an end by a hair. Tests
    /// that check an end therefore run at least one frame past it.
    /// </summary>
    private const float Dt = 0.1f;
    private readonly Engine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The complete and callback entries of the children are expected only when asked for, while
    /// the sequence's own two are expected in both cases. The end value is 10 either way.
    /// </summary>
    [Theory]
    [InlineData(false, "own-complete,own-kill", 10f)]
    [InlineData(true, "inner-callback,inner-complete,own-complete,own-kill", 10f)]
    public void Completing_a_sequence_jumps_to_the_end_and_runs_inner_callbacks_only_when_asked(bool withCallbacks, string expected, float value)
    {
        var x = 0f;
        var calls = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 4f, 1f).OnComplete(() => calls.Add("inner-complete")))
            .AppendCallback(() => calls.Add("inner-callback"))
            .Append(Tweens.To(() => x, v => x = v, value, 1f))
            .OnComplete(() => calls.Add("own-complete"))
            .OnKill(() => calls.Add("own-kill"));
        // At 0.3 s of 2 s the first child is still running, so its completion and the callback
        // both lie ahead of the jump.
        engine.RunFrames(3, Dt);

        sequence.Complete(withCallbacks);

        Assert.Equal(value, x);
        // The order of the callbacks crossed by the jump is the timeline's; compare as sets for the inner ones.
        Assert.Equal(expected.Split(',').Order(), calls.Order());
        Assert.False(sequence.IsActive);
        // More frames must not add calls: the count stays at two or four.
        engine.RunFrames(5, Dt);
        Assert.Equal(expected.Split(',').Length, calls.Count);
    }

    [Fact]
    public void A_punch_swings_around_the_scale_it_started_from_and_ends_on_it()
    {
        var t = new GameObject("Punched").Transform;
        t.LocalScale = new Vector3(2f);
        var seen = new List<float>();
        t.TweenPunchScale(new Vector3(1f), 1f, vibrato: 4, elasticity: 0f).OnUpdate(() => seen.Add(t.LocalScale.X));

        engine.RunFrames(12, Dt);

        Assert.Equal(new Vector3(2f), t.LocalScale);
        // Elasticity 0 never goes below the start; the first swing is the biggest.
        Assert.All(seen, s => Assert.True(s >= 2f - 1e-5f, $"{s} went below the start"));
        Assert.True(seen.Max() > 2.5f);
        // The highest value of the whole punch already appears within the first 0.4 s, so later
        // swings are not bigger.
        Assert.Equal(seen.Take(4).Max(), seen.Max());
    }

    [Fact]
    public void A_64_bit_counter_tweens_exactly_past_the_precision_of_a_float()
    {
        // A float holds whole numbers exactly only up to 2^24, about 16.8 million, so passing this
        // value through one would lose the last digits. Half of the distance of 123 is 61.5, which
        // arrives as 62.
        long value = 9_000_000_000_000_000L;
        var end = 9_000_000_000_000_123L;
        var seen = new List<long>();
        Tweens.To(() => value, v => { value = v; seen.Add(v); }, end, 1f).SetEase(Ease.Linear);

        engine.RunFrames(5, Dt);
        Assert.Equal(9_000_000_000_000_062L, value);
        engine.RunFrames(6, Dt);
        Assert.Equal(end, value);
        Assert.Equal(seen.Order(), seen);
    }

    [Fact]
    public void Moves_along_y_leave_the_other_axes_to_others()
    {
        // The parent is neither turned nor scaled, so world y is the sum of both: 20 from the
        // parent's move and 5 from the child's local one make 25.
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(0f, 10f, 0f);
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        child.TweenLocalMoveY(5f, 0.5f);
        parent.TweenMoveY(20f, 0.5f);
        var x = 0f;
        // Something else moves x meanwhile: the y tweens keep it.
        Tweens.To(() => x, v => { x = v; child.LocalPosition = child.LocalPosition with { X = v }; }, 7f, 0.5f);

        engine.RunFrames(6, Dt);

        Assert.Equal(new Vector3(7f, 5f, 3f), child.LocalPosition);
        Assert.Equal(20f, parent.Position.Y, 4);
        Assert.Equal(25f, child.Position.Y, 4);
    }

    [Fact]
    public void An_incremental_sequence_of_additive_turns_adds_a_quarter_each_loop_and_keeps_other_turns()
    {
        var hand = new GameObject("Hand").Transform;
        hand.LocalRotation = Rotations.Euler(30f, 0f, 0f);
        var sequence = Tweens.Sequence()
            .Append(hand.TweenLocalRotateAdditive(Vector3.UnitZ, -90f, 0.4f).SetEase(Ease.OutBounce))
            .AppendInterval(0.6f)
            .SetLoops(-1, LoopType.Incremental);

        // Takes the starting tilt of 30 degrees off from the left, which leaves only the added
        // turn about z.
        float Z() => Rotations.ToEuler(Quaternion.Normalize(Quaternion.Inverse(Rotations.Euler(30f, 0f, 0f)) * hand.LocalRotation)).Z;
        // At 0.5 s the first turn of 0.4 s is done and the interval runs. The angle is -90, read
        // as 270. One and two loops of 1 s later it is -180 and -270, read as 180 and 90.
        engine.RunFrames(5, Dt);
        Assert.Equal(270f, Z(), 2);
        engine.RunFrames(10, Dt);
        Assert.Equal(180f, Z(), 2);
        engine.RunFrames(10, Dt);
        Assert.Equal(90f, Z(), 2);
        sequence.Kill();
        Assert.Equal(30f, Rotations.ToEuler(hand.LocalRotation).X, 2);
    }

    [Fact]
    public void New_tweens_ease_out_quad_unless_told()
    {
        var x = 0f;
        var tween = Tweens.To(() => x, v => x = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Half way, OutQuad gives 1 - 0.5 * 0.5 = 0.75, where a linear tween would give 0.5.
        engine.RunFrames(5, Dt);
        Assert.Equal(0.75f, x, 4);
    }
}
