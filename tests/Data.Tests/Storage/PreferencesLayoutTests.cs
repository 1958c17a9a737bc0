/*
 * Pins down the exact preference keys and texts a string container produces, so that data already
 * stored stays readable. Save pushes groups of tag and text through a formatter into a provider,
 * which writes them as numbered chunks and names those chunks in a key list. Each call to Provider
 * makes a new provider and formatter pair, so whatever a later pair reads has come through the
 * shared preferences. Some tests write the preferences directly to set up layouts that Save would
 * not produce.
 */
using Veltrane.Data;
using Veltrane.Platform;

namespace Data.Tests.Storage;

/// <summary>The stored layout of a string container in the preferences: key list, profile prefix, chunk keys.</summary>
[ParallelSafe]
public sealed class PreferencesLayoutTests : IDisposable
{
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    /// <summary>
    /// Shared by every provider within a test, and new for each test because xUnit creates a new
    /// instance of the class per test.
    /// </summary>
    private readonly MemoryPreferences preferences = new();

    /// <summary>
    /// The formatter is returned beside its provider because groups go in and out through the
    /// formatter, while loading and saving go through the provider.
    /// </summary>
    private (PlayerPrefsDataProvider Provider, StringContainerToDictionaryProviderFormatter Formatter) Provider(string profile, string identifier)
    {
        var formatter = new StringContainerToDictionaryProviderFormatter();
        var provider = new PlayerPrefsDataProvider(preferences) { ProfileIdentifier = profile, DataIdentifier = identifier, FormatterObject = formatter };
        return (provider, formatter);
    }

    private void Save(string profile, string identifier, Dictionary<string, string> groups)
    {
        var (provider, formatter) = Provider(profile, identifier);
        // Loads what is stored before the new groups replace it. The test about a formatter that
        // never loaded leaves this step out on purpose and builds its own pair.
        provider.LoadAll();
        formatter.PushData(groups, identifier);
        // Stays null if the callback has not run by the time SaveAll returns, and the assertion
        // fails on null as well as on a failed result.
        IDataOperationResult? result = null;
        provider.SaveAll(r => result = r);
        Assert.True(result?.IsSuccess);
    }

    [Theory]
    [InlineData("p1", "Local", "", "p1#dict_formatter_meta_Local", "p1#chunk_Local_0")]
    [InlineData("", "-1", "", "dict_formatter_meta_-1", "chunk_-1_0")]
    [InlineData("", "-1", "t", "dict_formatter_meta_-1", "chunk_-1_0__t")]
    [InlineData("p1", "0", "t", "p1#dict_formatter_meta_0", "p1#chunk_0_0__t")]
    public void A_group_is_stored_under_its_chunk_key_and_listed_under_the_profile_key_list(string profile, string identifier, string tag, string listKey, string chunkKey)
    {
        Save(profile, identifier, new() { [tag] = "0123456789" });

        Assert.Equal("0123456789", preferences.GetString(chunkKey));
        // The list is stored under the profile prefix but names its chunks without it. For "p1",
        // three characters ("p1#") are cut, so "p1#chunk_0_0__t" is listed as "chunk_0_0__t".
        var baseKey = profile.Length == 0 ? chunkKey : chunkKey[(profile.Length + 1)..];
        Assert.Equal(baseKey, preferences.GetString(listKey));
    }

    /// <summary>
    /// The cases sit on the edges of the limit: 262139 fills one chunk exactly, 262140 puts a
    /// single character into a second, and 524279 fills two and puts one character into a third.
    /// </summary>
    [Theory]
    [InlineData(262139, 1)]
    [InlineData(262140, 2)]
    [InlineData(2 * 262139 + 1, 3)]
    public void Texts_are_cut_into_chunks_of_at_most_262139_code_units(int length, int chunks)
    {
        var text = new string('x', length);
        Save("p1", "Local", new() { [""] = text });

        for (var i = 0; i < chunks; i++)
            Assert.True(preferences.HasKey($"p1#chunk_Local_{i}"));
        Assert.False(preferences.HasKey($"p1#chunk_Local_{chunks}"));
        // The last chunk holds only the remainder: 524279 - 2 * 262139 = 1.
        Assert.Equal(length - (chunks - 1) * 262139, preferences.GetString($"p1#chunk_Local_{chunks - 1}").Length);
        var (provider, formatter) = Provider("p1", "Local");
        provider.LoadAll();
        Assert.Equal(text, formatter.PullData()[""]);
    }

    [Fact]
    public void A_shorter_save_deletes_the_stale_chunks_and_an_empty_one_leaves_nothing_behind()
    {
        // One character over the limit gives the untagged group a second chunk, so the next save
        // has both a surplus chunk and a dropped tag to clean up.
        Save("p1", "Local", new() { [""] = new string('a', 262140), ["t"] = "tagged" });
        Assert.True(preferences.HasKey("p1#chunk_Local_1"));
        Assert.True(preferences.HasKey("p1#chunk_Local_0__t"));

        Save("p1", "Local", new() { [""] = "short" });
        Assert.False(preferences.HasKey("p1#chunk_Local_1"));
        Assert.False(preferences.HasKey("p1#chunk_Local_0__t"));
        Assert.Equal("chunk_Local_0", preferences.GetString("p1#dict_formatter_meta_Local"));

        Save("p1", "Local", new());
        Assert.False(preferences.HasKey("p1#chunk_Local_0"));
        Assert.False(preferences.HasKey("p1#dict_formatter_meta_Local"));
    }

    [Fact]
    public void A_full_save_by_a_formatter_that_never_loaded_still_deletes_the_chunks_of_a_longer_save()
    {
        Save("p1", "Local", new() { [""] = new string('a', 3 * 262139) });
        var (provider, formatter) = Provider("p1", "Local");

        // No LoadAll comes first, so this formatter has never seen chunks 1 and 2, and the save
        // must still remove them.
        formatter.PushData(new() { [""] = "short" }, "Local");
        provider.SaveAll(null);

        Assert.False(preferences.HasKey("p1#chunk_Local_1"));
        Assert.False(preferences.HasKey("p1#chunk_Local_2"));
        var (reader, readFormatter) = Provider("p1", "Local");
        reader.LoadAll();
        Assert.Equal("short", readFormatter.PullData()[""]);
    }

    [Fact]
    public void Chunks_listed_out_of_order_are_joined_by_their_index()
    {
        // Chunk 2 is listed before chunk 1, so joining in list order would give "ACB". The last
        // key has two "__" separators, and its tag is what follows the last one, "b".
        preferences.SetString("dict_formatter_meta_D", "chunk_D_0;chunk_D_2;chunk_D_1;chunk_D_0__a__b");
        preferences.SetString("chunk_D_0", "A");
        preferences.SetString("chunk_D_1", "B");
        preferences.SetString("chunk_D_2", "C");
        preferences.SetString("chunk_D_0__a__b", "tag after the last separator");
        var (provider, formatter) = Provider("", "D");

        provider.LoadAll();

        var groups = formatter.PullData();
        Assert.Equal("ABC", groups[""]);
        Assert.Equal("tag after the last separator", groups["b"]);
    }

    /// <summary>
    /// Written raw, the key "chunk_Local_0__a;b" would read back as two keys. The backslash and the
    /// trailing separator are covered because they could also confuse a list that escapes its
    /// separators.
    /// </summary>
    [Theory]
    [InlineData("a;b")]
    [InlineData("back\\slash")]
    [InlineData("ends;")]
    [InlineData(";")]
    public void A_key_holding_the_separator_cannot_split_the_key_list(string tag)
    {
        Save("p1", "Local", new() { [tag] = "x", ["other"] = "y" });

        var (provider, formatter) = Provider("p1", "Local");
        provider.LoadAll();
        var groups = formatter.PullData();
        Assert.Equal("x", groups[tag]);
        Assert.Equal("y", groups["other"]);
        // One key per group; a list split inside a tag would give more.
        Assert.Equal(2, provider.GetAllDataKeys()!.Count);
    }

    [Fact]
    public void A_stored_list_keeps_empty_pieces_and_plain_lists_read_as_before()
    {
        // The empty piece between two separators is kept, and keys without special characters are
        // joined unchanged, so lists already stored keep their form.
        Assert.Equal(["a", "", "b"], ProviderKeysCache.Split("a;;b"));
        Assert.Equal("chunk_0_0;chunk_0_1", ProviderKeysCache.Join(["chunk_0_0", "chunk_0_1"]));
    }

    [Fact]
    public void Profile_data_is_deleted_by_its_key_list_and_an_unknown_profile_is_empty()
    {
        Save("p1", "Local", new() { [""] = "one" });
        Save("p2", "Local", new() { [""] = "two" });
        // This provider belongs to p2 yet is asked about p1 and deletes its data, so the profile
        // argument must decide, not the provider's own ProfileIdentifier.
        var (provider, _) = Provider("p2", "Local");
        bool? empty = null;
        provider.IsProfileEmpty("p1", (_, e) => empty = e);
        Assert.False(empty);

        provider.DeleteProfileData("p1", _ => { });

        provider.IsProfileEmpty("p1", (_, e) => empty = e);
        Assert.True(empty);
        Assert.False(preferences.HasKey("p1#chunk_Local_0"));
        Assert.Equal("two", preferences.GetString("p2#chunk_Local_0"));
        provider.IsProfileEmpty("never", (_, e) => empty = e);
        Assert.True(empty);
    }
}
