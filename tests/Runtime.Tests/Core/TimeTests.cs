/*
 * Pins down the engine's clocks by playing frames of a given length and reading the time from
 * inside callbacks. It covers how frame time is split into fixed steps, the clamp on long frames,
 * the time scale, and timers that run on the engine's clock. A last test covers the seedable
 * random generator.
 */
using Runtime.Scenes;

namespace Runtime.Tests.Core;

[Collection("Engine")]
public sealed class TimeTests : EngineTest
{
    /// <summary>
    /// Reads the clock inside the fixed step, because the delta is back to zero once the frame is
    /// over.
    /// </summary>
    private sealed class FixedCounter : Component
    {
        public int Count;
        public float LastFixedTime;
        public float LastDelta;

        protected internal override void FixedUpdate()
        {
            Count++;
            LastFixedTime = Engine.Time.Time;
            LastDelta = Engine.Time.DeltaTime;
        }
    }

    [Fact]
    public void Frames_of_50_ms_take_2_then_3_fixed_steps_in_turn()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        var perFrame = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            var before = counter.Count;
            Engine.Frame(0.05f);
            perFrame.Add(counter.Count - before);
        }

        // A frame of 50 ms holds two steps of 20 ms and leaves 10 ms over. The next frame has 60
        // ms to spend and takes three. Six frames make 15 steps, so the last one is at 15 x 0.02 =
        // 0.3 s.
        Assert.Equal(new[] { 2, 3, 2, 3, 2, 3 }, perFrame);
        Assert.Equal(0.02f, counter.LastDelta);
        Assert.Equal(0.3f, counter.LastFixedTime, 5);
    }

    [Fact]
    public void A_long_frame_is_clamped_to_a_third_of_a_second_for_scaled_clocks()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        // Starting at -1 makes the test fail if the update never runs.
        float delta = -1, unscaled = -1;
        new GameObject("probe").AddComponent<Spy>().OnUpdate = _ =>
        {
            delta = Engine.Time.DeltaTime;
            unscaled = Engine.Time.UnscaledDeltaTime;
        };

        Engine.Frame(1f);

        Assert.Equal(1f / 3f, delta, 5);
        Assert.Equal(1f, unscaled);
        // A third of a second holds 16 whole steps of 0.02 s, which is 0.32 s; the rest is too
        // short for another. Unclamped, the frame would hold about 50.
        Assert.Equal(16, counter.Count);
        Assert.Equal(1f / 3f, Engine.Time.Time, 5);
        Assert.Equal(1f, Engine.Time.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void The_delta_is_the_fixed_steps_inside_one_the_frames_after_it_and_zero_between_frames()
    {
        var read = new List<(string Where, float Delta)>();
        var spy = new GameObject("probe").AddComponent<Spy>();
        spy.OnFixed = _ =>
        {
            read.Add(("fixed", Engine.Time.DeltaTime));
            // A new fixed step length shows at once, inside the step that set it.
            Engine.Time.FixedDeltaTime = 0.025f;
            read.Add(("fixed after a new length", Engine.Time.DeltaTime));
        };
        spy.OnUpdate = _ => read.Add(("update", Engine.Time.DeltaTime));

        read.Add(("before any frame", Engine.Time.DeltaTime));
        // One step of 0.02 s leaves 0.01 s, too little for a second step at either length, so the
        // fixed handler runs once.
        Engine.Frame(0.03f);
        read.Add(("between frames", Engine.Time.DeltaTime));
        Engine.Time.TimeScale = 0f;
        // At scale zero no scaled time is added, so there is no fixed step, but the update still
        // runs.
        Engine.Frame(0.03f);

        Assert.Equal(new (string, float)[]
        {
            ("before any frame", 0f),
            ("fixed", 0.02f),
            ("fixed after a new length", 0.025f),
            ("update", 0.03f),
            ("between frames", 0f),
            ("update", 0f),
        }, read);
    }

    [Fact]
    public void A_time_scale_change_takes_effect_from_the_next_frame()
    {
        var deltas = new List<float>();
        new GameObject("probe").AddComponent<Spy>().OnUpdate = s =>
        {
            deltas.Add(Engine.Time.DeltaTime);
            if (deltas.Count == 1)
                Engine.Time.TimeScale = 0.5f;
        };

        Engine.RunFrames(3, 0.1f);

        Assert.Equal(new[] { 0.1f, 0.05f, 0.05f }, deltas);
        // The scaled clock gains 0.1 + 0.05 + 0.05 s, while the unscaled one gains the full 0.1 s
        // each frame.
        Assert.Equal(0.2f, Engine.Time.Time, 5);
        Assert.Equal(0.3f, Engine.Time.UnscaledTime, 5);
    }

    [Fact]
    public async Task A_delay_through_the_clock_completes_when_real_time_is_advanced()
    {
        var delay = Task.Delay(TimeSpan.FromSeconds(5), Engine.Clock);
        Engine.AdvanceRealTime(4.9);
        Assert.False(delay.IsCompleted);

        Engine.AdvanceRealTime(0.2);

        // This limit runs on the system clock, since the engine's clock stands still unless it is
        // advanced. A delay that never completes ends in a time-out instead of a hang.
        await delay.WaitAsync(TimeSpan.FromSeconds(5), TimeProvider.System);
        Assert.Equal(5.1f, Engine.Time.RealtimeSinceStartup, 4);
        Assert.Equal(0, Engine.Time.FrameCount);
    }

    [Fact]
    public void The_random_generator_is_seedable_and_keeps_its_ranges()
    {
        var first = Enumerable.Range(0, 20).Select(_ => Engine.Random.Range(0, 3)).ToArray();
        // Reseeding with the current seed goes back to the start of the sequence. The comparison
        // holds only if nothing was drawn before the first twenty values.
        Engine.Random.Reseed(Engine.Random.Seed);
        var again = Enumerable.Range(0, 20).Select(_ => Engine.Random.Range(0, 3)).ToArray();

        Assert.Equal(first, again);
        Assert.All(first, v => Assert.InRange(v, 0, 2));
        Assert.Contains(2, first);
        // An empty range gives back its bound. For integers the upper bound is otherwise excluded,
        // as the 0 to 2 check above shows.
        Assert.Equal(5, Engine.Random.Range(5, 5));
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(Engine.Random.Range(-1f, 1f), -1f, 1f);
            Assert.True(Engine.Random.InsideUnitCircle.LengthSquared() <= 1f);
        }
    }
}
