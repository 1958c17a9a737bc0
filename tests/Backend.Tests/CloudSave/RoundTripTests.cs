/*
 * Runs one save-and-load scenario against five cloud providers, each chosen by its type name. A
 * first client logs in to the test server, writes five properties of different types and tags,
 * saves and is disposed. A second client with the same device id then logs in and must read equal
 * values. Both work through the static Core.Data, so they live one after the other.
 */
using Veltrane;
using Veltrane.Data;
using Veltrane.PlayFab;

namespace Backend.Tests.CloudSave;

/// <summary>Each cloud provider behind the data service: a container of tagged and untagged properties is saved,
/// a new client logs in, and the container loads equal.</summary>
[Collection("Engine")]
public sealed class RoundTripTests
{
    public static TheoryData<string> Providers() => new()
    {
        "Veltrane.PlayFab.PlayFabDataProvider",
        "Veltrane.PlayFab.PlayerDataPlayFabDataProvider",
        "Veltrane.PlayFab.PlayerDataPlayFabCompressedDataProvider",
        "Veltrane.PlayFab.ConversionFromFilePlayFabDataProvider",
        "Veltrane.PlayFab.PlayerDataPlayFabTagsCompressedDataProvider",
    };

    /// <summary>
    /// Pumps the engine until the container is loaded, which LogIn does not wait for. The message
    /// is built before the wait starts, so it holds only errors logged up to then.
    /// </summary>
    private static void AwaitCloud(CloudFixture c) =>
        c.F.Pump(() => Core.Data!.IsContainerInitialized(CloudFixture.CloudKey), what: "the cloud container's load: " + string.Join("\n", c.F.Log.Errors));

    [Theory]
    [MemberData(nameof(Providers))]
    public void A_saved_container_loads_equal_on_a_new_client(string provider)
    {
        using var server = TestServer.Start();
        using var c = new CloudFixture(server, provider);
        c.F.Settle();
        Assert.False(Core.Data!.IsContainerInitialized(CloudFixture.CloudKey));
        c.LogIn();
        AwaitCloud(c);
        Core.Data.GetProperty("coins", 0, CloudFixture.CloudKey)!.Value = 1250;
        // Quotes and a non-ASCII character check that the text survives escaping on the way out
        // and back.
        Core.Data.GetProperty("name", "", CloudFixture.CloudKey, "a")!.Value = "Robin \"the\" ✓";
        Core.Data.GetProperty("when", DateTime.MinValue, CloudFixture.CloudKey, "a")!.Value = new DateTime(2026, 12, 28, 1, 2, 3, DateTimeKind.Utc);
        Core.Data.GetProperty<List<int>>("levels", [], CloudFixture.CloudKey, "b")!.Value = [3, 1, 4];
        Core.Data.GetProperty("ratio", 0.0, CloudFixture.CloudKey, "b")!.Value = 0.625;
        IDataOperationResult? saved = null;
        Core.Data.Save(CloudFixture.CloudKey, (string _, IDataOperationResult r) => saved = r);
        c.F.Pump(() => saved is not null, what: "the save");
        Assert.True(saved!.IsSuccess, saved.ToString());

        // Some providers may write user data and others upload a file, so either path proves that
        // the save reached the server.
        Assert.Contains(c.Recorder.Requests, r => r.Path is "/Client/UpdateUserData" or "/File/FinalizeFileUploads");
        var device = c.DeviceId;
        // The first client must be gone before the next one is built. The using declaration
        // disposes it again at the end, so Dispose has to bear a second call.
        c.Dispose();

        using var next = new CloudFixture(server, provider, deviceId: device);
        next.LogIn();
        AwaitCloud(next);
        // The defaults passed here differ from the saved values, so a lost property shows: coins
        // would read 0, not 1250.
        Assert.Equal(1250, Core.Data.GetProperty("coins", 0, CloudFixture.CloudKey)!.Value);
        Assert.Equal("Robin \"the\" ✓", Core.Data.GetProperty("name", "", CloudFixture.CloudKey, "a")!.Value);
        Assert.Equal(new DateTime(2026, 12, 28, 1, 2, 3, DateTimeKind.Utc), Core.Data.GetProperty("when", DateTime.MinValue, CloudFixture.CloudKey, "a")!.Value);
        Assert.Equal([3, 1, 4], Core.Data.GetProperty<List<int>>("levels", [], CloudFixture.CloudKey, "b")!.Value);
        Assert.Equal(0.625, Core.Data.GetProperty("ratio", 0.0, CloudFixture.CloudKey, "b")!.Value);
    }
}
