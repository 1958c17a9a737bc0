/*
 * Runs the daily deals service inside a full fixture with a stubbed server and a movable clock.
 * Start builds the configuration and registers the currency service beside it, because purchases
 * change the wallet. Tests make the fixture ready, push records built by Record and Slot, and read
 * the outcome through Service. For server calls they set the stub's AutoReply first, start the
 * call, then pump until the callback has run. The deals record held by the service is the state
 * that pushes and replies both change.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.DailyDeals;
using Tarvik.Backend.DailyDeals.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The daily deals' client service: pushes, the period's time left, the allowances and the three calls.</summary>
[Collection("Engine")]
public sealed class DailyDealsServiceTests
{
    // The clock starts at 2026-06-01T11:00Z; the records' period started an hour before.
    private readonly MovableClock clock = new();

    /// <summary>
    /// The reset time of 1440 is in minutes, a period of 24 hours. Without a configuration the node
    /// is still served, but its dailyDealsConfig is null.
    /// </summary>
    private FacadeFixture Start(int buyLimit = 1, int watchLimit = 1, bool withConfig = true) => new(new FacadeOptions
    {
        EngineOptions = folder => BoundEngine.Options(folder, clock: clock),
        OtherNodes = new JsonObject
        {
            [PlayFabDailyDealsConfigNode.ConfigKey] = withConfig
                ? new JsonObject { ["dailyDealsConfig"] = new JsonObject { ["dailyDealsResetTime"] = 1440, ["buyLimitPerSlot"] = buyLimit, ["watchAdLimitPerSlot"] = watchLimit } }
                : new JsonObject { ["dailyDealsConfig"] = null },
            ["data"] = LiveOpsNodes.Data(),
        },
        Services = [typeof(PlayFabCurrencyService), typeof(PlayFabDailyDealsService)],
    });

    /// <summary>
    /// Looked up in Core on each use, so the test's fixture must have been built and made ready
    /// first.
    /// </summary>
    private static PlayFabDailyDealsService Service => Core.GetService<PlayFabDailyDealsService>()!;

    /// <summary>
    /// The reward is always HC, while price and currency say what the slot costs. A count that
    /// differs from slot to slot lets a test tell which one it got back.
    /// </summary>
    private static string Slot(int count, int price, int buyCount = 0, string currency = "SC") =>
        $$"""{"rewardData":{"rewardType":"Currency","name":"HC","count":{{count}}},"currency":"{{currency}}","price":{{price}},"buyCount":{{buyCount}}}""";

    /// <summary>
    /// The default start is one hour before the clock's, so a default record is inside its period
    /// with 23 hours left. The slots come last as params, so callers that skip the other arguments
    /// name them.
    /// </summary>
    private static string Record(string start = "2026-06-01T10:00:00Z", bool refreshed = false, int cycle = 7, params string[] slots) =>
        $$"""{"lastDailyDealsResetTime":"{{start}}","currentDailyDealsCycle":{{cycle}},"wasDailyDealsRefreshed":{{(refreshed ? "true" : "false")}},"dailyDeals":[{{string.Join(",", slots)}}]}""";

    private static void Push(FacadeFixture fixture, string record) => fixture.Backend.UpdateLocalUserData($$"""{"dailyDealsUserData":{{record}}}""");

    [Fact]
    public void Pushes_raise_first_then_changed_and_equal_null_or_malformed_pushes_keep_the_record()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var raised = new List<bool>();
        Service.DailyDealsUserDataUpdated += raised.Add;

        // The first record raises the event with true. The second push holds the same values and
        // raises nothing, although it is parsed into new objects.
        Push(fixture, Record(slots: [Slot(5, 50), Slot(6, 60)]));
        Push(fixture, Record(slots: [Slot(5, 50), Slot(6, 60)]));
        Assert.Equal([true], raised);
        // One difference is enough for a change: a slot more, fewer slots, or only a buy count
        // going from 0 to 1. These raise the event with false, as a record was already held.
        Push(fixture, Record(slots: [Slot(5, 50), Slot(6, 60), Slot(7, 70)]));
        Push(fixture, Record(slots: [Slot(5, 50)]));
        Push(fixture, Record(slots: [Slot(5, 50, buyCount: 1)]));
        Assert.Equal([true, false, false, false], raised);

        // The reference is kept to show that the rejected pushes leave the very same record object
        // in place, not an equal copy.
        var held = Service.UserData;
        fixture.Backend.UpdateLocalUserData("""{"dailyDealsUserData":null}""");
        Push(fixture, """{"currentDailyDealsCycle":"x"}""");
        // An unreadable start date rejects the whole record, so the valid slot beside it is not
        // taken over either.
        Push(fixture, Record(start: "not a date", slots: [Slot(9, 90)]));
        Assert.Same(held, Service.UserData);
        Assert.Equal(4, raised.Count);
        Assert.Contains(fixture.Log.Errors, e => e == "[DailyDeals] You are trying to update user data with null value.");
        Assert.Equal(2, fixture.Log.Errors.Count(e => e.StartsWith("[DailyDeals] User data parsing error. ")));
    }

    [Fact]
    public void Without_a_record_the_deals_last_forever_and_a_malformed_first_push_asks_for_the_data()
    {
        using var fixture = Start();
        fixture.MakeReady();
        // With no record there is no period to end: the time left is the largest TimeSpan, and
        // neither a renewal nor a data request is due.
        Assert.Equal(TimeSpan.MaxValue, Service.GetDailyDealsResetTimeLeft());
        Assert.False(Service.CanRefresh());
        Assert.Null(Service.GetIntervalDataRefreshFlags());
        Assert.Empty(Service.GetDailyDealUserSlots());
        Assert.Null(Service.GetDailyDealUserSlot(0));

        fixture.Backend.UpdateLocalUserData("""{"dailyDealsUserData":null}""");
        Assert.Null(Service.UserData);
        // Null leaves the service without a record, but a malformed first push leaves an empty
        // one. Its period counts as long over, the time left is negative, and so the service asks
        // for the user data.
        Push(fixture, """{"wasDailyDealsRefreshed":"x"}""");
        Assert.NotNull(Service.UserData);
        Assert.Empty(Service.GetDailyDealUserSlots());
        Assert.True(Service.GetDailyDealsResetTimeLeft() < TimeSpan.Zero);
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());
    }

    [Fact]
    public void The_time_left_counts_down_to_the_period_end_and_then_the_data_is_asked_for()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record(slots: [Slot(5, 50)]));
        // The period runs from 10:00 to 10:00 the next day, and the clock stands at 11:00, which
        // leaves 23 hours.
        Assert.Equal(TimeSpan.FromHours(23), Service.GetDailyDealsResetTimeLeft());
        Assert.True(Service.CanRefresh());
        Assert.Null(Service.GetIntervalDataRefreshFlags());
        // With one slot, only index 0 is valid. An index below or above the range gives null and
        // does not throw.
        Assert.Null(Service.GetDailyDealUserSlot(-1));
        Assert.Null(Service.GetDailyDealUserSlot(1));
        Assert.Same(Service.GetDailyDealUserSlots()[0], Service.GetDailyDealUserSlot(0));

        // A record that has already been refreshed cannot be renewed again, even though its period
        // still runs.
        Push(fixture, Record(refreshed: true, slots: [Slot(5, 50)]));
        Assert.False(Service.CanRefresh());
        // Restores a record that may be renewed, so that the refusal below can only come from the
        // period's end.
        Push(fixture, Record(slots: [Slot(5, 50)]));
        clock.Advance(TimeSpan.FromHours(23));
        // Zero time left already counts as over: the renewal closes and the data request opens at
        // that same moment.
        Assert.Equal(TimeSpan.Zero, Service.GetDailyDealsResetTimeLeft());
        Assert.False(Service.CanRefresh());
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());
    }

    /// <summary>
    /// A limit of -1 means no limit, so even 40 purchases pass. Otherwise the buy count must be
    /// below the limit: 2 of 3 is allowed, 1 of 1 is not, and a limit of 0 allows nothing.
    /// </summary>
    public static TheoryData<int, int, bool> Allowances => new()
    {
        // limit, buyCount, allowed
        { -1, 40, true },
        { 0, 0, false },
        { 1, 0, true },
        { 1, 1, false },
        { 3, 2, true },
    };

    [Theory]
    [MemberData(nameof(Allowances))]
    public void Purchases_and_videos_count_against_the_same_buy_count(int limit, int buyCount, bool allowed)
    {
        using var fixture = Start(buyLimit: limit, watchLimit: limit);
        fixture.MakeReady();
        // The slot is never pushed. Both checks judge the object they are given against the
        // configured limits.
        var slot = new DailyDealUserSlotData { buyCount = buyCount, price = 5, currency = "SC" };
        Assert.Equal((allowed, allowed), (Service.CanBuyDailyDeal(slot), Service.CanWatchAdForDailyDeal(slot)));
    }

    [Fact]
    public void Without_a_configuration_nothing_may_be_bought_or_watched()
    {
        using var fixture = Start(withConfig: false);
        fixture.MakeReady();
        // The slot has a buy count of 0, so the refusal comes from the missing configuration and
        // not from a used-up allowance.
        var slot = new DailyDealUserSlotData { price = 5, currency = "SC" };
        Assert.Equal((false, false), (Service.CanBuyDailyDeal(slot), Service.CanWatchAdForDailyDeal(slot)));
    }

    [Fact]
    public void A_purchase_applies_the_price_the_rewards_and_the_slot_exactly_as_sent_before_the_callback()
    {
        using var fixture = Start();
        fixture.MakeReady();
        // Cycle 9 differs from Record's default of 7, so the request check below proves that the
        // cycle is read from the held record.
        Push(fixture, Record(cycle: 9, slots: [Slot(5, 50), Slot(6, 60)]));
        var heard = new List<string>();
        Core.GetService<ICurrencyService>()!.OnCurrencyChangedDetailed += (code, _, change, source, _) => heard.Add($"{code} {change} {source}");
        fixture.Backend.RewardsReceived += (rewards, source) => heard.Add($"rewards {rewards.Count} {source}");
        Service.DailyDealsUserDataUpdated += first => heard.Add($"updated {first}");

        // A refusal reaches the callback as false with the server's error code. No wallet change,
        // reward or update event happens, and the buy count stays 0.
        fixture.Stub.AutoReply = r => r.FunctionName == "DailyDealsBuyDailyDeal" ? StubReply.Function(r.FunctionName, false, null, "dailyDealLimitReached") : null;
        (bool, object?)? result = null;
        Service.BuyDailyDeal(1, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.Equal((false, (object?)"dailyDealLimitReached"), result);
        Assert.Empty(heard);
        Assert.Equal(0, Service.GetDailyDealUserSlot(1)!.buyCount);

        // The server's slot is stored as sent, its buy count included.
        fixture.Stub.AutoReply = r => r.FunctionName == "DailyDealsBuyDailyDeal"
            ? StubReply.Function(r.FunctionName, true, """{"rewards":[{"rewardType":"Currency","name":"HC","count":6}],"modifyCurrencyResponse":{"currencyCode":"SC","change":-60},"newRewards":""" + Slot(6, 60, buyCount: 4) + "}") : null;
        result = null;
        // The callback writes to the same list as the events, which makes its place in the order
        // testable.
        Service.BuyDailyDeal(1, (ok, reply) => { heard.Add("callback"); result = (ok, reply); });
        fixture.Pump(() => result != null);
        // The refused attempt was recorded by the stub too, so the last call is the one to
        // inspect.
        var body = fixture.Stub.Calls("DailyDealsBuyDailyDeal")[^1].Parameters;
        Assert.Equal((1, 9), (body.GetProperty("slotId").GetInt32(), body.GetProperty("cycle").GetInt32()));
        // The price is taken before the reward is credited, then the rewards event and the
        // record's update follow. A callback that reads the wallet or the slot therefore finds the
        // new state.
        Assert.Equal(["SC -60 daily_deal", "HC 6 daily_deal", "rewards 1 daily_deal", "updated False", "callback"], heard);
        // 4 is the number the server sent; counting up locally would have given 1. The
        // neighbouring slot is untouched.
        Assert.Equal(4, Service.GetDailyDealUserSlot(1)!.buyCount);
        Assert.Equal(0, Service.GetDailyDealUserSlot(0)!.buyCount);
    }

    [Fact]
    public void A_video_keeps_the_slot_and_a_reply_for_a_slot_a_push_removed_applies_the_rewards_only()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record(slots: [Slot(5, 50), Slot(40, 0, currency: "")]));
        var handed = new List<string>();
        fixture.Backend.RewardsReceived += (rewards, source) => handed.Add($"{rewards.Count} {source}");
        // The reply offers a slot with a count of 99, which the service must not take over. After
        // a video the slot keeps its 40 and only its buy count goes from 0 to 1.
        fixture.Stub.AutoReply = r => r.FunctionName == "DailyDealsVideoForDailyWatched"
            ? StubReply.Function(r.FunctionName, true, """{"rewards":[{"rewardType":"Currency","name":"HC","count":40}],"newRewards":""" + Slot(99, 0, currency: "") + "}") : null;
        (bool, object?)? result = null;
        Service.VideoWatchedForDailyDeal(1, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        var slot = Service.GetDailyDealUserSlot(1)!;
        Assert.Equal((40, 1), (slot.rewardData!.count, slot.buyCount));
        Assert.True(slot.IsFree());

        // The reply arrives after a push that left one slot: the rewards still reach the game, no slot moves.
        result = null;
        Service.VideoWatchedForDailyDeal(1, (ok, reply) => result = (ok, reply));
        // This has to stay between the call and the pump: the request leaves while slot 1 exists,
        // and the reply is handled once it is gone.
        Push(fixture, Record(slots: [Slot(5, 50)]));
        fixture.Pump(() => result != null);
        Assert.True(result!.Value.Item1);
        Assert.Equal(["1 daily_deal", "1 daily_deal"], handed);
        Assert.Single(Service.GetDailyDealUserSlots());
        Assert.Equal(0, Service.GetDailyDealUserSlot(0)!.buyCount);
    }

    [Fact]
    public void A_renewal_reply_goes_through_the_update_step()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record(slots: [Slot(5, 50)]));
        var raised = new List<bool>();
        Service.DailyDealsUserDataUpdated += raised.Add;
        // The reply repeats the record already held, so it is treated like an equal push and
        // raises nothing, though the callback still runs.
        fixture.Stub.AutoReply = r => r.FunctionName == "DailyDealsRefreshDailyDeals" ? StubReply.Function(r.FunctionName, true, Record(slots: [Slot(5, 50)])) : null;
        (bool, object?)? result = null;
        Service.RefreshDailyDeals((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.Empty(raised);
        Assert.Equal(7, fixture.Stub.Calls("DailyDealsRefreshDailyDeals")[^1].Parameters.GetProperty("cycle").GetInt32());

        // A reply that differs replaces the record and raises the event with false. Its refreshed
        // flag then rules out another renewal in this period.
        fixture.Stub.AutoReply = r => r.FunctionName == "DailyDealsRefreshDailyDeals" ? StubReply.Function(r.FunctionName, true, Record(refreshed: true, slots: [Slot(8, 80)])) : null;
        result = null;
        Service.RefreshDailyDeals((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.Equal([false], raised);
        Assert.Equal(8, Service.GetDailyDealUserSlot(0)!.rewardData!.count);
        Assert.False(Service.CanRefresh());
    }
}
