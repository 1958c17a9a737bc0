/*
 * Pins down the answers of the data service at its edges: before it is ready, with clearing
 * disabled, on repeated or unknown keys, and for containers started on request. Results come
 * through callbacks into nullable locals, where null means that no answer has come. Most are read
 * straight after the call without running a frame, so these tests also require the answer to come
 * during the call. Tests about stored data add a restart and read with a default that differs from
 * the stored value.
 */
using Veltrane;
using Veltrane.Data;

namespace Data.Tests.Service;

/// <summary>What the data service answers before it is ready, and its clearing switch.</summary>
[Collection("Engine")]
public sealed class ServiceContractTests
{
    /// <summary>
    /// The service is created by hand and never started by the framework. The environment is there
    /// for the engine and its preferences, whose save count must stay at 0.
    /// </summary>
    [Fact]
    public void Before_it_is_ready_the_service_answers_at_once_and_saves_nothing()
    {
        using var env = new DataEnvironment();
        var service = new DataService();
        IDataOperationResult? init = null, saveAll = null;
        (string, IDataOperationResult)? save = null;
        bool? deinit = null;

        service.InitializeDataContainer("Local", (IDataOperationResult r) => init = r);
        service.SaveAll((IDataOperationResult r) => saveAll = r);
        service.Save("Local", (string k, IDataOperationResult r) => save = (k, r));
        // This callback has only a bool and no error code, so being unready shows as false.
        service.DeinitializeDataContainer("Local", ok => deinit = ok);

        Assert.Equal((DataErrorCodes.InitializationFailed, "Cannot initialize data container 'Local'. Data module is not yet initialized."), (init!.ErrorCode, init.ErrorDetails));
        Assert.Equal(DataErrorCodes.CannotSaveData, saveAll!.ErrorCode);
        Assert.Equal(("Local", DataErrorCodes.CannotSaveData), (save!.Value.Item1, save.Value.Item2.ErrorCode));
        Assert.False(deinit);
        Assert.Equal(0, env.Preferences.SaveCount);
    }

    /// <summary>
    /// Clearing and restarting are separate steps: the refused clear is reported as false, but the
    /// service is still replaced.
    /// </summary>
    [Fact]
    public void With_clearing_switched_off_clear_all_refuses_and_reinitialize_still_restarts()
    {
        using var env = new DataEnvironment("{\"allowClear\":false}");
        env.StartFramework();
        env.Data.GetProperty("coins", 0)!.Value = 3;
        // Saved before the restart, so finding 3 afterwards shows that the stored data was not
        // cleared either.
        env.Data.SaveImmediately("Local");
        var first = env.Data;
        IDataOperationResult? refused = null;
        bool? reinitialized = null;

        env.Data.ClearAll((IDataOperationResult r) => refused = r);
        env.Data.ClearAllAndReinitialize(ok => reinitialized = ok);

        Assert.Equal((DataErrorCodes.InvalidOperation, "'DataService' clearing properties is disabled in 'DataConfigNode'. Check remote config to change this."),
            (refused!.ErrorCode, refused.ErrorDetails));
        Assert.False(reinitialized);
        Assert.NotSame(first, env.Data);
        Assert.Equal(3, env.Data.GetProperty("coins", 0)!.Value);
    }

    /// <summary>
    /// A list naming the same key twice is refused as a whole. The single delete after it can
    /// succeed only because "a" was still there.
    /// </summary>
    [Fact]
    public void Deleting_with_save_removes_the_stored_value_and_unknown_or_repeated_keys_change_nothing()
    {
        using var env = new DataEnvironment();
        env.StartFramework();
        env.Data.GetProperty("a", 1)!.Value = 1;
        env.Data.GetProperty("b", 2)!.Value = 2;
        env.Data.SaveImmediately("Local");
        IDataOperationResult? twice = null, deleted = null;

        env.Data.DeletePropertiesAndSaveImmediately(["a", "a"], (IDataOperationResult r) => twice = r);
        env.Data.DeletePropertyAndSaveImmediately("a", (IDataOperationResult r) => deleted = r);

        Assert.Equal(DataErrorCodes.PropertyNotFound, twice!.ErrorCode);
        Assert.True(deleted!.IsSuccess);
        Assert.False(env.Data.ContainsPropertyKey("a"));
        env.Restart(pauseFirst: false);
        env.StartFramework();
        // The stored value was 1, so the default -1 can come back only if no record for "a" is
        // left.
        Assert.Equal(-1, env.Data.GetProperty("a", -1)!.Value);
        Assert.Equal(2, env.Data.GetProperty("b", 0)!.Value);
    }

    /// <summary>
    /// Saving mode 2 is skipped on pause and quit, so the value can survive only through the save
    /// made when the framework shuts down. Serializing on a thread is turned off in this config.
    /// </summary>
    [Fact]
    public void With_save_all_on_deinitialization_a_restart_keeps_unsaved_changes_of_a_manual_container()
    {
        const string config = """
            {"saveAllDataOnDeinitialization":true,"dataContainers":[{"key":"Local","uniqueDataIdentifier":"0","savingMode":2,"serializeOnThread":false,
              "dataContainerDefinitionHistory":[{"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter"}]}]}
            """;
        using var env = new DataEnvironment(config);
        env.StartFramework();
        env.Data.GetProperty("coins", 0)!.Value = 8;

        env.Restart();
        env.StartFramework();

        Assert.Equal(8, env.Data.GetProperty("coins", 0)!.Value);
    }

    /// <summary>
    /// If "a;b" were split at the separator, it would turn into "a" and "b". That is why "a" holds
    /// a value of its own and "b" must not exist.
    /// </summary>
    [Fact]
    public void A_property_key_holding_the_list_separator_survives_a_run()
    {
        using var env = new DataEnvironment();
        env.StartFramework();
        env.Data.GetProperty("a;b", 1, "Internal")!.Value = 2;
        env.Data.GetProperty("a", 3, "Internal")!.Value = 4;
        env.Data.SaveImmediately("Internal");

        env.Restart(pauseFirst: false);
        env.StartFramework();

        // The defaults differ from the values set, so 2 and 4 can only come from storage, and
        // neither key has overwritten the other.
        Assert.Equal(2, env.Data.GetProperty("a;b", 0, "Internal")!.Value);
        Assert.Equal(4, env.Data.GetProperty("a", 0, "Internal")!.Value);
        Assert.False(env.Data.ContainsPropertyKey("b"));
    }

    [Fact]
    public void A_container_started_on_request_initializes_once()
    {
        const string config = """
            {"dataContainers":[{"key":"Later","uniqueDataIdentifier":"l","initializeAutomatically":false,"savingMode":1,
              "dataContainerDefinitionHistory":[{"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter"}]}]}
            """;
        using var env = new DataEnvironment(config);
        env.StartFramework();
        // The config turns automatic initialization off, so starting the framework leaves this
        // container alone.
        Assert.False(env.Data.IsContainerInitialized("Later"));
        IDataOperationResult? first = null, second = null, unknown = null;

        env.Data.InitializeDataContainer("Later", (IDataOperationResult r) => first = r);
        // Called with no frame in between. The refusal covers a finished initialization and a
        // running one alike, so a container cannot be loaded twice.
        env.Data.InitializeDataContainer("Later", (IDataOperationResult r) => second = r);
        env.Data.InitializeDataContainer("Nope", (IDataOperationResult r) => unknown = r);

        Assert.True(first!.IsSuccess);
        Assert.Equal((DataErrorCodes.CannotSaveData, "Data Container is already initialized or initialization is in progress."), (second!.ErrorCode, second.ErrorDetails));
        Assert.Equal(DataErrorCodes.ContainerNotFound, unknown!.ErrorCode);
        // Its properties are watched for aggressive saving from the moment it loaded.
        env.Data.GetProperty("x", 0, "Later")!.Value = 5;
        // Saving mode 1 writes at the change itself, so the chunk exists without a save request or
        // a frame.
        Assert.True(env.Preferences.HasKey("chunk_l_0"));
    }

    [Fact]
    public void Profile_states_tell_which_profiles_hold_data()
    {
        using var env = new DataEnvironment("{\"profiles\":[{\"key\":\"First\",\"uniqueIdentifier\":\"\"},{\"key\":\"Second\",\"uniqueIdentifier\":\"p2\"}]}");
        env.StartFramework();
        // The value is never changed after creation; a saved default is enough for the profile to
        // count as holding data.
        env.Data.GetProperty("coins", 1);
        env.Data.SaveImmediately("Local");
        List<IProfileState>? states = null;
        (bool, IProfileState)? unknown = null;

        // The list is kept only when the call reports success; otherwise states stays null and the
        // check below fails.
        env.Data.GetProfilesStates((ok, list) => states = ok ? list : null);
        env.Data.GetProfileState("Third", (ok, state) => unknown = (ok, state));

        Assert.Equal([("First", false), ("Second", true)], states!.Select(s => (s.Key, s.IsEmpty)));
        // For an unknown profile IsEmpty is false although nothing is stored, so a caller has to
        // look at the success flag first.
        Assert.Equal((false, false), (unknown!.Value.Item1, unknown.Value.Item2.IsEmpty));
    }
}
