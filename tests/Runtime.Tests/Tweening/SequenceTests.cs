/*
 * Checks how sequences place tweens, intervals and callbacks on one timeline, and how loops,
 * restarts and kills pass through to the children. Tests build a sequence through the static
 * Tweens class, then advance the engine by fixed frames and compare values at times that can be
 * worked out by hand. The engine field is created before the test body runs, and the sequences
 * advance only while it runs frames.
 */
using Runtime.Tweening;

namespace Runtime.Tests.Tweening;

[Collection("Engine")]
public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame times add up without rounding: 8 frames
    /// are exactly 1 s. That lets several assertions compare floats exactly and name the very frame
    /// of a completion.
    /// </summary>
    private const float Dt = 0.125f;
    private readonly Engine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_yoyo_sequence_with_join_and_interval_ends_at_the_expected_time_and_value()
    {
        float x = 0f, y = 0f;
        var completedAtFrame = -1;
        // 0-1 s: x to 10 with y to 4 joined (0.5 s); 1-1.5 s: interval; 1.5-2.5 s: x to 20. Two yoyo loops: 5 s.
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => y, v => y = v, 4f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(Tweens.To(() => x, v => x = v, 20f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => completedAtFrame = engine.Time.FrameCount);
        // The duration is that of a single loop: 1 + 0.5 + 1. The joined tween adds nothing, as it
        // runs beside the first.
        Assert.Equal(2.5f, sequence.Duration);

        engine.RunFrames(2, Dt);
        Assert.Equal((2.5f, 2f), (x, y));
        engine.RunFrames(10, Dt);
        Assert.Equal((10f, 4f), (x, y));
        engine.RunFrames(8, Dt);
        Assert.Equal((20f, 4f), (x, y));
        // Frame 24 is at 3 s, half a second into the loop that runs backwards. The last tween is
        // half undone, so x is back from 20 to 15.
        engine.RunFrames(4, Dt);
        Assert.Equal(15f, x, 4);
        // Stops at frame 39, 4.875 s, one frame short of the end. The next frame reaches 5 s and
        // must be the one that completes.
        engine.RunFrames(15, Dt);
        Assert.Equal(-1, completedAtFrame);
        engine.Frame(Dt);
        Assert.Equal(40, completedAtFrame);
        Assert.Equal((0f, 0f), (x, y));
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Restarting_loops_replay_children_from_their_starts_and_callbacks_each_time()
    {
        var value = 0f;
        var calls = new List<float>();
        Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add(engine.Time.Time))
            .Append(Tweens.To(() => value, v => value = v, 3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3);
        // 1.25 s is a quarter of a second into the second loop, half way through the first child.
        // It gives 0.5 only if that child starts from 0 again and not from the 3 where the first
        // loop ended.
        engine.RunFrames(10, Dt);
        Assert.Equal(0.5f, value, 4);
        engine.RunFrames(14, Dt);
        Assert.Equal(3f, value, 4);
        Assert.Equal([0.5f, 1.5f, 2.5f], calls);
    }

    [Fact]
    public void Insert_places_a_tween_at_a_time_and_a_nested_tween_no_longer_plays_by_itself()
    {
        float a = 0f, b = 0f;
        var inner = Tweens.To(() => b, v => b = v, 1f, 0.25f).SetEase(Ease.Linear);
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Insert(0.5f, inner);
        Assert.DoesNotContain(inner, engine.Tweens.ActiveTweens);
        // At 0.5 s the inserted tween is only about to start. Two frames later, at 0.75 s, its
        // quarter of a second is over.
        engine.RunFrames(4, Dt);
        Assert.Equal(0f, b);
        engine.RunFrames(2, Dt);
        Assert.Equal(1f, b);
        sequence.Kill();
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void A_restarted_sequence_plays_its_children_and_callbacks_again()
    {
        var value = 0f;
        var completions = 0;
        var calls = 0;
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++))
            .AppendCallback(() => calls++)
            .SetAutoKill(false);
        engine.RunFrames(5, Dt);
        Assert.Equal((1f, 1, 1), (value, completions, calls));
        // Restart puts the start value back at once, before any frame runs. It needs
        // SetAutoKill(false), which keeps the completed sequence alive.
        sequence.Restart();
        Assert.Equal(0f, value);
        engine.RunFrames(5, Dt);
        Assert.Equal((1f, 2, 2), (value, completions, calls));
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        var calls = 0;
        Tweens.DelayedCall(0.5f, () => calls++);
        // 0.375 s is still before the delay of 0.5 s. The frames after that run on to 1 s, so a
        // call that repeated would be counted twice.
        engine.RunFrames(3, Dt);
        Assert.Equal(0, calls);
        engine.RunFrames(5, Dt);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Nesting_rules_are_errors_that_say_what_to_do()
    {
        // An endless child would have no end after which the sequence could place anything. The
        // second rule below is that a tween already in one sequence cannot be added to another.
        var endless = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1);
        var error = Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(endless));
        Assert.Contains("loop count", error.Message);
        var child = Tweens.To(() => 0f, _ => { }, 1f, 1f);
        Tweens.Sequence().Append(child);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(child));
    }
}
