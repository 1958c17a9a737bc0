/*
 * Damages stored data or makes writes fail, then checks both what is reported and what survives.
 * Storage is altered between runs: the framework is stopped, the file or a preferences key is
 * changed, and the next start has to cope with it. Write failures are injected through
 * FailingFileSystem, which is switched on and off while the framework runs. The last test plants
 * data in an older format and checks that it is taken over and can be cleared for good.
 */
using System.Text.RegularExpressions;
using Runtime.Storage;
using Veltrane.Data;

namespace Data.Tests.Service;

/// <summary>Damaged stores and failing writes are reported and survived; nothing is lost or silently reset.</summary>
[Collection("Engine")]
public sealed class FaultTests
{
    /// <summary>
    /// Two saves are needed: the second makes the file holding 1 the previous copy, and the damage
    /// then hits the file holding 2.
    /// </summary>
    [Fact]
    public void A_damaged_preferences_file_falls_back_to_its_previous_copy_and_says_so()
    {
        using var env = new DataEnvironment();
        env.StartFramework();
        var coins = env.Data.GetProperty("coins", 0)!;
        coins.Value = 1;
        env.Data.SaveImmediately("Local");
        coins.Value = 2;
        env.Data.SaveImmediately("Local");
        // The file is edited only after the stop, when the engine no longer holds its own state of
        // it to write.
        env.Stop(pauseFirst: false);

        var bytes = File.ReadAllBytes(env.PreferencesFile);
        // XOR with 0xFF flips all eight bits, so the byte is certain to change whatever it was;
        // 0x41, for example, becomes 0xBE.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(env.PreferencesFile, bytes);
        env.StartEngine();
        env.StartFramework();

        // The latest value 2 is lost with the damaged file, and the save before it supplies 1
        // instead of the default 0.
        Assert.Equal(1, env.Data.GetProperty("coins", 0)!.Value);
        Assert.True(env.Data.IsContainerInitialized("Local"));
        var report = env.Engine.Preferences.LoadReport;
        Assert.Equal(PreferencesSource.Previous, report.Source);
        Assert.Contains("previous copy", report.Problem);
    }

    /// <summary>
    /// Follows one unreadable chunk through loading, the error log, the dump file, reading and
    /// saving.
    /// </summary>
    [Fact]
    public void A_bad_chunk_marks_the_container_corrupted_dumps_it_refuses_saves_and_changes_no_stored_byte()
    {
        using var env = new DataEnvironment();
        env.StartFramework();
        env.Data.GetProperty("coins", 0)!.Value = 3;
        // The group "keep" has its own chunk, so it stays readable when the chunk of the default
        // group is damaged.
        env.Data.GetProperty("medal", 0, "Local", "keep")!.Value = 7;
        env.Data.SaveImmediately("Local");
        env.Stop();
        // The engine is started without the framework, so the chunk can be replaced before the
        // service loads it.
        env.StartEngine();
        env.Engine.Preferences.SetString("chunk_0_0", "AAAA");
        Assert.True(env.Engine.Preferences.Save().Ok);

        env.StartFramework();

        Assert.False(env.Data.IsDataFormatCorrect("Local"));
        Assert.False(env.Data.IsContainerInitialized("Local"));
        // The damage stays within one container; the others still initialize.
        Assert.True(env.Data.IsContainerInitialized("Internal"));
        Assert.Contains("Unable to load data from container 'Local'. Marking container as corrupted.", env.Errors);
        var dumps = Directory.GetFiles(Path.Combine(env.PersistentPath, "DataContainerDump"));
        var dump = Assert.Single(dumps);
        Assert.Matches(new Regex(@"^StringSerializedDataContainer_\d{4}-\d\d-\d\dT\d\d-\d\d-\d\d\.txt$"), Path.GetFileName(dump));
        Assert.Equal("AAAA", File.ReadAllText(dump));
        // The readable group is still there to read.
        Assert.Equal(7, env.Data.GetProperty("medal", 0, "Local", "keep")!.Value);

        // Taken after loading and before the change, so the final comparison covers the explicit
        // save and the one on pause.
        var before = env.PreferencesBytes();
        var coins = env.Data.GetProperty("coins", 0)!;
        coins.Value = 99;
        IDataOperationResult? result = null;
        env.Data.SavePropertyImmediately("coins", (string _, IDataOperationResult r) => result = r);
        // Pausing triggers the automatic save, which has to leave a corrupted container alone too.
        env.Engine.Application.SetPaused(true);
        env.RunUntil(() => result is not null);

        Assert.Equal(DataErrorCodes.CannotSaveData, result!.ErrorCode);
        Assert.Contains("corrupted", result.ErrorDetails);
        Assert.Equal(before, env.PreferencesBytes());
    }

    /// <summary>
    /// Fails one save, then repeats it without touching the value again. The second save can store
    /// 5 only if the failed one left the change marked as unsaved.
    /// </summary>
    [Fact]
    public void A_failed_write_reaches_the_caller_and_the_next_save_writes_the_changes()
    {
        var files = new FailingFileSystem();
        using var env = new DataEnvironment("{}", files);
        env.StartFramework();
        env.Data.GetProperty("coins", 0)!.Value = 5;
        var failedEvents = new List<string>();
        env.Data.SavingContainerFailed += failedEvents.Add;
        IDataOperationResult? result = null;

        files.Failing = FileOperations.Write;
        env.Data.SaveImmediately("Local", (string _, IDataOperationResult r) => result = r);

        // No frame has run since the call: an immediate save reports before it returns.
        Assert.False(result!.IsSuccess);
        Assert.Equal(DataErrorCodes.CannotSaveData, result.ErrorCode);
        Assert.Contains("preferences", result.ErrorDetails);
        Assert.Equal(["Local"], failedEvents);

        files.Failing = FileOperations.None;
        env.Data.SaveImmediately("Local", (string _, IDataOperationResult r) => result = r);
        Assert.True(result.IsSuccess);
        // Reading the value in a new run shows that it reached the file and not just memory.
        env.Restart(pauseFirst: false);
        env.StartFramework();
        Assert.Equal(5, env.Data.GetProperty("coins", 0)!.Value);
    }

    /// <summary>
    /// Plants a record in the older format, lets the first start take it over, then clears and
    /// starts again to see that it is not taken a second time.
    /// </summary>
    [Fact]
    public void A_container_whose_storage_is_empty_takes_its_data_from_the_earlier_definition_once()
    {
        // The history runs from the oldest definition to the current one, so the last entry
        // decides where the container saves.
        const string history = """
            {"dataContainers":[{"key":"Local","uniqueDataIdentifier":"0","dataContainerDefinitionHistory":[
              {"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.DictionaryContainerFormatter","dataSerializerTypeName":"Veltrane.Data.Serialization.JsonDataSerializer","enableProfileSupport":false},
              {"providerTypeName":"Veltrane.Data.PlayerPrefsDataProvider","formatterTypeName":"Veltrane.Data.StringContainerToDictionaryProviderFormatter"}]}]}
            """;
        using var env = new DataEnvironment(history);
        var old = new DictionaryContainerFormatter();
        // Identifier and empty profile match the older definition, so the record lies exactly
        // where the framework will look for it.
        var provider = new PlayerPrefsDataProvider(env.Preferences) { DataIdentifier = "0", ProfileIdentifier = "", FormatterObject = old };
        var record = new PropertyData("coins", new Veltrane.SmartProperty<int>(12), "Local", "", 0);
        old.PushData("coins", new Veltrane.Data.Serialization.JsonDataSerializer().Serialize(record));
        provider.SaveAll(null);

        env.StartFramework();

        Assert.Equal(12, env.Data.GetProperty("coins", 0)!.Value);
        // The value was not only read: it has already been written in the current format, without
        // a save being asked for.
        Assert.True(env.Preferences.HasKey("chunk_0_0"));
        IDataOperationResult? cleared = null;
        env.Data.ClearAll((IDataOperationResult r) => cleared = r);
        Assert.True(cleared!.IsSuccess);
        // Clearing reaches the older storage as well. A leftover "coins" key would be taken over
        // again at the next start, giving 12 instead of 0.
        Assert.False(env.Preferences.HasKey("coins"));
        env.Restart(pauseFirst: false);
        env.StartFramework();
        Assert.Equal(0, env.Data.GetProperty("coins", 0)!.Value);
    }
}
