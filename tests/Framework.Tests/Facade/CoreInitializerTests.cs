/*
 * Runs CoreInitializer through successful starts, failed starts, restarts and waits for remote
 * configuration, and checks what the dummy services and the log recorded. A test builds its
 * subject with Initializer, which supplies the service list and the parsed JSON, then starts it
 * through Start or calls Initialize itself and steps the engine by hand. The outcome is read from
 * Entries, the captured log, the static properties of TestCore and the initializer's own state.
 * The journal, TestCore and AwaitableHandler.Pending are static and outlive a test, so the
 * constructor has to reset them before a test body runs.
 */
using Runtime;
using Veltrane;
using Veltrane.Initialization;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Framework.Tests.Facade;

using Config = Veltrane.Config;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel, which matters here because
/// the engine, the journal and TestCore are shared through statics.
/// </summary>
[Collection("Engine")]
public sealed class CoreInitializerTests : IDisposable
{
    /// <summary>
    /// IAlphaModule is looked up by name because a typeof on the obsolete interface would raise a
    /// CS0618 warning. The compiler does not check that string: after a rename GetType returns
    /// null, and the null-forgiving operator lets the null through into the array.
    /// </summary>
    private static readonly Type[] Admitted =
    [
        typeof(IAlphaService), typeof(AlphaService), typeof(BetaService), typeof(GammaService), typeof(ISharedService),
        typeof(SharedOne), typeof(SharedTwo), typeof(NeedsShared), typeof(NeedsGamma), typeof(CycleOne), typeof(CycleTwo),
        typeof(FatalFailingService), typeof(ThrowingService), typeof(LastService), typeof(AwaitableHandler), typeof(NeedsAlphaModule), typeof(WorkerReportingService), typeof(ThreadRecordingService), typeof(IAlphaService).Assembly.GetType("Framework.Tests.Facade.IAlphaModule")!,
    ];

    /// <summary>
    /// Field initializers run before the constructor body, so the engine already exists when the
    /// constructor registers types and starts the log capture.
    /// </summary>
    private readonly BoundEngine bound = new();

    private Engine engine => bound.Engine;
    private readonly List<string> log = new();
    private readonly IDisposable capture;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this reset runs before each
    /// of them.
    /// </summary>
    public CoreInitializerTests()
    {
        ReflectionUtility.Registry.Register(Admitted);
        capture = LogCapture.Start(log);
        // Takes the lock that Journal.Add takes, so clearing cannot collide with a write from
        // another thread.
        lock (Journal.Entries)
            Journal.Entries.Clear();
        // A binding left over from an earlier test would break checks such as the one that Alpha
        // is still null after a start that failed early.
        TestCore.Config = null;
        TestCore.Alpha = null;
        TestCore.RemoteConfigHandler = null;
        AwaitableHandler.Pending = null;
    }

    /// <summary>
    /// Releases in reverse order of creation: the capture ends while the engine it was started
    /// under still exists.
    /// </summary>
    public void Dispose()
    {
        capture.Dispose();
        bound.Dispose();
    }

    /// <summary>
    /// The services are returned in the order given. Tests list them against their dependency
    /// order, such as Gamma, Beta, Alpha, so a correct start cannot come from the list order alone.
    /// </summary>
    private static CoreInitializer Initializer(string config, params Type[] services)
    {
        var initializer = new CoreInitializer(typeof(TestCore)) { ServiceTypes = () => services };
        initializer.UseConfig(new Config(JsonParser.ParseJsonToPropertyTree(config, 0, out _)));
        return initializer;
    }

    /// <summary>
    /// Chosen when the first argument is a Type. A call with a lone string goes to the other
    /// overload and gets an empty service list.
    /// </summary>
    private static CoreInitializer Initializer(params Type[] services) => Initializer("{}", services);

    /// <summary>
    /// Returns null if no result arrives within the given frames. Both Assert.True and Assert.False
    /// reject null, so a start that hangs fails the test either way.
    /// </summary>
    private bool? Start(CoreInitializer initializer, int frames = 5)
    {
        bool? result = null;
        initializer.Initialize(success => result = success);
        // A result delivered inside Initialize leaves the loop without running a frame; otherwise
        // the default allows five frames of 0.1 s, half a second of engine time.
        for (var i = 0; i < frames && result is null; i++)
            engine.Frame(0.1f);
        return result;
    }

    /// <summary>
    /// Returns a copy made under the journal's lock, so an assertion never enumerates a list that
    /// is still being written.
    /// </summary>
    private static List<string> Entries()
    {
        lock (Journal.Entries)
            return Journal.Entries.ToList();
    }

    [Fact]
    public void Services_start_in_dependency_order_waiting_for_asynchronous_ones()
    {
        var initializer = Initializer(typeof(GammaService), typeof(BetaService), typeof(IAlphaService));
        bool? result = null;
        initializer.Initialize(success => result = success);
        // Alpha starts synchronously and Beta only posts its completion to the main thread, so the
        // sequence halts here until a frame runs the post.
        Assert.Equal(["start Alpha", "start Beta"], Entries());
        Assert.True(initializer.IsInitializing);
        engine.Frame(0.1f);
        Assert.True(result);
        // One frame is enough for the rest: it runs Beta's post, the reported success lets Gamma
        // start, and the overall result arrives.
        Assert.Equal(["start Alpha", "start Beta", "started Beta", "start Gamma"], Entries());
        Assert.IsType<AlphaService>(TestCore.Alpha);
        // The initializers are exposed in start order, and the entry given as IAlphaService has
        // been resolved to AlphaService, the default named on that interface.
        Assert.Equal([typeof(AlphaService), typeof(BetaService), typeof(GammaService)], initializer.ServiceInitializers!.Select(i => i.ServiceType));
    }

    [Fact]
    public void A_result_reported_from_a_worker_thread_starts_the_next_service_on_the_main_thread()
    {
        var initializer = Initializer(typeof(ThreadRecordingService), typeof(WorkerReportingService), typeof(IAlphaService));
        // The field is static, so a thread id from an earlier run could satisfy the comparison
        // without the service having started.
        ThreadRecordingService.StartedOnThread = 0;
        Assert.True(Start(initializer));
        Assert.Equal(Environment.CurrentManagedThreadId, ThreadRecordingService.StartedOnThread);
    }

    /// <summary>
    /// The two callbacks add different amounts so the total tells them apart: 1 means the first ran
    /// once, 10 only the second, 11 both.
    /// </summary>
    [Fact]
    public void A_second_Initialize_while_starting_is_ignored()
    {
        var initializer = Initializer(typeof(BetaService), typeof(IAlphaService));
        var calls = 0;
        initializer.Initialize(_ => calls++);
        initializer.Initialize(_ => calls += 10);
        engine.RunFrames(3);
        Assert.Equal(1, calls);
        Assert.Single(Entries(), "start Beta");
    }

    [Fact]
    public void A_cycle_fails_the_start_with_its_message_and_a_later_start_can_succeed()
    {
        var initializer = Initializer(typeof(CycleOne), typeof(CycleTwo));
        Assert.False(Start(initializer));
        var message = Assert.Single(log, l => l.StartsWith("Core initialization failed. Cyclic dependency between services found. ", StringComparison.Ordinal));
        // The whole text is compared, line break and quotes included. The interpolated type prints
        // as its full name, followed by the name of the initializer class.
        Assert.Equal("Core initialization failed. Cyclic dependency between services found. Details can be found in inner exception:\n"
            + $"'Cyclic dependency found on item '{typeof(CycleOne)} - TypeCoreServiceInitializer''", message);
        Assert.False(initializer.IsInitializing);
        Assert.Empty(Entries());

        // The same initializer is reused with another list. This depends on the failed start
        // having reset IsInitializing, because a call made during a start is ignored.
        initializer.ServiceTypes = () => [typeof(IAlphaService)];
        Assert.True(Start(initializer));
        Assert.True(initializer.IsInitialized);
    }

    /// <summary>
    /// Alpha is listed and could start by itself, yet the journal stays empty and its binding null:
    /// the requirements are checked for the whole list before the first service is touched.
    /// </summary>
    [Fact]
    public void A_missing_required_service_fails_before_any_instance_is_made()
    {
        var initializer = Initializer(typeof(NeedsGamma), typeof(IAlphaService));
        Assert.False(Start(initializer));
        // Contains on a list of strings compares complete entries, so a change to the wording or
        // line breaks of the message fails here.
        Assert.Contains("Cannot Initialize Core. Services required by 'Framework.Tests.Facade.NeedsGamma' are not set up correctly."
            + "\nMissing required services: 'Framework.Tests.Facade.GammaService'."
            + "\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.", log);
        Assert.Empty(Entries());
        Assert.Null(TestCore.Alpha);
    }

    /// <summary>
    /// Only the requirement makes the duplicates an error. The GetService test lists the same two
    /// implementations without NeedsShared, and that start succeeds.
    /// </summary>
    [Fact]
    public void Two_implementations_of_a_required_interface_are_reported_as_redundant()
    {
        var initializer = Initializer(typeof(NeedsShared), typeof(SharedOne), typeof(SharedTwo), typeof(IAlphaService));
        Assert.False(Start(initializer));
        Assert.Contains("Cannot Initialize Core. Services required by 'Framework.Tests.Facade.NeedsShared' are not set up correctly."
            + "\nRedundant implementations found of required service types:"
            + "\n'Framework.Tests.Facade.ISharedService': 'Framework.Tests.Facade.SharedOne', 'Framework.Tests.Facade.SharedTwo', "
            + "\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.", log);
    }

    /// <summary>
    /// AlphaService implements IAlphaService but not the obsolete IAlphaModule derived from it, so
    /// a plain assignability check against the required type would find nothing.
    /// </summary>
    [Fact]
    public void A_requirement_named_by_an_obsolete_alias_is_met_by_the_current_service()
    {
        var initializer = Initializer(typeof(NeedsAlphaModule), typeof(IAlphaService));
        Assert.True(Start(initializer));
        Assert.Equal(["start Alpha", "start NeedsAlphaModule"], Entries());
    }

    [Fact]
    public void A_shut_down_that_keeps_instances_leaves_the_bindings_until_the_next_start()
    {
        var initializer = Initializer(typeof(IAlphaService));
        Assert.True(Start(initializer));
        var alpha = TestCore.Alpha;
        // With false as first argument the instance is stopped but stays bound to the facade, so
        // callers can still reach an object whose IsInitialized is false. The next start replaces
        // it.
        initializer.Deinitialize(false, null);
        Assert.Same(alpha, TestCore.Alpha);
        Assert.False(alpha!.IsInitialized);
        Assert.True(Start(initializer));
        Assert.NotSame(alpha, TestCore.Alpha);
    }

    /// <summary>
    /// SharedTwo is listed first but declares that it follows SharedOne, so a lookup by their
    /// common interface gives SharedOne. A lookup by concrete type still finds SharedTwo, and a
    /// type that was not listed gives null.
    /// </summary>
    [Fact]
    public void GetService_returns_the_first_service_in_start_order()
    {
        var initializer = Initializer(typeof(SharedTwo), typeof(SharedOne), typeof(IAlphaService));
        Assert.True(Start(initializer));
        Assert.IsType<SharedOne>(initializer.GetService<ISharedService>());
        Assert.IsType<SharedTwo>(initializer.GetService<SharedTwo>());
        Assert.Null(initializer.GetService<GammaService>());
    }

    [Fact]
    public void A_fatal_failure_stops_what_started_in_reverse_clears_the_bindings_and_allows_a_retry()
    {
        var initializer = Initializer(typeof(LastService), typeof(FatalFailingService), typeof(BetaService), typeof(IAlphaService));
        Assert.False(Start(initializer));
        Assert.Contains($"Core initialization failed. Service that failed to initialize is '{typeof(FatalFailingService).FullName}'", log);
        // FatalFailing has no stop entry because it never finished starting, and Last never
        // appears. The two services that did start are stopped in reverse order.
        Assert.Equal(["start Alpha", "start Beta", "started Beta", "start FatalFailing", "stop Beta", "stop Alpha"], Entries());
        Assert.Null(TestCore.Alpha);
        Assert.Null(initializer.ServiceInitializers);
        Assert.False(initializer.IsInitializing || initializer.IsInitialized);

        // Three dollar signs make triple braces the interpolation marks, so the single and double
        // braces of the JSON stay literal. The leaf lists the failing type by full name, which
        // overrides its fatal flag.
        var ignored = Initializer($$$"""{"servicesFacade":{"ignoredInitializationFailureTypes":["{{{typeof(FatalFailingService).FullName}}}"]}}""",
            typeof(LastService), typeof(FatalFailingService), typeof(BetaService), typeof(IAlphaService));
        Assert.True(Start(ignored));
        // The journal still holds the entries of the first attempt, so only the last one is
        // examined.
        Assert.EndsWith("start Last", Entries()[^1]);
    }

    /// <summary>
    /// LastService is ordered after ThrowingService and still starts, so this kind of ordering does
    /// not demand that the predecessor succeeded. It also names FatalFailingService, which is
    /// absent from the list and does not block it.
    /// </summary>
    [Fact]
    public void A_service_that_throws_without_the_flag_is_skipped_and_the_start_goes_on()
    {
        var initializer = Initializer(typeof(LastService), typeof(ThrowingService), typeof(BetaService), typeof(IAlphaService));
        Assert.True(Start(initializer));
        Assert.Contains(log, l => l.StartsWith("Exception while initializing services:\n", StringComparison.Ordinal) && l.Contains("dummy start failure"));
        Assert.Equal("start Last", Entries()[^1]);
        // The skipped service keeps its entry among the initializers; the flag on that entry is
        // what tells it from a running one.
        Assert.False(initializer.ServiceInitializers!.Single(i => i.ServiceType == typeof(ThrowingService)).IsServiceInitialized);
    }

    [Fact]
    public void A_restart_makes_new_instances_on_the_same_configuration()
    {
        var initializer = Initializer(typeof(BetaService), typeof(IAlphaService));
        Assert.True(Start(initializer));
        var config = TestCore.Config;
        var first = initializer.GetService<BetaService>();
        var stopped = false;
        // This overload clears the bindings, unlike the call with false. The callback has run
        // before the method returns because both services finish stopping synchronously.
        initializer.Deinitialize(() => stopped = true);
        Assert.True(stopped);
        Assert.Equal(["stop Beta", "stop Alpha"], Entries()[^2..]);
        Assert.Null(TestCore.Alpha);
        Assert.True(Start(initializer));
        Assert.NotSame(first, initializer.GetService<BetaService>());
        Assert.Same(config, TestCore.Config);
        Assert.Same(config, initializer.Config);
    }

    [Fact]
    public void An_awaited_remote_configuration_delays_the_start_until_it_answers()
    {
        var initializer = Initializer($$$"""{"servicesFacade":{"remoteConfigHandlerTypeName":"{{{typeof(AwaitableHandler).FullName}}}","waitForRemoteConfig":"true"}}""",
            typeof(IAlphaService));
        bool? result = null;
        initializer.Initialize(success => result = success);
        // Twenty frames of 0.1 s pass, about two seconds of engine time, and the journal still
        // shows only the handler.
        engine.RunFrames(20, 0.1f);
        Assert.Equal(["handler start"], Entries());
        Assert.IsType<AwaitableHandler>(TestCore.RemoteConfigHandler);
        // Invokes the callback the handler stored when it was started, which stands for the
        // arrival of the configuration.
        AwaitableHandler.Pending!();
        engine.Frame(0.1f);
        Assert.True(result);
        Assert.Equal(["handler start", "start Alpha"], Entries());
        initializer.Deinitialize(null);
        // The handler is stopped after the services, so its entry comes last.
        Assert.Equal("handler stop", Entries()[^1]);
        Assert.Null(TestCore.RemoteConfigHandler);
    }

    [Fact]
    public void An_awaitable_handler_that_is_not_waited_for_gets_no_callback_and_the_services_start_at_once()
    {
        var initializer = Initializer($$$"""{"servicesFacade":{"remoteConfigHandlerTypeName":"{{{typeof(AwaitableHandler).FullName}}}","waitForRemoteConfig":"false"}}""",
            typeof(IAlphaService));
        // Set to a non-null action on purpose: the null found at the end then proves that the
        // handler was started with a null callback, not that the field was left untouched.
        AwaitableHandler.Pending = () => { };
        bool? result = null;
        initializer.Initialize(success => result = success);
        Assert.True(result);
        Assert.Equal(["handler start", "start Alpha"], Entries());
        Assert.Null(AwaitableHandler.Pending);
    }

    /// <summary>
    /// A missing leaf means on, and the value is read without regard to case. A text that is no
    /// boolean, such as "no", counts as off instead of falling back to the default.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("""{"servicesFacade":{}}""", true)]
    [InlineData("""{"servicesFacade":{"initializeCoreAutomatically":"TRUE"}}""", true)]
    [InlineData("""{"servicesFacade":{"initializeCoreAutomatically":"False"}}""", false)]
    [InlineData("""{"servicesFacade":{"initializeCoreAutomatically":"no"}}""", false)]
    public void Automatic_start_is_on_unless_the_leaf_reads_otherwise(string config, bool expected) =>
        Assert.Equal(expected, Initializer(config).InitializeAutomatically);

    [Fact]
    public void A_remote_configuration_that_never_answers_is_cut_off_by_the_bound()
    {
        var initializer = Initializer($$$"""{"servicesFacade":{"remoteConfigHandlerTypeName":"{{{typeof(AwaitableHandler).FullName}}}","waitForRemoteConfig":"true","remoteConfigWaitTimeout":"2"}}""",
            typeof(IAlphaService));
        bool? result = null;
        initializer.Initialize(success => result = success);
        // The limit is 2 s: 19 frames of 0.1 s reach 1.9 s, so no result may exist yet. Three more
        // reach 2.2 s, clear of the limit even if the float steps add up slightly low.
        engine.RunFrames(19, 0.1f);
        Assert.Null(result);
        engine.RunFrames(3, 0.1f);
        Assert.True(result);
        Assert.Contains(log, l => l.Contains("did not arrive within 2 s", StringComparison.Ordinal));
        // The answer comes after the start went on without it. It must not start the services
        // again, so Alpha may appear only once.
        AwaitableHandler.Pending!();
        engine.Frame(0.1f);
        Assert.Single(Entries(), "start Alpha");
    }

    [Fact]
    public void Every_configurable_service_the_facade_discovers_declares_its_order()
    {
        // Interfaces are included because the configurable services are recognised by an attribute
        // on their interface. The dummies of this assembly are filtered out.
        var types = ReflectionUtility.GetInheritingTypes(typeof(ICoreServiceBase), includeAbstract: true, includeInterfaces: true)
            .Where(t => t.Assembly != typeof(CoreInitializerTests).Assembly)
            .ToList();
        var configurable = types.Where(t => t.IsInterface && t.IsDefined(typeof(ServiceTypeKeyAttribute), false)).ToList();
        // Without this check the test would pass vacuously if discovery found nothing.
        Assert.NotEmpty(configurable);
#pragma warning disable CS0618
        // Passing false to IsDefined ignores inherited attributes, so a declaration on a base
        // class does not count. An attribute without arguments does: it states that the service
        // waits for nothing.
        var undeclared = types
            .Where(t => !t.IsInterface && !t.IsAbstract && configurable.Any(c => c.IsAssignableFrom(t)))
            .Where(t => !t.IsDefined(typeof(RequiredServicesAttribute), false) && !t.IsDefined(typeof(InitializeAfterServicesAttribute), false)
                && !t.IsDefined(typeof(RequiredModulesAttribute), false) && !t.IsDefined(typeof(InitializeAfterModulesAttribute), false))
            .Select(t => t.FullName)
            .ToList();
#pragma warning restore CS0618
        Assert.True(undeclared.Count == 0, "Declare [RequiredServices] or [InitializeAfterServices] on: " + string.Join(", ", undeclared));
    }
}
