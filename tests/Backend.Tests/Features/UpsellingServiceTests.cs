/*
 * Tests the recharge offer's client service on a ladder of two levels, with a stub answering in
 * place of a server. The tests push user records in as JSON and read the effect from the service's
 * answers, its events and the error log. A record's RechargeLevel works as an index into the
 * ladder: 0 and 1 are offers, and 2 or more means that all rewards are claimed. The claim test
 * also scripts the stub's reply and counts the calls sent.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.Upselling;
using Tarvik.Backend.Upselling.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The recharge offer's client service: answers from the ladder, pushes without events, local gems, the claim.</summary>
[Collection("Engine")]
public sealed class UpsellingServiceTests
{
    /// <summary>
    /// Level 0 costs no gems and is worth 100; level 1 costs 500 and is worth 200. The expected
    /// strings, the 420 + 80 case and the claim test all rest on these figures.
    /// </summary>
    private static FacadeFixture Start() => new(new FacadeOptions
    {
        OtherNodes = new JsonObject
        {
            [PlayFabUpsellingConfigNode.ConfigKey] = new JsonObject
            {
                ["upsellingStoreKey"] = "recharge",
                ["matchesToUpsellingPopup"] = 5,
                ["upsellingConfig"] = new JsonObject
                {
                    ["rewards"] = new JsonArray(
                        Level("first", 0, 100),
                        Level("second", 500, 200)),
                },
            },
            ["data"] = LiveOpsNodes.Data(),
        },
        Services = [typeof(PlayFabCurrencyService), typeof(PlayFabUpsellingService)],
    });

    /// <summary>
    /// The value serves twice, as the offer's value and as the number of SC it pays, so the first
    /// level is worth 100 and gives 100 SC.
    /// </summary>
    private static JsonObject Level(string name, int gems, int value) => new()
    {
        ["offerName"] = name,
        ["gemsToRecharge"] = gems,
        ["offerValue"] = value,
        ["rewards"] = new JsonArray(new JsonObject { ["rewardType"] = "Currency", ["name"] = "SC", ["count"] = value }),
    };

    private static PlayFabUpsellingService Service => Core.GetService<PlayFabUpsellingService>()!;

    /// <summary>
    /// In this raw string double braces are the holes and single ones are plain text. The flag is
    /// spelled out in lower case because C# would print True, which is not valid JSON.
    /// </summary>
    private static string Record(int gems, int level, bool active) =>
        $$"""{"CurrentGems":{{gems}},"RechargeLevel":{{level}},"UpsellingOfferActive":{{(active ? "true" : "false")}}}""";

    /// <summary>
    /// The record goes in as bare JSON, not as a quoted string, so a test can also push null or an
    /// object with a wrong field type.
    /// </summary>
    private static void Push(FacadeFixture fixture, string record) => fixture.Backend.UpdateLocalUserData($$"""{"upsellingUserData":{{record}}}""");

    /// <summary>
    /// Joins the answers into one line, so a table row needs a single expected string and a failure
    /// shows them side by side.
    /// </summary>
    private static string Answers() =>
        $"ready {Service.IsRewardReady()} done {Service.AllRewardsClaimed()} gems {Service.GetGemsToRechargeForCurrentLevel()} left {Service.GetGemsLeftToRecharge()} " +
        $"name '{Service.GetCurrentOfferName(false)}' value {Service.GetCurrentOfferValue()} current {Service.GetCurrentRewards()?.offerName ?? "none"}";

    /// <summary>
    /// A null row pushes nothing and expects the same answers as an inactive level 0. Being ready
    /// takes both an active offer and enough gems, so level 0 is not ready while inactive although
    /// it needs 0. The gems left are the level's 500 minus the record's: 499 leaves 1, 500 leaves
    /// 0, and 650 leaves -150 because the difference is not cut off at zero.
    /// </summary>
    public static TheoryData<string?, string> Ladder => new()
    {
        { null, "ready False done False gems 0 left 0 name 'first' value 100 current first" },
        { Record(0, 0, false), "ready False done False gems 0 left 0 name 'first' value 100 current first" },
        { Record(0, 0, true), "ready True done False gems 0 left 0 name 'first' value 100 current first" },
        { Record(499, 1, true), "ready False done False gems 500 left 1 name 'second' value 200 current second" },
        { Record(500, 1, true), "ready True done False gems 500 left 0 name 'second' value 200 current second" },
        { Record(650, 1, true), "ready True done False gems 500 left -150 name 'second' value 200 current second" },
        // Past the ladder the level answers are defined: nothing, 0, "".
        { Record(0, 2, true), "ready False done True gems 0 left 0 name '' value 0 current none" },
        { Record(0, 5, true), "ready False done True gems 0 left 0 name '' value 0 current none" },
    };

    [Theory]
    [MemberData(nameof(Ladder))]
    public void The_answers_follow_the_ladder_and_the_record(string? record, string answers)
    {
        using var fixture = Start();
        fixture.MakeReady();
        if (record is not null)
            Push(fixture, record);
        Assert.Equal(answers, Answers());
        // Both values come straight from configuration, so they stay the same for each record in
        // the table.
        Assert.Equal(("recharge", 5), (Service.GetOfferKeyStore(), Service.GetMatchesCountForPopup()));
    }

    [Fact]
    public void Pushes_replace_the_record_without_events_and_a_malformed_or_null_push_keeps_it()
    {
        using var fixture = Start();
        fixture.MakeReady();
        // One counter serves the three events, since the expected total is zero.
        var events = 0;
        Service.OfferActivated += () => events++;
        Service.GemsToRechargeChanged += () => events++;
        Service.UpsellingFinished += () => events++;

        Push(fixture, """{"CurrentGems":"many"}""");
        // With no valid push so far, the malformed one leaves the starting record in place: no
        // gems, level 0, inactive.
        Assert.Equal(Record(0, 0, false), Json(Service.UpsellingUserData!));
        Assert.Contains(fixture.Log.Errors, e => e.StartsWith("[Upselling] User data parsing error. "));

        Push(fixture, Record(10, 1, true));
        // Kept to compare by reference: the two bad pushes must leave this very object in place.
        var held = Service.UpsellingUserData;
        Push(fixture, """{"CurrentGems":"many"}""");
        Push(fixture, "null");
        Assert.Same(held, Service.UpsellingUserData);
        Assert.Contains(fixture.Log.Errors, e => e == "[Upselling] You are trying to update user data with null value.");
        // The same values once more: a valid push puts a new object in place even when nothing in
        // it differs.
        Push(fixture, Record(10, 1, true));
        Assert.NotSame(held, Service.UpsellingUserData);
        Assert.Equal(0, events);
    }

    /// <summary>
    /// Formats the held object with the same template as the pushed records, so equal text means
    /// that the three fields agree.
    /// </summary>
    private static string Json(UpsellingUserData data) => Record(data.CurrentGems, data.RechargeLevel, data.UpsellingOfferActive);

    [Fact]
    public void Local_gems_count_only_while_a_ladder_runs()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var changed = 0;
        Service.GemsToRechargeChanged += () => changed++;
        // Tried first on the starting record and then on a pushed inactive one; in both cases the
        // 80 gems are dropped and no event is raised.
        Service.AddGemsToRechargeLocal(80);
        Push(fixture, Record(0, 1, false));
        Service.AddGemsToRechargeLocal(80);
        Assert.Equal((0, 0), (changed, Service.UpsellingUserData!.CurrentGems));

        // 420 + 80 reaches exactly the 500 that level 1 asks for, so one event is raised and the
        // reward becomes ready.
        Push(fixture, Record(420, 1, true));
        Service.AddGemsToRechargeLocal(80);
        Assert.Equal((1, true), (changed, Service.IsRewardReady()));

        // Level 2 lies past the two offers, so gems are dropped even though the offer is active,
        // and the event count stays at 1.
        Push(fixture, Record(0, 2, true));
        Service.AddGemsToRechargeLocal(80);
        Assert.Equal((1, 0), (changed, Service.UpsellingUserData!.CurrentGems));
    }

    [Fact]
    public void Claiming_the_last_level_hands_its_rewards_on_raises_finished_once_and_then_claims_are_refused_unsent()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record(500, 1, true));
        var finished = 0;
        var handed = new List<string>();
        Service.UpsellingFinished += () => finished++;
        fixture.Backend.RewardsReceived += (rewards, source) => handed.Add($"{rewards.Count} {source}");
        // The reply carries a record at level 2, past the last offer, and this returned user data
        // is what ends the ladder.
        fixture.Stub.AutoReply = r => StubReply.Function(r.FunctionName!, true,
            """{"Rewards":[{"rewardType":"Currency","name":"SC","count":200}],"UserData":""" + Record(0, 2, true) + "}");

        (bool, object?)? answer = null;
        Service.ClaimNextRewards((ok, reply) => answer = (ok, reply));
        fixture.Pump(() => answer is not null, what: "the claim");
        Assert.True(answer!.Value.Item1);
        // "1 upselling" stands for one reward with the source upselling. A second hand-over would
        // add another entry to the joined text.
        Assert.Equal((1, "1 upselling"), (finished, string.Join(",", handed)));
        Assert.True(Service.AllRewardsClaimed());

        // Counted before the second claim, so an unchanged number afterwards shows that nothing
        // was sent.
        var sent = fixture.Stub.Calls("UpsellingOfferClaimNextRewards").Count;
        Service.ClaimNextRewards((ok, reply) => answer = (ok, reply));
        // No pump comes before this check, so the refusal has to call back before ClaimNextRewards
        // returns, replacing the first answer.
        Assert.Equal((false, (object?)null), answer);
        Assert.Equal(sent, fixture.Stub.Calls("UpsellingOfferClaimNextRewards").Count);
        // The record still says the offer is active, so it is the finished ladder that refuses the
        // claim.
        Assert.Contains(fixture.Log.Errors, e => e == "ClaimNextRewards - Upselling offer activated status: True, Is all rewardsClaimed : True");
        Assert.Equal(1, finished);
    }

    [Fact]
    public void The_offer_window_values_live_in_the_cloud_container()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Assert.True(Service.IsDataLoaded);
        // Written through the service but read back by key from the cloud container, so a changed
        // key or container fails here.
        Service.upsellingOfferWindowSeen!.Value = true;
        var cloud = Core.Data!.DefaultCloudContainerKey;
        Assert.True(Core.Data.GetProperty<bool>(PlayFabUpsellingService.WindowSeenKey, cloud)!.Value);
        // Nothing in this test writes the seen level, so -1 is its starting value; 0 is already a
        // level of the ladder.
        Assert.Equal(-1, Core.Data.GetProperty<int>(PlayFabUpsellingService.SeenLevelKey, cloud)!.Value);
    }
}
