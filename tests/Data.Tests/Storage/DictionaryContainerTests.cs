/*
 * Checks how a dictionary container spreads properties over preference entries, with one entry per
 * key plus a key list under dict_formatter_meta_-1. Each call to Container builds a new container
 * over the same in-memory preferences, so a second one sees only what the first really stored. The
 * engine is bound for the whole test and released in Dispose.
 */
using Veltrane;
using Veltrane.Data;
using Veltrane.Data.Configuration;
using Veltrane.Platform;

namespace Data.Tests.Storage;

/// <summary>The dictionary container: one stored entry per property.</summary>
[Collection("Engine")]
public sealed class DictionaryContainerTests : IDisposable
{
    private readonly BoundEngine bound = new();
    private readonly MemoryPreferences preferences = new();

    public void Dispose() => bound.Dispose();

    private DictionaryDataContainer Container(bool ignoreEmpty = false)
    {
        var definition = new DataContainerDefinition(DataContainerDefinition.PlayerPrefsProviderTypeName, DataContainerDefinition.DictionaryFormatterTypeName,
            DataContainerDefinition.JsonSerializerTypeName, false) { ignoreEmptyPropertiesWhenLoading = ignoreEmpty };
        var container = new DictionaryDataContainer();
        container.SetupProvider("-1", "", definition);
        // SetupProvider has already built a provider with its formatter. This swaps in one over
        // the test's preferences and carries that formatter along; the right-hand side is
        // evaluated before the assignment, so it still reads the old provider. The swap has to
        // come before Initialize.
        container.Provider = new PlayerPrefsDataProvider(preferences) { DataIdentifier = "-1", ProfileIdentifier = "", FormatterObject = container.Provider!.FormatterObject };
        container.Initialize(null);
        return container;
    }

    private static Dictionary<string, PropertyData> Records(params (string Key, int Value)[] values) =>
        values.ToDictionary(v => v.Key, v => new PropertyData(v.Key, new SmartProperty<int>(v.Value), "Internal", "", 0));

    [Fact]
    public void Saving_one_property_writes_one_entry_and_leaves_the_others()
    {
        var container = Container();
        container.SaveAll(Records(("a", 1), ("b", 2)), true, null);
        var before = preferences.GetString("b");

        container.SaveProperty(Records(("a", 10))["a"], true, null);

        // The untouched entry must stay identical as stored text, not merely load to the same
        // value.
        Assert.Equal(before, preferences.GetString("b"));
        Assert.True(Container().TryLoadAll(out var loaded));
        Assert.Equal((10, 2), ((int)loaded["a"].Property!.Value!, (int)loaded["b"].Property!.Value!));
    }

    [Fact]
    public void Deleting_a_missing_key_removes_nothing_and_saving_an_empty_map_removes_everything()
    {
        var container = Container();
        container.SaveAll(Records(("a", 1), ("b", 2)), true, null);
        IDataOperationResult? result = null;

        // One missing key refuses the whole request: "zz" does not exist, so "a" stays stored too.
        container.DeleteProperties(["a", "zz"], true, r => result = r);
        Assert.Equal(DataErrorCodes.PropertyNotFound, result!.ErrorCode);
        Assert.True(preferences.HasKey("a"));

        container.SaveAll([], true, r => result = r);
        Assert.True(result.IsSuccess);
        Assert.False(preferences.HasKey("a"));
        // The key list goes together with the entries, so no empty list is left behind.
        Assert.False(preferences.HasKey("dict_formatter_meta_-1"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_empty_stored_entry_fails_the_load_unless_it_is_ignored(bool ignoreEmpty, bool loads)
    {
        Container().SaveAll(Records(("a", 1)), true, null);
        // Rewrites the key list by hand so that it names "b", whose entry is empty. Ignoring
        // empties, the load succeeds without "b"; otherwise it returns false, yet the output still
        // holds "a" and a "b" key.
        preferences.SetString("dict_formatter_meta_-1", "a;b");
        preferences.SetString("b", "");

        var ok = Container(ignoreEmpty).TryLoadAll(out var loaded);

        Assert.Equal(loads, ok);
        Assert.Equal(1, loaded["a"].Property!.Value);
        Assert.Equal(!ignoreEmpty, loaded.ContainsKey("b"));
    }
}
