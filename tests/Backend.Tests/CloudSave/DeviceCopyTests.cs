/*
 * Runs the cloud container against a test server through clients that take turns on one persistent
 * folder, so each new CloudFixture on that folder is the next start of the same device. Most tests
 * begin with FirstRun, which leaves coins 5 and the name Robin both in the cloud and in the copy
 * file, then alter the copy, the cloud or the account and start again. CloudHolds reads the
 * outcome through a client without that folder, so its values come from the cloud. All clients
 * work through the static Core.Data, so one must be disposed before the next is built.
 */
using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.PlayFab;

namespace Backend.Tests.CloudSave;

/// <summary>The cloud container's copy on the device: an offline start loads it, offline changes reach the cloud
/// after the login, and a copy of another account or a damaged one is set aside, never merged.</summary>
[Collection("Engine")]
public sealed class DeviceCopyTests : IDisposable
{
    /// <summary>
    /// CloudFixture picks the provider by this full type name. It is a plain string, so a rename of
    /// the type does not change it.
    /// </summary>
    private const string TagSplit = "Veltrane.PlayFab.PlayerDataPlayFabTagsCompressedDataProvider";
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder is shared by the clients of one
    /// test and by no other test.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("halvessa-cloud-device-").FullName;

    /// <summary>
    /// The name joins the provider's short type name with the container's identifier 7, the same 7
    /// as in the "chunk_7" keys. Tests read and overwrite this path directly.
    /// </summary>
    private string CopyFile => Path.Combine(root, "cloud-save", "PlayerDataPlayFabTagsCompressedDataProvider_7.json");

    /// <summary>
    /// Reads from whichever client is current. A property that does not exist gives the default 0,
    /// which the test with two accounts relies on.
    /// </summary>
    private static int Coins => Core.Data!.GetProperty("coins", 0, CloudFixture.CloudKey)!.Value;

    /// <summary>
    /// Waits for the container and not for a login: the content may come from the device copy or
    /// from the cloud, depending on what the test did before.
    /// </summary>
    private static void AwaitCloud(CloudFixture c) =>
        c.F.Pump(() => Core.Data!.IsContainerInitialized(CloudFixture.CloudKey), what: "the cloud container's load: " + string.Join("\n", c.F.Log.Errors));

    private static void Save(CloudFixture c)
    {
        // Stays null until the callback runs during the pumping, so null means "not answered yet".
        // Success alone does not prove that the cloud has the data, because an offline save to the
        // device succeeds too.
        Veltrane.Data.IDataOperationResult? saved = null;
        Core.Data!.Save(CloudFixture.CloudKey, (string _, Veltrane.Data.IDataOperationResult r) => saved = r);
        c.F.Pump(() => saved is not null, what: "the save");
        Assert.True(saved!.IsSuccess, saved.ToString());
    }

    /// <summary>A first run online: coins 5 and a name, saved and acknowledged; the device id of the run.</summary>
    private string FirstRun(TestServer server)
    {
        // Disposed when the method returns, so the caller can build the next client on the same
        // folder straight away.
        using var c = new CloudFixture(server, TagSplit, persistentRoot: root);
        c.LogIn();
        AwaitCloud(c);
        Core.Data!.GetProperty("coins", 0, CloudFixture.CloudKey)!.Value = 5;
        // The last argument is the tag: this property is stored under "chunk_7__a", while the
        // untagged coins are stored under "chunk_7".
        Core.Data.GetProperty("name", "", CloudFixture.CloudKey, "a")!.Value = "Robin";
        Save(c);
        Assert.True(File.Exists(CopyFile));
        return c.DeviceId;
    }

    /// <summary>What a new client of the account loads.</summary>
    private static (int Coins, string Name) CloudHolds(TestServer server, string device, string provider = TagSplit)
    {
        // The device id decides which account is logged in to, and the provider must be the kind
        // that wrote the data. No persistent folder is passed, so the copy under test cannot
        // supply the answer.
        using var c = new CloudFixture(server, provider, deviceId: device);
        c.LogIn();
        AwaitCloud(c);
        return (Coins, Core.Data!.GetProperty("name", "", CloudFixture.CloudKey, "a")!.Value);
    }

    [Fact]
    public void An_offline_start_loads_the_device_copy_at_once_and_its_changes_reach_the_cloud_after_the_login()
    {
        using var server = TestServer.Start();
        var device = FirstRun(server);
        using (var c = new CloudFixture(server, TagSplit, persistentRoot: root))
        {
            // No login yet: the container is there from the device.
            AwaitCloud(c);
            Assert.Equal(5, Coins);
            Core.Data!.GetProperty("coins", 0, CloudFixture.CloudKey)!.Value = 9;
            Save(c);
            Assert.DoesNotContain(c.Recorder.Requests, r => r.Path == "/Client/UpdateUserData");
        }
        // The cloud still has 5 while the device has 9, which shows that the offline save went to
        // the copy alone.
        Assert.Equal((5, "Robin"), CloudHolds(server, device));

        using (var c = new CloudFixture(server, TagSplit, persistentRoot: root))
        {
            AwaitCloud(c);
            Assert.Equal(9, Coins);
            c.LogIn();
            var provider = (PlayFabCloudDataProvider)((Veltrane.Data.Data)Core.Data!).GetDataProvider(CloudFixture.CloudKey)!;
            // The update count belongs to the condition: without it the wait could end in a moment
            // when the provider is online but has not begun to send the change.
            c.F.Pump(() => !provider.IsOffline && !provider.IsSaveInFlight && c.Updates().Count > 0, what: "the offline change sent");
            Assert.Contains("chunk_7", Assert.Single(c.Updates()).Data);
            Assert.Equal(9, Coins);
        }
        Assert.Equal((9, "Robin"), CloudHolds(server, device));
    }

    [Fact]
    public void A_copy_of_another_account_is_set_aside_and_not_merged_and_a_damaged_one_is_reported_and_ignored()
    {
        using var server = TestServer.Start();
        var device = FirstRun(server);
        var copy = JsonNode.Parse(File.ReadAllText(CopyFile))!;
        // Only the owner's id is changed, so the copy stays well formed and differs from a usable
        // one by its account.
        copy["playFabId"] = "00000000000000FF";
        // The pending entry is the acknowledged one with the name replaced, so it keeps the stored
        // form. If it were merged, the cloud would hold "Stranger" instead of "Robin".
        copy["pending"] = new JsonObject { ["chunk_7__a"] = copy["acknowledged"]!["chunk_7__a"]!.GetValue<string>().Replace("Robin", "Stranger", StringComparison.Ordinal) };
        File.WriteAllText(CopyFile, copy.ToJsonString());
        using (var c = new CloudFixture(server, TagSplit, persistentRoot: root))
        {
            c.LogIn();
            AwaitCloud(c);
            // Gives a late update time to appear; otherwise the empty list below could just mean
            // that it was checked too early.
            c.F.Settle();
            Assert.Empty(c.Updates());
            Assert.Single(Directory.GetFiles(Path.Combine(root, "cloud-save", "set-aside"), "*account-00000000000000FF*"));
        }
        Assert.Equal((5, "Robin"), CloudHolds(server, device));

        File.WriteAllText(CopyFile, "{ not a copy");
        using (var c = new CloudFixture(server, TagSplit, persistentRoot: root))
        {
            // There has been no login, and the damaged copy gives nothing to load, so the
            // container must still be uninitialized after everything has settled.
            c.F.Settle();
            Assert.False(Core.Data!.IsContainerInitialized(CloudFixture.CloudKey));
            Assert.Contains(c.F.Log.Errors, e => e.Contains("is damaged and is not used", StringComparison.Ordinal));
            c.LogIn();
            AwaitCloud(c);
            Assert.Equal(5, Coins);
        }
        // The folder also holds the file set aside earlier for the other account, so the pattern
        // counts the damaged one alone.
        Assert.Single(Directory.GetFiles(Path.Combine(root, "cloud-save", "set-aside"), "*damaged*"));
    }

    [Fact]
    public void Changes_made_offline_and_not_saved_yet_are_kept_when_the_login_arrives_and_reach_the_cloud()
    {
        using var server = TestServer.Start();
        var device = FirstRun(server);
        using (var c = new CloudFixture(server, TagSplit, persistentRoot: root))
        {
            AwaitCloud(c);
            // Set in memory without a save, so the login meets a value that is not in the copy
            // file either.
            Core.Data!.GetProperty("coins", 0, CloudFixture.CloudKey)!.Value = 9;
            c.LogIn();
            var provider = (PlayFabCloudDataProvider)((Veltrane.Data.Data)Core.Data!).GetDataProvider(CloudFixture.CloudKey)!;
            c.F.Pump(() => !provider.IsOffline && !provider.IsSaveInFlight, what: "the cloud met and the changes sent");
            Assert.Equal(9, Coins);
            Assert.Contains("chunk_7", Assert.Single(c.Updates()).Data);
        }
        Assert.Equal((9, "Robin"), CloudHolds(server, device));
    }

    [Fact]
    public void A_change_made_while_the_cloud_file_is_being_read_after_the_login_is_kept_too()
    {
        // This provider reads a file after the login, and that read has a request of its own,
        // "/File/GetFiles", which can be held back to make room for the change.
        const string EntityFile = "Veltrane.PlayFab.PlayFabDataProvider";
        using var server = TestServer.Start();
        string device;
        using (var first = new CloudFixture(server, EntityFile, persistentRoot: root))
        {
            device = first.DeviceId;
            first.LogIn();
            AwaitCloud(first);
            Core.Data!.GetProperty("coins", 0, CloudFixture.CloudKey)!.Value = 5;
            Save(first);
        }
        using (var c = new CloudFixture(server, EntityFile, persistentRoot: root))
        {
            AwaitCloud(c);
            Assert.Equal(5, Coins);
            using var held = new ManualResetEventSlim();
            using var release = new ManualResetEventSlim();
            // Returning null lets the request go on to the server. The listing is held until the
            // test has changed the coins, so the change falls between the request and its answer.
            c.Recorder.InterceptAsync = async r =>
            {
                if (r.Path != "/File/GetFiles")
                    return null;
                // Gives control back to the sender before the blocking wait, so the test can go on
                // to make its change and set the release. The 20 seconds keep a failed test from
                // hanging.
                await Task.Yield();
                held.Set();
                release.Wait(TimeSpan.FromSeconds(20));
                return null;
            };
            c.LogIn();
            c.F.Pump(() => held.IsSet, what: "the file listing at the server");
            Core.Data!.GetProperty("coins", 0, CloudFixture.CloudKey)!.Value = 9;
            release.Set();
            var provider = (PlayFabCloudDataProvider)((Veltrane.Data.Data)Core.Data!).GetDataProvider(CloudFixture.CloudKey)!;
            c.F.Pump(() => !provider.IsOffline && !provider.IsSaveInFlight, what: "the cloud met and the change sent");
            Assert.Equal(9, Coins);
        }
        Assert.Equal(9, CloudHolds(server, device, EntityFile).Coins);
    }

    [Fact]
    public void An_offline_start_then_a_login_to_another_account_keeps_nothing_of_the_first_account()
    {
        using var server = TestServer.Start();
        string otherDevice;
        // The second account is prepared without the persistent folder, so that the only copy
        // there is the one FirstRun writes afterwards.
        using (var b = new CloudFixture(server, TagSplit))
        {
            otherDevice = b.DeviceId;
            b.LogIn();
            AwaitCloud(b);
            Core.Data!.GetProperty("name", "", CloudFixture.CloudKey, "a")!.Value = "Bee";
            Save(b);
        }
        var device = FirstRun(server);
        using (var c = new CloudFixture(server, TagSplit, deviceId: otherDevice, persistentRoot: root))
        {
            // The copy on the device is the first account's; this device now logs in to the other one.
            AwaitCloud(c);
            Assert.Equal(5, Coins);
            // A change not saved yet and a deletion waiting to be sent, both the first account's.
            Core.Data!.GetProperty("gems", 0, CloudFixture.CloudKey, "b")!.Value = 3;
            // The coins are the only property under "chunk_7", so deleting them leaves the whole
            // key to be removed from the cloud.
            Core.Data.DeleteProperty("coins");
            var provider = (PlayerDataPlayFabTagsCompressedDataProvider)((Veltrane.Data.Data)Core.Data!).GetDataProvider(CloudFixture.CloudKey)!;
            Assert.Equal(["chunk_7"], provider.KeysToRemove);
            c.LogIn();
            c.F.Pump(() => !provider.IsOffline, what: "the other account's map");
            // A key left in this list would be removed from the other account at its next save.
            Assert.Empty(provider.KeysToRemove);
            Assert.False(Core.Data.ContainsPropertyKey("gems"));
            Assert.Equal("Bee", Core.Data.GetProperty("name", "", CloudFixture.CloudKey, "a")!.Value);
            // Gives anything left over from the first account a chance to reach the cloud, where
            // the fresh client below would find it.
            Save(c);
            // The first account's copy, its unsaved change with it, is set aside.
            Assert.Contains("gems", File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(root, "cloud-save", "set-aside"), "*account-*"))), StringComparison.Ordinal);
        }
        using (var other = new CloudFixture(server, TagSplit, deviceId: otherDevice))
        {
            other.LogIn();
            AwaitCloud(other);
            Assert.Equal("Bee", Core.Data!.GetProperty("name", "", CloudFixture.CloudKey, "a")!.Value);
            Assert.False(Core.Data.ContainsPropertyKey("gems"));
            Assert.Equal(0, Coins);
        }
        // The deletion of the coins was never sent to the first account either: its cloud still
        // has 5.
        Assert.Equal((5, "Robin"), CloudHolds(server, device));
    }

    [Fact]
    public void After_a_failed_cloud_read_saves_stay_on_the_device_are_not_reported_as_cloud_saves_and_the_next_login_tries_again()
    {
        using var server = TestServer.Start();
        var device = FirstRun(server);
        using (var writer = new CloudFixture(server, deviceId: device))
        {
            writer.LogIn();
            // Damages the untagged entry only. "chunk_7__a" with the name stays readable, and the
            // name is expected back at the end of the test.
            writer.WriteUserData(new Dictionary<string, string?> { ["chunk_7"] = "{ not a save" });
        }
        using var c = new CloudFixture(server, TagSplit, persistentRoot: root);
        AwaitCloud(c);
        c.LogIn();
        // The login itself goes through, but the read of the damaged entry fails, so the provider
        // stays offline.
        c.F.Settle();
        var provider = (PlayFabCloudDataProvider)((Veltrane.Data.Data)Core.Data!).GetDataProvider(CloudFixture.CloudKey)!;
        Assert.True(provider.IsOffline);

        // An ordinary save still goes to the device.
        Core.Data!.GetProperty("coins", 0, CloudFixture.CloudKey)!.Value = 11;
        Save(c);
        Assert.Contains("11", File.ReadAllText(CopyFile), StringComparison.Ordinal);

        Veltrane.Data.IDataOperationResult? cloudSave = null;
        // Unlike the ordinary save above, this one reports success only for the cloud, so a save
        // that got no further than the device is an error here.
        PlayFabCloudDataProvider.SaveToCloud(Core.Data, CloudFixture.CloudKey, r => cloudSave = r);
        c.F.Pump(() => cloudSave is not null, what: "the cloud save");
        Assert.False(cloudSave!.IsSuccess);
        Assert.Equal(PlayFabDataOperationErrorCode.SavedOnDeviceOnly, cloudSave.ErrorCode);

        // The save before a merge learns it too: no merge is asked for.
        var merge = c.F.Backend.TryAutoMergeConflictedAccounts("0000000000000001", "0000000000000002", "controller", Veltrane.GameBackend.BackendLoginType.GameCenter);
        c.F.Pump(() => merge.IsCompleted, what: "the merge attempt");
        Assert.DoesNotContain(c.Recorder.Requests, r => r.Path.EndsWith("/ExecuteFunction", StringComparison.Ordinal));
        Assert.Empty(c.Updates());

        // Once the cloud can be read, the next login meets it and the device's changes go up.
        c.WriteUserData([], remove: ["chunk_7"]);
        c.LogIn();
        c.F.Pump(() => !provider.IsOffline && !provider.IsSaveInFlight, what: "the cloud met at the next login");
        // The checking client needs Core.Data for itself, so this one ends now. The using
        // declaration disposes it once more at the end of the method.
        c.Dispose();
        Assert.Equal((11, "Robin"), CloudHolds(server, device));
    }

    public void Dispose()
    {
        try
        {
            // An IOException, such as one for a file still in use, is swallowed so that a leftover
            // folder does not fail the test.
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
