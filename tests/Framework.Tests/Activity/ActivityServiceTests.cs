/*
 * Tests how ActivityService holds a waiting screen and its state for several users at once. The
 * service talks to fakes placed in the static Core: FakeStates records state calls and can leave a
 * switch open, and FakeWindow records how it was shown or hidden. A test enters and exits, then
 * raises the fakes' events by hand to play the state service starting or a switch ending. The
 * fakes must be in Core before Initialize and are taken out again in Dispose, because Core
 * outlives each test.
 */
using Framework.Tests.Core;
using Veltrane;
using Veltrane.States;
using Veltrane.UI;

namespace Framework.Tests.Activity;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class ActivityServiceTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();
    private readonly FakeStates states = new();
    private readonly FakeWindow window = new();
    private readonly ActivityService service = new();

    public ActivityServiceTests()
    {
        Core.States = states;
        Core.UI = new FakeUI(window);
        ((ICoreServiceBase)service).Initialize();
    }

    /// <summary>
    /// The service is deinitialized while the fakes are still in place, and only then are they
    /// removed from Core.
    /// </summary>
    public void Dispose()
    {
        ((ICoreServiceBase)service).Deinitialize();
        Core.States = null;
        Core.UI = null;
        env.Dispose();
    }

    private sealed class FakeState(string key) : IState
    {
        public string Key => key;

        public event Action? Exited;

        /// <summary>
        /// Exited is raised only from here; FakeStates.ExitState does not raise it. A test can thus
        /// play somebody else leaving the state apart from the service's own exit.
        /// </summary>
        public void RaiseExited() => Exited?.Invoke();
    }

    private sealed class FakeStates : StateServiceStub, IStateService
    {
        public readonly List<string> Calls = new();
        public bool Started = true;
        public bool Switching;
        /// <summary>
        /// When true, EnterState only marks a switch as running and the test ends it with
        /// FinishSwitch. When false, the state is entered before EnterState returns.
        /// </summary>
        public bool Deferred;
        public FakeState? Active;

        public bool IsStarted => Started;

        public bool IsShuttingDown => false;

        public bool IsSwitchingState => Switching;

        public event Action? StartSucceeded;

        public event StateSwitchAction? ActiveStateChanged;

        public void RaiseStarted() => StartSucceeded?.Invoke();

        /// <summary>
        /// The flag and the active state are set before the event goes out. A listener may call
        /// EnterState right inside the event, and it must then find the switch finished and the new
        /// state in place.
        /// </summary>
        public void FinishSwitch(FakeState? state)
        {
            Switching = false;
            var previous = Active;
            Active = state;
            ActiveStateChanged?.Invoke(previous, state);
        }

        public void StartUp()
        {
        }

        public void ShutDown(Action callback) => callback();

        public void ProcessBackRequest()
        {
        }

        public void EnterState(string key)
        {
            Calls.Add("enter " + key);
            if (Deferred)
                Switching = true;
            else
                FinishSwitch(new FakeState(key));
        }

        /// <summary>
        /// Ends at once even when Deferred is set, and leaves no active state.
        /// </summary>
        public void ExitState(IState state)
        {
            Calls.Add("exit " + state.Key);
            FinishSwitch(null);
        }

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }

    private sealed class FakeWindow : IActivityWindow
    {
        public readonly List<string> Calls = new();

        public bool IsVisible { get; private set; }

        public void Show(Action? onShown, Action? onFailed) => Set(true, "show", onShown);

        public void ShowWithoutTransition(Action? onShown, Action? onFailed) => Set(true, "show now", onShown);

        public void Hide(Action? onHidden, Action? onFailed) => Set(false, "hide", onHidden);

        public void HideWithoutTransition(Action? onHidden, Action? onFailed) => Set(false, "hide now", onHidden);

        /// <summary>
        /// Logs the same text as the overload with callbacks, so the call list does not tell the
        /// two apart.
        /// </summary>
        public void HideWithoutTransition() => Set(false, "hide now", null);

        /// <summary>
        /// Visibility changes before the callback runs, and the callback runs before the call
        /// returns. The failure callbacks are not used, so these tests do not cover a window that
        /// fails.
        /// </summary>
        private void Set(bool visible, string call, Action? done)
        {
            Calls.Add(call);
            IsVisible = visible;
            done?.Invoke();
        }
    }

    private sealed class FakeUI(FakeWindow window) : UIServiceStub, IUIService
    {
        public object? GetCurrentFocusedWindow() => null;

        public void HideCurrentFocusedWindow()
        {
        }

        /// <summary>
        /// Gives the fake window for any type it implements and null for others.
        /// </summary>
        public T? GetWindow<T>() where T : class => window as T;

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }

    [Fact]
    public void Nested_users_share_one_activity_that_ends_with_the_last_exit()
    {
        var results = new List<string>();
        service.Enter(ok => results.Add($"enter1 {ok}"));
        service.Enter(ok => results.Add($"enter2 {ok}"));
        // Two users, one state entry and one window: the second Enter just adds a user. The first
        // Exit brings the count from 2 to 1 and changes nothing visible, and the second brings it
        // to 0 and leaves the state.
        Assert.Equal(["enter activity"], states.Calls);
        Assert.Equal(["show"], window.Calls);
        service.Exit(ok => results.Add($"exit1 {ok}"));
        Assert.True(service.IsEntered);
        Assert.True(window.IsVisible);
        service.Exit(ok => results.Add($"exit2 {ok}"));
        Assert.False(service.IsEntered);
        Assert.Equal(["enter activity", "exit activity"], states.Calls);
        Assert.Equal(["enter1 True", "enter2 True", "exit1 True", "exit2 True"], results);
    }

    [Fact]
    public void An_exit_without_enter_fails_with_the_switch_on_and_completes_with_it_off()
    {
        bool? result = null;
        service.Exit(ok => result = ok);
        Assert.False(result);
        Assert.Contains(env.Errors, e => e.StartsWith("Trying to exit Activity when it was not entered.\n ", StringComparison.Ordinal));

        // Switches throwing off for the second half. The same call without an enter is then still
        // logged, but its callback gets true instead of false.
        Exceptions.Initialize(new Veltrane.Config(Veltrane.Serialization.Json.JsonParser.ParseJsonToPropertyTree("{\"throwExceptions\":\"false\"}", 0, out _)));
        service.Exit(ok => result = ok);
        Assert.True(result);
        Assert.Contains(env.Errors, e => e.Contains("Semaphore exception: Value is 0 when trying to release", StringComparison.Ordinal));
    }

    [Fact]
    public void Entering_waits_for_the_state_service_to_start_and_for_a_running_switch()
    {
        states.Started = false;
        bool? entered = null;
        service.Enter(ok => entered = ok);
        Assert.Empty(states.Calls);
        states.Started = true;
        states.Switching = true;
        // The service has started by now, but a switch is running, so this event alone must not
        // enter the state. The entry comes with the end of that switch to "menu".
        states.RaiseStarted();
        Assert.Empty(states.Calls);
        states.FinishSwitch(new FakeState("menu"));
        Assert.Equal(["enter activity"], states.Calls);
        Assert.True(entered);
    }

    [Fact]
    public void An_exit_during_a_switch_waits_and_a_new_enter_cancels_it()
    {
        states.Deferred = true;
        bool? first = null;
        service.Enter(ok => first = ok);
        bool? exited = null;
        service.Exit(ok => exited = ok);
        // The first Enter left its switch open, so the exit can neither succeed nor fail yet.
        Assert.Null(exited);
        bool? again = null;
        service.Enter(ok => again = ok);
        // The new enter makes the waiting exit fail at once and itself succeeds at once, without
        // waiting for the switch. The state that then arrives completes the first enter, and the
        // activity stays.
        Assert.False(exited);
        Assert.True(again);
        states.FinishSwitch(new FakeState("activity"));
        Assert.True(first);
        Assert.True(service.IsEntered);
        Assert.True(window.IsVisible);
    }

    [Fact]
    public void Without_a_state_service_only_the_window_is_shown_and_hidden()
    {
        ((ICoreServiceBase)service).Deinitialize();
        Core.States = null;
        // A new service is needed because the field's one was initialized with a state service
        // present. Dispose will deinitialize that one a second time, which it has to bear.
        var alone = new ActivityService();
        ((ICoreServiceBase)alone).Initialize();
        // Passing false asks for no transition, hence "show now" here where the callback form
        // above gives "show".
        alone.Enter(false);
        alone.Exit(false);
        Assert.Equal(["show now", "hide now"], window.Calls);
        Assert.Empty(states.Calls);
    }

    [Fact]
    public void When_someone_else_leaves_the_activity_state_it_is_shown_and_pushed_again()
    {
        service.Enter();
        var pushed = states.Active!;
        // The state is left without a call to Exit, so the user count is still 1. The window goes
        // away at once and returns when the switch to "menu" has ended and the state is entered
        // again.
        pushed.RaiseExited();
        Assert.Equal("hide now", window.Calls[^1]);
        states.FinishSwitch(new FakeState("menu"));
        Assert.Equal(["enter activity", "enter activity"], states.Calls);
        Assert.Equal("show now", window.Calls[^1]);
        // One Exit is enough, which shows that entering the state again did not count as another
        // user.
        service.Exit();
        Assert.Equal("exit activity", states.Calls[^1]);
        Assert.False(window.IsVisible);
    }

    private sealed class FakePlugins : CoreService, Veltrane.Plugins.IPluginsService, Veltrane.Plugins.IPluginsSystem
    {
        /// <summary>
        /// The empty accessors accept a listener and drop it, since this event is not raised here.
        /// </summary>
        public event Action? Initialized { add { } remove { } }

        public event Action? DisableAllTouches;

        public event Action? EnableAllTouches;

        public Veltrane.Plugins.IPluginsTracking Tracking => throw new NotSupportedException();

        public Veltrane.Plugins.IPluginsSystem System => this;

        public Veltrane.Plugins.IPluginsConfig Config => throw new NotSupportedException();

        public void Overlay(bool up)
        {
            if (up)
                DisableAllTouches?.Invoke();
            else
                EnableAllTouches?.Invoke();
        }

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }

    [Fact]
    public void A_native_overlay_that_blocks_touches_holds_the_activity()
    {
        var plugins = new FakePlugins();
        Core.Plugins = plugins;
        try
        {
            // The field's service was initialized before these plugins were set, so a new one is
            // started that can listen to them.
            var held = new ActivityService();
            ((ICoreServiceBase)held).Initialize();
            plugins.Overlay(true);
            Assert.True(held.IsEntered);
            plugins.Overlay(false);
            Assert.False(held.IsEntered);
            ((ICoreServiceBase)held).Deinitialize();
            // After Deinitialize the service must no longer listen, so a further overlay leaves it
            // not entered.
            plugins.Overlay(true);
            Assert.False(held.IsEntered);
        }
        finally
        {
            Core.Plugins = null;
        }
    }
}
