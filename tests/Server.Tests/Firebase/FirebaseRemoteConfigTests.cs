using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Server.Features.Firebase;
using Server.Hosting;
using Vendors.Firebase;

namespace Server.Tests.Firebase;

public sealed class FirebaseRemoteConfigTests
{
    private const string Shipped = """{"CORE_CONFIG_DIFF": "{\"a\": {\"y\": \"2\"}}", "REVIEW_MODE": "FALSE"}""";

    private static async Task<JsonElement> FetchAsync(TestBackend backend)
    {
        using var response = await backend.Http.PostAsync(new Uri(backend.Address, "Firebase/RemoteConfig/Fetch"), new StringContent("{}"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    [Fact]
    public async Task A_fetch_answers_the_shipped_values_and_an_admin_change_at_once()
    {
        await using var backend = await TestBackend.StartAsync(firebaseRemoteConfig: Shipped);
        var first = await FetchAsync(backend);
        Assert.Equal("{\"a\": {\"y\": \"2\"}}", first.GetProperty("entries").GetProperty("CORE_CONFIG_DIFF").GetString());
        Assert.Equal("UPDATE", first.GetProperty("state").GetString());

        await backend.AdminAsync("Firebase/SetRemoteConfigValue", new { Key = "REVIEW_MODE", Value = "TRUE" });
        await backend.AdminAsync("Firebase/SetRemoteConfigValue", new { Key = "CORE_CONFIG_DIFF", Value = (string?)null });
        var second = await FetchAsync(backend);
        Assert.Equal("TRUE", second.GetProperty("entries").GetProperty("REVIEW_MODE").GetString());
        Assert.False(second.GetProperty("entries").TryGetProperty("CORE_CONFIG_DIFF", out _));
        Assert.NotEqual(first.GetProperty("templateVersion").GetString(), second.GetProperty("templateVersion").GetString());
    }

    [Fact]
    public async Task Values_change_only_on_a_debug_server_and_the_backends_maintenance_does_not_close_the_fetch()
    {
        await using var backend = await TestBackend.StartAsync(debug: false, firebaseRemoteConfig: Shipped, configure: o => o.MaintenanceErrorCode = 1295);
        using var refused = await backend.Http.PostAsJsonAsync(new Uri(backend.Address, "Admin/Firebase/SetRemoteConfigValue"), new { Key = "REVIEW_MODE", Value = "TRUE" });
        Assert.False(refused.IsSuccessStatusCode);
        Assert.Equal("FALSE", (await FetchAsync(backend)).GetProperty("entries").GetProperty("REVIEW_MODE").GetString());
    }

    [Theory]
    [InlineData("""{"REVIEW_MODE": true}""", "'REVIEW_MODE' must be a string")]
    [InlineData("""["a"]""", "must hold a JSON object")]
    [InlineData("""{"a": "1",""", "is not valid JSON")]
    public async Task A_file_that_is_not_an_object_of_texts_stops_the_start_naming_the_file(string text, string expected)
    {
        var error = await Assert.ThrowsAsync<ServerStartupException>(() => TestBackend.StartAsync(firebaseRemoteConfig: text));
        Assert.Contains(expected, error.Message);
        Assert.Contains(FirebaseRemoteConfigValues.FileName, error.Message);
    }

    [Fact]
    public async Task The_game_client_reads_the_servers_answer_and_keeps_it_for_the_next_run()
    {
        await using var backend = await TestBackend.StartAsync(firebaseRemoteConfig: Shipped);
        var storage = Path.Combine(backend.Folder, "firebase-client");
        using (var client = new FirebaseRemoteConfigClient(new FirebaseRemoteConfigOptions { ServerAddress = backend.Address, StorageFolder = storage }))
        {
            var done = new TaskCompletionSource<RemoteConfigFetchResult>();
            client.Fetch(done.SetResult);
            var result = await done.Task.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.True(result.IsSuccess, result.Error);
            Assert.Equal("FALSE", result.Values["REVIEW_MODE"]);
        }
        using var nextRun = new FirebaseRemoteConfigClient(new FirebaseRemoteConfigOptions { StorageFolder = storage });
        Assert.Equal("{\"a\": {\"y\": \"2\"}}", nextRun.ActivatedValues["CORE_CONFIG_DIFF"]);
    }
}
