/*
 * Checks which user data keys the tag-split provider sends, removes and reads back, where each tag
 * of a container has a key of its own, such as "chunk_7__a", and untagged data sits under
 * "chunk_7". A typical test sets strings on the provider, clears the recorder, saves, and compares
 * the recorded update requests with the keys it expects. Reload then starts over from a fresh
 * login, so that the values read come from the server. Tests on the older single key
 * "CombinedData" write it straight into the user data and log in again before they ask for the
 * provider.
 */
using System.Text.Json.Nodes;
using Veltrane.Data;
using Veltrane.PlayFab;

namespace Backend.Tests.CloudSave;

/// <summary>The tag-split provider against the real server: only changed tags travel, "CombinedData" is taken over,
/// deletions and oversize entries, unlisted tags, long saves in several requests, and saves that overlap.</summary>
[Collection("Engine")]
public sealed class TagSplitTests
{
    /// <summary>
    /// Shuts the provider down and logs in again, so that later reads show what the server stored
    /// and not what was left in memory. Callers must read through the returned provider, because
    /// the one passed in has been deinitialized.
    /// </summary>
    private static PlayerDataPlayFabTagsCompressedDataProvider Reload(CloudFixture c, PlayerDataPlayFabTagsCompressedDataProvider provider)
    {
        provider.Deinitialize();
        c.LogIn();
        return c.Provider<PlayerDataPlayFabTagsCompressedDataProvider>();
    }

    [Fact]
    public void Only_changed_tags_travel_and_a_save_without_change_sends_nothing()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        var provider = c.Provider<PlayerDataPlayFabTagsCompressedDataProvider>();
        provider.SetString("chunk_7", "untagged");
        provider.SetString("chunk_7__a", "tag a");
        provider.SetString("chunk_7__b", "tag b");
        // Updates() counts what was recorded since the last Clear, so clearing just before the
        // save lets Assert.Single speak about that save alone.
        c.Recorder.Clear();
        Assert.True(c.Save(provider).IsSuccess);
        Assert.Equal(["chunk_7", "chunk_7__a", "chunk_7__b"], Assert.Single(c.Updates()).Data);

        c.Recorder.Clear();
        // Setting the value an entry already has does not mark it as changed: KeysToSave stays
        // empty, and the save succeeds without a request.
        provider.SetString("chunk_7__a", "tag a");
        Assert.Empty(provider.KeysToSave);
        Assert.True(c.Save(provider).IsSuccess);
        Assert.Empty(c.Updates());

        provider.SetString("chunk_7__b", "tag b, later");
        Assert.True(c.Save(provider).IsSuccess);
        Assert.Equal(["chunk_7__b"], Assert.Single(c.Updates()).Data);

        var again = Reload(c, provider);
        Assert.Equal(["chunk_7", "chunk_7__a", "chunk_7__b"], again.GetAllDataKeys()!.Order());
        Assert.Equal("tag b, later", again.GetString("chunk_7__b"));
        // The stored value is a JSON envelope around the entry and not the bare text "tag a".
        Assert.StartsWith("{\"ENC\":\"True\",\"DATA\":", c.UserData()["chunk_7__a"]);
    }

    /// <summary>
    /// The old container may be stored in an envelope, compressed or not, or as bare JSON text. All
    /// three forms must load the same way.
    /// </summary>
    [Theory]
    [InlineData("compressed")]
    [InlineData("unpacked")]
    [InlineData("plain")]
    public void A_container_under_CombinedData_is_taken_over_by_the_first_save_which_removes_it(string form)
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        c.LogIn();
        var text = CloudSaveText.WriteObject([new("chunk_7", "old untagged"), new("chunk_7__a", "old a")]);
        c.WriteUserData(new() { ["CombinedData"] = form == "plain" ? text : CloudSaveEnvelope.Create(text, form == "compressed") });
        // The first login is needed to write user data at all; this second one makes the login see
        // the "CombinedData" just written.
        c.LogIn();
        var provider = c.Provider<PlayerDataPlayFabTagsCompressedDataProvider>();
        Assert.Equal("old untagged", provider.GetString("chunk_7"));
        Assert.Equal("old a", provider.GetString("chunk_7__a"));
        // The flag tells that the old key is to be removed by the next save, once its entries have
        // keys of their own.
        Assert.True(provider.DeleteDefaultKey);

        c.Recorder.Clear();
        provider.SetString("chunk_7__b", "new b");
        Assert.True(c.Save(provider).IsSuccess);
        var first = Assert.Single(c.Updates());
        // Just "b" was set here, yet the entries read from "CombinedData" travel too. They have no
        // keys of their own so far and would be lost when the same request removes the old key.
        Assert.Equal(["chunk_7", "chunk_7__a", "chunk_7__b"], first.Data);
        Assert.Equal(["CombinedData"], first.Removed);
        Assert.False(c.UserData().ContainsKey("CombinedData"));

        c.Recorder.Clear();
        provider.SetString("chunk_7__a", "new a");
        Assert.True(c.Save(provider).IsSuccess);
        var second = Assert.Single(c.Updates());
        Assert.Equal(["chunk_7__a"], second.Data);
        // The takeover happens once: the next save carries the changed tag alone and removes
        // nothing.
        Assert.Empty(second.Removed);

        var again = Reload(c, provider);
        Assert.Equal("old untagged", again.GetString("chunk_7"));
        Assert.Equal("new a", again.GetString("chunk_7__a"));
        Assert.Equal("new b", again.GetString("chunk_7__b"));
    }

    [Fact]
    public void CombinedData_holding_a_tag_that_is_not_listed_is_kept_so_that_tag_is_not_lost()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        c.LogIn();
        // Tag "a" can move to its own key, but "secret" is not in the configured tag list and so
        // has no key to move to.
        c.WriteUserData(new() { ["CombinedData"] = CloudSaveEnvelope.Create(CloudSaveText.WriteObject([new("chunk_7__a", "a"), new("chunk_7__secret", "kept")]), true) });
        c.LogIn();
        var provider = c.Provider<PlayerDataPlayFabTagsCompressedDataProvider>();
        c.Recorder.Clear();
        // Nothing was set since the load, but the save still sends "chunk_7__a", because the
        // takeover itself marks it for saving.
        Assert.True(c.Save(provider).IsSuccess);
        var update = Assert.Single(c.Updates());
        Assert.Equal(["chunk_7__a"], update.Data);
        Assert.Empty(update.Removed);
        // After the reload "secret" can still be read, since "CombinedData" stayed in the cloud as
        // its only copy.
        Assert.Equal("kept", Reload(c, provider).GetString("chunk_7__secret"));
        Assert.Contains(c.F.Log.Warnings, w => w.Contains("holds tags that are not listed (secret)", StringComparison.Ordinal));

        IDataOperationResult? deleted = null;
        (bool, bool)? empty = null;
        // Both profile calls answer with a failure before they return, so the results are checked
        // without pumping.
        provider.IsProfileEmpty("p", (ok, isEmpty) => empty = (ok, isEmpty));
        provider.DeleteProfileData("p", r => deleted = r);
        Assert.Equal((false, false), empty);
        Assert.False(deleted!.IsSuccess);
    }

    [Fact]
    public void A_start_after_the_login_reads_the_user_data_as_it_is_now_not_as_the_login_saw_it()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        var provider = c.Provider<PlayerDataPlayFabTagsCompressedDataProvider>();
        provider.SetString("chunk_7__a", "saved after the login");
        Assert.True(c.Save(provider).IsSuccess);
        // Deinitializing without a new login leaves the old login reply in place. A provider that
        // started from that reply would miss the entry saved since.
        provider.Deinitialize();
        // Still logged in with the same reply, which has no "chunk_7__a".
        Assert.True(c.Initialize(provider).IsSuccess);
        Assert.Equal("saved after the login", provider.GetString("chunk_7__a"));
    }

    [Fact]
    public void A_deleted_entry_is_removed_from_the_cloud_and_an_unlisted_tag_never_reaches_it()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        var provider = c.Provider<PlayerDataPlayFabTagsCompressedDataProvider>();
        provider.SetString("chunk_7__a", "a");
        provider.SetString("chunk_7__b", "b");
        provider.SetString("chunk_7__secret", "never");
        provider.SetString("chunk_7__secret", "never again");
        // The error is logged for each attempt to set an unlisted tag, so two calls give two
        // entries.
        Assert.Equal(2, c.F.Log.Errors.Count(e => e == "SmartProperty tag: secret is not defined in PlayerDataPlayFabTagsCompressedDataConfig and will not be saved"));
        Assert.True(c.Save(provider).IsSuccess);

        c.Recorder.Clear();
        provider.DeleteKey("chunk_7__a");
        Assert.True(c.Save(provider).IsSuccess);
        var update = Assert.Single(c.Updates());
        // A deletion travels as a key to remove with no data beside it, and "b" is not sent again
        // because it did not change.
        Assert.Empty(update.Data);
        Assert.Equal(["chunk_7__a"], update.Removed);

        var stored = c.UserData();
        // "secret" is absent here as well, which shows that the first save left it out.
        Assert.Equal(["chunk_7__b"], stored.Keys);
        var again = Reload(c, provider);
        Assert.Equal(["chunk_7__b"], again.GetAllDataKeys());
    }

    [Fact]
    public void An_oversize_entry_is_kept_back_and_named_while_the_other_changes_go_through()
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server);
        using var _ = Gzip.Missing();
        var provider = c.Provider<PlayerDataPlayFabTagsCompressedDataProvider>();
        // A run of one letter would compress to far below the limit, so the size check is reached
        // only with the text stored uncompressed. The envelope adds 25 characters to the 275000,
        // which gives the 275025 in the error details.
        var big = new string('x', 275000);
        provider.SetString("chunk_7__a", big);
        provider.SetString("chunk_7__b", "small");
        c.Recorder.Clear();
        var result = c.Save(provider);
        // The save as a whole reports failure although "b" was written, so a caller must not take
        // an error to mean that nothing was stored.
        Assert.Equal(DataErrorCodes.InvalidOperation, result.ErrorCode);
        Assert.Contains("chunk_7__a (275025 characters)", result.ErrorDetails);
        Assert.Contains("Trying to save key chunk_7__a with size more than 275000", c.F.Log.Errors);
        Assert.Equal(["chunk_7__b"], Assert.Single(c.Updates()).Data);
        // The refused entry stays queued, so a later save tries it again with the value it has by
        // then.
        Assert.Equal(["chunk_7__a"], provider.KeysToSave);

        // Once it shrinks it goes out with the next save.
        provider.SetString("chunk_7__a", "shrunk");
        Assert.True(c.Save(provider).IsSuccess);
        Assert.Equal("shrunk", Reload(c, provider).GetString("chunk_7__a"));
    }

    [Fact]
    public void A_save_of_more_than_64_keys_goes_out_in_order_with_CombinedData_removed_by_the_last_request()
    {
        using var server = TestServer.Start();
        // With "t0" coming from "CombinedData" and 149 tags set below, 150 keys are due. At 64
        // keys a request that makes 64, 64 and 22.
        var tags = Enumerable.Range(0, 150).Select(i => "t" + i).ToArray();
        using var c = new CloudFixture(server, nodes: new JsonObject { [PlayerDataPlayFabTagsCompressedDataConfig.ConfigKey] = CloudFixture.Tags(tags) });
        c.LogIn();
        c.WriteUserData(new() { ["CombinedData"] = CloudSaveEnvelope.Create(CloudSaveText.WriteObject([new("chunk_7__t0", "from combined")]), true) });
        c.LogIn();
        var provider = c.Provider<PlayerDataPlayFabTagsCompressedDataProvider>();
        foreach (var tag in tags.Skip(1))
            provider.SetString("chunk_7__" + tag, "value of " + tag);
        c.Recorder.Clear();
        Assert.True(c.Save(provider).IsSuccess);
        var updates = c.Updates();
        Assert.Equal([64, 64, 22], updates.Select(u => u.Data.Length));
        Assert.Equal(tags.Select(t => "chunk_7__" + t), updates.SelectMany(u => u.Data));
        // The old key goes with the last request, so it is still there if an earlier request fails
        // and tags remain unwritten.
        Assert.Equal([[], [], ["CombinedData"]], updates.Select(u => u.Removed));
        var stored = c.UserData();
        // Exactly 150 entries are left, one for each tag, so "CombinedData" is not among them.
        Assert.Equal(150, stored.Count);
        Assert.Equal("from combined", Reload(c, provider).GetString("chunk_7__t0"));
    }

    [Fact]
    public void A_save_asked_while_one_is_in_flight_waits_and_a_failed_request_sends_its_keys_again_with_their_newest_values()
    {
        using var server = TestServer.Start();
        // Both events are declared before the fixture and are therefore disposed after it, so a
        // handler still running while the fixture closes can use them.
        using var hold = new ManualResetEventSlim();
        using var held = new ManualResetEventSlim();
        var recorder = new RecordingHandler();
        using var c = new CloudFixture(server, recorder: recorder);
        var provider = c.Provider<PlayerDataPlayFabTagsCompressedDataProvider>();
        var holdNext = true;
        // Holds the first update request and then answers it with an error. Returning null lets a
        // request go on to the server, as happens to other paths and to later updates.
        recorder.InterceptAsync = async r =>
        {
            if (r.Path != "/Client/UpdateUserData" || !Volatile.Read(ref holdNext))
                return null;
            Volatile.Write(ref holdNext, false);
            // Gives control back before the blocking wait below; a wait on the thread that pumps
            // would keep the test from ever reaching hold.Set. The 20 second limit ends the wait
            // if the test fails first.
            await Task.Yield();
            held.Set();
            hold.Wait(TimeSpan.FromSeconds(20));
            return RecordingHandler.Error(1123, "InternalServerError", "held and failed", 500);
        };
        provider.SetString("chunk_7__a", "a1");
        provider.SetString("chunk_7__b", "b1");
        IDataOperationResult? first = null, second = null;
        provider.PersistAll(r => first = r);
        c.F.Pump(() => held.IsSet, what: "the first request at the server");
        // Changed while "a1" is on its way: the retry must carry "a2", not the value that was in
        // flight.
        provider.SetString("chunk_7__a", "a2");
        provider.SetString("chunk_7", "untagged");
        provider.PersistAll(r => second = r);
        c.F.Settle();
        // The second save has sent nothing by now; the one update recorded is the held request.
        Assert.Single(c.Updates());
        hold.Set();
        c.F.Pump(() => second is not null, what: "both saves");
        Assert.False(first!.IsSuccess);
        Assert.Equal(PlayFabDataOperationErrorCode.PlayFabRequestError, first.ErrorCode);
        Assert.True(second!.IsSuccess, second.ToString());
        var updates = c.Updates();
        Assert.Equal(2, updates.Count);
        // "b" did not change after the first save, but its request failed, so it is sent again
        // together with the new "a" and the untagged entry.
        Assert.Equal(["chunk_7", "chunk_7__a", "chunk_7__b"], updates[1].Data.Order());

        var again = Reload(c, provider);
        Assert.Equal("a2", again.GetString("chunk_7__a"));
        Assert.Equal("b1", again.GetString("chunk_7__b"));
        Assert.Equal("untagged", again.GetString("chunk_7"));
    }
}
