/*
 * Checks the free chests' client service against scripted replies and a movable clock. Push puts a
 * record into the local user data, and the service works out the current chest, the time left and
 * the need for a refresh from that record, the configuration and the clock. The first test moves
 * the clock past the refresh time and then to the interval's end; the second checks what a claim
 * sends and in which order its results arrive.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.SpecialChests.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The free chests' client service: the counts and clocks of the pushed record, the refresh flags and the claim.</summary>
[Collection("Engine")]
public sealed class SpecialChestsServiceTests
{
    // The clock starts at 2026-06-01T11:00Z; the records' interval started at 08:00.
    private readonly MovableClock clock = new();

    /// <summary>
    /// The times are in seconds: 14400 is 4 hours between chests and 86400 is a 24-hour interval.
    /// The two chests in the list match the daily maximum of 2.
    /// </summary>
    private FacadeFixture Start() => new(new FacadeOptions
    {
        EngineOptions = folder => BoundEngine.Options(folder, clock: clock),
        OtherNodes = new JsonObject
        {
            [PlayFabSpecialChestsConfigNode.ConfigKey] = JsonNode.Parse("""
                {"specialChestsConfig": {"freeChestRefreshTime": 14400, "freeChestsIntervalTime": 86400, "maxFreeChestsPerDay": 2,
                  "freeChests": [{"rewardType": "Chest", "name": "Support", "count": 1}, {"rewardType": "Chest", "name": "Silver", "count": 1}]}}
                """),
            ["data"] = LiveOpsNodes.Data(),
        },
        Services = [typeof(PlayFabSpecialChestsService)],
    });

    /// <summary>
    /// Resolved on each use, so it needs a running fixture; Start has to come first.
    /// </summary>
    private static PlayFabSpecialChestsService Service => Core.GetService<PlayFabSpecialChestsService>()!;

    /// <summary>
    /// The same number serves as the position of the current chest and as the count of claimed
    /// ones, so claimed 1 points at the second chest, Silver.
    /// </summary>
    private static string Record(int claimed, bool ready, string refresh = "2026-06-01T10:00:00Z") =>
        $$"""{"currentFreeChest":{{claimed}},"claimedFreeChests":{{claimed}},"freeChestReadyToClaim":{{(ready ? "true" : "false")}},"lastFreeChestRefreshTime":"{{refresh}}","lastFreeChestsIntervalTime":"2026-06-01T08:00:00Z"}""";

    private static void Push(FacadeFixture fixture, string record) => fixture.Backend.UpdateLocalUserData($$"""{"specialChestsUserData":{{record}}}""");

    [Fact]
    public void The_record_gives_the_chest_counts_and_clocks_and_asks_for_user_data_while_a_clock_has_run_out()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var raised = new List<bool>();
        Service.SpecialChestsUserDataUpdated += raised.Add;
        // Without a record the answer is null and not an empty list.
        Assert.Null(Service.GetIntervalDataRefreshFlags());
        Push(fixture, Record(1, ready: false));
        // The event's argument is true for a pushed record; the update after a claim passes false.
        Assert.Equal([true], raised);
        Assert.Equal(("Silver", 1, 2, false), (Service.GetCurrentFreeChest()!.name, Service.GetClaimedFreeChests(), Service.GetMaxFreeChestsPerDay(), Service.AllFreeChestsClaimed()));
        // The last refresh at 10:00 plus 4 hours is 14:00, which is 3 hours after the clock's
        // 11:00.
        Assert.Equal(TimeSpan.FromHours(3), Service.GetFreeChestRefreshTimeLeft());
        // The interval runs from 08:00 for 24 hours, so at 11:00 there are 21 hours left.
        Assert.Equal(TimeSpan.FromHours(21), Service.GetFreeChestsIntervalTimeLeft());
        Assert.Null(Service.GetIntervalDataRefreshFlags());
        // The same push again raises nothing.
        Push(fixture, Record(1, ready: false));
        Assert.Equal([true], raised);
        // The clock is now exactly at 14:00; zero time left already counts as run out.
        clock.Advance(TimeSpan.FromHours(3));
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());
        // All claimed: only the interval's end asks.
        Push(fixture, Record(2, ready: false, refresh: "2026-06-01T13:00:00Z"));
        // Position 2 lies past the end of the two-chest list, which gives null and no exception.
        Assert.Null(Service.GetCurrentFreeChest());
        Assert.Null(Service.GetIntervalDataRefreshFlags());
        // From 14:00 this reaches 08:00 on the next day, exactly the end of the interval.
        clock.Advance(TimeSpan.FromHours(18));
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());
    }

    [Fact]
    public void A_claim_goes_out_only_when_ready_and_hands_the_rewards_over_as_the_free_chests()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record(0, ready: false));
        (bool, object?)? result = null;
        Service.ClaimFreeChest((ok, reply) => result = (ok, reply));
        // Checked without pumping: a claim that is not ready calls back at once with a null reply
        // and sends nothing.
        Assert.Equal((false, (object?)null), result);
        Assert.Empty(fixture.Stub.Calls(PlayFabSpecialChestsService.ClaimFunction));

        Push(fixture, Record(0, ready: true));
        var heard = new List<string>();
        fixture.Backend.RewardsReceived += (rewards, source) => heard.Add($"rewards {rewards.Count} {source}");
        // The handler reads the claimed count while the event runs, so "updated False 1" shows
        // that the new record is in place before listeners hear of it.
        Service.SpecialChestsUserDataUpdated += pushed => heard.Add($"updated {pushed} {Service.GetClaimedFreeChests()}");
        fixture.Stub.AutoReply = r => r.FunctionName == PlayFabSpecialChestsService.ClaimFunction
            ? StubReply.Function(r.FunctionName, true, """{"rewards":[{"rewardType":"Currency","name":"SC","count":7}],"userData":""" + Record(1, ready: false, refresh: "2026-06-01T11:00:00Z") + "}") : null;
        result = null;
        Service.ClaimFreeChest((ok, reply) => { heard.Add("callback"); result = (ok, reply); });
        fixture.Pump(() => result != null);
        Assert.True(result!.Value.Item1);
        // The order is part of the contract: rewards first, then the updated record, then the
        // caller's callback, which can therefore rely on both.
        Assert.Equal(["rewards 1 freeChest", "updated False 1", "callback"], heard);
        Assert.False(Service.IsFreeChestReadyToClaim());
    }
}
