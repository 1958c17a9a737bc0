/*
 * Advances the engine's frame clock by hand and checks when the backend service sends its interval
 * refresh, with which flags, and what the replies change. Providers in GetIntervalDataRefreshFlags
 * supply flags, and IntervalDataForcedFlags with IntervalDataForceRequest bring a send forward.
 * Most timing checks go through FramesUntilRefresh, which turns the wait into a count of frames.
 * Each test calls MakeReady first, or adds its listeners and then calls it, to bring the backend
 * through its start reply.
 */
using Tarvik.Backend;
using Tarvik.Backend.PlayFab;

namespace Backend.Tests.Refresh;

/// <summary>The timed refresh on the frame clock: when it is sent, which flags it carries, and what it does with replies.</summary>
[Collection("Engine")]
public sealed class TimedRefreshTests
{
    /// <summary>
    /// At this step 60 frames make one second, so the 10 s interval is 600 frames.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static IReadOnlyList<StubRequest> Refreshes(FacadeFixture fixture) => fixture.Stub.Calls(PlayFabBackendService.IntervalDataRefreshFunction);

    /// <summary>
    /// Keeps the order in which the flags were sent, which the tests compare as well.
    /// </summary>
    private static string[] Flags(StubRequest request) => request.Parameters.GetProperty("flags").EnumerateArray().Select(f => f.GetString()!).ToArray();

    /// <summary>Frames of 1/60 s until the next refresh is sent; how many it took.</summary>
    private static int FramesUntilRefresh(FacadeFixture fixture, int limit = 2000)
    {
        var before = Refreshes(fixture).Count;
        for (var frames = 1; frames <= limit; frames++)
        {
            fixture.Engine.Frame(Frame);
            if (fixture.Backend.IsRefreshRequestInFlight)
            {
                // The service marks the request in flight before the stub has it, so this waits
                // for its arrival. The returned count was settled by the frame above.
                fixture.Pump(() => Refreshes(fixture).Count > before, what: "the refresh reaching the stub");
                return frames;
            }
        }
        return -1;
    }

    [Fact]
    public void With_one_provider_a_refresh_goes_every_ten_seconds_and_time_in_flight_is_not_counted()
    {
        using var fixture = new FacadeFixture();
        fixture.MakeReady();
        var flags = new List<string> { IntervalDataRefreshFlags.intervalDataFlagGuildData };
        fixture.Backend.GetIntervalDataRefreshFlags.Add(() => flags);

        // 600 frames of 1/60 s are 10 s.
        Assert.Equal(600, FramesUntilRefresh(fixture));
        Assert.Equal(new[] { "GuildData" }, Flags(Refreshes(fixture)[0]));
        // 15 s in flight, within the client's 20 s limit on the same clock.
        for (var i = 0; i < 900; i++)
            fixture.Engine.Frame(Frame);
        // The 15 s are longer than the interval, yet no second refresh went out while the first
        // was unanswered.
        Assert.Single(Refreshes(fixture));

        var received = 0;
        fixture.Backend.IntervalDataReceived += _ => received++;
        Refreshes(fixture)[0].Succeed("{}");
        fixture.Pump(() => received == 1);
        // A full 600 frames again after the reply: none of the 15 s in flight was credited to the
        // next interval.
        Assert.Equal(600, FramesUntilRefresh(fixture));
        Assert.Equal(2, Refreshes(fixture).Count);
    }

    [Fact]
    public void After_a_tagged_failure_the_next_frame_sends_user_data_and_currencies_and_the_reply_ends_the_awaiting()
    {
        using var fixture = new FacadeFixture();
        fixture.MakeReady();
        var flags = new List<string> { IntervalDataRefreshFlags.intervalDataFlagGuildData };
        fixture.Backend.GetIntervalDataRefreshFlags.Add(() => flags);
        var ended = 0;
        fixture.Backend.FunctionAwaitingEnded += () => ended++;
        string? failure = null;
        // The last argument is the tag that makes this failure call for a refresh of the user's
        // data.
        fixture.Backend.ExecuteFunction("Equip", null, null, e => failure = e, "equip");
        fixture.AwaitHeld(1)[0].Refuse(1000, "InvalidParams", "no");
        fixture.Pump(() => failure != null);

        // One frame instead of 600: the failure forces the send and does not wait for the timer.
        Assert.Equal(1, FramesUntilRefresh(fixture));
        var refresh = Refreshes(fixture).Single();
        // The forced flags come first, the provider's own flag after them.
        Assert.Equal(new[] { "UserData", "CurrencyData", "GuildData" }, Flags(refresh));
        // Sending the refresh is not enough; the awaiting ends only when the reply brings the user
        // data.
        Assert.Equal(0, ended);
        refresh.Succeed("""{"userData":{}}""");
        fixture.Pump(() => ended == 1, what: "the awaiting indication ending with the user data");
    }

    /// <summary>
    /// Columns are the reason, the forced flags, the flags of each of two providers and the flags
    /// sent. In the first case the second provider's UserData is already there and is left out; in
    /// the last the forced duplicates both go.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> Gatherings => new()
    {
        { "two providers asking for UserData", new string[0], new[] { "UserData" }, new[] { "UserData" } },
        { "a forced UserData and a provider's", new[] { "UserData" }, new[] { "UserData" }, new[] { "UserData" } },
        { "a forced flag appended twice", new[] { "GuildData", "GuildData" }, new string[0], new[] { "GuildData", "GuildData" } },
    };

    [Theory]
    [MemberData(nameof(Gatherings))]
    public void Forced_flags_go_as_they_are_and_providers_add_what_is_not_there_yet(string why, string[] forced, string[] eachProvider, string[] sent)
    {
        using var fixture = new FacadeFixture();
        fixture.MakeReady();
        // Each call hands out a fresh list, so the two providers share no list with each other or
        // with the test data.
        fixture.Backend.GetIntervalDataRefreshFlags.Add(() => eachProvider.ToList());
        fixture.Backend.GetIntervalDataRefreshFlags.Add(() => eachProvider.ToList());
        fixture.Backend.IntervalDataForcedFlags.AddRange(forced);
        fixture.Backend.IntervalDataForceRequest = true;
        // The reason is given as the message, so a failure names its case.
        Assert.True(FramesUntilRefresh(fixture) == 1, why);
        Assert.Equal(sent, Flags(Refreshes(fixture).Single()));
        // Forced flags are used up by the send and do not return in the next refresh.
        Assert.Empty(fixture.Backend.IntervalDataForcedFlags);
    }

    [Fact]
    public void With_nothing_asked_for_no_refresh_is_ever_sent_and_a_forced_send_waits_for_a_flag()
    {
        using var fixture = new FacadeFixture();
        fixture.MakeReady();
        // A provider may return null, which counts as asking for nothing. The lambda reads this
        // variable on each call, so assigning it later changes the answer.
        List<string>? flags = null;
        fixture.Backend.GetIntervalDataRefreshFlags.Add(() => flags);
        fixture.Backend.IntervalDataForceRequest = true;
        // 1500 frames are 25 s, more than two intervals, and even the forced request sends nothing
        // without a flag.
        Assert.Equal(-1, FramesUntilRefresh(fixture, limit: 1500));
        flags = new List<string> { "SeasonsData" };
        Assert.Equal(1, FramesUntilRefresh(fixture));
    }

    [Fact]
    public void The_fifth_user_data_refresh_in_a_row_logs_until_one_without_it_resets_the_count()
    {
        using var fixture = new FacadeFixture();
        fixture.MakeReady();
        fixture.Stub.AutoReply = r => r.FunctionName == PlayFabBackendService.IntervalDataRefreshFunction ? StubReply.Function(r.FunctionName, true, "{}") : null;
        var flags = new List<string> { "UserData" };
        fixture.Backend.GetIntervalDataRefreshFlags.Add(() => flags);
        int Logged() => fixture.Log.Errors.Count(e => e.StartsWith("[IntervalData] UserDataEntry was requested", StringComparison.Ordinal));
        var logged = new List<int>();
        // Rounds 0 to 5 ask for UserData, round 6 for GuildData and round 7 for UserData again.
        // The list is changed in place because the provider returns that same object.
        for (var i = 0; i < 8; i++)
        {
            if (i == 6)
                flags[0] = "GuildData";
            if (i == 7)
                flags[0] = "UserData";
            var sent = Refreshes(fixture).Count;
            fixture.Backend.IntervalDataForceRequest = true;
            Assert.Equal(1, FramesUntilRefresh(fixture));
            // The reply has to be in before the next round, since nothing new is sent while a
            // request is in flight.
            fixture.Pump(() => !fixture.Backend.IsRefreshRequestInFlight);
            logged.Add(Logged());
        }
        // The fifth request in a row logs, and so does the sixth, giving 1 and 2. Round 6 resets
        // the count, so round 7 is again the first in a row and logs nothing.
        Assert.Equal(new[] { 0, 0, 0, 0, 1, 2, 2, 2 }, logged);
        Assert.Contains(fixture.Log.Errors, e => e == "[IntervalData] UserDataEntry was requested 5 in a row. Check if conditions of requesting it are correct!");
    }

    [Fact]
    public void While_blocked_nothing_is_sent_the_timer_counts_on_and_the_first_frame_after_it_clears_sends()
    {
        using var fixture = new FacadeFixture();
        fixture.MakeReady();
        fixture.Backend.GetIntervalDataRefreshFlags.Add(() => new List<string> { "GuildData" });
        fixture.Backend.IntervalDataBlock = true;
        // 900 frames are 15 s, so the 10 s interval runs out while the block holds; that is why
        // one frame is enough once it clears.
        Assert.Equal(-1, FramesUntilRefresh(fixture, limit: 900));
        fixture.Backend.IntervalDataBlock = false;
        Assert.Equal(1, FramesUntilRefresh(fixture));
    }

    [Fact]
    public void The_creation_timestamp_is_taken_once_as_unix_seconds()
    {
        using var fixture = new FacadeFixture();
        fixture.MakeReady("""{"userData":{"creationTimestamp":"60"}}""");
        Assert.Equal(new DateTime(1970, 1, 1, 0, 1, 0, DateTimeKind.Utc), fixture.Backend.ProfileCreationTime);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, fixture.Backend.ProfileCreationTime.Kind);
        // A later timestamp of 120 s does not move the creation time, which stays at 60 s after
        // the epoch.
        fixture.Backend.UpdateLocalUserData("""{"creationTimestamp":"120"}""");
        Assert.Equal(new DateTime(1970, 1, 1, 0, 1, 0, DateTimeKind.Utc), fixture.Backend.ProfileCreationTime);
    }

    [Fact]
    public void A_reply_with_user_data_only_raises_the_user_data_and_the_whole_reply()
    {
        using var fixture = new FacadeFixture();
        // The listeners are added before MakeReady because the start reply itself raises these
        // events.
        var raised = new List<string>();
        fixture.Backend.ApplicationDataReceived += _ => raised.Add("application data");
        fixture.Backend.UserDataEntryReceived += tree => raised.Add("user data " + tree.GetProperty("C_UD")?.Value);
        fixture.Backend.IntervalDataReceived += _ => raised.Add("whole reply");
        fixture.MakeReady("""{"userData":{"C_UD":"x"},"titlePublisherData":{"AccountTitles":{"HALV":"P1"},"TitlePublishData":""}}""");
        // The reply has no application data, so that event stays silent, and the user data is
        // raised before the whole reply.
        Assert.Equal(new[] { "user data x", "whole reply" }, raised);
        Assert.Equal("P1", fixture.Backend.AccountTitles["HALV"]);
    }
}
