using System.Globalization;
using System.Text.Json.Nodes;

namespace Server.Tests.LiveOps;

/// <summary>The free chests of the day on a manual clock (intervals of a day from 12:00 UTC; the clock starts at 12:00).</summary>
[ParallelSafe]
public sealed class BonusChestsServerTests
{
    private const string Config = """
        "SpecialChestsConfig": {"freeChestRefreshTime": 14400, "freeChestsIntervalTime": 86400, "maxFreeChestsPerDay": 2,
          "freeChests": [{"rewardType": "Chest", "name": "box", "count": 1}, {"rewardType": "Chest", "name": "box", "count": 1}, {"rewardType": "Chest", "name": "box", "count": 1}]},
        "chestsConfig": {"adChestsPerDay": 5,
          "chestsWithRarityDraws": [{"chestId": "box", "level": 1, "minSoftCurrency": 7, "maxSoftCurrency": 7, "cardsCount": 0}]}
        """;

    private static Task<LiveOpsRig> StartAsync() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config));

    private static async Task<JsonNode> RecordAsync(LiveOpsRig rig) => (await rig.UserDataAsync())["specialChestsUserData"]!;

    private static (int Current, int Claimed, bool Ready) Figures(JsonNode record) =>
        (record["currentFreeChest"]!.GetValue<int>(), record["claimedFreeChests"]!.GetValue<int>(), record["freeChestReadyToClaim"]!.GetValue<bool>());

    private static DateTime Time(JsonNode record, string member) =>
        DateTime.Parse(record[member]!.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);

    [Fact]
    public async Task Two_chests_a_day_each_four_hours_after_the_last_and_every_refusal_changes_nothing()
    {
        await using var rig = await StartAsync();
        var start = rig.Clock.GetUtcNow().UtcDateTime;
        var before = rig.Snapshot();
        var first = await RecordAsync(rig);
        // A read computes the record and writes nothing: a new account keeps data version 0.
        Assert.Equal(before, rig.Snapshot());
        Assert.Equal(0u, rig.DataVersion);
        Assert.Equal((0, 0, true), Figures(first));
        Assert.Equal(start, Time(first, "lastFreeChestsIntervalTime"));

        var reply = await rig.OkAsync("SpecialChestsClaimFreeChest");
        // The chest is opened as a granted chest is: its contents, each naming the chest as its source.
        Assert.Equal(("SC", 7, "box"), (reply["rewards"]![0]!["name"]!.GetValue<string>(), reply["rewards"]![0]!["count"]!.GetValue<int>(), reply["rewards"]![0]!["source"]!.GetValue<string>()));
        Assert.Equal(507L, await rig.BalanceAsync("SC"));
        Assert.Equal((1, 1, false), Figures(reply["userData"]!));
        Assert.Equal(start, Time(reply["userData"]!, "lastFreeChestRefreshTime"));

        await rig.RefusedAsync("SpecialChestsClaimFreeChest", "{}", "freeChestNotReady");
        await rig.AdvanceAsync(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1));
        await rig.RefusedAsync("SpecialChestsClaimFreeChest", "{}", "freeChestNotReady");
        await rig.AdvanceAsync(TimeSpan.FromSeconds(1));
        Assert.Equal((1, 1, true), Figures(await RecordAsync(rig)));
        await rig.OkAsync("SpecialChestsClaimFreeChest");
        // The day's allowance is used up, though the list holds a third chest.
        await rig.AdvanceAsync(TimeSpan.FromHours(5));
        Assert.Equal((2, 2, false), Figures(await RecordAsync(rig)));
        await rig.RefusedAsync("SpecialChestsClaimFreeChest", "{}", "freeChestsAllClaimed");

        // A new interval starts with nothing claimed and chest 0 ready.
        await rig.AdvanceAsync(TimeSpan.FromHours(15));
        var next = await RecordAsync(rig);
        Assert.Equal((0, 0, true), Figures(next));
        Assert.Equal(start.AddDays(1), Time(next, "lastFreeChestsIntervalTime"));
        await rig.OkAsync("SpecialChestsClaimFreeChest");
    }
}
