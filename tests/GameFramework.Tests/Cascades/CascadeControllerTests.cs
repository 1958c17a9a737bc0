/*
 * Exercises the controller that drives a cascade of systems through initialize, execute, cleanup
 * and teardown, and the singleton variant of it. A test hands TestApp a factory that builds the
 * systems, drives passes or engine frames, then compares what the systems wrote to a shared list
 * with the expected order. The factory runs when the controller initializes, so whatever it
 * captures is unset until then. The second class does without TestApp and builds its own game
 * objects, since it needs two controllers in one engine. Both classes belong to the "Engine"
 * collection, which keeps xUnit from running them in parallel with each other.
 */
using GameFramework.Tests.Support;
using Runtime;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;
using Tarvik.Systems.Commands;
using Tarvik.Systems.Loader;

namespace GameFramework.Tests.Cascades;

[Collection("Engine")]
public sealed class CascadeControllerTests
{
    /// <summary>
    /// The expected list also shows that initialization happens once, ahead of the first pass, and
    /// that no cleanup starts until the last execute of its pass is done.
    /// </summary>
    [Fact]
    public void Each_pass_runs_every_execute_system_in_order_then_every_cleanup_system()
    {
        var journal = new List<string>();
        using var app = new TestApp(_ => new SystemsCascadeData()
            .Add(new JournalSystem("a", journal))
            .Add(new JournalSystem("b", journal)));

        app.RunPasses(2);

        Assert.Equal(
            ["a.initialize", "b.initialize",
             "a.execute", "b.execute", "a.cleanup", "b.cleanup",
             "a.execute", "b.execute", "a.cleanup", "b.cleanup"],
            journal);
    }

    [Fact]
    public void An_added_sub_cascade_is_emptied_and_its_systems_run_at_its_place_in_the_order()
    {
        var journal = new List<string>();
        var sub = new SystemsCascadeData().Add(new JournalSystem("sub1", journal)).Add(new JournalSystem("sub2", journal));
        using var app = new TestApp(_ => new SystemsCascadeData()
            .Add(new JournalSystem("first", journal))
            .Add(sub)
            .Add(new JournalSystem("last", journal)));

        app.RunPass();

        // Add moves the systems out of the sub-cascade instead of sharing them, so its four lists
        // must be empty once it has become part of another cascade.
        Assert.Empty(sub.ExecuteSystems);
        Assert.Empty(sub.InitializeSystems);
        Assert.Empty(sub.CleanupSystems);
        Assert.Empty(sub.TearDownSystems);
        // The journal also holds initialize and cleanup entries; the filter leaves the execute
        // order alone to compare.
        Assert.Equal(["first.execute", "sub1.execute", "sub2.execute", "last.execute"], journal.Where(j => j.EndsWith(".execute")));
    }

    [Fact]
    public void A_system_appended_during_a_pass_runs_in_that_same_pass()
    {
        var journal = new List<string>();
        SystemsCascadeData? data = null;
        // The factory assigns data as it returns it, so the lambda can reach the live cascade once
        // a pass runs. The count guard adds the late system only while the journal is empty.
        using var app = new TestApp(_ => data = new SystemsCascadeData()
            .Add(new ActionSystem(() => { if (journal.Count == 0) data!.Add(new JournalSystem("late", journal)); })));

        app.RunPass();

        // No "late.initialize" appears: a system appended to a running cascade is executed and
        // cleaned up in that pass, but not initialized in it.
        Assert.Equal(["late.execute", "late.cleanup"], journal);
    }

    [Fact]
    public void A_controller_that_does_not_initialize_on_start_waits_for_Initialize_and_initializes_once()
    {
        var journal = new List<string>();
        using var app = new TestApp(_ => new SystemsCascadeData().Add(new JournalSystem("s", journal)), initializeOnStart: false);

        app.RunPasses(2);
        Assert.Empty(journal);
        Assert.False(app.Controller.IsInitialized);

        app.Controller.Initialize();
        // The second call must do nothing, or the journal would hold "s.initialize" twice.
        app.Controller.Initialize();
        app.RunPass();

        Assert.Equal(["s.initialize", "s.execute", "s.cleanup"], journal);
    }

    [Fact]
    public void Destroying_the_controller_tears_down_in_order_and_its_reactive_systems_stop_listening()
    {
        var journal = new List<string>();
        SpyReactiveSystem<PingEvent>? spy = null;
        using var app = new TestApp(a => new SystemsCascadeData()
            .Add(new JournalSystem("a", journal))
            .Add(spy = new SpyReactiveSystem<PingEvent>(a.Bus, () => a.Pass))
            .Add(new JournalSystem("b", journal)));
        app.RunPass();

        GameObject.Destroy(app.Controller);
        // Destruction takes effect as the engine runs, so a pass goes by before the event is
        // fired. The pass after that would hand the event to the spy if it still listened.
        app.RunPass();
        app.Bus.Fire(new PingEvent());
        app.RunPass();

        Assert.Equal(["a.teardown", "b.teardown"], journal.Where(j => j.EndsWith(".teardown")));
        Assert.False(app.Controller.IsInitialized);
        Assert.Null(app.Controller.CascadeData);
        Assert.Empty(spy!.Batches);
        // The gatherer left the bus: a fresh system on the same bus would be the only listener.
        var listened = 0;
        app.Bus.Register<PingEvent>(_ => listened++);
        app.Bus.Fire(new PingEvent());
        Assert.Equal(1, listened);
    }

    [Fact]
    public void A_system_that_throws_is_logged_and_the_rest_of_the_pass_still_runs()
    {
        var journal = new List<string>();
        using var app = new TestApp(_ => new SystemsCascadeData()
            .Add(new ActionSystem(() => throw new InvalidOperationException("broken system")))
            .Add(new JournalSystem("after", journal)));

        app.RunPasses(2);

        Assert.Equal(2, journal.Count(j => j == "after.execute"));
        // Two passes give two entries, each with the system's type name and the exception's
        // message, so a failing system is run again in the next pass and not dropped.
        Assert.Equal(2, app.Log.Errors.Count(m => m.Contains("ActionSystem failed") && m.Contains("broken system")));
    }

    [Theory]
    [InlineData(UpdateType.Normal)]
    [InlineData(UpdateType.Fixed)]
    [InlineData(UpdateType.Late)]
    public void The_cascade_runs_once_per_tick_of_its_update_type(UpdateType updateType)
    {
        var phases = new List<string>();
        // The flag is read while the cascade runs, so the entry tells whether the pass came from a
        // fixed step or from the frame itself.
        using var app = new TestApp(_ => new SystemsCascadeData()
            .Add(new ActionSystem(() => phases.Add(Engine.Current.Time.InFixedTimeStep ? "fixed" : "frame"))));
        app.Controller.UpdateType = updateType;
        var fixedSteps = app.Root.AddComponent<FixedStepCounter>();
        var order = app.Root.AddComponent<UpdateOrderProbe>();
        order.Phases = phases;
        // This frame gets start-up out of the way, and the resets below leave just the next frame
        // to be measured. The list is cleared, not replaced, because the probe holds a reference
        // to the same instance.
        app.Engine.Frame(0.05f);
        phases.Clear();
        fixedSteps.Count = 0;

        app.Engine.Frame(0.1f);

        switch (updateType)
        {
            case UpdateType.Fixed:
                // The fixed steps of the 0.1 second frame are counted, not assumed, and the floor
                // of four makes sure the rule is tested over several steps. With five steps the
                // list would be five "fixed" entries, then the two probes.
                Assert.True(fixedSteps.Count >= 4);
                Assert.Equal([.. Enumerable.Repeat("fixed", fixedSteps.Count), "update-probe", "late-probe"], phases);
                break;
            case UpdateType.Normal:
                Assert.Equal(["frame", "update-probe", "late-probe"], phases);
                break;
            default:
                // After every ordinary update, among the late updates.
                Assert.Equal(["update-probe", "frame", "late-probe"], phases);
                break;
        }
    }

    /// <summary>
    /// Counts the fixed steps the engine really ran, which the Fixed case takes as the expected
    /// number of passes.
    /// </summary>
    private sealed class FixedStepCounter : Component
    {
        public int Count;

        protected override void FixedUpdate() => Count++;
    }

    // Created after the controller, so its update follows the controller's and its late update too.
    private sealed class UpdateOrderProbe : Component
    {
        public List<string> Phases = new();

        protected override void Update() => Phases.Add("update-probe");

        protected override void LateUpdate() => Phases.Add("late-probe");
    }

    [Fact]
    public void A_cascade_whose_initialization_fails_leaves_nothing_listening_and_can_be_built_again()
    {
        var fail = true;
        var built = new List<SpyReactiveSystem<PingEvent>>();
        // The factory runs once per Initialize call, so built[0] belongs to the failed cascade and
        // built[1] to the good one. The spy is added ahead of the failing system, so it is already
        // in place when the failure comes.
        using var app = new TestApp(a =>
        {
            var spy = new SpyReactiveSystem<PingEvent>(a.Bus, () => a.Pass);
            built.Add(spy);
            return new SystemsCascadeData().Add(spy).Add(new FailingInitializeSystem(() => fail));
        }, initializeOnStart: false);

        // Unlike an exception from an execute, which is logged, one from initialization reaches
        // the caller.
        Assert.Throws<InvalidOperationException>(() => app.Controller.Initialize());
        fail = false;
        app.Controller.Initialize();
        app.Bus.Fire(new PingEvent());
        app.RunPass();

        Assert.Equal(2, built.Count);
        Assert.Empty(built[0].Batches);
        Assert.Single(built[1].Batches);
    }

    [Fact]
    public void A_failed_initialization_tears_down_what_was_initialized_so_the_next_build_files_fresh_queues()
    {
        var fail = true;
        using var app = new TestApp(a => new SystemsCascadeData()
            .Add(new CommandQueueSystems(a.Bus, a.Container))
            .Add(new LoaderQueueSystems(a.Bus, a.Container))
            .Add(new FailingInitializeSystem(() => fail)), initializeOnStart: false);

        Assert.Throws<InvalidOperationException>(() => app.Controller.Initialize());
        // The failed build must take its queues out of the container again. If they stayed, the
        // second build would run into them and log the conflict checked below.
        Assert.Null(app.Container.GetReference<CommandQueue>());
        Assert.Null(app.Container.GetReference<LoaderQueue>());

        fail = false;
        app.Controller.Initialize();
        var loader = app.Container.GetReference<LoaderQueue>()!;
        // Nothing has been pushed to load, so the loader systems put the flag back to false within
        // one pass. That shows the rebuilt systems work on the very queue the container hands out.
        loader.IsStarted = true;
        app.RunPass();

        Assert.DoesNotContain(app.Log.Errors, m => m.Contains("dependencies conflict"));
        Assert.NotNull(app.Container.GetReference<CommandQueue>());
        Assert.False(loader.IsStarted);
    }

    /// <summary>
    /// Asks the delegate at each Initialize, so a test can flip its captured flag and let the next
    /// build succeed.
    /// </summary>
    private sealed class FailingInitializeSystem(Func<bool> fail) : IInitializeSystem
    {
        public void Initialize()
        {
            if (fail())
                throw new InvalidOperationException("cannot initialize");
        }
    }
}

[Collection("Engine")]
public sealed class CascadeSingletonTests
{
    [Fact]
    public void A_second_singleton_controller_destroys_itself_on_start_and_the_first_keeps_running()
    {
        using var bound = new BoundEngine();
        var engine = bound.Engine;
        var passes = new Dictionary<string, int>();
        var first = MakeController("first", passes);
        // Lets the first controller start and run one pass before the second exists; with the
        // three frames below that makes the 4 passes expected.
        engine.Frame(1f / 60f);
        var second = MakeController("second", passes);

        engine.RunFrames(3);

        Assert.Same(first, SingletonController.Instance);
        Assert.False(second.IsAlive);
        Assert.False(second.IsInitialized);
        Assert.Equal(4, passes["first"]);
        // The handler creates the key on its first call, so a missing key proves that the second
        // controller ran no pass before it was destroyed.
        Assert.False(passes.ContainsKey("second"));

        GameObject.Destroy(first.GameObject);
        engine.Frame(1f / 60f);
        Assert.Null(SingletonController.Instance);
    }

    private static SingletonController MakeController(string name, Dictionary<string, int> passes)
    {
        var go = new GameObject(name);
        // The container and the bus go on the same game object as the controller, which finds them
        // there with GetComponent.
        go.AddComponent<DIContainer>();
        go.AddComponent<Tarvik.EventBus.EventBus>();
        var controller = go.AddComponent<SingletonController>();
        controller.OnPass = () => passes[name] = passes.GetValueOrDefault(name) + 1;
        return controller;
    }

    private sealed class SingletonController : SystemsCascadeSingleton<SingletonController>
    {
        public Action OnPass { get; set; } = () => { };

        /// <summary>
        /// The lambda reads OnPass at each pass, so a handler assigned after AddComponent is still
        /// the one that gets called.
        /// </summary>
        protected override SystemsCascadeData CreateSystems(IEventBus eventBus, IDIContainer diContainer) =>
            new SystemsCascadeData().Add(new ActionSystem(() => OnPass()));

        protected override IEventBus GetEventBus() => GetComponent<Tarvik.EventBus.EventBus>()!;

        protected override IDIContainer GetDiContainer() => GetComponent<DIContainer>()!;
    }
}
