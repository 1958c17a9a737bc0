/*
 * Tests the remote-configuration client without a network: the nested handler plays the server,
 * and a temporary folder holds what the client keeps between runs. A test sets the handler's next
 * reply, creates a client, fetches through a helper that waits for the callback, and inspects the
 * values, the version and the request body. A second client over the same folder stands for the
 * next run of the program. The listener tests answer or hold its polls separately, and wait with
 * time limits because the listener works in the background.
 */
using System.Net;
using System.Text;
using Vendors.Firebase;

namespace Vendors.Tests.Firebase;

[ParallelSafe]
public sealed class FirebaseRemoteConfigClientTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-firebase-").FullName;
    /// <summary>
    /// Shared by the clients a test creates. It does not override Dispose, so it can go on
    /// answering a later client after an earlier one is disposed.
    /// </summary>
    private readonly Answers answers = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private FirebaseRemoteConfigClient Client(Uri? server = null) => new(new FirebaseRemoteConfigOptions
    {
        ServerAddress = server ?? new Uri("http://127.0.0.1:5080/"),
        StorageFolder = folder,
        Handler = answers,
    });

    /// <summary>
    /// Turns the callback into a return value and checks that it came exactly once. The callback
    /// may run on another thread, hence the lock around the list and the semaphore to wait on.
    /// </summary>
    private static RemoteConfigFetchResult Fetch(FirebaseRemoteConfigClient client)
    {
        var results = new List<RemoteConfigFetchResult>();
        using var done = new SemaphoreSlim(0);
        client.Fetch(r =>
        {
            lock (results)
                results.Add(r);
            done.Release();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        // Leaves a repeated callback a moment to arrive, so that Assert.Single can catch it.
        Thread.Sleep(20);
        lock (results)
            return Assert.Single(results);
    }

    [Fact]
    public void Fetched_values_are_activated_and_kept_for_the_next_run()
    {
        answers.Next = (HttpStatusCode.OK, """{"entries": {"REVIEW_MODE": "TRUE", "CORE_CONFIG_DIFF": "{}"}, "state": "UPDATE"}""");
        using (var client = Client())
        {
            var result = Fetch(client);
            Assert.True(result.IsSuccess);
            Assert.Equal("TRUE", client.ActivatedValues["REVIEW_MODE"]);
            Assert.Equal("http://127.0.0.1:5080/Firebase/RemoteConfig/Fetch", answers.LastRequest!.ToString());
        }
        // This client fetches nothing, so its values can come only from the folder. The keys are
        // sorted because the order of a dictionary is not something to rely on.
        using var next = Client();
        Assert.Equal(["CORE_CONFIG_DIFF", "REVIEW_MODE"], next.ActivatedValues.Keys.Order(StringComparer.Ordinal));
        Assert.Null(next.StorageProblem);
    }

    /// <summary>
    /// The first row fails by its status although its body is well formed. The others arrive with
    /// 200 but lack an object of string values: no JSON at all, a number as a value, and an array
    /// in place of the object.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, """{"entries": {}}""", "500")]
    [InlineData(HttpStatusCode.OK, "not json", "no \"entries\"")]
    [InlineData(HttpStatusCode.OK, """{"entries": {"a": 1}}""", "no \"entries\"")]
    [InlineData(HttpStatusCode.OK, """{"entries": []}""", "no \"entries\"")]
    public void A_failed_fetch_keeps_the_last_fetched_values(HttpStatusCode status, string body, string error)
    {
        answers.Next = (HttpStatusCode.OK, """{"entries": {"SHOW_PREVIEW_CONTENT": "TRUE"}}""");
        using (var first = Client())
            Assert.True(Fetch(first).IsSuccess);

        answers.Next = (status, body);
        // A new client on the same folder, so the values that survive the failure are the stored
        // ones. They must be both in the failed result and in the activated values.
        using var client = Client();
        var result = Fetch(client);
        Assert.False(result.IsSuccess);
        Assert.Contains(error, result.Error);
        Assert.Equal("TRUE", result.Values["SHOW_PREVIEW_CONTENT"]);
        Assert.Equal("TRUE", client.ActivatedValues["SHOW_PREVIEW_CONTENT"]);
    }

    [Fact]
    public void An_unreachable_server_and_no_server_fail_once_each()
    {
        answers.Refuse = true;
        using var client = Client();
        Assert.False(Fetch(client).IsSuccess);
        // With no server address the failure must still arrive through the callback, since the
        // helper waits for one.
        using var nowhere = new FirebaseRemoteConfigClient(new FirebaseRemoteConfigOptions { StorageFolder = folder });
        Assert.Contains("No remote-configuration server", Fetch(nowhere).Error);
    }

    [Fact]
    public void Kept_values_that_cannot_be_read_are_reported_and_count_as_none()
    {
        // Cut off after the key, so the text is not valid JSON. Constructing the client must not
        // throw; the problem shows in StorageProblem.
        File.WriteAllText(Path.Combine(folder, FirebaseRemoteConfigClient.StorageFile), "{\"a\": ");
        using var client = Client();
        Assert.Empty(client.ActivatedValues);
        Assert.Contains("cannot be read", client.StorageProblem);
    }

    [Fact]
    public void A_fetch_sends_the_held_version_and_a_current_one_keeps_the_values_without_fetching()
    {
        answers.Next = (HttpStatusCode.OK, """{"fetched": true, "entries": {"a": "1"}, "templateVersion": "7"}""");
        using (var first = Client())
            Assert.True(Fetch(first).Fetched);

        // This reply has no "entries", which is accepted here because "fetched" is false: the held
        // values are current.
        answers.Next = (HttpStatusCode.OK, """{"fetched": false, "templateVersion": "7"}""");
        using var client = Client();
        // Checked before the second client fetches, so the version was read from the folder along
        // with the values.
        Assert.Equal("7", client.TemplateVersion);
        var result = Fetch(client);
        Assert.Equal("""{"version":"7"}""", answers.LastBody);
        Assert.True(result.IsSuccess);
        Assert.False(result.Fetched);
        Assert.Equal("1", result.Values["a"]);
    }

    [Fact]
    public void Values_kept_by_an_older_client_without_a_version_are_read_and_fetched_afresh()
    {
        // A flat map of names to values, with no place for a version. The client must accept this
        // form too.
        File.WriteAllText(Path.Combine(folder, FirebaseRemoteConfigClient.StorageFile), """{"a": "1"}""");
        using var client = Client();
        Assert.Equal("1", client.ActivatedValues["a"]);
        Assert.Null(client.TemplateVersion);
        answers.Next = (HttpStatusCode.OK, """{"entries": {"a": "2"}, "templateVersion": "3"}""");
        Fetch(client);
        // With no version held, the request names none, so a server cannot answer that the held
        // values are current.
        Assert.Equal("{}", answers.LastBody);
    }

    [Fact]
    public void The_listener_reports_what_a_published_template_changes_and_removes_then_asks_with_its_version()
    {
        answers.Next = (HttpStatusCode.OK, """{"entries": {"a": "1", "b": "2", "c": "3"}, "templateVersion": "4"}""");
        using var client = Client();
        Fetch(client);
        var polls = new List<string>();
        // Must be set before Listen, because the handler holds polls for as long as Respond is
        // null.
        answers.Respond = (path, body) =>
        {
            lock (polls)
                polls.Add(body);
            return polls.Count == 1
                ? (HttpStatusCode.OK, """{"fetched": true, "entries": {"b": "2", "a": "9", "d": "4"}, "templateVersion": "5"}""")
                : (HttpStatusCode.NoContent, "");
        };
        var updates = new BlockingCollectionOf<RemoteConfigUpdate>();
        client.Listen(updates.Add);
        // Going from version 4 to 5, "a" changes from 1 to 9 and "d" is new, so both count as
        // changed. "b" is equal and left out although it moved in the reply, and "c" is missing,
        // so it is removed.
        var update = updates.Take();
        Assert.Equal([new("a", "9"), new("d", "4")], update.ChangedEntries);
        Assert.Equal(["c"], update.RemovedKeys);
        Assert.Equal("5", client.TemplateVersion);
        // The update may be reported before the next poll is sent, so the test waits for that poll
        // before comparing versions.
        SpinUntil(() => { lock (polls) return polls.Count >= 2; });
        // Take(2) is needed because the 204 reply comes at once and more polls may already have
        // followed.
        lock (polls)
            Assert.Equal(["""{"version":"4"}""", """{"version":"5"}"""], polls.Take(2));
    }

    [Fact]
    public async Task The_listener_ends_at_once_when_the_client_is_disposed_during_a_poll()
    {
        answers.Hold = true;
        var client = Client();
        client.Listen(_ => { });
        // Waits until the poll is inside the handler, so that Dispose meets a request in flight
        // and not one still to be sent.
        SpinUntil(() => answers.Held > 0);
        client.Dispose();
        // The held request ends only by cancellation, so a listener that was not cancelled would
        // run into the 5 s limit. Awaiting the task also fails the test if the listener ended with
        // an exception.
        await client.Listener!.WaitAsync(TimeSpan.FromSeconds(5));
    }

    private static void SpinUntil(Func<bool> condition)
    {
        // Bounds the wait, so a condition that does not come true fails with a message and does
        // not hang the run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "The condition did not come true within 10 s.");
            Thread.Sleep(5);
        }
    }

    private sealed class BlockingCollectionOf<T>
    {
        private readonly System.Collections.Concurrent.BlockingCollection<T> items = new();

        public void Add(T item) => items.Add(item);

        public T Take()
        {
            // A timed take, so a missing update fails the test after 10 s where a plain Take would
            // block.
            Assert.True(items.TryTake(out var item, TimeSpan.FromSeconds(10)), "Nothing was reported within 10 s.");
            return item!;
        }
    }

    private sealed class Answers : HttpMessageHandler
    {
        private int held;

        public (HttpStatusCode Status, string Body) Next { get; set; } = (HttpStatusCode.OK, "{}");

        /// <summary>Answers the listener's polls (path, body) when set; polls are otherwise held as the server holds them.</summary>
        public Func<string, string, (HttpStatusCode Status, string Body)>? Respond { get; set; }

        public bool Refuse { get; set; }

        /// <summary>Holds every request until it is cancelled.</summary>
        public bool Hold { get; set; }

        /// <summary>
        /// Written on the thread that handles the request and read by the spinning test, hence the
        /// volatile read. It counts requests that were held and does not go down when they are
        /// cancelled.
        /// </summary>
        public int Held => Volatile.Read(ref held);

        public Uri? LastRequest { get; private set; }

        public string? LastBody { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
            // Polls and fetches share this handler and are told apart by the end of the path.
            var listen = request.RequestUri!.AbsolutePath.EndsWith(FirebaseRemoteConfigClient.ListenPath, StringComparison.Ordinal);
            if (Hold || (listen && Respond is null))
            {
                Interlocked.Increment(ref held);
                // Leaves only by the cancellation exception, so a held request does not reach the
                // replies below. Holding therefore takes precedence over Refuse.
                await Task.Delay(Timeout.Infinite, cancellationToken);
            }
            if (Refuse)
                throw new HttpRequestException("Connection refused");
            var (status, text) = listen ? Respond!(request.RequestUri.AbsolutePath, body) : Next;
            // Only fetches are remembered, so a background poll cannot overwrite the request a
            // test is about to check.
            if (!listen)
            {
                LastRequest = request.RequestUri;
                LastBody = body;
            }
            return new HttpResponseMessage(status) { Content = new StringContent(text, Encoding.UTF8, "application/json") };
        }
    }
}
