/*
 * Tests the free rewards service without a server: records are pushed as user data, and the two
 * calls are answered by the fixture's stub. Start builds a configuration whose reward counts tell
 * which tier and place they come from, so Window can show the current rewards as a short text.
 * Record and Push supply the player's state, and the movable clock decides how much of the reset
 * period is left. The claim tests first provoke a local refusal, then one from the stub, and at
 * last a success, and they compare what the callback and the events report.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.FreeRewards.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The free rewards' client service: the window of the tier's queue, the video count, the period and the two calls.</summary>
[Collection("Engine")]
public sealed class FreeRewardsServiceTests
{
    // The clock starts at 2026-06-01T11:00Z; the records' period started an hour before.
    private readonly MovableClock clock = new();

    /// <summary>
    /// The chest argument is raw JSON, not a plain string: it carries its own quotes, so that
    /// "null" can stand for a missing chest id. The services see time only through the test's
    /// clock.
    /// </summary>
    private FacadeFixture Start(int limit = 3, int queue = 7, int tiers = 2, string chest = "\"Victory\"") => new(new FacadeOptions
    {
        EngineOptions = folder => BoundEngine.Options(folder, clock: clock),
        OtherNodes = new JsonObject
        {
            [PlayFabFreeRewardsConfigNode.ConfigKey] = JsonNode.Parse($$$"""
                {"freeRewardsConfig": {"resetTime": 86400, "requiredVideos": 2, "videoChestId": {{{chest}}}, "rewardsLimit": {{{limit}}},
                  "tierRewardsData": [{{{string.Join(",", Enumerable.Range(0, tiers).Select(t => Tier(t, queue)))}}}]}}
                """),
            ["data"] = LiveOpsNodes.Data(),
        },
        Services = [typeof(PlayFabFreeRewardsService)],
    });

    /// <summary>
    /// Both counts are tier * 100 + place, with places starting at 1: the fourth entry of tier 1 is
    /// 104. As minimum and maximum are equal, the number identifies the entry.
    /// </summary>
    private static string Tier(int tier, int queue) =>
        $$"""{"minArena": {{tier}}, "maxArena": {{tier}}, "rewardsQueue": [{{string.Join(",", Enumerable.Range(1, queue).Select(i => $$"""{"rewardType":"Currency","name":"SC","minCount":{{tier * 100 + i}},"maxCount":{{tier * 100 + i}}}"""))}}]}""";

    private static PlayFabFreeRewardsService Service => Core.GetService<PlayFabFreeRewardsService>()!;

    /// <summary>
    /// With the defaults this is a player of tier 0 who has neither watched nor claimed anything in
    /// the current period.
    /// </summary>
    private static string Record(int videos = 0, int tier = 0, int cycle = 0, int claimed = 0, string start = "2026-06-01T10:00:00Z") =>
        $$"""{"videosWatched":{{videos}},"currentFreeRewardsTier":{{tier}},"currentFreeRewardsCycle":{{cycle}},"lastFreeRewardsResetTime":"{{start}}","claimedRewards":{{claimed}}}""";

    /// <summary>
    /// Goes in as a push of user data does, so it also passes the service's parsing and its check
    /// for changes.
    /// </summary>
    private static void Push(FacadeFixture fixture, string record) => fixture.Backend.UpdateLocalUserData($$"""{"freeRewardsUserData":{{record}}}""");

    private static string Window() => string.Join(",", Service.GetCurrentRewards().Select(r => r.minCount));

    /// <summary>
    /// The window starts at cycle * limit and takes up to limit entries. With 3 per cycle and 7 in
    /// the queue, cycle 1 covers places 4 to 6, cycle 2 only place 7, and cycle 3 would start at
    /// index 9, past the end, so it is empty. A limit of 0 or a tier outside the list gives nothing
    /// either.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Windows => new()
    {
        // limit, queue, tier, cycle, window (the counts of the queue's entries)
        { 3, 7, 0, 0, "1,2,3" },
        { 3, 7, 1, 1, "104,105,106" },
        { 3, 7, 0, 2, "7" },
        { 3, 7, 0, 3, "" },
        { 0, 7, 0, 0, "" },
        { 3, 7, 5, 0, "" },
        { 3, 7, -1, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_window_is_the_cycles_slice_of_the_tiers_queue(int limit, int queue, int tier, int cycle, string window)
    {
        using var fixture = Start(limit, queue);
        fixture.MakeReady();
        Push(fixture, Record(tier: tier, cycle: cycle));
        Assert.Equal(window, Window());
        // Splitting an empty text would still give one part, so the empty window is counted as 0
        // separately.
        Assert.Equal(window.Length == 0 ? 0 : window.Split(',').Length, Service.GetCurrentRewardsCount());
        // A tier outside the list is logged once, with the tier and the count, however often it is read.
        Push(fixture, Record(tier: tier, cycle: cycle, videos: 1));
        // Reads the rewards again on a changed record with the same tier; the error must not be
        // logged a second time for it.
        Window();
        // Start makes two tiers by default, so 0 and 1 are valid, while -1 and 5 each log the
        // error.
        Assert.Equal(tier is < 0 or >= 2 ? 1 : 0, fixture.Log.Errors.Count(e => e == $"[FreeRewards] The tier {tier} is not one of the 2 tiers of the configuration: no rewards are shown."));
    }

    [Fact]
    public void Pushes_raise_true_when_changed_and_a_local_video_raises_false_and_moves_the_count()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var raised = new List<bool>();
        Service.FreeRewardsUserDataUpdated += raised.Add;
        // Before the first push there is no record, and the window is empty without an exception.
        Assert.Equal("", Window());

        Push(fixture, Record());
        Assert.Equal("1,2,3", Window());
        Push(fixture, Record());
        // One second's difference in the start time is enough to count as a change; the identical
        // record before it raised nothing. The two true values below therefore stand for the first
        // and third push, the two false ones for the videos.
        Push(fixture, Record(start: "2026-06-01T10:00:01Z"));
        Service.NotifyVideoWasWatched();
        Service.NotifyVideoWasWatched();
        Assert.Equal([true, true, false, false], raised);
        Assert.Equal(2, Service.GetWatchedVideosCount());

        // A malformed push and a null one keep the held record, silently for null.
        Push(fixture, """{"videosWatched":"many"}""");
        fixture.Backend.UpdateLocalUserData("""{"freeRewardsUserData":null}""");
        Assert.Equal(2, Service.GetWatchedVideosCount());
        // Neither of the rejected pushes raised the event.
        Assert.Equal(4, raised.Count);
        Assert.Single(fixture.Log.Errors, e => e.StartsWith("[FreeRewards] User data parsing error. "));
    }

    [Fact]
    public void Without_a_record_or_chest_the_queries_answer_defaults_and_a_malformed_first_push_asks_for_the_data()
    {
        using var fixture = Start(chest: "null");
        fixture.MakeReady();
        // A null chest id reads as an empty text, while the required videos still come from the
        // configuration.
        Assert.Equal(("", 2, 0, 0, 0), (Service.GetChestId(), Service.GetRequiredVideosCount(), Service.GetWatchedVideosCount(), Service.GetClaimedRewardsCount(), Service.GetCurrentRewardsCycle()));
        Assert.Null(Service.GetIntervalDataRefreshFlags());
        Push(fixture, """{"claimedRewards":"x"}""");
        // A first push that cannot be parsed leaves a default record and not null. Its period
        // counts as long over, so the time left is negative and the service asks for the user
        // data.
        Assert.NotNull(Service.FreeRewardsUserData);
        Assert.True(Service.GetFreeRewardsResetTimeLeft() < TimeSpan.Zero);
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());

        Push(fixture, Record());
        // The period lasts 86400 seconds from 10:00 and the clock stands at 11:00, so 23 of the 24
        // hours are left.
        Assert.Equal(TimeSpan.FromHours(23), Service.GetFreeRewardsResetTimeLeft());
        Assert.Null(Service.GetIntervalDataRefreshFlags());
        clock.Advance(TimeSpan.FromHours(23));
        // The data is asked for as soon as the time left reaches exactly zero, not only after it
        // has turned negative.
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());
    }

    [Fact]
    public void A_claim_sends_the_cycle_and_id_applies_rewards_then_the_record_and_refuses_out_of_order_at_once()
    {
        using var fixture = Start();
        fixture.MakeReady();
        // With one reward claimed, the next id in order is 1; this is what the calls below build
        // on.
        Push(fixture, Record(cycle: 1, claimed: 1, videos: 4));
        var heard = new List<string>();
        fixture.Backend.RewardsReceived += (rewards, source) => heard.Add($"rewards {rewards.Count} {source}");
        Service.FreeRewardsUserDataUpdated += pushed => heard.Add($"updated {pushed} {Service.GetClaimedRewardsCount()}");

        (bool, object?)? result = null;
        Service.VideoWatchedForFreeReward(0, (ok, reply) => result = (ok, reply));
        // Id 0 is already claimed, so the answer comes inside the call and the stub never hears of
        // it.
        Assert.Equal((false, (object?)null), result);
        Assert.Empty(fixture.Stub.Calls("FreeRewardsVideoWatchedForFreeReward"));

        // The stub's error text does not reach the caller here: the callback gets false and null,
        // unlike the video chest's, which passes the text on.
        fixture.Stub.AutoReply = r => r.FunctionName == "FreeRewardsVideoWatchedForFreeReward" ? StubReply.Function(r.FunctionName, false, null, "freeRewardsStaleCycle") : null;
        result = null;
        Service.VideoWatchedForFreeReward(1, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.Equal((false, (object?)null), result);
        // A refused claim raises neither the rewards event nor the record's.
        Assert.Empty(heard);

        // The reply's record replaces the held one even when it equals it.
        fixture.Stub.AutoReply = r => r.FunctionName == "FreeRewardsVideoWatchedForFreeReward"
            ? StubReply.Function(r.FunctionName, true, """{"rewards":[{"rewardType":"Currency","name":"SC","count":105}],"freeRewardsUserData":""" + Record(cycle: 1, claimed: 2, videos: 5) + "}") : null;
        result = null;
        // The callback writes into the same list as the events, so the assert below can check
        // their order.
        Service.VideoWatchedForFreeReward(1, (ok, reply) => { heard.Add("callback"); result = (ok, reply); });
        fixture.Pump(() => result != null);
        // The refused attempt was recorded by the stub too, so the last call is the one to look
        // at.
        var body = fixture.Stub.Calls("FreeRewardsVideoWatchedForFreeReward")[^1].Parameters;
        Assert.Equal((1, 1), (body.GetProperty("cycle").GetInt32(), body.GetProperty("rewardId").GetInt32()));
        // Rewards are applied first, then the record, then the caller is told. The record is in
        // place before its event is raised, as the event already reads 2 claimed rewards; False
        // marks it as coming from a call's reply and not from a push.
        Assert.Equal(["rewards 1 free_rewards", "updated False 2", "callback"], heard);
        Assert.Equal(5, Service.GetWatchedVideosCount());
    }

    [Fact]
    public void The_video_chest_is_asked_for_with_enough_videos_only_and_passes_the_error_text_on()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record(videos: 1));
        (bool, object?)? result = null;
        Service.CollectVideoChest((ok, reply) => result = (ok, reply));
        // One video of the required two: refused at once, with nothing sent.
        Assert.Equal((false, (object?)null), result);
        Assert.Empty(fixture.Stub.Calls("FreeRewardsClaimVideoChest"));

        // A video counted only locally is enough to pass the service's own check, so the next call
        // does go out.
        Service.NotifyVideoWasWatched();
        fixture.Stub.AutoReply = r => r.FunctionName == "FreeRewardsClaimVideoChest" ? StubReply.Function(r.FunctionName, false, null, "videoChestNotReady") : null;
        result = null;
        Service.CollectVideoChest((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.Equal((false, (object?)"videoChestNotReady"), result);
        // The refusal leaves the count of videos as it was; only the record of a successful reply
        // changes it.
        Assert.Equal(2, Service.GetWatchedVideosCount());

        var sources = new List<string>();
        fixture.Backend.RewardsReceived += (_, source) => sources.Add(source);
        fixture.Stub.AutoReply = r => r.FunctionName == "FreeRewardsClaimVideoChest"
            ? StubReply.Function(r.FunctionName, true, """{"rewards":[{"rewardType":"Chest","name":"Victory","count":1}],"freeRewardsUserData":""" + Record() + "}") : null;
        result = null;
        Service.CollectVideoChest((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.True(result!.Value.Item1);
        Assert.Equal(["video_chest"], sources);
        // The reply's record carries 0 videos and replaces the local count of 2.
        Assert.Equal(0, Service.GetWatchedVideosCount());
    }
}
