/*
 * Checks which tagged backend calls are sent, parked or dropped, and in what order their callbacks
 * and the awaiting indication arrive. A test creates a fixture, wraps it in a Timeline, makes
 * calls through it, then answers held requests by name and compares the recorded events with the
 * expected list. The Timeline has to exist before the first call, because it subscribes to the
 * indication in its constructor. xUnit does not run classes of one collection in parallel, so
 * these tests do not overlap with others in "Engine".
 */
using Tarvik.Backend;
using Tarvik.Backend.PlayFab;

namespace Backend.Tests.Transport;

/// <summary>The await-tag queue, each row driven through the real client over a stub that holds every request until
/// the test answers it.</summary>
[Collection("Engine")]
public sealed class AwaitTagQueueTests
{
    private const string Equip = "equip";
    private const string Vanity = "vanity";
    /// <summary>
    /// As the tests below show, a call with this tag goes out beside an ordinary one already in
    /// flight, while ordinary calls made after it park until it is answered.
    /// </summary>
    private const string BlockAll = DefinedStrings.FunctionAwaitType_BLOCK_ALL;

    /// <summary>Records every outcome and the awaiting indication in one timeline.</summary>
    private sealed class Timeline
    {
        private readonly FacadeFixture fixture;

        public Timeline(FacadeFixture fixture)
        {
            this.fixture = fixture;
            fixture.Backend.FunctionAwaitingStarted += () => Events.Add("awaiting started");
            fixture.Backend.FunctionAwaitingEnded += () => Events.Add("awaiting ended");
        }

        /// <summary>
        /// Outcomes and indications share one list, so an assertion on it also fixes their relative
        /// order; tests may add marks of their own.
        /// </summary>
        public List<string> Events { get; } = new();

        public void Call(string name, string tag, Action? onSuccess = null, Action<string>? onFailure = null)
            => fixture.Backend.ExecuteFunction(name, null,
                _ =>
                {
                    // Recorded before the test's callback runs, so whatever a nested call causes
                    // appears after the outcome that led to it.
                    Events.Add(name + " ok");
                    onSuccess?.Invoke();
                },
                error =>
                {
                    Events.Add(name + " failed: " + error);
                    onFailure?.Invoke(error);
                },
                tag);

        /// <summary>The functions the stub holds now, in the order sent.</summary>
        public string[] Held() => fixture.Stub.Held.Select(r => r.FunctionName!).ToArray();

        /// <summary>
        /// Includes answered requests, unlike Held, so it can show that a dropped call did not
        /// reach the stub.
        /// </summary>
        public string[] Sent() => fixture.Stub.Requests.Select(r => r.FunctionName!).ToArray();

        /// <summary>
        /// Single throws unless exactly one held request has the name, so the call must have been
        /// sent already and names must be unique among the held ones.
        /// </summary>
        public StubRequest Request(string name) => fixture.Stub.Held.Single(r => r.FunctionName == name);

        /// <summary>Answers a held call with success and waits until its callback ran.</summary>
        public void Succeed(string name)
        {
            Request(name).Succeed("{}");
            // Waits on the recorded text, so a name reused within one timeline would match its
            // earlier success and return too soon.
            fixture.Pump(() => Events.Contains(name + " ok"), what: name + "'s success");
        }

        /// <summary>
        /// Compares the whole list in sending order: an extra, missing or swapped request keeps the
        /// wait going.
        /// </summary>
        public void HeldAre(params string[] names) => fixture.Pump(() => Held().SequenceEqual(names), what: "held " + string.Join(", ", names) + " (held: " + string.Join(", ", Held()) + ")");
    }

    [Fact]
    public void Three_equip_calls_send_the_first_and_the_third_and_drop_the_second_once()
    {
        using var fixture = new FacadeFixture();
        var timeline = new Timeline(fixture);
        timeline.Call("first", Equip);
        timeline.Call("second", Equip);
        timeline.Call("third", Equip);
        timeline.HeldAre("first");

        timeline.Succeed("first");
        timeline.HeldAre("third");
        timeline.Succeed("third");

        Assert.Equal(new[] { "first", "third" }, timeline.Sent());
        // Parking raises the start each time: once for "second" and once for "third", which then
        // pushes "second" out before anything is answered. The end comes once, after the last call
        // succeeds.
        Assert.Equal(new[]
        {
            "awaiting started", "awaiting started", "second failed: " + PlayFabBackendService.DroppedByNewerCall,
            "first ok", "third ok", "awaiting ended",
        }, timeline.Events);
    }

    [Fact]
    public void Block_all_is_sent_beside_equip_and_releases_vanity_while_a_second_equip_waits_for_the_first()
    {
        using var fixture = new FacadeFixture();
        var timeline = new Timeline(fixture);
        timeline.Call("equip1", Equip);
        timeline.Call("block", BlockAll);
        timeline.Call("vanity", Vanity);
        timeline.Call("equip2", Equip);
        // "block" does not wait for "equip1", but "vanity" parks although no call of its own tag
        // is in flight.
        timeline.HeldAre("equip1", "block");

        timeline.Succeed("block");
        // The answer to "block" frees "vanity"; "equip2" stays parked because "equip1" still
        // occupies its tag.
        timeline.HeldAre("equip1", "vanity");
        timeline.Succeed("equip1");
        timeline.HeldAre("vanity", "equip2");
        timeline.Succeed("vanity");
        timeline.Succeed("equip2");

        Assert.Equal(new[] { "equip1", "block", "vanity", "equip2" }, timeline.Sent());
        Assert.Equal(new[] { "awaiting started", "awaiting started", "block ok", "equip1 ok", "vanity ok", "equip2 ok", "awaiting ended" }, timeline.Events);
    }

    [Fact]
    public void Of_two_parked_block_all_calls_only_the_newest_starts_and_other_tags_wait_for_it()
    {
        using var fixture = new FacadeFixture();
        var timeline = new Timeline(fixture);
        timeline.Call("block1", BlockAll);
        timeline.Call("equip", Equip);
        timeline.Call("block2", BlockAll);
        timeline.Call("block3", BlockAll);
        timeline.HeldAre("block1");

        timeline.Succeed("block1");
        // "block3" goes ahead of "equip", which was parked earlier; "block2" was already dropped
        // when "block3" was queued.
        timeline.HeldAre("block3");
        timeline.Succeed("block3");
        timeline.HeldAre("equip");
        timeline.Succeed("equip");

        Assert.Equal(new[] { "block1", "block3", "equip" }, timeline.Sent());
        // Three starts for three parked calls: "equip", "block2" and "block3". "block1" was sent
        // directly and raised none.
        Assert.Equal(new[]
        {
            "awaiting started", "awaiting started", "awaiting started", "block2 failed: " + PlayFabBackendService.DroppedByNewerCall,
            "block1 ok", "block3 ok", "equip ok", "awaiting ended",
        }, timeline.Events);
    }

    [Fact]
    public void A_tagged_failure_drops_every_parked_call_once_and_forces_user_data_and_currencies_once_over_two_failures()
    {
        using var fixture = new FacadeFixture();
        var timeline = new Timeline(fixture);
        var backend = fixture.Backend;
        timeline.Call("equip1", Equip);
        timeline.Call("vanity1", Vanity);
        // A call made from a drop callback meets a settled queue: its tag is free again, so it is sent.
        timeline.Call("equip2", Equip, onFailure: _ => timeline.Call("equip3", Equip));
        timeline.Call("vanity2", Vanity);
        timeline.HeldAre("equip1", "vanity1");

        // An HTTP 400 refusal by the service. The later FailFunction is a 200 reply whose function
        // result reports no success; both must count as a tagged failure.
        timeline.Request("equip1").Refuse(1000, "InvalidParams", "bad arguments");
        fixture.Pump(() => timeline.Events.Contains("equip1 failed: bad arguments"));
        // "vanity1" survives because it was in flight, not parked; "vanity2" is dropped although
        // the failure belonged to another tag.
        timeline.HeldAre("vanity1", "equip3");
        Assert.Equal(new[] { "UserData", "CurrencyData" }, backend.IntervalDataForcedFlags);
        Assert.True(backend.IntervalDataForceRequest);

        timeline.Request("vanity1").FailFunction("not enough gems");
        fixture.Pump(() => timeline.Events.Contains("vanity1 failed: not enough gems"));
        // The second failure asks for the same refresh, and the flags must not be listed twice.
        Assert.Equal(new[] { "UserData", "CurrencyData" }, backend.IntervalDataForcedFlags);

        // The message is built from the tag of the call that failed, so "vanity2" gets the "equip"
        // text too.
        var dropped = PlayFabBackendService.DroppedByFailure(Equip);
        // Parked calls hear of their drop before the failed call hears of its own error. "equip3"
        // adds no start, since it was sent without parking.
        Assert.Equal(new[]
        {
            "awaiting started", "awaiting started", "equip2 failed: " + dropped, "vanity2 failed: " + dropped,
            "equip1 failed: bad arguments", "vanity1 failed: not enough gems",
        }, timeline.Events);
        // The indication stays on: the forced refresh has not brought the user data back yet.
        timeline.Succeed("equip3");
        Assert.DoesNotContain("awaiting ended", timeline.Events);
    }

    [Fact]
    public void A_failed_no_await_call_changes_nothing_in_the_queue()
    {
        using var fixture = new FacadeFixture();
        var timeline = new Timeline(fixture);
        timeline.Call("equip1", Equip);
        timeline.Call("equip2", Equip);
        timeline.Call("plain", DefinedStrings.FunctionAwaitType_NO_AWAIT);
        // "plain" is sent while the "equip" tag is busy, and "equip2" remains parked.
        timeline.HeldAre("equip1", "plain");

        timeline.Request("plain").Refuse(1000, "InvalidParams", "no");
        fixture.Pump(() => timeline.Events.Contains("plain failed: no"));
        // Unlike a tagged failure, this one forces no refresh and leaves "equip2" to be sent
        // later.
        Assert.Empty(fixture.Backend.IntervalDataForcedFlags);
        Assert.False(fixture.Backend.IntervalDataForceRequest);

        timeline.Succeed("equip1");
        timeline.HeldAre("equip2");
        timeline.Succeed("equip2");
        Assert.Equal(new[] { "awaiting started", "plain failed: no", "equip1 ok", "equip2 ok", "awaiting ended" }, timeline.Events);
    }

    [Fact]
    public void A_call_of_the_same_tag_made_in_a_success_callback_is_parked_and_sent_right_after()
    {
        using var fixture = new FacadeFixture();
        var timeline = new Timeline(fixture);
        // The tag is still taken while the success callback runs, so "second" parks instead of
        // going out at once. A drop callback differs: there the tag is already free.
        timeline.Call("first", Equip, onSuccess: () =>
        {
            timeline.Call("second", Equip);
            timeline.Events.Add("queued second");
        });
        timeline.Succeed("first");
        timeline.HeldAre("second");
        timeline.Succeed("second");
        // "awaiting started" precedes "queued second" because parking raises it inside the call
        // itself, before ExecuteFunction returns.
        Assert.Equal(new[] { "first ok", "awaiting started", "queued second", "second ok", "awaiting ended" }, timeline.Events);
    }

    [Fact]
    public void Forced_long_await_marks_the_tag_at_once_and_sends_three_seconds_later_on_the_engine_clock()
    {
        using var fixture = new FacadeFixture();
        var timeline = new Timeline(fixture);
        var triggered = new List<string>();
        fixture.Backend.ExecuteFunctionTriggered += name => triggered.Add(name);
        fixture.Backend.ForcedLongAwait = true;
        timeline.Call("slow", Equip);
        timeline.Call("later", Equip);
        // "later" parks behind "slow" although nothing has been sent, so the delayed call already
        // holds its tag. The single start belongs to "later".
        Assert.Equal(new[] { "awaiting started" }, timeline.Events);

        fixture.Engine.Frame(2.9f);
        fixture.Settle();
        // The trigger event follows the delayed send, not the call, so at 2.9 seconds both lists
        // are still empty.
        Assert.Empty(triggered);
        Assert.Empty(fixture.Stub.Requests);

        // 2.9 + 0.1 brings the engine clock to the three seconds; "later" still waits for the
        // answer to "slow".
        fixture.Engine.Frame(0.1f);
        Assert.Equal(new[] { "slow" }, triggered);
        timeline.HeldAre("slow");
    }

    [Fact]
    public void After_deinitialize_a_reply_is_ignored_but_an_error_still_fails_the_call_and_frees_its_tag()
    {
        using var fixture = new FacadeFixture();
        var timeline = new Timeline(fixture);
        var finished = new List<string>();
        fixture.Backend.ExecuteFunctionFinished += (name, success, _) => finished.Add($"{name} {success}");
        timeline.Call("equip", Equip);
        timeline.Call("vanity", Vanity);
        timeline.HeldAre("equip", "vanity");
        ((Veltrane.ICoreServiceBase)fixture.Backend).Deinitialize();

        timeline.Request("equip").Succeed("{}");
        timeline.Request("vanity").Refuse(1123, "ServiceUnavailable", "down");
        // The ignored reply leaves no event to wait for, so the test waits for the error and then
        // settles before checking that "equip" stayed silent.
        fixture.Pump(() => timeline.Events.Contains("vanity failed: down"));
        fixture.Settle();
        // No call was parked here, yet a start is expected ahead of the failure.
        Assert.Equal(new[] { "awaiting started", "vanity failed: down" }, timeline.Events);
        Assert.Equal(new[] { "vanity False" }, finished);

        // The error freed "vanity"; the ignored reply left "equip" in flight.
        timeline.Call("vanity again", Vanity);
        timeline.Call("equip again", Equip);
        // Calls can still be sent after Deinitialize. "equip again" is missing from the held list
        // because it parks behind the unanswered tag.
        timeline.HeldAre("vanity again");
    }
}
