using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Server.Features.Firebase;
using Server.Hosting;
using Vendors.Firebase;

namespace Server.Tests.Firebase;

[ParallelSafe]
public sealed class FirebaseRemoteConfigTests
{
    /// <summary>
    /// Values are plain texts, even where one holds JSON: CORE_CONFIG_DIFF is an escaped document
    /// that must come back character for character, not as a nested object.
    /// </summary>
    private const string Shipped = """{"CORE_CONFIG_DIFF": "{\"a\": {\"y\": \"2\"}}", "REVIEW_MODE": "FALSE"}""";

    /// <summary>
    /// Sends an empty object, so no version is known and the full set of entries comes back. The
    /// clone detaches the element from its document, so callers may keep it.
    /// </summary>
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
        // A null value removes the key, so the next fetch must lack it altogether rather than
        // return an empty text.
        await backend.AdminAsync("Firebase/SetRemoteConfigValue", new { Key = "CORE_CONFIG_DIFF", Value = (string?)null });
        var second = await FetchAsync(backend);
        Assert.Equal("TRUE", second.GetProperty("entries").GetProperty("REVIEW_MODE").GetString());
        Assert.False(second.GetProperty("entries").TryGetProperty("CORE_CONFIG_DIFF", out _));
        // Versions are compared only for being different; the test does not rely on their format
        // or order.
        Assert.NotEqual(first.GetProperty("templateVersion").GetString(), second.GetProperty("templateVersion").GetString());
    }

    [Fact]
    public async Task Values_change_only_on_a_debug_server_and_the_backends_maintenance_does_not_close_the_fetch()
    {
        // The maintenance code is set to show that it does not reach this endpoint: FetchAsync
        // below still insists on a 200.
        await using var backend = await TestBackend.StartAsync(debug: false, firebaseRemoteConfig: Shipped, configure: o => o.MaintenanceErrorCode = 1295);
        // Posts directly instead of through AdminAsync, because the refusal itself is what the
        // test needs to look at.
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
        // The start must throw, so there is no backend to dispose. The message has to name both
        // the problem and the file, since that is all an operator sees when the server does not
        // come up.
        var error = await Assert.ThrowsAsync<ServerStartupException>(() => TestBackend.StartAsync(firebaseRemoteConfig: text));
        Assert.Contains(expected, error.Message);
        Assert.Contains(FirebaseRemoteConfigValues.FileName, error.Message);
    }

    [Fact]
    public async Task The_game_client_reads_the_servers_answer_and_keeps_it_for_the_next_run()
    {
        await using var backend = await TestBackend.StartAsync(firebaseRemoteConfig: Shipped);
        var storage = Path.Combine(backend.Folder, "firebase-client");
        // The client is disposed before the second one opens the same folder, as a game that was
        // closed and started again would do.
        using (var client = new FirebaseRemoteConfigClient(new FirebaseRemoteConfigOptions { ServerAddress = backend.Address, StorageFolder = storage }))
        {
            // Fetch reports through a callback; the completion source turns that into a task, and
            // the time limit makes a callback that never comes fail the test instead of hanging
            // it.
            var done = new TaskCompletionSource<RemoteConfigFetchResult>();
            client.Fetch(done.SetResult);
            var result = await done.Task.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.True(result.IsSuccess, result.Error);
            Assert.Equal("FALSE", result.Values["REVIEW_MODE"]);
        }
        // No server address is given, so the values can only come from what the first client left
        // in the storage folder.
        using var nextRun = new FirebaseRemoteConfigClient(new FirebaseRemoteConfigOptions { StorageFolder = storage });
        Assert.Equal("{\"a\": {\"y\": \"2\"}}", nextRun.ActivatedValues["CORE_CONFIG_DIFF"]);
    }

    /// <summary>
    /// Returns status and text without judging them, as several callers expect an error. The path
    /// constants may begin with a slash, which would make the Uri drop any path in the server's
    /// address, so it is trimmed.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Text)> PostAsync(TestBackend backend, string path, string body, CancellationToken cancellation = default)
    {
        using var response = await backend.Http.PostAsync(new Uri(backend.Address, path.TrimStart('/')), new StringContent(body, Encoding.UTF8, "application/json"), cancellation);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(cancellation));
    }

    private static string Version(JsonElement reply) => reply.GetProperty("templateVersion").GetString()!;

    [Fact]
    public async Task A_fetch_with_the_current_version_is_not_fetched_and_one_with_an_older_version_gets_every_value()
    {
        await using var backend = await TestBackend.StartAsync(firebaseRemoteConfig: Shipped);
        var current = Version(await FetchAsync(backend));
        // With the current version the answer has fetched set to false and no entries at all, but
        // it still repeats the version.
        var (status, text) = await PostAsync(backend, FirebaseRemoteConfigModule.FetchPath, $$"""{"version": "{{current}}"}""");
        Assert.Equal(HttpStatusCode.OK, status);
        var same = JsonDocument.Parse(text).RootElement;
        Assert.False(same.GetProperty("fetched").GetBoolean());
        Assert.False(same.TryGetProperty("entries", out _));
        Assert.Equal(current, Version(same));

        // Any version other than the server's gets the complete set, not just the values that
        // changed.
        var older = JsonDocument.Parse((await PostAsync(backend, FirebaseRemoteConfigModule.FetchPath, """{"version": "0"}""")).Text).RootElement;
        Assert.True(older.GetProperty("fetched").GetBoolean());
        Assert.Equal("FALSE", older.GetProperty("entries").GetProperty("REVIEW_MODE").GetString());
    }

    [Fact]
    public async Task A_listen_is_answered_by_an_admin_change_with_the_new_values_and_at_once_for_an_older_version()
    {
        await using var backend = await TestBackend.StartAsync(firebaseRemoteConfig: Shipped);
        var current = Version(await FetchAsync(backend));
        // Not awaited: the request has to be waiting on the server while the test changes a value.
        var listen = PostAsync(backend, FirebaseRemoteConfigModule.ListenPath, $$"""{"version": "{{current}}"}""");
        // Gives the request time to reach the server. Without the pause, the check below could
        // pass simply because nothing had arrived yet.
        await Task.Delay(200);
        Assert.False(listen.IsCompleted);
        await backend.AdminAsync("Firebase/SetRemoteConfigValue", new { Key = "REVIEW_MODE", Value = "TRUE" });
        var (status, text) = await listen.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.OK, status);
        var changed = JsonDocument.Parse(text).RootElement;
        Assert.Equal("TRUE", changed.GetProperty("entries").GetProperty("REVIEW_MODE").GetString());
        Assert.NotEqual(current, Version(changed));

        // A caller that missed the change is answered without waiting.
        var late = await PostAsync(backend, FirebaseRemoteConfigModule.ListenPath, $$"""{"version": "{{current}}"}""").WaitAsync(TimeSpan.FromSeconds(10));
        // The late caller still holds the first version and must receive the same version as the
        // caller that was woken.
        Assert.Equal(Version(changed), Version(JsonDocument.Parse(late.Text).RootElement));
    }

    [Fact]
    public async Task A_waiting_listen_ends_with_the_server_rather_than_holding_its_stop()
    {
        // Disposed by hand in the middle of the test, because the stop is the thing being
        // measured.
        var backend = await TestBackend.StartAsync(firebaseRemoteConfig: Shipped);
        var current = Version(await FetchAsync(backend));
        // A separate client, so that disposing the backend does not cancel the request from this
        // side.
        using var client = new HttpClient();
        var listen = client.PostAsync(new Uri(backend.Address, FirebaseRemoteConfigModule.ListenPath.TrimStart('/')), new StringContent($$"""{"version": "{{current}}"}"""));
        await Task.Delay(200);
        var stopping = Stopwatch.StartNew();
        await backend.DisposeAsync();
        Assert.True(stopping.Elapsed < TimeSpan.FromSeconds(10), $"The stop took {stopping.Elapsed.TotalSeconds:0.0} s.");
        // Two endings are accepted: an empty 204 from a server that released the listen in time,
        // or a closed connection. A listen that is still open after five seconds fails with a
        // timeout.
        try
        {
            using var response = await listen.WaitAsync(TimeSpan.FromSeconds(5));
            Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        }
        catch (HttpRequestException)
        {
            // The connection closed with the server: just as good, the caller asks again.
        }
    }

    [Fact]
    public async Task The_wait_ends_empty_after_its_time_and_sees_a_change_made_here_or_by_another_instance()
    {
        await using var backend = await TestBackend.StartAsync(firebaseRemoteConfig: Shipped);
        var store = backend.Services.Store;
        // Watches the same store and setting that the server uses, but as a separate object, so
        // the test decides when it is told of a change.
        var watch = new FirebaseTemplateWatch(store, "firebase.remoteConfig.version", TimeProvider.System);
        var known = watch.Current;
        // False means the time ran out with no change. The outer limit of five seconds only
        // catches a wait that overruns its own 300 milliseconds.
        Assert.False(await watch.WaitPastAsync(known, TimeSpan.FromMilliseconds(300), CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5)));

        var woken = watch.WaitPastAsync(known, TimeSpan.FromSeconds(20), CancellationToken.None);
        // Appending a character is enough to make a different version: "5" would become "50". The
        // store is written before Changed is called, so the woken wait finds the new value when it
        // looks.
        store.SetSetting("firebase.remoteConfig.version", known + "0");
        watch.Changed();
        Assert.True(await woken.WaitAsync(TimeSpan.FromSeconds(5)));

        // Another instance writes the shared store only: the next look at it finds the change.
        var elsewhere = watch.WaitPastAsync(watch.Current, TimeSpan.FromSeconds(20), CancellationToken.None);
        // Changed is not called this time, so the wait has to notice the new value by reading the
        // store again, well before its 20 seconds are over.
        store.SetSetting("firebase.remoteConfig.version", known + "00");
        Assert.True(await elsewhere.WaitAsync(TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// A listen needs a version to compare with, so "{}" and an empty body fail alike, while a
    /// fetch may omit it. The long version has 33 characters and gets the same message as a number.
    /// Unknown keys are refused even next to a valid version.
    /// </summary>
    [Theory]
    [InlineData(FirebaseRemoteConfigModule.ListenPath, "{}", "\"version\" is required")]
    [InlineData(FirebaseRemoteConfigModule.ListenPath, "", "\"version\" is required")]
    [InlineData(FirebaseRemoteConfigModule.ListenPath, """{"version": 3}""", "\"version\" must be a text")]
    [InlineData(FirebaseRemoteConfigModule.ListenPath, """{"version": "123456789012345678901234567890123"}""", "\"version\" must be a text")]
    [InlineData(FirebaseRemoteConfigModule.FetchPath, """{"version": "1", "debug": true}""", "Unknown key 'debug'")]
    [InlineData(FirebaseRemoteConfigModule.FetchPath, """["version"]""", "must be a JSON object")]
    [InlineData(FirebaseRemoteConfigModule.FetchPath, """{"version": """, "not valid JSON")]
    public async Task A_bad_body_gets_400_naming_what_is_wrong(string path, string body, string expected)
    {
        await using var backend = await TestBackend.StartAsync(firebaseRemoteConfig: Shipped);
        var (status, text) = await PostAsync(backend, path, body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(expected, text);
    }

    [Fact]
    public async Task Both_endpoints_are_throttled_per_address_and_refuse_an_oversized_body()
    {
        // Six calls alternate between the two endpoints, three to each. Separate allowances of 3
        // would let them all pass, so a 429 shows that both draw on one allowance for the address.
        // At one new call per second, the refill cannot cover a quick loop.
        await using var backend = await TestBackend.StartAsync(firebaseRemoteConfig: Shipped, configure: o =>
        {
            o.ThrottleBurst = 3;
            o.ThrottlePerSecond = 1;
        });
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
            statuses.Add((await PostAsync(backend, i % 2 == 0 ? FirebaseRemoteConfigModule.FetchPath : FirebaseRemoteConfigModule.ListenPath, "{\"version\": \"x\"}")).Status);
        Assert.Contains((HttpStatusCode)429, statuses);

        // A second server with the normal throttle, because the first could answer 429 before it
        // looked at the size.
        await using var roomy = await TestBackend.StartAsync(firebaseRemoteConfig: Shipped);
        // The digits alone fill the limit and the JSON around them adds 15 bytes, so the body is
        // just over it.
        var big = "{\"version\": \"" + new string('1', FirebaseRemoteConfigModule.MaxBodyBytes) + "\"}";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await PostAsync(roomy, FirebaseRemoteConfigModule.ListenPath, big)).Status);
    }
}
