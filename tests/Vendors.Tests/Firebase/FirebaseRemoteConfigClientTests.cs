using System.Net;
using System.Text;
using Vendors.Firebase;

namespace Vendors.Tests.Firebase;

public sealed class FirebaseRemoteConfigClientTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-firebase-").FullName;
    private readonly Answers answers = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private FirebaseRemoteConfigClient Client(Uri? server = null) => new(new FirebaseRemoteConfigOptions
    {
        ServerAddress = server ?? new Uri("http://127.0.0.1:5080/"),
        StorageFolder = folder,
        Handler = answers,
    });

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
        using var next = Client();
        Assert.Equal(["CORE_CONFIG_DIFF", "REVIEW_MODE"], next.ActivatedValues.Keys.Order(StringComparer.Ordinal));
        Assert.Null(next.StorageProblem);
    }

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
        using var nowhere = new FirebaseRemoteConfigClient(new FirebaseRemoteConfigOptions { StorageFolder = folder });
        Assert.Contains("No remote-configuration server", Fetch(nowhere).Error);
    }

    [Fact]
    public void Kept_values_that_cannot_be_read_are_reported_and_count_as_none()
    {
        File.WriteAllText(Path.Combine(folder, FirebaseRemoteConfigClient.StorageFile), "{\"a\": ");
        using var client = Client();
        Assert.Empty(client.ActivatedValues);
        Assert.Contains("cannot be read", client.StorageProblem);
    }

    private sealed class Answers : HttpMessageHandler
    {
        public (HttpStatusCode Status, string Body) Next { get; set; } = (HttpStatusCode.OK, "{}");

        public bool Refuse { get; set; }

        public Uri? LastRequest { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            LastRequest = request.RequestUri;
            if (Refuse)
                throw new HttpRequestException("Connection refused");
            return Task.FromResult(new HttpResponseMessage(Next.Status) { Content = new StringContent(Next.Body, Encoding.UTF8, "application/json") });
        }
    }
}
