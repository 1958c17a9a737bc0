/*
 * Exercises the lucky wheel service against a stubbed backend, with the user record pushed in as
 * JSON and time held by a clock that the test moves. Start builds the fixture, Record and Push
 * shape and deliver the user data, and Service looks the wheel up in the running engine, so it can
 * be used just while a fixture is alive. Calls to server functions are answered by the stub's
 * AutoReply, which must be set before the call is made. Checks compare token counts, event order
 * and interval times with values worked out from the pushed record and the starting time.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.LuckyWheel.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The lucky wheel's client service: the interval, the tokens from rewards, the spin and the store's token packs.</summary>
[Collection("Engine")]
public sealed class LuckyWheelServiceTests
{
    // The clock starts at 2026-06-01T11:00Z.
    private readonly MovableClock clock = new();

    /// <summary>
    /// The interval is in seconds. Three dollar signs make triple braces the interpolation mark, so
    /// the doubled closing braces of the JSON stay literal. The prize list has a single special
    /// entry and the premium list is empty, which the interval test reads back.
    /// </summary>
    private FacadeFixture Start(int interval = 60) => new(new FacadeOptions
    {
        EngineOptions = folder => BoundEngine.Options(folder, clock: clock),
        OtherNodes = new JsonObject
        {
            [PlayFabLuckyWheelConfigNode.ConfigKey] = JsonNode.Parse($$$"""
                {"luckyWheelConfig": {"Interval": {{{interval}}}, "FreeClaimsPerInterval": 2, "TokenCost": 1,
                  "Rewards": [{"Probability": 1, "Reward": {"rewardType": "Currency", "name": "SC", "count": 5}, "IsSpecial": true}], "PremiumRewards": []}}
                """),
            ["data"] = LiveOpsNodes.Data(),
        },
        Services = [typeof(PlayFabLuckyWheelService), typeof(SkillshotServiceTests.FakeStore)],
    });

    /// <summary>
    /// Looked up on every use, because each test runs its own engine and a stored reference would
    /// belong to an earlier one.
    /// </summary>
    private static PlayFabLuckyWheelService Service => Core.GetService<PlayFabLuckyWheelService>()!;

    /// <summary>
    /// The default start lies 60 seconds before the clock's first reading, so with the default
    /// interval the end falls exactly on the present moment.
    /// </summary>
    private static string Record(int tokens = 3, int premium = 0, int consumed = 0, string start = "2026-06-01T10:59:00Z") =>
        $$"""{"ConsumedFreeClaims":{{consumed}},"IntervalStartTime":"{{start}}","Tokens":{{tokens}},"PremiumTokens":{{premium}}}""";

    private static void Push(FacadeFixture fixture, string record) => fixture.Backend.UpdateLocalUserData($$"""{"luckyWheelUserData":{{record}}}""");

    private static List<RewardData> Rewards(params (string Type, string Name, int Count)[] rewards) =>
        rewards.Select(r => new RewardData { rewardType = r.Type, name = r.Name, count = r.Count }).ToList();

    [Fact]
    public void Token_rewards_from_any_source_add_to_the_counts_clamped_at_zero_raising_once_per_list()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var events = 0;
        Service.OnLuckyWheelUserDataUpdated += () => events++;
        // Before any record, nothing changes.
        fixture.Backend.HandleRewards(Rewards(("Token", "LuckyWheel", 4)), "daily_deal");
        // A reward cannot create a record: with none held, the four tokens are dropped, no event
        // is raised and the count reads 0.
        Assert.Equal((0, 0), (events, Service.GetTokens(false)));

        Push(fixture, Record(tokens: 3));
        // The push raises the event itself, so the count restarts to cover the reward lists alone.
        events = 0;
        fixture.Backend.HandleRewards(Rewards(("Token", "LuckyWheel", -5)), "debug");
        // 3 - 5 would give -2, and the count stops at 0; the change still raises one event.
        Assert.Equal((1, 0), (events, Service.GetTokens(false)));
        fixture.Backend.HandleRewards(Rewards(("Currency", "SC", 5), ("Token", "BattlePass", 5)), "battle_pass");
        // Currency and another feature's tokens leave the wheel alone, so the event count stays at
        // 1.
        Assert.Equal(1, events);
        fixture.Backend.HandleRewards(Rewards(("Token", "LuckyWheel", 2), ("Token", "LuckyWheelPremium", 5), ("Currency", "HC", 1)), "store");
        // One list changes both counts, 0 + 2 = 2 normal and 0 + 5 = 5 premium, yet adds a single
        // event, taking the total from 1 to 2.
        Assert.Equal((2, 2, 5), (events, Service.GetTokens(false), Service.GetTokens(true)));
    }

    [Fact]
    public void A_spin_announces_its_rewards_then_settles_the_record_raising_no_second_event_when_equal()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record(tokens: 1));
        // One list collects events, rewards and the callback, so their relative order can be
        // checked and not merely that they happened.
        var heard = new List<string>();
        fixture.Backend.RewardsReceived += (rewards, source) => heard.Add($"rewards {rewards.Count} {source}");
        Service.OnLuckyWheelUserDataUpdated += () => heard.Add($"updated {Service.GetTokens(false)}");

        // The prize is a token: the wheel's own listener (subscribed first) counts it locally to 2, which the reply's
        // record equals, so the record raises nothing more.
        fixture.Stub.AutoReply = r => r.FunctionName == "LuckyWheelClaimReward"
            ? StubReply.Function(r.FunctionName, true, """{"Rewards":[{"rewardType":"Token","name":"LuckyWheel","count":1}],"RewardIndex":0,"UserData":""" + Record(tokens: 2) + "}") : null;
        (bool, object?)? result = null;
        Service.CollectReward(true, false, (ok, reply) => { heard.Add("callback"); result = (ok, reply); });
        fixture.Pump(() => result != null);
        // Takes the latest call to the function, to confirm that the two flags reach the server
        // under the right names and are not swapped.
        var body = fixture.Stub.Calls("LuckyWheelClaimReward")[^1].Parameters;
        Assert.Equal((true, false), (body.GetProperty("useTokens").GetBoolean(), body.GetProperty("premium").GetBoolean()));
        // The count is already 2 when the update is heard, the reward announcement reaches this
        // test's listener next, and the caller is told last. A second "updated 2" would mean that
        // the equal record had been announced again.
        Assert.Equal(["updated 2", "rewards 1 luckywheel", "callback"], heard);
        Assert.Equal(0, ((Tarvik.Backend.LuckyWheel.LuckyWheelClaimRewardResponse)result!.Value.Item2!).RewardIndex);

        // Now the server refuses: its error code must reach the caller unchanged and the tokens
        // must stay at 2.
        fixture.Stub.AutoReply = r => r.FunctionName == "LuckyWheelClaimReward" ? StubReply.Function(r.FunctionName, false, null, "luckyWheelNoFreeSpin") : null;
        result = null;
        Service.CollectReward(false, false, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.Equal((false, (object?)"luckyWheelNoFreeSpin"), result);
        Assert.Equal(2, Service.GetTokens(false));
    }

    [Fact]
    public void The_interval_end_and_the_refresh_follow_the_record_and_the_server_clock()
    {
        using var fixture = Start(interval: 60);
        fixture.MakeReady();
        // With no record the remaining time is zero and both dates are the largest possible, yet
        // the service does ask for its user data, which is how it obtains a first record.
        Assert.Equal(TimeSpan.Zero, Service.GetIntervalResetTimeSpan());
        Assert.Equal(DateTime.MaxValue, Service.GetIntervalStartTime());
        Assert.Equal(DateTime.MaxValue, Service.GetIntervalResetTime());
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());

        // Started 60 s before now: not over; 61 s: over.
        Push(fixture, Record(start: "2026-06-01T10:59:00Z"));
        // 10:59:00 plus 60 seconds is 11:00:00, the clock's present reading.
        Assert.Equal(new DateTime(2026, 6, 1, 11, 0, 0, DateTimeKind.Utc), Service.GetIntervalResetTime());
        Assert.Equal(TimeSpan.Zero, Service.GetIntervalResetTimeSpan());
        // An end equal to now does not count as over, so no refresh is asked for until time has
        // moved past it.
        Assert.Null(Service.GetIntervalDataRefreshFlags());
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());

        // A start within one interval of the largest date has no end before it and asks for nothing.
        Push(fixture, Record(start: DateTime.MaxValue.AddSeconds(-30).ToString("o")));
        Assert.Equal(DateTime.MaxValue, Service.GetIntervalResetTime());
        Assert.Null(Service.GetIntervalDataRefreshFlags());
        Assert.Equal((2, 60, TimeSpan.FromSeconds(60)), (Service.GetFreeClaimsPerInterval(), Service.GetIntervalInSeconds(), Service.GetIntervalTimeSpan()));
        Assert.Empty(Service.GetRewards(true));
        Assert.True(Service.GetRewards(false).Single().IsSpecial);
    }

    [Fact]
    public void Seen_is_false_at_start_and_every_assignment_is_announced()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var heard = new List<bool>();
        Service.OnLuckyWheelSeen += heard.Add;
        Assert.False(Service.SeenLuckyWheel);
        Service.SeenLuckyWheel = true;
        Service.SeenLuckyWheel = true;
        // The second assignment does not change the value but is still announced, so listeners
        // must accept repeats.
        Assert.Equal([true, true], heard);
    }

    [Fact]
    public void A_token_pack_without_product_data_calls_back_with_the_logged_text_and_a_known_one_buys_through_the_store()
    {
        using var fixture = Start();
        fixture.MakeReady();
        (bool, object?)? result = null;
        Service.BuyIap("lucky_wheel_2", (ok, reply) => result = (ok, reply));
        const string error = "LuckyWheel Try buy charge for real money with lucky_wheel_2 : no product data";
        // No pump runs before this check, so the refusal has to arrive within the BuyIap call
        // itself. The same text goes to the caller and to the log.
        Assert.Equal((false, (object?)error), result);
        Assert.Contains(error, fixture.Log.Errors);

        var store = Core.GetService<SkillshotServiceTests.FakeStore>()!;
        // The fake store now knows the product, which is the one difference from the refused
        // attempt.
        store.Products.Add("lucky_wheel_2");
        result = null;
        Service.BuyIap("lucky_wheel_2", (ok, reply) => result = (ok, reply));
        Assert.Equal((true, (object?)null), result);
        Assert.Equal(["lucky_wheel_2"], store.Bought);
    }

    [Fact]
    public void The_debug_operations_store_the_record_their_replies_bring()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record(tokens: 3));
        // Every reply carries a full record under UserData with a token count or start time that
        // can be told apart, so the checks show that the reply's record was stored.
        fixture.Stub.AutoReply = r => r.FunctionName switch
        {
            "LuckyWheelUpdateTokens" => StubReply.Function(r.FunctionName, true, """{"UserData":""" + Record(tokens: 8) + "}"),
            "DebugLuckyWheelResetUserData" => StubReply.Function(r.FunctionName, true, """{"Rewards":[],"RewardIndex":-1,"UserData":""" + Record(tokens: 0) + "}"),
            "DebugLuckyWheelForceResetSoon" => StubReply.Function(r.FunctionName, true, """{"UserData":""" + Record(tokens: 0, start: "2026-06-01T11:00:10Z") + "}"),
            _ => null,
        };
        // Counts successes alone, so a failed operation leaves the pump below waiting for a number
        // that is not reached.
        var answers = 0;
        Service.UpdateTokens(5, false, (ok, _) => answers += ok ? 1 : 0);
        fixture.Pump(() => answers == 1);
        Assert.Equal(8, Service.GetTokens(false));
        var body = fixture.Stub.Calls("LuckyWheelUpdateTokens")[^1].Parameters;
        Assert.Equal((5, false), (body.GetProperty("amount").GetInt32(), body.GetProperty("premium").GetBoolean()));
        Service.ResetUserData((ok, _) => answers += ok ? 1 : 0);
        fixture.Pump(() => answers == 2);
        Assert.Equal(0, Service.GetTokens(false));
        Service.ForceResetSoon((ok, _) => answers += ok ? 1 : 0);
        fixture.Pump(() => answers == 3);
        // The reply's start of 11:00:10 plus the 60-second interval gives 11:01:10.
        Assert.Equal(new DateTime(2026, 6, 1, 11, 1, 10, DateTimeKind.Utc), Service.GetIntervalResetTime());
    }
}
