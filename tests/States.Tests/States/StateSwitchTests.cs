/*
 * Drives the state service through switches, reloads, exits, shut-downs, restarts and refused
 * requests. A request such as SwitchState returns before its work is done, so a test makes the
 * request, runs frames through the fixture until a condition holds, and then checks the active
 * state, the stack, the loaded scenes and the logged errors. The States property asks the fixture
 * at every use, so it follows a replaced fixture or a restarted framework. The engine and the
 * static facade are shared by the process, which is why the class belongs to the Engine
 * collection.
 */
using Veltrane.States;

namespace States.Tests.States;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class StateSwitchTests : IDisposable
{
    /// <summary>
    /// Not readonly, because two tests dispose it and put a fixture with another configuration in
    /// its place; Dispose then ends whichever one is current.
    /// </summary>
    private StatesFixture fixture = new(TestConfig.States(), StatesFixture.StateServices, TestConfig.Admitted);

    public void Dispose() => fixture.Dispose();

    private StateService States => fixture.States;

    private void StartInMenu()
    {
        fixture.Start();
        // Both conditions matter: a test that went on while the first switch was still running
        // would have its own SwitchState refused.
        fixture.RunUntil(() => States.Active is MenuState && !States.IsSwitchingState, "the first switch");
    }

    [Fact]
    public void A_switch_over_two_scenes_keeps_the_shared_scene_reports_progress_in_its_split_and_raises_events_in_order()
    {
        StartInMenu();
        Assert.True(fixture.IsLoaded("Menu") && fixture.IsLoaded("Shared"));
        Assert.Equal("Menu", fixture.Engine.Scenes.ActiveScene.Name);
        var menu = (MenuState)States.Active!;
        var events = new List<string>();
        var progress = new List<float>();
        var completed = 0;
        States.ProgressChangedTo += progress.Add;
        States.OperationCompleted += () => completed++;
        // The object of the next state is first at hand here, so its own events are subscribed
        // inside this handler, before it loads.
        States.ActiveStateWillChange += (from, to) =>
        {
            events.Add($"will change {from?.Key}>{to?.Key}");
            if (to is State next)
            {
                next.Loaded += () => events.Add("match loaded");
                next.Entered += previous => events.Add($"match entered from {previous?.Key}");
                next.Activated += previous => events.Add($"match activated from {previous?.Key}");
            }
        };
        States.ActiveStateChanged += (from, to) => events.Add($"changed {from?.Key}>{to?.Key}");
        States.StateWasLoaded += state => events.Add($"was loaded {state.Key}");
        States.ScenesWereUpdated += () => events.Add("scenes updated");
        menu.Deactivated += next => events.Add($"menu deactivated for {next?.Key}");
        menu.Exited += next => events.Add($"menu exited to {next?.Key}");
        menu.Unloaded += () => events.Add("menu unloaded");
        menu.Destroyed += () => events.Add("menu destroyed");
        // Drops the loads of the first switch, so that the list compared below holds only what
        // this switch does.
        fixture.Scenes.Clear();

        States.SwitchState("match", state => events.Add($"callback {state.Key}"));
        // No frame has run yet: the call itself sets the switching flag and makes the transition
        // state the active one.
        Assert.True(States.IsSwitchingState);
        Assert.IsType<CoreTransitionState>(States.Active);
        fixture.RunUntil(() => !States.IsSwitchingState, "the switch");

        // The old state is exited and destroyed before the scenes change, its Unloaded comes after
        // them, and the new state is entered only once the change has been announced. The caller's
        // callback comes last.
        Assert.Equal(
        [
            "will change menu>match", "menu deactivated for match", "menu exited to match", "menu destroyed",
            "scenes updated", "menu unloaded", "was loaded match", "match loaded", "changed menu>match",
            "match entered from menu", "match activated from menu", "callback match",
        ], events);
        // "Shared" is missing from the list because both states name it, so it is neither unloaded
        // nor loaded again.
        Assert.Equal(["unloaded Menu", "loaded Match"], fixture.Scenes);
        Assert.True(fixture.IsLoaded("Shared") && fixture.IsLoaded("Match") && !fixture.IsLoaded("Menu"));
        Assert.Equal("Match", fixture.Engine.Scenes.ActiveScene.Name);
        Assert.Equal([States.Active!], States.StateStack);

        // 0.3 for leaving the menu, 0.4 for the scenes (0.4 unloading, 0.2 memory, 0.4 loading), 0.3 for substates.
        Assert.Equal(0.3f, progress[0], 4);
        // The points are 0.3 + 0.16 = 0.46 after unloading, 0.3 + 0.24 = 0.54 after the memory
        // step and 0.7 after loading.
        foreach (var point in new[] { 0.3f + 0.4f * 0.4f, 0.3f + 0.4f * 0.6f, 0.7f })
            Assert.Contains(progress, p => Math.Abs(p - point) < 1e-4f);
        Assert.Equal(1f, progress[^1], 4);
        // Comparing the list with its sorted self proves that the reported progress never goes
        // back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1, completed);
        Assert.Equal([], fixture.Errors);
    }

    [Fact]
    public void An_empty_initial_state_idles_and_reports_the_start_before_the_first_change()
    {
        // The old fixture has to go first: its Dispose restores the facade's default service
        // types, which the new fixture saves as its own default when it is constructed.
        fixture.Dispose();
        fixture = new StatesFixture(TestConfig.States(initialState: ""), StatesFixture.StateServices, TestConfig.Admitted);
        fixture.Start();
        var states = fixture.States;
        Assert.True(states.IsStarted);
        Assert.IsType<CoreIdleState>(states.Active);
        Assert.IsType<CoreIdleState>(states.CurrentState);
    }

    [Fact]
    public void A_shut_down_asked_for_during_a_switch_waits_for_it_then_runs_every_callback_once()
    {
        StartInMenu();
        States.SwitchState("match");
        // One frame puts the switch under way without finishing it, so both shut-down requests
        // have to wait.
        fixture.Frame();
        var calls = new List<string>();
        States.ShutDown(() => calls.Add("first"));
        States.ShutDown(() => calls.Add("second"));
        Assert.True(States.IsShuttingDown);
        fixture.RunUntil(() => calls.Count > 0, "the shut-down");

        Assert.Equal(["first", "second"], calls);
        Assert.False(States.IsStarted);
        Assert.False(States.IsShuttingDown);
        // After a shut-down the stack is not empty but holds the init state alone.
        Assert.IsType<CoreInitState>(Assert.Single(States.StateStack));
        Assert.False(fixture.IsLoaded("Match") || fixture.IsLoaded("Shared") || fixture.IsLoaded("Menu"));
        Assert.DoesNotContain(fixture.Errors, e => e.Contains("is incorrect"));
        Assert.Equal([], fixture.Errors);
    }

    [Fact]
    public void A_framework_restart_during_a_switch_ends_in_a_fresh_state_service_in_the_initial_state()
    {
        StartInMenu();
        // Kept because States returns the new service after the restart, and the old one is still
        // to be checked.
        var first = States;
        States.SwitchState("match");
        fixture.Frame(2);
        var restarted = false;
        // Initialize is called from the callback of Deinitialize, so it starts only after the
        // interrupted switch and the shut-down are over.
        Core.Deinitialize(() => Core.Initialize(success => restarted = success));
        // The facade is matched by pattern because it may hold no state service between the two
        // phases; a null simply fails the match and another frame runs.
        fixture.RunUntil(() => restarted && Core.States is StateService { Active: MenuState, IsSwitchingState: false }, "the restart");

        Assert.NotSame(first, States);
        Assert.False(first.IsStarted);
        Assert.Single(States.StateStack);
        Assert.True(fixture.IsLoaded("Menu") && fixture.IsLoaded("Shared") && !fixture.IsLoaded("Match"));
        Assert.Equal([], fixture.Errors);
    }

    [Fact]
    public void Exits_asked_for_during_a_switch_run_after_it_and_switches_during_it_are_refused()
    {
        StartInMenu();
        States.SwitchState("match");
        // A second switch is refused with an error and not queued, whereas the exit asked for
        // below is kept until the running switch ends.
        States.SwitchState("menu");
        Assert.Contains("Can't switch state to 'menu', because is currently in state switching progress", fixture.Errors);
        States.ExitCurrentState();
        fixture.RunUntil(() => States.Active is CoreIdleState && !States.IsSwitchingState, "the exit after the switch");
        Assert.IsType<CoreIdleState>(Assert.Single(States.StateStack));
        Assert.False(fixture.IsLoaded("Match"));
    }

    [Fact]
    public void Switching_to_the_active_identifier_runs_the_whole_switch_with_a_new_object_unless_reused()
    {
        StartInMenu();
        var before = States.Active;
        States.SwitchState("menu");
        fixture.RunUntil(() => !States.IsSwitchingState, "the switch");
        Assert.IsType<MenuState>(States.Active);
        // The instance is compared as well as the type: the whole switch ends with the same
        // MenuState object active.
        Assert.Same(before, States.Active);
        Assert.True(fixture.IsLoaded("Menu"));
    }

    [Fact]
    public void Reloading_the_current_state_releases_its_scenes_and_loads_them_again()
    {
        StartInMenu();
        fixture.Scenes.Clear();
        States.ReloadCurrentState();
        fixture.RunUntil(() => !States.IsSwitchingState, "the reload");
        // A reload gives up "Shared" too, unlike a switch from menu to match, which keeps the
        // scene both states name.
        Assert.Equal(["unloaded Menu", "unloaded Shared", "loaded Menu", "loaded Shared"], fixture.Scenes);
        Assert.IsType<MenuState>(States.Active);
    }

    [Fact]
    public void A_switch_whose_state_throws_ends_the_switching_so_a_shut_down_still_completes()
    {
        StartInMenu();
        // The state yields once and then throws, so the failure comes in the middle of the switch
        // and not from this call.
        States.SwitchState("broken");
        fixture.RunUntil(() => !States.IsSwitchingState, "the end of the broken switch");
        Assert.Contains(fixture.Errors, e => e.Contains("broken on purpose"));
        Assert.Contains(fixture.Errors, e => e.StartsWith("[StateService] A state switch stopped before its end", StringComparison.Ordinal));
        Assert.IsNotType<CoreTransitionState>(States.Active);

        // The shut-down waits for a running switch, so its callback arriving shows that the failed
        // switch no longer counts as running.
        var done = false;
        States.ShutDown(() => done = true);
        fixture.RunUntil(() => done, "the shut-down");
    }

    [Fact]
    public void Unknown_states_and_types_are_refused_with_their_messages_and_change_nothing()
    {
        StartInMenu();
        States.SwitchState("nowhere");
        // The class is neither in the configuration nor among the admitted types, so the lookup by
        // type finds no key and returns null.
        Assert.Null(States.SwitchState<SlowStateNotConfigured>());
        Assert.Contains("Can't find state with key in StateConfig ('nowhere')", fixture.Errors);
        Assert.Contains($"Can't find state key corresponding type ('{typeof(SlowStateNotConfigured).FullName}')", fixture.Errors);
        Assert.False(States.IsSwitchingState);
        Assert.IsType<MenuState>(States.Active);
    }

    [Fact]
    public void Without_a_states_node_the_machine_idles_and_refuses_switches_by_name_and_by_type()
    {
        fixture.Dispose();
        // An empty object has no "states" node, which makes the service fall back to its default
        // configuration.
        fixture = new StatesFixture("{}", StatesFixture.StateServices, TestConfig.Admitted);
        fixture.Start();
        Assert.IsType<CoreIdleState>(States.Active);
        Assert.True(States.ConfigNode.IsDefaultConfig);

        States.SwitchState("menu");
        Assert.Null(States.SwitchState<MenuState>());

        const string refusal = "Used config is default config. Please make sure you have a config created, before using State Machine.";
        // Two errors are expected, one for each way of asking; both give the same text.
        Assert.Equal(2, fixture.Errors.Count(e => e == refusal));
        Assert.False(States.IsSwitchingState);
    }

    public sealed class SlowStateNotConfigured : State;
}
