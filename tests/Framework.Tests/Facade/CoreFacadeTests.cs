/*
 * Exercises the static Core facade: a start that fails or succeeds, a shut-down, one requested
 * during a start, and the routing of back requests. The first class runs Core with a few small
 * services or with fakes placed directly in Core.UI and Core.States; the second starts the
 * framework's own services. A start or stop reports through its callback, and where it needs
 * several frames the test drives the engine until that callback has come. Because Core keeps its
 * state between tests, each Dispose finishes a shut-down on the current engine before it restores
 * the service types and releases that engine.
 */
using Runtime;
using Runtime.Scenes;
using Veltrane;
using Veltrane.Serialization.Json;
using Veltrane.States;
using Veltrane.UI;
using Veltrane.Utility;

namespace Framework.Tests.Facade;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class CoreFacadeTests : IDisposable
{
    private readonly BoundEngine bound = new();

    private Engine engine => bound.Engine;
    /// <summary>
    /// Read in the initializer, before a test replaces the delegate, so Dispose can put the same
    /// one back.
    /// </summary>
    private readonly Func<IEnumerable<Type>> defaultTypes = Core.CoreInitializer.ServiceTypes;
    private readonly List<string> log = new();
    private readonly IDisposable capture;

    public CoreFacadeTests()
    {
        capture = LogCapture.Start(log);
        ReflectionUtility.Registry.Register([typeof(CycleOne), typeof(CycleTwo), typeof(IAlphaService), typeof(AlphaService)]);
        // An empty JSON object gives Core a config without settings, so these tests do not depend
        // on one left by another test.
        Core.CoreInitializer.UseConfig(new Veltrane.Config(JsonParser.ParseJsonToPropertyTree("{}", 0, out _)));
    }

    public void Dispose()
    {
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        // The shut-down may need frames to finish, so the engine has to run until the callback
        // comes, and must still be bound while it does.
        engine.RunUntil(() => stopped, RealFacadeStartTests.Timeout);
        Core.CoreInitializer.ServiceTypes = defaultTypes;
        // The back request test sets fakes here without starting Core, so they are cleared by hand
        // rather than left for the next test.
        Core.UI = null;
        Core.States = null;
        capture.Dispose();
        bound.Dispose();
    }

    [Fact]
    public void A_failed_start_raises_InitializationFailed_once_and_a_new_start_succeeds()
    {
        var failed = 0;
        var succeeded = 0;
        // Named local functions, so that the finally block can remove the same handlers; the
        // events are static and would otherwise keep them after the test.
        void OnFailed() => failed++;
        void OnSucceeded() => succeeded++;
        Core.InitializationFailed += OnFailed;
        Core.InitializationSucceeded += OnSucceeded;
        try
        {
            Core.CoreInitializer.ServiceTypes = () => [typeof(CycleOne), typeof(CycleTwo)];
            bool? result = null;
            Core.Initialize(success => result = success);
            // Read without running a frame, so the failed start must call back before Initialize
            // returns; a result still null would fail here too.
            Assert.False(result);
            Assert.Equal(1, failed);
            Assert.False(Core.IsInitializing);

            Core.CoreInitializer.ServiceTypes = () => [typeof(IAlphaService)];
            Core.Initialize(success => result = success);
            Assert.True(result);
            // The failure count is still 1 after the second start, so the earlier failure neither
            // repeats nor blocks a new attempt.
            Assert.Equal((1, 1), (failed, succeeded));
        }
        finally
        {
            Core.InitializationFailed -= OnFailed;
            Core.InitializationSucceeded -= OnSucceeded;
        }
    }

    [Fact]
    public void Deinitialize_destroys_the_objects_of_the_core_scene()
    {
        Core.CoreInitializer.ServiceTypes = () => [typeof(IAlphaService)];
        Core.Initialize();
        var root = new GameObject("In core scene");
        engine.Scenes.MoveGameObjectToScene(root, Core.Scene);
        var order = new List<string>();
        Core.WillDeinitialize += () => order.Add("will");
        Core.Deinitialized += () => order.Add("done");
        Core.Deinitialize(() => order.Add("callback"));
        // No frame runs between the shut-down and this check, so the scene's objects must be gone
        // by the time Deinitialize returns.
        Assert.False(root.IsAlive);
        Assert.Equal(["will", "done", "callback"], order);
        Assert.False(Core.IsDeinitializing);
    }

    [Fact]
    public void A_shut_down_asked_for_during_the_start_waits_for_it_then_stops_every_service()
    {
        ReflectionUtility.Registry.Register([typeof(BetaService)]);
        // The journal is shared static state, so entries of earlier tests are dropped first, under
        // the same lock that guards the reading below.
        lock (Journal.Entries)
            Journal.Entries.Clear();
        // Beta is listed first, yet the journal expects Alpha to start first, so the order of this
        // list does not decide the start order.
        Core.CoreInitializer.ServiceTypes = () => [typeof(BetaService), typeof(IAlphaService)];
        bool? started = null;
        var stopped = false;
        Core.Initialize(success => started = success);
        Assert.True(Core.IsInitializing);
        // Asked for while the start is still running: IsDeinitializing turns true at once, but the
        // callback has to wait.
        Core.Deinitialize(() => stopped = true);
        Assert.False(stopped);
        Assert.True(Core.IsDeinitializing);

        Assert.True(engine.RunUntil(() => stopped, 10));
        // The pending start is completed and reports success; it is not cancelled by the shut-down
        // that waits behind it.
        Assert.True(started);
        Assert.False(Core.IsInitialized || Core.IsInitializing || Core.IsDeinitializing);
        // Beta reports "started" before the first stop, and the services stop in the reverse of
        // their start order.
        lock (Journal.Entries)
            Assert.Equal(["start Alpha", "start Beta", "started Beta", "stop Beta", "stop Alpha"], Journal.Entries);
    }

    /// <summary>
    /// A focused window that can take the back request itself; Handled counts how often it was
    /// asked to.
    /// </summary>
    private sealed class Window(bool handles) : IBackRequestHandler
    {
        public int Handled;

        public bool Handles => handles;

        public void ProcessBackRequest() => Handled++;
    }

    /// <summary>
    /// Does not implement IBackRequestHandler, so a back request has to pass it by.
    /// </summary>
    private sealed class PlainWindow;

    /// <summary>
    /// Returns the object given to it as the focused window and counts the requests to hide it.
    /// </summary>
    private sealed class FakeUI(object? focused) : UIServiceStub, IUIService
    {
        public int Hidden;

        public T? GetWindow<T>() where T : class => null;

        public object? GetCurrentFocusedWindow() => focused;

        public void HideCurrentFocusedWindow() => Hidden++;

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }

    private sealed class FakeStates : StateServiceStub, IStateService
    {
        public int Back;

        public bool IsStarted => true;

        public bool IsShuttingDown => false;

        public bool IsSwitchingState => false;

        /// <summary>
        /// Empty accessors satisfy the interface without storing handlers, as this fake raises no
        /// events.
        /// </summary>
        public event Action? StartSucceeded { add { } remove { } }

        public event StateSwitchAction? ActiveStateChanged { add { } remove { } }

        public void EnterState(string key)
        {
        }

        public void ExitState(IState state)
        {
        }

        public void StartUp()
        {
        }

        /// <summary>
        /// Calls back at once, so a shut-down that waits for the states is not held up by the fake.
        /// </summary>
        public void ShutDown(Action callback) => callback();

        public void ProcessBackRequest() => Back++;

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }

    [Fact]
    public void The_back_request_goes_to_the_focused_handler_then_the_states_then_hides_the_window()
    {
        var handler = new Window(true);
        var states = new FakeStates();
        Core.UI = new FakeUI(handler);
        Core.States = states;
        Core.RequestBack();
        // The handler takes the request and the states must not see it, hence 1 and 0.
        Assert.Equal((1, 0), (handler.Handled, states.Back));

        var ui = new FakeUI(new PlainWindow());
        Core.UI = ui;
        Core.RequestBack();
        // The focused window is no handler now, so the request falls through to the states.
        Assert.Equal(1, states.Back);
        Core.States = null;
        Core.RequestBack();
        // With neither a handler nor states left, hiding the focused window is the last resort.
        Assert.Equal(1, ui.Hidden);

        Core.UI = null;
        Core.States = states;
        Core.RequestBack();
        // Without a UI the request goes straight to the states; the count is 2 because this is the
        // same fake that took one above.
        Assert.Equal(2, states.Back);
    }
}

[Collection("Engine")]
public sealed class RealFacadeStartTests : IDisposable
{
    /// <summary>The real services start and stop with work off the main thread (loads, saves): real time bounds the waits.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Written in full because the alias declared in this namespace makes Core mean Veltrane.Core.
    /// </summary>
    private readonly Framework.Tests.Core.CoreTestEnvironment env = new();
    private Engine engine => env.Engine;
    private readonly Func<IEnumerable<Type>> defaultTypes = Core.CoreInitializer.ServiceTypes;

    public void Dispose()
    {
        // Finish the shut-down on this engine, so no stopped-halfway service stays bound for the next test.
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        engine.RunUntil(() => stopped, Timeout);
        Core.CoreInitializer.ServiceTypes = defaultTypes;
        env.Dispose();
    }

    [Fact]
    public void The_framework_services_start_in_order_and_stop_again()
    {
        // Only the framework's own services (test fixtures registered by other tests are left out); no network.
        Core.CoreInitializer.ServiceTypes = () => defaultTypes().Where(t => t.Assembly == typeof(Core).Assembly);
        Core.CoreInitializer.UseConfig(new Veltrane.Config(JsonParser.ParseJsonToPropertyTree(
            """{"core_time":{"useNtpServerDateTimeRequest":"false","startupRetryAttempts":"0"}}""", 0, out _)));
        bool? result = null;
        Core.Initialize(success => result = success);
        // Null means that no answer has come yet, so the wait also ends on a failed start, and the
        // next assertion then prints the logged errors.
        engine.RunUntil(() => result is not null, Timeout);
        Assert.True(result, string.Join("\n", env.Errors));
        Assert.NotNull(Core.Host);
        Assert.NotNull(Core.Activity);
        var started = env.Messages.Where(m => m.StartsWith("[Core] Service '", StringComparison.Ordinal)).ToList();
        var host = started.FindIndex(m => m.Contains("CallbackHostService", StringComparison.Ordinal));
        var time = started.FindIndex(m => m.Contains("ServerDateTimeService", StringComparison.Ordinal));
        // FindIndex gives -1 for a service that never logged. Requiring host to be at least 0 and
        // time to be greater covers both: with host 0 and time -1 the check fails.
        Assert.True(host >= 0 && time > host, string.Join("\n", started));
        Assert.IsType<Veltrane.ServerTime.ServerDateTimeService>(Core.GetService<Veltrane.ServerTime.ServerDateTimeService>());

        // The state service's shut-down is a switch routine on the host, so the services stop frames later.
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        Assert.True(Core.IsDeinitializing);
        Assert.True(engine.RunUntil(() => stopped, Timeout), "the shut-down did not finish");
        Assert.Null(Core.Host);
        Assert.Null(Core.States);
        Assert.False(Core.IsInitialized);
        Assert.False(Core.IsDeinitializing);
    }
}
