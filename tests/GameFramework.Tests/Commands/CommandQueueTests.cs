/*
 * Checks how pushed commands wait, start, finish and are dropped, by driving a small cascade pass
 * by pass. Push fires an event on the bus, the queue systems act on it in the next pass, and spy
 * commands record the pass numbers in which they were performed and finished. Passes count from 1,
 * and the number stays at the last pass until the next one runs. The queue is filed in the
 * container when the cascade initializes, so a test runs a pass or calls Initialize before asking
 * for it. A new queue is closed, and nothing starts until IsOpened is set.
 */
using GameFramework.Tests.Support;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;
using Tarvik.Systems.Commands;

namespace GameFramework.Tests.Commands;

[Collection("Engine")]
public sealed class CommandQueueTests
{
    /// <summary>A command that records when it was performed and finished; ready at once or when told.</summary>
    private sealed class SpyCommand(IEventBus bus, string name, Func<int> pass, bool readyAtOnce = false) : AbstractCommand(bus)
    {
        public string Name { get; } = name;

        /// <summary>
        /// While this is false, a performed command stays in progress; setting it to true lets the
        /// queue finish the command in the next pass.
        /// </summary>
        public bool Ready { get; set; } = readyAtOnce;

        public List<int> Performed { get; } = new();

        public List<int> Finished { get; } = new();

        public override bool IsReady() => Ready;

        /// <summary>
        /// Runs inside PerformCommand, which lets a test look at the queue's state at that very
        /// moment.
        /// </summary>
        public Action? OnPerform { get; set; }

        public override void PerformCommand()
        {
            Performed.Add(pass());
            OnPerform?.Invoke();
        }

        public override void FinishCommand()
        {
            // The pass is added on each call, so an unwanted second finish would show up as a
            // second entry.
            Finished.Add(pass());
            base.FinishCommand();
        }
    }

    /// <summary>The application's cascade with the queue first, and a later system standing in for the game's own.</summary>
    private static TestApp App(Action<TestApp>? laterSystem = null) => new(a => new SystemsCascadeData()
        .Add(new CommandQueueSystems(a.Bus, a.Container))
        .Add(new ActionSystem(() => laterSystem?.Invoke(a)))
        .Add(new ClearDestroyedEventsSystem(a.Bus.GetCollector())));

    /// <summary>
    /// The null is suppressed, not handled: before initialization and after Deinitialize the
    /// container has no queue, and the caller gets null.
    /// </summary>
    private static CommandQueue Queue(TestApp app) => app.Container.GetReference<CommandQueue>()!;

    private static SpyCommand Command(TestApp app, string name, bool readyAtOnce = false) => new(app.Bus, name, () => app.Pass, readyAtOnce);

    private static void Push(TestApp app, AbstractCommand command, CommandPriority priority = CommandPriority.Normal) =>
        app.Bus.Fire(new CommandPushToQueueEvent { Command = command, Priority = priority });

    [Fact]
    public void Priorities_keep_their_numbers_and_the_highest_waiting_command_comes_first()
    {
        Assert.Equal([-1, 0, 1, 2], new[] { CommandPriority.Low, CommandPriority.Normal, CommandPriority.High, CommandPriority.Critical }.Select(p => (int)p));
        var bus = new Tarvik.EventBus.EventBus();
        var queue = new CommandQueue(bus);
        Assert.Null(queue.GetCommand());
        Assert.True(queue.IsEmpty());
        var high1 = new SpyCommand(bus, "high1", () => 0);
        var high2 = new SpyCommand(bus, "high2", () => 0);
        var normal = new SpyCommand(bus, "normal", () => 0);
        // The lower priority is put in first, so the order checked below cannot come from the
        // order of insertion.
        queue.Queue[CommandPriority.Normal] = new Queue<AbstractCommand>([normal]);
        queue.Queue[CommandPriority.High] = new Queue<AbstractCommand>([high1, high2]);

        Assert.False(queue.IsEmpty());
        // Each call removes the command it returns. The two high commands come out first in, first
        // out, and the fourth call finds nothing left and gives null.
        Assert.Equal([high1, high2, normal, null], new[] { queue.GetCommand(), queue.GetCommand(), queue.GetCommand(), queue.GetCommand() });
    }

    [Fact]
    public void Commands_run_one_at_a_time_in_priority_order_with_at_most_one_completion_per_pass()
    {
        using var app = App();
        app.RunPass();
        var normal = Command(app, "normal", readyAtOnce: true);
        var high = Command(app, "high", readyAtOnce: true);
        var normal2 = Command(app, "normal2", readyAtOnce: true);
        Push(app, normal);
        Push(app, high, CommandPriority.High);
        Push(app, normal2);
        app.RunPass();
        Queue(app).IsOpened = true;

        app.RunPasses(4);

        // Opened before pass 3: each command is performed and finished in one pass, cleared and followed in the next.
        Assert.Equal([3], high.Performed);
        Assert.Equal([3], high.Finished);
        Assert.Equal([4], normal.Performed);
        Assert.Equal([4], normal.Finished);
        Assert.Equal([5], normal2.Performed);
        Assert.Equal([5], normal2.Finished);
        // Pass 6 has no command left to start; it just clears normal2, which leaves nothing in
        // progress.
        Assert.Null(Queue(app).CommandInProgress);
    }

    [Fact]
    public void A_critical_command_empties_every_other_priority_for_as_long_as_it_waits()
    {
        using var app = App();
        app.RunPass();
        var high = Command(app, "high");
        var low = Command(app, "low");
        var critical = Command(app, "critical");
        Push(app, high, CommandPriority.High);
        Push(app, low, CommandPriority.Low);
        Push(app, critical, CommandPriority.Critical);
        // The queue is never opened here, so the critical command keeps waiting. High and low are
        // gone after pass 2, and the normal command pushed next is thrown out in pass 3.
        app.RunPass();
        Push(app, Command(app, "normal"));
        app.RunPass();

        var table = Queue(app).Queue;
        Assert.Equal([critical], table[CommandPriority.Critical]);
        Assert.All(table.Where(p => p.Key != CommandPriority.Critical), p => Assert.Empty(p.Value));
    }

    [Fact]
    public void Once_another_priority_has_been_pushed_low_commands_are_dropped_as_they_come()
    {
        using var app = App();
        app.RunPass();
        var lows = Enumerable.Range(1, 3).Select(i => Command(app, $"low{i}", readyAtOnce: true)).ToList();
        foreach (var low in lows)
            Push(app, low, CommandPriority.Low);
        Queue(app).IsOpened = true;
        // These are passes 2 to 5. The low commands run in 2, 3 and 4, because no other priority
        // has been pushed so far, and pass 5 clears the last of them.
        app.RunPasses(4);
        Assert.Equal([2, 3, 4], lows.Select(c => c.Performed.Single()));

        var normal = Command(app, "normal", readyAtOnce: true);
        Push(app, normal);
        // By the end of pass 7 the normal command is done and the queue is idle. The late low
        // command is dropped even so: what counts is that another priority was pushed before, not
        // that one is waiting.
        app.RunPasses(2);
        var lateLow = Command(app, "late low", readyAtOnce: true);
        Push(app, lateLow, CommandPriority.Low);
        app.RunPasses(3);

        Assert.Single(normal.Performed);
        Assert.Empty(lateLow.Performed);
        Assert.Empty(Queue(app).Queue[CommandPriority.Low]);
    }

    [Fact]
    public void A_command_pushed_while_closed_starts_one_pass_after_the_queue_is_opened()
    {
        var openInPass = 3;
        // The flag is set by the later system, when the queue systems have already had their turn
        // in pass 3, so the command starts in pass 4.
        using var app = App(a => { if (a.Pass == openInPass) Queue(a).IsOpened = true; });
        app.RunPass();
        var command = Command(app, "waiting");
        var inProgressWhilePerforming = new List<AbstractCommand?>();
        command.OnPerform = () => inProgressWhilePerforming.Add(Queue(app).CommandInProgress);
        Push(app, command);

        app.RunPasses(2);
        Assert.Empty(command.Performed);
        Assert.False(Queue(app).IsEmpty());

        app.RunPasses(2);
        Assert.Equal([openInPass + 1], command.Performed);
        Assert.Same(command, Queue(app).CommandInProgress);
        // The command is performed before it is stored in CommandInProgress, so code that runs
        // inside PerformCommand sees null there.
        Assert.Equal([null], inProgressWhilePerforming);
        // The command has left its priority queue, yet the queue does not count as empty, because
        // a command in progress counts too.
        Assert.False(Queue(app).IsEmpty());
    }

    [Fact]
    public void Setting_the_open_flag_to_its_current_value_still_starts_a_waiting_command()
    {
        using var app = App();
        app.RunPass();
        Queue(app).IsOpened = true;
        var running = Command(app, "running");
        var waiting = Command(app, "waiting");
        Push(app, running);
        Push(app, waiting);
        app.RunPass();
        // Idle and open with a command waiting, and nothing that would pop it.
        Queue(app).CommandInProgress = null;
        app.RunPass();
        Assert.Empty(waiting.Performed);

        // The flag is already true, so the setter has to signal on assignment and not on change.
        // Pass 3 started nothing; this line alone makes the waiting command start in pass 4.
        Queue(app).IsOpened = true;
        app.RunPass();

        Assert.Equal([app.Pass], waiting.Performed);
    }

    [Fact]
    public void A_force_clear_empties_the_queues_and_finishes_the_running_command_in_one_pass()
    {
        using var app = App();
        app.RunPass();
        Queue(app).IsOpened = true;
        var running = Command(app, "running");
        var waiting = Command(app, "waiting");
        Push(app, running);
        Push(app, waiting, CommandPriority.High);
        app.RunPass();
        // The high priority makes "waiting" start first in spite of its name, while "running"
        // stays in the queue.
        Assert.Same(waiting, Queue(app).CommandInProgress);

        app.Bus.Fire<CommandQueueForceClearEvent>();
        app.RunPass();

        // The command was never ready, but the force clear finishes it anyway, in pass 3. The
        // other one is dropped without having been performed.
        Assert.Equal([3], waiting.Finished);
        Assert.Null(Queue(app).CommandInProgress);
        Assert.True(Queue(app).IsEmpty());
        app.RunPasses(2);
        Assert.Empty(running.Performed);
    }

    [Fact]
    public void A_running_command_still_finishes_after_the_queue_is_closed()
    {
        using var app = App();
        app.RunPass();
        Queue(app).IsOpened = true;
        var running = Command(app, "running");
        var next = Command(app, "next");
        Push(app, running);
        Push(app, next);
        app.RunPass();

        // Closing stops further commands from starting, but the one in progress is still checked
        // for readiness, finished and cleared.
        Queue(app).IsOpened = false;
        running.Ready = true;
        app.RunPasses(3);

        Assert.Single(running.Finished);
        Assert.Null(Queue(app).CommandInProgress);
        Assert.Empty(next.Performed);
    }

    [Fact]
    public void Tearing_the_cascade_down_finishes_the_running_command_once_so_its_clean_up_runs()
    {
        using var app = App();
        app.RunPass();
        Queue(app).IsOpened = true;
        var running = Command(app, "running");
        Push(app, running);
        Push(app, Command(app, "waiting"));
        app.RunPass();

        // No pass runs after this call, so the finish must come from the teardown itself, and the
        // pass number recorded is still 2.
        app.Controller.Deinitialize();

        Assert.Equal([2], running.Finished);
        Assert.Null(app.Container.GetReference<CommandQueue>());
    }

    [Fact]
    public void A_command_finished_but_not_yet_cleared_is_not_finished_again_by_tear_down_or_force_clear()
    {
        using var app = App();
        app.RunPass();
        Queue(app).IsOpened = true;
        var command = Command(app, "ready", readyAtOnce: true);
        Push(app, command);
        app.RunPass();
        // The command is finished in pass 2 but stays in progress until a later pass clears it. In
        // that gap a force clear or a teardown could finish it a second time.
        Assert.Equal([2], command.Finished);

        // The force clear comes before the pass clears the finished command.
        app.Bus.Fire<CommandQueueForceClearEvent>();
        app.RunPass();
        var slow = Command(app, "slow");
        Push(app, slow);
        app.RunPass();
        // The slow command starts in pass 4 and finishes in pass 5, so the teardown meets it
        // finished but not yet cleared.
        slow.Ready = true;
        app.RunPass();
        app.Controller.Deinitialize();

        Assert.Equal([2], command.Finished);
        Assert.Equal([5], slow.Finished);
    }

    [Fact]
    public void A_cascade_built_again_files_and_uses_a_fresh_queue()
    {
        using var app = App();
        app.RunPass();
        var old = Queue(app);
        app.Controller.Deinitialize();

        // Initialize files the new queue at once, without a pass. It does not take over the old
        // queue's state, so the test opens it.
        app.Controller.Initialize();
        var fresh = Queue(app);
        fresh.IsOpened = true;
        var command = Command(app, "after rebuild", readyAtOnce: true);
        Push(app, command);
        app.RunPass();

        Assert.NotSame(old, fresh);
        Assert.Single(command.Finished);
        // An old queue left in the container would have been logged as a conflict here.
        Assert.Empty(app.Log.Errors);
    }
}
