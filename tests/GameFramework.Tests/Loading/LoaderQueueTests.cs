/*
 * Tests how the loader works through its list of steps once IsStarted is set, reporting progress
 * while a step runs and firing a finished event at the end. Fixture puts the loader's systems into
 * a TestApp cascade, with spies for both event types after them. It has already run pass 1, so a
 * test's own first pass is pass 2. Each SpyStep records the passes in which it was performed and
 * finished, while the test decides when it is ready, and the assertions compare those pass
 * numbers.
 */
using GameFramework.Tests.Support;
using Tarvik.EventBus;
using Tarvik.Systems;
using Tarvik.Systems.Loader;

namespace GameFramework.Tests.Loading;

[Collection("Engine")]
public sealed class LoaderQueueTests
{
    /// <summary>A step that records when it was performed and finished; ready at once or when told.</summary>
    private sealed class SpyStep(IEventBus bus, string name, Func<int> pass, bool readyAtOnce = false) : LoaderStep(bus)
    {
        public string Name { get; } = name;

        public bool Ready { get; set; } = readyAtOnce;

        public float Progress { get; set; }

        /// <summary>
        /// A list instead of a flag, so that a step performed twice would show as two entries.
        /// </summary>
        public List<int> Performed { get; } = new();

        public List<int> Finished { get; } = new();

        public override bool IsReady() => Ready;

        public override float GetProgress() => Progress;

        public override string GetDescription() => $"loading_{Name}";

        public override void PerformStep() => Performed.Add(pass());

        public override void FinishStep()
        {
            Finished.Add(pass());
            base.FinishStep();
        }
    }

    /// <summary>
    /// Owns the app and the spies of one test; disposing it disposes the app and with it the bound
    /// engine.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            App = new TestApp(a =>
            {
                Progress = new SpyReactiveSystem<LoaderProgressEvent>(a.Bus, () => a.Pass);
                LoaderFinished = new SpyReactiveSystem<LoaderFinishedEvent>(a.Bus, () => a.Pass);
                // The order matters: the spies stand after the loader's systems, so an event those
                // fire is recorded under the same pass number, and destroyed events are cleared
                // only after the spies have had their turn.
                return new SystemsCascadeData()
                    .Add(new LoaderQueueSystems(a.Bus, a.Container))
                    .Add(Progress)
                    .Add(LoaderFinished)
                    .Add(new ClearDestroyedEventsSystem(a.Bus.GetCollector()));
            });
            // Pass 1 runs with the loader not started. It gets the cascade built, so that the
            // spies are set and the queue can be fetched from the container.
            App.RunPass();
        }

        public TestApp App { get; }

        public SpyReactiveSystem<LoaderProgressEvent> Progress { get; private set; } = null!;

        public SpyReactiveSystem<LoaderFinishedEvent> LoaderFinished { get; private set; } = null!;

        public LoaderQueue Queue => App.Container.GetReference<LoaderQueue>()!;

        /// <summary>
        /// The step gets a function that reads App.Pass when called, so it records the pass it is
        /// performed in and not the one it was created in.
        /// </summary>
        public SpyStep Step(string name, bool readyAtOnce = false) => new(App.Bus, name, () => App.Pass, readyAtOnce);

        /// <summary>
        /// The steps go into the list before the flag is set, because a start with an empty list
        /// finishes the loader and stops it, as the first test shows.
        /// </summary>
        public void Start(params SpyStep[] steps)
        {
            Queue.Steps.AddRange(steps);
            Queue.IsStarted = true;
        }

        public void Dispose() => App.Dispose();
    }

    [Fact]
    public void Starting_with_no_steps_finishes_stops_and_clears_in_one_pass()
    {
        using var f = new Fixture();
        f.Queue.IsStarted = true;

        f.App.RunPass();

        Assert.Equal([2], f.LoaderFinished.Batches.Select(b => b.Pass));
        Assert.False(f.Queue.IsStarted);
        // No step was ever in progress, so there was no progress to report.
        Assert.Empty(f.Progress.Batches);
    }

    [Fact]
    public void A_step_ready_at_once_is_finished_at_once_and_the_next_is_performed_in_the_same_pass()
    {
        using var f = new Fixture();
        var quick = f.Step("quick", readyAtOnce: true);
        var slow = f.Step("slow");
        f.Start(quick, slow);

        f.App.RunPass();

        // Pass 2 performs quick, finds it ready, finishes it and goes on to slow, which is not
        // ready and so remains the step in progress.
        Assert.Equal([2], quick.Performed);
        Assert.Equal([2], quick.Finished);
        Assert.Equal([2], slow.Performed);
        Assert.Same(slow, f.Queue.StepInProgress);
    }

    [Fact]
    public void A_step_that_becomes_ready_finishes_late_in_its_pass_and_the_next_starts_early_in_the_following_one()
    {
        using var f = new Fixture();
        var first = f.Step("first");
        var second = f.Step("second");
        f.Start(first, second);
        f.App.RunPass();
        // Set after pass 2 has performed the step, so pass 3 is the first that can see it. That
        // pass finishes first but leaves second to pass 4.
        first.Ready = true;

        f.App.RunPasses(2);

        Assert.Equal([3], first.Finished);
        Assert.Equal([4], second.Performed);
        // Pass 3 still reported the first step; pass 4 already the second.
        Assert.Equal([("loading_first", 2), ("loading_first", 3), ("loading_second", 4)],
            f.Progress.Seen.Select(s => (s.Event.Description, s.Pass)));
    }

    [Fact]
    public void With_four_steps_and_the_second_half_done_the_progress_is_three_eighths_at_step_two_of_four()
    {
        using var f = new Fixture();
        var steps = new[] { f.Step("a", readyAtOnce: true), f.Step("b"), f.Step("c"), f.Step("d") };
        f.Start(steps);
        // Step a is finished within pass 2 and b becomes the running one, so the report is one
        // whole step plus half of b out of four: (1 + 0.5) / 4 = 0.375.
        steps[1].Progress = 0.5f;

        f.App.RunPass();

        var report = Assert.Single(f.Progress.Seen).Event;
        Assert.Equal(0.375f, report.Progress);
        // The index counts from one: b is at position 1 in the list but is reported as step 2.
        Assert.Equal(2, report.CurrentStepIndex);
        Assert.Equal(4, report.TotalSteps);
        Assert.Equal("loading_b", report.Description);
    }

    [Fact]
    public void No_progress_is_reported_once_the_last_step_has_finished_and_the_loader_ends_in_the_following_pass()
    {
        using var f = new Fixture();
        var only = f.Step("only");
        f.Start(only);
        f.App.RunPass();
        only.Ready = true;

        // Pass 3 reports once more and finishes the step, pass 4 ends the loader and empties the
        // queue, and pass 5 shows that nothing is fired again.
        f.App.RunPasses(3);

        Assert.Equal([2, 3], f.Progress.Batches.Select(b => b.Pass));
        Assert.Equal([3], only.Finished);
        Assert.Equal([4], f.LoaderFinished.Batches.Select(b => b.Pass));
        Assert.False(f.Queue.IsStarted);
        Assert.Empty(f.Queue.Steps);
        Assert.Null(f.Queue.StepInProgress);
    }

    [Fact]
    public void When_the_last_steps_finish_at_once_the_loader_ends_in_the_same_pass()
    {
        using var f = new Fixture();
        f.Start(f.Step("a", readyAtOnce: true), f.Step("b", readyAtOnce: true));

        f.App.RunPass();

        // Reported once: steps finished inside the start leave the step-finished system nothing to start.
        Assert.Equal([(2, 1)], f.LoaderFinished.Batches.Select(b => (b.Pass, b.Events.Count)));
        Assert.False(f.Queue.IsStarted);
        Assert.Empty(f.Queue.Steps);
        // Both steps were over within pass 2, so none was left running for a progress report.
        Assert.Empty(f.Progress.Batches);
    }

    [Fact]
    public void Stopping_and_restarting_the_loader_pauses_the_running_step_without_performing_it_again()
    {
        using var f = new Fixture();
        var running = f.Step("running");
        var next = f.Step("next");
        f.Start(running, next);
        f.App.RunPass();

        // Passes 3 and 4 run with the loader stopped: the step is ready but is not finished, stays
        // the step in progress and sends no reports.
        f.Queue.IsStarted = false;
        running.Ready = true;
        f.App.RunPasses(2);
        Assert.Empty(running.Finished);
        Assert.Same(running, f.Queue.StepInProgress);
        Assert.Equal([2], f.Progress.Batches.Select(b => b.Pass));

        // Pass 5 finds the paused step ready, finishes it and performs next in the same pass. The
        // step's only performance remains the one in pass 2.
        f.Queue.IsStarted = true;
        f.App.RunPass();

        Assert.Equal([2], running.Performed);
        Assert.Equal([5], running.Finished);
        Assert.Equal([5], next.Performed);
    }

    [Fact]
    public void Steps_appended_while_the_loader_runs_are_reached_in_list_order()
    {
        using var f = new Fixture();
        var first = f.Step("first");
        f.Start(first);
        f.App.RunPass();
        var appended = f.Step("appended", readyAtOnce: true);
        f.Queue.Steps.Add(appended);
        // The flag is already set; setting it again in mid-run must not keep the appended step
        // from its turn.
        f.Queue.IsStarted = true;
        first.Ready = true;

        f.App.RunPasses(2);

        // Pass 3 finishes first and pass 4 performs appended, which is ready at once, so the
        // loader also ends in pass 4.
        Assert.Equal([4], appended.Performed);
        Assert.Equal([4], f.LoaderFinished.Batches.Select(b => b.Pass));
    }
}
