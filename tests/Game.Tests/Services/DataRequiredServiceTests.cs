/*
 * Drives a small probe service through start, container events and stop against a fake data
 * service, counting how often its data set-up runs. Start installs the fake in Core.Data before it
 * initializes the probe, and the tests then raise container events by hand. The number of
 * subscribers left on the fake shows whether the service detached itself. The last test instead
 * reads the attributes of the game's own data-required services by reflection.
 */
using Game.Tests.Fakes;
using Project.Services;
using Veltrane;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>A data-required service runs its data set-up once, when the default cloud container is available.</summary>
[Collection("Engine")]
public sealed class DataRequiredServiceTests : IDisposable
{
    private readonly BoundEngine bound = new();

    /// <summary>
    /// Core.Data is static and would carry the fake into the next test, so it is cleared before the
    /// engine is released.
    /// </summary>
    public void Dispose()
    {
        Core.Data = null;
        bound.Dispose();
    }

    private sealed class Probe : DataRequiredService
    {
        public int DataSetUps { get; private set; }

        /// <summary>
        /// Counting calls, where a flag would do for one, is what exposes a second run.
        /// </summary>
        protected override void InitializeWithData() => DataSetUps++;
    }

    /// <summary>
    /// The data service must be in place before Initialize, which looks at it straight away. The
    /// names passed are the containers that are ready from the beginning.
    /// </summary>
    private static (FakeDataService Data, Probe Service) Start(params string[] initialized)
    {
        var data = FakeDataService.Create(initialized);
        Core.Data = data.Service;
        var service = new Probe();
        service.Initialize();
        return (data, service);
    }

    [Fact]
    public void A_container_ready_before_the_start_runs_the_data_set_up_inside_it_once_and_leaves_no_subscription()
    {
        var (data, service) = Start("Cloud");

        Assert.Equal((true, true, 1), (service.IsInitialized, service.IsDataLoaded, service.DataSetUps));
        Assert.Equal(0, data.Subscribers);
        // A repeated event for a container that was ready at the start must not run the set-up
        // again.
        data.InitializeContainer("Cloud");
        Assert.Equal(1, service.DataSetUps);
    }

    [Fact]
    public void A_container_ready_later_runs_it_on_the_first_cloud_event_only_and_other_containers_change_nothing()
    {
        var (data, service) = Start();
        // A service counts as initialized even while its data is missing, so IsInitialized alone
        // does not mean that stored values can be read.
        Assert.Equal((true, false, 0), (service.IsInitialized, service.IsDataLoaded, service.DataSetUps));

        data.InitializeContainer("Local");
        Assert.Equal(0, service.DataSetUps);
        data.InitializeContainer("Cloud");
        // The second event checks that the service unsubscribed after the first; otherwise the
        // count would be 2.
        data.InitializeContainer("Cloud");

        Assert.Equal((true, 1), (service.IsDataLoaded, service.DataSetUps));
        Assert.Equal(0, data.Subscribers);
    }

    [Fact]
    public void Stopping_before_the_data_arrived_leaves_no_subscription_and_the_set_up_never_runs_for_that_start()
    {
        var (data, service) = Start();

        // Stopping has to remove the subscription, or the event on the next line would run the
        // set-up on a stopped service.
        service.Deinitialize();
        data.InitializeContainer("Cloud");

        Assert.Equal((false, false, 0), (service.IsInitialized, service.IsDataLoaded, service.DataSetUps));
        Assert.Equal(0, data.Subscribers);
        // The cloud container is ready by now, so this new start runs the set-up within the call.
        // A stop does not block later starts.
        service.Initialize();
        Assert.Equal((true, 1), (service.IsDataLoaded, service.DataSetUps));
    }

    [Fact]
    public void Every_game_service_with_stored_values_derives_the_base_and_declares_what_it_needs()
    {
        // Covers the concrete subclasses in the assembly that defines the base class, so a new
        // service is checked without being listed here. Probe lives in the test assembly and is
        // not included. A class without the attribute gets an empty array and fails the last
        // assertion.
        var declared = typeof(DataRequiredService).Assembly.GetTypes()
            .Where(t => typeof(DataRequiredService).IsAssignableFrom(t) && !t.IsAbstract)
            .ToDictionary(t => t.Name, t => t.GetCustomAttributes(typeof(RequiredServicesAttribute), false).Cast<RequiredServicesAttribute>()
                .SingleOrDefault()?.RequiredServicesTypeNames ?? []);

        Assert.Contains("Veltrane.Data.IDataService", declared["GameControlsService"]);
        // Assert.Equal compares the order as well, so reordering the names in the attribute breaks
        // this test.
        Assert.Equal(["Veltrane.ServerTime.ServerDateTimeService", "Veltrane.Data.IDataService"], declared["SaveDataService"]);
        Assert.Equal(["Veltrane.ServerTime.ServerDateTimeService", "Veltrane.Data.IDataService", "Tarvik.Backend.PlayerProfile.PlayFab.PlayFabPlayerProfileService"],
            declared["UserSaveDataService"]);
        Assert.All(declared, pair => Assert.Contains("Veltrane.Data.IDataService", pair.Value));
    }
}
