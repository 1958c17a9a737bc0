/*
 * Checks which calls to AnalyticsClient become records, in what order and with which value types.
 * Tests of the file format write through JsonLinesAnalyticsSink to a temporary folder and read the
 * file back, while tests of the gates (start, tracking, consent) inspect the records of a
 * MemoryAnalyticsSink. StillClock supplies the time, so timestamps can be compared exactly. The
 * order of calls within a test matters, since each gate affects the events sent after it.
 */
using Vendors.Analytics;

namespace Vendors.Tests.Analytics;

[ParallelSafe]
public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test and each theory case, so no two of them share this
    /// folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Records_are_appended_as_json_lines_and_read_back_with_their_kinds_of_value()
    {
        // The "analytics" subfolder does not exist yet, so the sink has to create it.
        var path = Path.Combine(folder, "analytics", "devtodev.jsonl");
        var clock = new StillClock(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var client = new AnalyticsClient(new JsonLinesAnalyticsSink(path), clock);
        // A user property is recorded even before Start, unlike the custom event on the next line,
        // which must leave no record.
        client.SetUserProperty("played_matches", 0L);
        client.CustomEvent("before_start", null);
        client.Start("key", "PLAYER1");
        clock.Advance(TimeSpan.FromSeconds(1.5));
        // The quotes and line break test escaping, and 2.0 tests that a whole double does not come
        // back as a long.
        client.CustomEvent("server_request", [new("request_name", "Get \"Time\"\n"), new("request_time", 0.25), new("count", 3L), new("whole", 2.0)]);
        // A second client appends to the same file, as the next launch would.
        new AnalyticsClient(new JsonLinesAnalyticsSink(path), clock).SetUserProperty("tester", "True");

        var records = JsonLinesAnalyticsSink.Read(path);
        Assert.Equal([AnalyticsRecordKind.UserProperty, AnalyticsRecordKind.Started, AnalyticsRecordKind.CustomEvent, AnalyticsRecordKind.UserProperty], records.Select(r => r.Kind));
        // Index 2 because "before_start" was dropped: the property and the start come first.
        var request = records[2];
        Assert.Equal(("server_request", "Get \"Time\"\n", 0.25, 3L, 2.0), (request.Name, request["request_name"], request["request_time"], request["count"], request["whole"]));
        // The clock moved after Start, so the event must carry 12:00:01.5, not the start time.
        Assert.Equal(clock.GetUtcNow(), request.At);
        // Four records on four lines: the line break inside request_name must not split its
        // record.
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
        // The tracking switches leave records of their own, named "denied" and "allowed". The
        // single "denied" is thus the switch, its event having been dropped, while "allowed"
        // appears twice, once for the switch and once for the event. The second Start adds nothing
        // and keeps the first user.
        Assert.Equal(["P", "denied", "trophies", "allowed", "allowed"],
            sink.Records.Select(r => r.Name));
        Assert.Equal("P", client.UserId);
        // A bool is refused as a user property, though TypedEvent accepts one as a parameter.
        Assert.Throws<ArgumentException>(() => client.SetUserProperty("flag", true));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        // A plain file stands where the sink needs a folder, so its writes fail.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var sink = new JsonLinesAnalyticsSink(Path.Combine(blocker, "devtodev.jsonl"));
        var failures = new List<Exception>();
        sink.WriteFailed += failures.Add;
        var client = new AnalyticsClient(sink, new StillClock(DateTimeOffset.UnixEpoch));
        // User properties need no Start, so both calls reach the sink; neither may throw, and only
        // the first may raise WriteFailed.
        client.SetUserProperty("a", "1");
        client.SetUserProperty("b", "2");
        Assert.Single(failures);
    }

    [Fact]
    public void Typed_events_keep_every_kind_through_the_file()
    {
        var path = Path.Combine(folder, "firebase.jsonl");
        var client = new AnalyticsClient(new JsonLinesAnalyticsSink(path), new StillClock(DateTimeOffset.UnixEpoch));
        client.Start("firebase", "instance");
        client.TypedEvent("kinds", [new("i", 7), new("l", 1200L), new("f", 2.5f), new("d", 0.99), new("b", false), new("s", "7"), new("n", null)]);
        Assert.Throws<ArgumentException>(() => client.TypedEvent("bad", [new("v", System.Numerics.Vector3.One)]));

        // Single also proves that the rejected "bad" event left no record, since a second custom
        // event would make it throw.
        var typed = JsonLinesAnalyticsSink.Read(path).Single(r => r.Kind == AnalyticsRecordKind.CustomEvent);
        // JSON numbers alone cannot tell 7 as int from 1200 as long, so the kind has to survive
        // the file too. A null value reads back as kind "string".
        Assert.Equal([("i", (object?)7, "int"), ("l", 1200L, "long"), ("f", 2.5f, "float"), ("d", 0.99, "double"), ("b", false, "bool"), ("s", "7", "string"), ("n", null, "string")],
            typed.Values.Select(v => (v.Key, (object?)v.Value, typed.KindOf(v.Key))));
        Assert.Contains("\"b\":false", File.ReadAllText(path));
        Assert.Contains("\"n\":null", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_consent_mode_events_wait_for_the_first_consent_and_follow_it(bool granted)
    {
        var sink = new MemoryAnalyticsSink();
        var client = new AnalyticsClient(sink, new StillClock(DateTimeOffset.UnixEpoch)) { HoldEventsUntilConsent = true };
        client.Start("firebase", "instance");
        // Raises one event more than the client holds, which pushes out the oldest. If the limit
        // were 3, e0 to e3 would be raised and e1 to e3 kept.
        for (var i = 0; i < AnalyticsClient.MaxHeldEvents + 1; i++)
            client.TypedEvent("e" + i, null);
        // Must not take a place among the held events: if it did, e1 would be pushed out and the
        // granted case would fail.
        client.SetUserProperty("p", "not held");
        Assert.Equal(AnalyticsClient.MaxHeldEvents, client.HeldEventsCount);
        Assert.DoesNotContain(sink.Records, r => r.Kind == AnalyticsRecordKind.CustomEvent);

        client.SetConsent(granted);
        client.TypedEvent("after", null);
        // Held events must come out in the order they were raised and ahead of "after"; a refusal
        // discards them and blocks "after" as well.
        var events = sink.Records.Where(r => r.Kind == AnalyticsRecordKind.CustomEvent).Select(r => r.Name).ToList();
        if (granted)
            Assert.Equal(["e1", .. Enumerable.Range(2, AnalyticsClient.MaxHeldEvents - 1).Select(i => "e" + i), "after"], events);
        else
            Assert.Empty(events);
        // Either answer empties the queue, whether by sending or by discarding.
        Assert.Equal(0, client.HeldEventsCount);

        // A later change of mind is followed from then on.
        client.SetConsent(!granted);
        client.TypedEvent("changed", null);
        // With granted true, consent has now been withdrawn and "changed" must be missing; with
        // false it has just been given and "changed" must appear.
        Assert.Equal(!granted, sink.Records.Any(r => r.Name == "changed"));
    }

    [Fact]
    public void Without_consent_mode_events_go_out_with_no_consent_call()
    {
        var sink = new MemoryAnalyticsSink();
        // HoldEventsUntilConsent is left at its default, so Start alone is enough to let events
        // out.
        var client = new AnalyticsClient(sink, new StillClock(DateTimeOffset.UnixEpoch));
        client.Start("attribution", "instance");
        client.CustomEvent("af_purchase", null);
        Assert.Contains(sink.Records, r => r.Name == "af_purchase");
    }

    /// <summary>A clock that moves only when told.</summary>
    private sealed class StillClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// The initializer reads the constructor parameter, while the methods below use this field
        /// of the same name, which Advance changes.
        /// </summary>
        private DateTimeOffset now = now;

        public override DateTimeOffset GetUtcNow() => now;

        public void Advance(TimeSpan by) => now += by;
    }
}
