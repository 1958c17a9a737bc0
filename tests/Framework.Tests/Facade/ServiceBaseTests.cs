/*
 * Checks the start and stop rules of CoreService and AsyncCoreService, and how the two service
 * initializers resolve types and requirements. The services declared first either count calls or
 * hold back their callback, so a test controls when a start completes. Lifecycle calls go through
 * ICoreServiceBase because the overrides are protected, and repeated or early calls are made on
 * purpose to show which ones reach the service.
 */
using Veltrane;
using Veltrane.Initialization;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Framework.Tests.Facade;

/// <summary>
/// Names the configuration leaf that selects the implementation and the type used when the leaf is
/// absent.
/// </summary>
[ServiceTypeKey("omegaServiceType", "Framework.Tests.Facade.OmegaDefault")]
public interface IOmegaService : ICoreServiceBase
{
}

[InitializeAfterServices]
public sealed class OmegaDefault : CoreService, IOmegaService
{
    /// <summary>
    /// A counter rather than a flag, so a second start that wrongly got through would show as 2.
    /// </summary>
    public int Starts;
    public int Stops;

    protected override void Initialize() => Starts++;

    protected override void Deinitialize() => Stops++;
}

/// <summary>
/// Not the default, so it is chosen only when the configuration gives its full name.
/// </summary>
[InitializeAfterServices]
public sealed class OmegaConfigured : CoreService, IOmegaService
{
    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

[ServiceTypeKey("unnamedServiceType", "")]
public interface IUnnamedService : ICoreServiceBase
{
}

public sealed class SlowAsync : AsyncCoreService
{
    /// <summary>
    /// Null until the service is started. It stays set after being invoked, which lets a test
    /// report the same start twice.
    /// </summary>
    public Action<bool>? PendingStart;
    public int StopCalls;

    protected override void Initialize(Action<bool> callback) => PendingStart = callback;

    protected override void Deinitialize(Action callback)
    {
        StopCalls++;
        callback();
    }
}

/// <summary>
/// The requirement is given as text, so it compiles although no such type exists here.
/// </summary>
[RequiredServices("Framework.Tests.Facade.NoSuchService")]
public sealed class NeedsUnknown : CoreService
{
    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

[Collection("Engine")]
public sealed class ServiceBaseTests : IDisposable
{
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    [Fact]
    public void A_synchronous_service_starts_and_stops_once()
    {
        var service = new OmegaDefault();
        ICoreServiceBase based = service;
        // A stop before any start must not reach the service: the counts checked below are one
        // start and no stop.
        based.Deinitialize();
        based.Initialize();
        based.Initialize();
        Assert.Equal((1, 0), (service.Starts, service.Stops));
        based.Deinitialize();
        based.Deinitialize();
        Assert.Equal((1, 1), (service.Starts, service.Stops));
    }

    [Fact]
    public void An_asynchronous_service_reports_once_and_stops_at_once_when_not_started()
    {
        var service = new SlowAsync();
        var events = new List<string>();
        service.WillInitialize += () => events.Add("will");
        service.InitializationSucceeded += () => events.Add("ok");
        service.Deinitialized += () => events.Add("stopped");
        ICoreServiceBase based = service;
        based.Deinitialize();
        // Stopping a service that was not started still raises Deinitialized, but the service's
        // own stop method is not called.
        Assert.Equal(["stopped"], events);
        Assert.Equal(0, service.StopCalls);
        based.Initialize();
        service.PendingStart!(true);
        // The second report is dropped, so the success event appears only once in the list.
        service.PendingStart!(true);
        Assert.Equal(["stopped", "will", "ok"], events);
        Assert.True(service.IsInitialized);
        based.Initialize();
        // Initializing a running service adds no event; the count stays at "stopped", "will" and
        // "ok".
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void An_initializer_whose_service_started_calls_back_at_once()
    {
        var initializer = new TypeCoreServiceInitializer(typeof(SlowAsync));
        initializer.CreateServiceInstance();
        var results = new List<bool>();
        // No result is added yet, because SlowAsync keeps its callback until the next line invokes
        // it.
        initializer.InitializeService(results.Add);
        ((SlowAsync)initializer.ServiceInstance!).PendingStart!(true);
        // The service is already running, so this call adds its result immediately instead of
        // waiting for another report.
        initializer.InitializeService(results.Add);
        Assert.Equal([true, true], results);
    }

    [Theory]
    [InlineData("{}", typeof(OmegaDefault))]
    [InlineData("""{"servicesFacade":{"servicesConfig":{"omegaServiceType":""}}}""", typeof(OmegaDefault))]
    [InlineData("""{"servicesFacade":{"servicesConfig":{"omegaServiceType":"Framework.Tests.Facade.OmegaConfigured"}}}""", typeof(OmegaConfigured))]
    public void The_configuration_names_the_implementation_and_an_empty_leaf_uses_the_default(string json, Type expected)
    {
        ReflectionUtility.Registry.Register([typeof(IOmegaService), typeof(OmegaDefault), typeof(OmegaConfigured)]);
        var initializer = new TypeConfigurableCoreServiceInitializer(typeof(IOmegaService), JsonParser.ParseJsonToPropertyTree(json, 0, out _));
        // The configured name is resolved in this call, so ServiceType is read only afterwards.
        initializer.Initialize();
        Assert.Equal(expected, initializer.ServiceType);
    }

    [Fact]
    public void Without_a_configured_or_default_name_the_service_is_left_out()
    {
        var initializer = new TypeConfigurableCoreServiceInitializer(typeof(IUnnamedService), JsonParser.ParseJsonToPropertyTree("{}", 0, out _));
        initializer.Initialize();
        // The lack of an implementation does not throw; it shows only in this property, so it has
        // to be checked before an instance is made.
        Assert.False(initializer.CanCreateInstance);
        Assert.Throws<ArgumentNullException>(() => new TypeConfigurableCoreServiceInitializer(null!, null));
    }

    [Fact]
    public void An_unknown_required_name_is_a_null_entry_that_nothing_satisfies()
    {
        var initializer = new TypeCoreServiceInitializer(typeof(NeedsUnknown));
        // The unresolved name stays in the list as null rather than being dropped, so the
        // requirement remains visible as unmet.
        Assert.Equal([null], initializer.RequiredServices!);
        // The service has no such attribute, and that gives null rather than an empty list.
        Assert.Null(initializer.InitializeAfterServices);
    }
}
