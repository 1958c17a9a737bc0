/*
 * Exercises the data service in situations where a move, a grouped save, a worker-thread save, a
 * provider fallback or an older definition could go wrong. A test builds a DataEnvironment from a
 * JSON config, starts the framework, works through env.Data or env.Service, and collects results
 * in callbacks. Because saves may finish in later frames, tests run frames until a result arrives,
 * and some run on to catch a second one. Stored keys are then read from env.Preferences, past the
 * service, to see what was really written.
 */
using Runtime.Storage;
using Veltrane;
using Veltrane.Data;
using Veltrane.Data.Serialization;
using Veltrane.Utility;

namespace Data.Tests.Service;

/// <summary>The sound forms of faults in the data layer's design: each test fails on the form it replaces.</summary>
[Collection("Engine")]
public sealed class DecisionTests
{
    /// <summary>
    /// A bare JSON member without enclosing braces, so it can be spliced into a container object.
    /// Its history has a single definition, so these containers have no older storage to fall back
    /// on.
    /// </summary>
    private const string Def = "\"dataContainerDefinitionHistory\":[{\"providerTypeName\":\"Veltrane.Data.PlayerPrefsDataProvider\",\"formatterTypeName\":\"Veltrane.Data.StringContainerToDictionaryProviderFormatter\"}]";

    /// <summary>
    /// Declares three containers, not two. The text must end in "]}", because WithBystander cuts
    /// those two characters off to append a fourth container.
    /// </summary>
    private static readonly string TwoContainers =
        "{\"defaultDataContainerKey\":\"Min\",\"dataContainers\":[" +
        "{\"key\":\"Min\",\"uniqueDataIdentifier\":\"m\"," + Def + "}," +
        "{\"key\":\"Man\",\"uniqueDataIdentifier\":\"n\",\"savingMode\":2," + Def + "}," +
        "{\"key\":\"Batch\",\"uniqueDataIdentifier\":\"b\",\"savingMode\":2,\"enableSaveBatching\":true,\"saveBatchingDuration\":0.05," + Def + "}]}";

    /// <summary>
    /// One of the two properties can be saved and the other cannot, so the group must answer with a
    /// single combined error that still carries the detail of the failing one.
    /// </summary>
    [Fact]
    public void A_grouped_save_with_a_missing_container_reports_once_with_every_failure()
    {
        using var env = new DataEnvironment(TwoContainers);
        env.StartFramework();
        env.Data.GetProperty("here", 1, "Man");
        // GetProperty returns only the value holder, while the explicit save takes the
        // PropertyData record, so the record is fetched by key.
        env.Service.Properties.TryGetPropertyData("here", out var here);
        var ghost = new PropertyData("ghost", new SmartProperty<int>(1), "Nowhere", "", 0);
        var results = new List<IDataOperationResult>();

        env.Service.SaveController.SavePropertiesExplicit([ghost, here!], true, results.Add);
        env.RunUntil(() => results.Count > 0);
        // Extra frames after the first report give a second one the chance to arrive; without them
        // Assert.Single could pass too early.
        env.RunFrames(5);

        var result = Assert.Single(results);
        Assert.Equal(DataErrorCodes.CombinedOperationFailed, result.ErrorCode);
        Assert.Contains("'Nowhere' does not exist", result.ErrorDetails);
        // A property whose container was not found must not stay marked as being saved.
        Assert.False(env.Service.SaveController.IsSavingProperty(ghost));
    }

    // A container the move does not touch: after a failed move it is not written, and the save all still reports.
    private static readonly string WithBystander =
        TwoContainers[..^2] + ",{\"key\":\"Other\",\"uniqueDataIdentifier\":\"o\",\"savingMode\":2," + Def + "}]}";

    /// <summary>
    /// Stores a property in "Man", asks for it from "Min" in the next run, and then makes writes
    /// fail while the move is still pending.
    /// </summary>
    [Fact]
    public void A_save_all_whose_moved_properties_fail_reports_once()
    {
        var files = new FailingFileSystem();
        using var env = new DataEnvironment(WithBystander, files);
        env.StartFramework();
        env.Data.GetProperty("moving", 3, "Man");
        // "Man" has saving mode 2, which pause and quit do not save, so the value needs an
        // explicit save to reach the next run.
        env.Data.SaveImmediately("Man");
        env.Restart(pauseFirst: false);
        env.StartFramework();
        // Naming another container than the one that holds the stored value is what puts the
        // property in MovedProperties.
        env.Data.GetProperty("moving", 0, "Min");
        Assert.NotEmpty(env.Service.Properties.MovedProperties);
        var results = new List<IDataOperationResult>();

        // Set only now, since the earlier save and the restart have to succeed for a move to
        // exist.
        files.Failing = FileOperations.Write;
        env.Data.SaveAll((IDataOperationResult r) => results.Add(r));
        env.RunUntil(() => results.Count > 0);
        env.Settle();

        var result = Assert.Single(results);
        Assert.False(result.IsSuccess);
        // The failed move stays pending instead of being dropped, so it is not forgotten.
        Assert.NotEmpty(env.Service.Properties.MovedProperties);
    }

    /// <summary>
    /// Changes both values right after Save returns and checks that the stored data shows the state
    /// before those changes.
    /// </summary>
    [Fact]
    public void A_save_on_a_worker_thread_writes_the_values_of_the_moment_it_was_asked_for()
    {
        using var env = new DataEnvironment();
        env.StartFramework();
        var coins = env.Data.GetProperty("coins", 0)!;
        var list = env.Data.GetProperty("list", new List<int>())!;
        coins.Value = 1;
        list.Value = [1];
        IDataOperationResult? result = null;

        env.Data.Save("Local", (string _, IDataOperationResult r) => result = r);
        coins.Value = 2;
        // Alters the same list instance that was present at the save. A save that kept only a
        // reference to it could store [1, 2] instead of [1].
        list.Value.Add(2);
        env.RunUntil(() => result is not null);

        Assert.True(result!.IsSuccess);
        // Keys are built as "chunk_", the container's identifier and "_0", so identifier "0" gives
        // "chunk_0_0".
        var stored = new BinaryDataSerializer().Deserialize<Dictionary<string, PropertyData>>(env.Preferences.GetString("chunk_0_0"))!;
        Assert.Equal(1, stored["coins"].Property!.Value);
        Assert.Equal([1], (List<int>)stored["list"].Property!.Value!);
    }

    [Fact]
    public void The_fallback_for_an_unavailable_provider_keeps_the_profile_prefix()
    {
        // The empty identifier of "First" gives unprefixed keys, while "p2" makes the keys of
        // "Second" start with "p2#".
        const string config = """
            {"profiles":[{"key":"First","uniqueIdentifier":""},{"key":"Second","uniqueIdentifier":"p2"}],
             "dataContainers":[{"key":"Cloud","uniqueDataIdentifier":"c","savingMode":2,"dataContainerDefinitionHistory":[
               {"providerTypeName":"Data.Tests.Service.UnavailableProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter"}]}]}
            """;
        using var env = new DataEnvironment(config);
        // The config names this type only as text, so it is registered before the framework starts
        // and looks it up.
        ReflectionUtility.Registry.Register(typeof(UnavailableProvider));
        env.StartFramework();
        env.Data.SwitchProfile("Second");

        // Availability and initialization are separate answers: the configured provider is
        // unavailable, yet the container is initialized and can store through the fallback.
        Assert.False(env.Data.IsContainerAvailable("Cloud"));
        Assert.True(env.Data.IsContainerInitialized("Cloud"));
        env.Data.GetProperty("gems", 4, "Cloud");
        env.Data.SaveImmediately("Cloud");
        Assert.True(env.Preferences.HasKey("p2#chunk_c_0"));
        // The unprefixed key would belong to "First", so a value here would mean one profile
        // writing into another's data.
        Assert.False(env.Preferences.HasKey("chunk_c_0"));
    }

    /// <summary>A container whose older definition had no profile support and whose current one has.</summary>
    private const string TwoDefinitionHistory = """
        {"profiles":[{"key":"First","uniqueIdentifier":""},{"key":"Second","uniqueIdentifier":"p2"}],
         "dataContainers":[{"key":"Local","uniqueDataIdentifier":"0","dataContainerDefinitionHistory":[
          {"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.DictionaryContainerFormatter","dataSerializerTypeName":"Veltrane.Data.Serialization.JsonDataSerializer","enableProfileSupport":false},
          {"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter"}]}]}
        """;

    /// <summary>Switches to the second profile, stops, and writes "coins" through the older, unprefixed storage.</summary>
    private static void WriteToOlderStorage(DataEnvironment env, int coins)
    {
        // The framework runs first only to make "Second" the remembered profile. It is stopped
        // before the old data is planted, and the engine is started alone so that the preferences
        // can be written without a running service.
        env.StartFramework();
        env.Data.SwitchProfile("Second");
        env.Stop(pauseFirst: false);
        env.StartEngine();
        var old = new DictionaryContainerFormatter();
        // The empty profile identifier matches the older definition's disabled profile support.
        // The provider writes what its formatter holds, so PushData has to come before SaveAll.
        var provider = new PlayerPrefsDataProvider(env.Preferences) { DataIdentifier = "0", ProfileIdentifier = "", FormatterObject = old };
        old.PushData("coins", new JsonDataSerializer().Serialize(new PropertyData("coins", new SmartProperty<int>(coins), "Local", "", 0)));
        provider.SaveAll(null);
    }

    /// <summary>
    /// Both storages hold something: the older a good value of 1, the current one unreadable text.
    /// Damage must not be treated like an empty store, which would take the older data.
    /// </summary>
    [Fact]
    public void A_damaged_current_store_is_not_replaced_by_an_older_definition()
    {
        using var env = new DataEnvironment(TwoDefinitionHistory);
        // The older storage (no profile prefix) holds a value; the current one (prefix "p2#") holds a damaged chunk.
        WriteToOlderStorage(env, coins: 1);
        // The key list names the chunk without the prefix, although the chunk itself is stored
        // under "p2#chunk_0_0".
        env.Preferences.SetString("p2#dict_formatter_meta_0", "chunk_0_0");
        env.Preferences.SetString("p2#chunk_0_0", "not binary data");
        env.Preferences.Save();

        env.StartFramework();

        Assert.Equal("Second", env.Data.CurrentProfileKey);
        Assert.False(env.Data.IsDataFormatCorrect("Local"));
        // The default 0 shows that the older value 1 was not brought in.
        Assert.Equal(0, env.Data.GetProperty("coins", 0)!.Value);
        Assert.Equal("not binary data", env.Preferences.GetString("p2#chunk_0_0"));
    }

    [Fact]
    public void Clearing_all_also_clears_the_older_definitions_so_their_data_cannot_come_back()
    {
        using var env = new DataEnvironment(TwoDefinitionHistory);
        // The older storage has no profile prefix, so it keeps its own key list apart from the current "p2#" one.
        WriteToOlderStorage(env, coins: 12);
        env.Preferences.Save();
        env.StartFramework();
        // Proves that the older value really was taken over; otherwise the 0 at the end would
        // prove nothing.
        Assert.Equal(12, env.Data.GetProperty("coins", 0)!.Value);

        IDataOperationResult? cleared = null;
        env.Data.ClearAll((IDataOperationResult r) => cleared = r);

        Assert.True(cleared!.IsSuccess);
        // The older formatter keeps a property under its own key, so the plain key "coins" is the
        // one to look for.
        Assert.False(env.Preferences.HasKey("coins"));
        env.Restart(pauseFirst: false);
        env.StartFramework();
        // With the older record still there, the emptied current storage would take it again and
        // this would read 12.
        Assert.Equal(0, env.Data.GetProperty("coins", 0)!.Value);
    }
}
