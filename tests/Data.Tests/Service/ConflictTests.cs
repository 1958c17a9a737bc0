/*
 * Drives the data service through conflicts raised by hand from two ConflictingProvider stores,
 * one behind each of the containers CloudA and CloudB. A test opens a check, reports an
 * alternative copy and closes the check; the service then raises its conflict event, and the
 * answer given there travels back to the provider, which records it and reports the resolution.
 * Alternative builds the competing copy with a real container, so its stored keys and text have
 * the form the service reads. The last test skips the conflict flow and changes the store
 * underneath a live container.
 */
using Veltrane;
using Veltrane.Data;
using Veltrane.Utility;

namespace Data.Tests.Service;

/// <summary>The conflict flow: reports of one check window combined, alternatives readable, answers relayed once, resolutions counted.</summary>
[Collection("Engine")]
public sealed class ConflictTests : IDisposable
{
    /// <summary>
    /// Both containers use the same provider type and differ by identifier, A and B, which becomes
    /// part of their stored keys.
    /// </summary>
    private const string Cloud = """
        {"dataContainers":[
          {"key":"CloudA","uniqueDataIdentifier":"A","savingMode":2,"initializeConflictingContainers":true,"dataContainerDefinitionHistory":[{"providerTypeName":"Data.Tests.Service.ConflictingProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter","dataSerializerTypeName":"Veltrane.Data.Serialization.JsonDataSerializer"}]},
          {"key":"CloudB","uniqueDataIdentifier":"B","savingMode":2,"initializeConflictingContainers":true,"dataContainerDefinitionHistory":[{"providerTypeName":"Data.Tests.Service.ConflictingProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter","dataSerializerTypeName":"Veltrane.Data.Serialization.JsonDataSerializer"}]}
        ]}
        """;

    private readonly DataEnvironment env;

    /// <summary>
    /// The configuration names the provider by a string, so its type is registered before the
    /// framework starts and looks it up.
    /// </summary>
    public ConflictTests()
    {
        env = new DataEnvironment(Cloud);
        ReflectionUtility.Registry.Register(typeof(ConflictingProvider));
        env.StartFramework();
    }

    public void Dispose() => env.Dispose();

    private ConflictingProvider Provider(string key) => Assert.IsType<ConflictingProvider>(env.Data.GetDataProvider(key));

    /// <summary>Another copy of a container's data, written through a container of the same kind.</summary>
    private static ConflictingProvider Alternative(string identifier, string key, int value)
    {
        // The identifier must be that of the container it competes with, since keys such as
        // chunk_A_0 are built from it.
        var provider = new ConflictingProvider { DataIdentifier = identifier, ProfileIdentifier = "" };
        var container = new StringSerializedDataContainer();
        container.SetupProvider(provider, "Veltrane.Data.StringContainerToDictionaryProviderFormatter", "Veltrane.Data.Serialization.JsonDataSerializer");
        container.Initialize(null);
        // Synchronous serialization is forced, so the store can be read as soon as this returns.
        container.SaveAll(new Dictionary<string, PropertyData> { [key] = new(key, new SmartProperty<int>(value), "x", "", 0) }, true, null);
        provider.Deinitialize();
        return provider;
    }

    [Fact]
    public void Conflicts_of_one_check_window_reach_the_game_once_and_each_answer_counts_once()
    {
        env.Data.GetProperty("coins", 1, "CloudA");
        // Puts coins = 1 in CloudA's store, which gives the conflict a current side to set against
        // the alternative's 77.
        env.Data.SaveImmediately("CloudA");
        var a = Provider("CloudA");
        var b = Provider("CloudB");
        var conflicts = new List<IDataConflict>();
        var statuses = new List<IDataConflictResolutionStatus>();
        env.Data.DataConflict += conflicts.Add;
        env.Data.DataConflictResolutionFinished += statuses.Add;

        // Both checks are opened before either reports; the window lasts until the last open check
        // ends.
        a.BeginCheck();
        b.BeginCheck();
        a.Report(Alternative("A", "coins", 77), requiresRestart: true, error: "");
        a.EndCheck();
        // CloudA has finished, but CloudB's check is still open, so its report is held back.
        Assert.Empty(conflicts);
        b.Report(Alternative("B", "gems", 5), requiresRestart: false, error: "denied");
        b.EndCheck();

        var conflict = Assert.Single(conflicts);
        Assert.Equal(["CloudA", "CloudB"], conflict.DataContainersConflicts.Keys.Order());
        Assert.Equal(77, conflict.GetAlternativeReadOnlyDataContainer("CloudA")!.GetPropertyValue<int>("coins"));
        Assert.Equal(1, conflict.GetCurrentReadOnlyDataContainer("CloudA")!.GetPropertyValue<int>("coins"));
        // The provider reported under the empty profile key, and the data is found here under the
        // name "DefaultProfile".
        Assert.Equal(5, conflict.GetAlternativeReadOnlyDataContainer("CloudB", "DefaultProfile")!.GetPropertyValue<int>("gems"));
        Assert.True(env.Data.IsResolvingConflict);

        // CloudA is settled first, so the answer for the whole conflict on the next line reaches
        // only CloudB; the two calls after that find nothing left to answer.
        conflict.DataContainersConflicts["CloudA"].UseAlternativeData();
        conflict.UseCurrentData();
        conflict.ConflictResolutionFailed();
        conflict.DataContainersConflicts["CloudA"].UseCurrentData();

        Assert.Equal(["alternative"], a.Answers);
        Assert.Equal(["current"], b.Answers);
        Assert.True(conflict.IsResolved);
        // One status sums up both: CloudA asked for a restart and had no error, CloudB had the
        // error "denied". A single restart request makes the whole need one, and a single error
        // makes the whole unsuccessful.
        var status = Assert.Single(statuses);
        Assert.True(status.IsCoreRestartRequired);
        Assert.False(status.IsSuccessful);
        Assert.True(status.IsDataContainerConflictResolutionSuccessful("CloudA"));
        Assert.Equal("denied", status.GetDataContainerConflictResolutionError("CloudB"));
        Assert.False(env.Data.IsResolvingConflict);
    }

    [Fact]
    public void A_conflict_nobody_listens_to_is_logged_and_left_unanswered()
    {
        var a = Provider("CloudA");
        a.BeginCheck();
        a.Report(Alternative("A", "coins", 2), requiresRestart: false, error: "");
        a.EndCheck();

        Assert.Contains(env.Errors, e => e.Contains("SignalPendingDataConflict") && e.Contains("DataConflict event is not subscribed to"));
        // With no listener no choice is made for the player: the provider receives neither
        // "current" nor "alternative".
        Assert.Empty(a.Answers);
    }

    [Fact]
    public void A_legacy_subscriber_gets_each_container_with_its_two_sides()
    {
        var legacy = new List<string>();
        env.Data.DataConflictLegacy += (key, current, alternative, useCurrent, _) =>
        {
            legacy.Add(key + ":" + alternative!.GetPropertyValue<int>("coins"));
            useCurrent();
        };
        // This handler answers nothing, so the recorded "current" can only come from the legacy
        // subscriber.
        env.Data.DataConflict += _ => { };
        var a = Provider("CloudA");

        a.BeginCheck();
        a.Report(Alternative("A", "coins", 3), requiresRestart: false, error: "");
        a.EndCheck();

        Assert.Equal(["CloudA:3"], legacy);
        Assert.Equal(["current"], a.Answers);
    }

    [Fact]
    public void Data_changed_by_the_store_reaches_the_properties_and_unreadable_data_marks_the_container()
    {
        var coins = env.Data.GetProperty("coins", 1, "CloudA")!;
        env.Data.SaveImmediately("CloudA");
        var a = Provider("CloudA");
        var other = Alternative("A", "coins", 40);

        // The store is replaced behind the container's back; nothing is noticed until the update
        // event is raised.
        a.Store.Clear();
        foreach (var (key, value) in other.Store)
            a.Store[key] = value;
        a.RaiseDataUpdated();
        // The property object obtained earlier is updated in place, so callers need not fetch it
        // again.
        Assert.Equal(40, coins.Value);

        // This is the first chunk of identifier A's untagged data, now cut-off JSON that cannot be
        // parsed.
        a.Store["chunk_A_0"] = "{broken";
        a.RaiseDataUpdated();
        Assert.False(env.Data.IsDataFormatCorrect("CloudA"));
        // A failed read leaves the last good value in the property.
        Assert.Equal(40, coins.Value);
    }
}
