using Vendors.Analytics;

namespace Vendors.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Records_are_appended_as_json_lines_and_read_back_with_their_kinds_of_value()
    {
        var path = Path.Combine(folder, "analytics", "devtodev.jsonl");
        var clock = new StillClock(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var client = new AnalyticsClient(new JsonLinesAnalyticsSink(path), clock);
        client.SetUserProperty("played_matches", 0L);
        client.CustomEvent("before_start", null);
        client.Start("key", "PLAYER1");
        clock.Advance(TimeSpan.FromSeconds(1.5));
        client.CustomEvent("server_request", [new("request_name", "Get \"Time\"\n"), new("request_time", 0.25), new("count", 3L), new("whole", 2.0)]);
        // A second client appends to the same file, as the next launch would.
        new AnalyticsClient(new JsonLinesAnalyticsSink(path), clock).SetUserProperty("tester", "True");

        var records = JsonLinesAnalyticsSink.Read(path);
        Assert.Equal([AnalyticsRecordKind.UserProperty, AnalyticsRecordKind.Started, AnalyticsRecordKind.CustomEvent, AnalyticsRecordKind.UserProperty], records.Select(r => r.Kind));
        var request = records[2];
        Assert.Equal(("server_request", "Get \"Time\"\n", 0.25, 3L, 2.0), (request.Name, request["request_name"], request["request_time"], request["count"], request["whole"]));
        Assert.Equal(clock.GetUtcNow(), request.At);
        Assert.Equal(4, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void Nothing_but_user_properties_goes_out_before_the_start_or_while_tracking_is_denied()
    {
        var sink = new MemoryAnalyticsSink();
        var client = new AnalyticsClient(sink, new StillClock(DateTimeOffset.UnixEpoch));
        client.CustomEvent("early", null);
        client.RealPayment("order", 0.99, "pass", "USD");
        client.Start("key", "P");
        client.SetTrackingAllowed(false);
        client.CustomEvent("denied", null);
        client.SetUserProperty("trophies", 10L);
        client.SetTrackingAllowed(true);
        client.CustomEvent("allowed", null);
        client.Start("key", "OTHER");
        Assert.Equal(["P", "denied", "trophies", "allowed", "allowed"],
            sink.Records.Select(r => r.Name));
        Assert.Equal("P", client.UserId);
        Assert.Throws<ArgumentException>(() => client.SetUserProperty("flag", true));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var sink = new JsonLinesAnalyticsSink(Path.Combine(blocker, "devtodev.jsonl"));
        var failures = new List<Exception>();
        sink.WriteFailed += failures.Add;
        var client = new AnalyticsClient(sink, new StillClock(DateTimeOffset.UnixEpoch));
        client.SetUserProperty("a", "1");
        client.SetUserProperty("b", "2");
        Assert.Single(failures);
    }

    /// <summary>A clock that moves only when told.</summary>
    private sealed class StillClock(DateTimeOffset now) : TimeProvider
    {
        private DateTimeOffset now = now;

        public override DateTimeOffset GetUtcNow() => now;

        public void Advance(TimeSpan by) => now += by;
    }
}
