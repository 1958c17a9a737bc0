/*
 * Exercises the daily deals through the server functions a client would call, each test on its own
 * rig loaded with the `Config` fragment. A test usually reads the player's deals record first,
 * because a purchase, video claim or early renewal has to name the current cycle. It then calls
 * the function through `OkAsync` or `RefusedAsync` and checks the reply, the balances and a fresh
 * read of the record. Time moves only through `AdvanceAsync`, so a test decides when a new period
 * begins. The theories cover configurations that must stop the start and arguments that must be
 * refused.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.LiveOps;

/// <summary>The daily deals on a manual clock (periods of a day from 12:00 UTC; the clock starts at 12:00).</summary>
[ParallelSafe]
public sealed class DailyDealsServerTests
{
    // Slot 0: 5 gems for 50 coins. Slot 1: 100-200 coins for gems at 0.05 a coin. Slot 2: 40 coins for a video.
    // Slot 3: 100 gems for 1,000 coins, more than the 500 a new player holds.
    internal const string Config = """
        "DailyDealsConfig": {"dailyDealsResetTime": 1440, "buyLimitPerSlot": 1, "watchAdLimitPerSlot": 1, "startDealsCount": 4,
          "dailyDealsSlots": [
            {"rewards": [{"rewardType": "Currency", "rewardName": "HC", "minValue": 5, "maxValue": 5, "currency": "SC", "isAdOffer": false}]},
            {"rewards": [{"rewardType": "Currency", "rewardName": "SC", "minValue": 100, "maxValue": 200, "currency": "HC", "isAdOffer": false}]},
            {"rewards": [{"rewardType": "Currency", "rewardName": "SC", "minValue": 40, "maxValue": 40, "currency": "", "isAdOffer": true}]},
            {"rewards": [{"rewardType": "Currency", "rewardName": "HC", "minValue": 100, "maxValue": 100, "currency": "SC", "isAdOffer": false}]}],
          "dailyBaseItemPrice": {"k": ["HC", "SC"], "v": [10, 0.05]}}
        """;

    /// <summary>
    /// `Config` is a bare JSON property without outer braces, because `TitleData` takes it as an
    /// extra piece of a larger document.
    /// </summary>
    private static Task<LiveOpsRig> StartAsync() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config));

    private static async Task<JsonNode> RecordAsync(LiveOpsRig rig) => (await rig.UserDataAsync())["dailyDealsUserData"]!;

    /// <summary>
    /// The `$$` prefix makes double braces the interpolation holes, so the single braces stay
    /// literal JSON: slot 0 in cycle 7 gives {"slotId": 0, "cycle": 7}.
    /// </summary>
    private static string Args(int slot, int cycle) => $$"""{"slotId": {{slot}}, "cycle": {{cycle}}}""";

    [Fact]
    public async Task A_period_reads_the_same_draw_writes_nothing_and_the_next_period_draws_anew()
    {
        await using var rig = await StartAsync();
        // Taken before the first read, so the comparison below also covers the read that first
        // produces the draw.
        var before = rig.Snapshot();
        var first = await RecordAsync(rig);
        Assert.Equal(first.ToJsonString(), (await RecordAsync(rig)).ToJsonString());
        Assert.Equal(before, rig.Snapshot());
        Assert.Equal(0u, rig.DataVersion);

        var cycle = first["currentDailyDealsCycle"]!.GetValue<int>();
        var start = DateTime.Parse(first["lastDailyDealsResetTime"]!.GetValue<string>(), null, System.Globalization.DateTimeStyles.RoundtripKind);
        // Cycles count whole days from noon UTC on 1 January 1970, so cycle 1 starts at noon on 2
        // January. The client can therefore derive a period's start from its number.
        Assert.Equal(new DateTime(1970, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddDays(cycle), start.ToUniversalTime());
        var slots = first["dailyDeals"]!.AsArray();
        Assert.Equal(4, slots.Count);
        // The price is the reward count times the base price of the reward's own currency: 5 HC at
        // 10 each cost 50 SC.
        Assert.Equal(("HC", 5, "SC", 50), (slots[0]!["rewardData"]!["name"]!.GetValue<string>(), slots[0]!["rewardData"]!["count"]!.GetValue<int>(), slots[0]!["currency"]!.GetValue<string>(), slots[0]!["price"]!.GetValue<int>()));
        var coins = slots[1]!["rewardData"]!["count"]!.GetValue<int>();
        Assert.InRange(coins, 100, 200);
        // A fractional price rounds up: 100 coins cost 5 gems, while 101 coins come to 5.05 and
        // cost 6.
        Assert.Equal((int)Math.Ceiling(coins * 0.05), slots[1]!["price"]!.GetValue<int>());
        Assert.Equal(("", 0), (slots[2]!["currency"]!.GetValue<string>(), slots[2]!["price"]!.GetValue<int>()));

        // Buying first gives slot 0 a count of 1, so the zeros checked after the clock moves show
        // a real reset.
        await rig.OkAsync("DailyDealsBuyDailyDeal", Args(0, cycle));
        await rig.AdvanceAsync(TimeSpan.FromDays(1));
        var next = await RecordAsync(rig);
        Assert.Equal(cycle + 1, next["currentDailyDealsCycle"]!.GetValue<int>());
        Assert.All(next["dailyDeals"]!.AsArray(), s => Assert.Equal(0, s!["buyCount"]!.GetValue<int>()));
        // The same slot is refused under the old cycle and sold under the new one, so a client
        // holding yesterday's offers can't buy today's by mistake.
        await rig.RefusedAsync("DailyDealsBuyDailyDeal", Args(0, cycle), "dailyDealStaleCycle");
        await rig.OkAsync("DailyDealsBuyDailyDeal", Args(0, cycle + 1));
    }

    [Fact]
    public async Task A_purchase_debits_grants_and_counts_once_and_every_refusal_changes_nothing()
    {
        await using var rig = await StartAsync();
        var cycle = (await RecordAsync(rig))["currentDailyDealsCycle"]!.GetValue<int>();

        var reply = await rig.OkAsync("DailyDealsBuyDailyDeal", Args(0, cycle));
        // Comparing the serialized text also pins the property order and rules out extra fields.
        Assert.Equal("""{"currencyCode":"SC","change":-50}""", reply["modifyCurrencyResponse"]!.ToJsonString());
        Assert.Equal(("HC", 5, "daily_deal"), (reply["rewards"]![0]!["name"]!.GetValue<string>(), reply["rewards"]![0]!["count"]!.GetValue<int>(), reply["rewards"]![0]!["source"]!.GetValue<string>()));
        Assert.Equal(1, reply["newRewards"]!["buyCount"]!.GetValue<int>());
        // The player starts with 500 SC and 30 HC, so paying 50 and receiving 5 leaves 450 and 35.
        Assert.Equal((450L, 35L), (await rig.BalanceAsync("SC"), await rig.BalanceAsync("HC")));
        // The reply carries the updated slot exactly as a later read returns it, so a client can
        // replace its copy without fetching the record again.
        Assert.Equal(reply["newRewards"]!.ToJsonString(), (await RecordAsync(rig))["dailyDeals"]![0]!.ToJsonString());

        await rig.RefusedAsync("DailyDealsBuyDailyDeal", Args(0, cycle), "dailyDealLimitReached");
        // Slot 0 is also sold out here, so this answer shows that the cycle is checked before the
        // purchase limit.
        await rig.RefusedAsync("DailyDealsBuyDailyDeal", Args(0, cycle - 1), "dailyDealStaleCycle");
        // Valid slots are 0 to 3; -1 and 4 are the nearest values outside on either side.
        await rig.RefusedAsync("DailyDealsBuyDailyDeal", Args(-1, cycle), "dailyDealUnknownSlot");
        await rig.RefusedAsync("DailyDealsBuyDailyDeal", Args(4, cycle), "dailyDealUnknownSlot");
        await rig.RefusedAsync("DailyDealsBuyDailyDeal", Args(2, cycle), "dailyDealNeedsVideo");
        // The slot costs 100 * 10 = 1,000 SC and only 450 are left after the first purchase.
        await rig.RefusedAsync("DailyDealsBuyDailyDeal", Args(3, cycle), "notEnoughCurrency");
        // A number sent as text is not converted. Cycle 1 is long past too, so the argument's type
        // is judged before the cycle.
        await rig.RefusedAsync("DailyDealsBuyDailyDeal", """{"slotId": "0", "cycle": 1}""", "InvalidArgument");
        await rig.RefusedAsync("DailyDealsBuyDailyDeal", """{"slotId": 0}""", "InvalidArgument");
    }

    [Fact]
    public async Task A_video_slot_grants_without_currency_within_its_allowance()
    {
        await using var rig = await StartAsync();
        var cycle = (await RecordAsync(rig))["currentDailyDealsCycle"]!.GetValue<int>();
        await rig.RefusedAsync("DailyDealsVideoForDailyWatched", Args(0, cycle), "dailyDealNotVideo");

        var reply = await rig.OkAsync("DailyDealsVideoForDailyWatched", Args(2, cycle));
        // No currency is charged, so the reply has no currency change to report.
        Assert.Null(reply["modifyCurrencyResponse"]);
        Assert.Equal(40, reply["rewards"]![0]!["count"]!.GetValue<int>());
        Assert.Equal(1, reply["newRewards"]!["buyCount"]!.GetValue<int>());
        Assert.Equal(540L, await rig.BalanceAsync("SC"));
        await rig.RefusedAsync("DailyDealsVideoForDailyWatched", Args(2, cycle), "dailyDealLimitReached");
        // A cycle ahead of the current one counts as stale too, and that answer comes before the
        // used-up allowance.
        await rig.RefusedAsync("DailyDealsVideoForDailyWatched", Args(2, cycle + 1), "dailyDealStaleCycle");
    }

    [Fact]
    public async Task The_early_renewal_redraws_once_a_period()
    {
        await using var rig = await StartAsync();
        var first = await RecordAsync(rig);
        var cycle = first["currentDailyDealsCycle"]!.GetValue<int>();
        // Leaves a count of 1 in slot 0 for the renewal to clear.
        await rig.OkAsync("DailyDealsBuyDailyDeal", Args(0, cycle));

        var renewed = await rig.OkAsync("DailyDealsRefreshDailyDeals", $$"""{"cycle": {{cycle}}}""");
        Assert.True(renewed["wasDailyDealsRefreshed"]!.GetValue<bool>());
        // Renewing redraws the slots within the same period; the cycle number moves only with the
        // clock.
        Assert.Equal(cycle, renewed["currentDailyDealsCycle"]!.GetValue<int>());
        Assert.All(renewed["dailyDeals"]!.AsArray(), s => Assert.Equal(0, s!["buyCount"]!.GetValue<int>()));
        Assert.Equal(renewed.ToJsonString(), (await RecordAsync(rig)).ToJsonString());
        await rig.RefusedAsync("DailyDealsRefreshDailyDeals", $$"""{"cycle": {{cycle}}}""", "dailyDealsAlreadyRefreshed");

        await rig.AdvanceAsync(TimeSpan.FromDays(1));
        // The renewal flag belongs to the period, so the next one starts with it cleared and can
        // be renewed once again.
        Assert.False((await RecordAsync(rig))["wasDailyDealsRefreshed"]!.GetValue<bool>());
        await rig.OkAsync("DailyDealsRefreshDailyDeals", $$"""{"cycle": {{cycle + 1}}}""");
    }

    /// <summary>
    /// Each row swaps one piece of the valid configuration for a bad one: the SC price that slot 1
    /// needs is removed, a range ends below its start (5 to 4), or a slot is priced in an unknown
    /// currency. The last text occurs in slots 0 and 3, and `Replace` changes both.
    /// </summary>
    [Theory]
    [InlineData("\"dailyBaseItemPrice\": {\"k\": [\"HC\", \"SC\"], \"v\": [10, 0.05]}", "\"dailyBaseItemPrice\": {\"k\": [\"HC\"], \"v\": [10]}", "'SC' has no price")]
    [InlineData("\"minValue\": 5, \"maxValue\": 5", "\"minValue\": 5, \"maxValue\": 4", "are not a range")]
    [InlineData("\"currency\": \"SC\", \"isAdOffer\": false}]}", "\"currency\": \"Gold\", \"isAdOffer\": false}]}", "'Gold' is not a currency")]
    public async Task A_bad_deals_configuration_stops_the_start_naming_the_key(string good, string bad, string message)
    {
        // `Replace` does nothing when the text is absent, so this check makes an edit to `Config`
        // that outdates a row fail here with a clear cause.
        Assert.Contains(good, Config);
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config.Replace(good, bad))));
        Assert.Contains("DailyDealsConfig", error.Message);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The rows cover a number too large for an int, null, a fraction and text. The row with the
    /// int limits is well formed, so it gets past parsing and fails on the cycle, ahead of its
    /// slot, which doesn't exist either.
    /// </summary>
    [Theory]
    [InlineData("DailyDealsBuyDailyDeal", """{"slotId": 1e40, "cycle": 1}""", "InvalidArgument")]
    [InlineData("DailyDealsBuyDailyDeal", """{"slotId": null, "cycle": 1}""", "InvalidArgument")]
    [InlineData("DailyDealsVideoForDailyWatched", """{"slotId": 2, "cycle": 1.5}""", "InvalidArgument")]
    [InlineData("DailyDealsBuyDailyDeal", """{"slotId": 2147483647, "cycle": -2147483648}""", "dailyDealStaleCycle")]
    [InlineData("DailyDealsRefreshDailyDeals", """{"cycle": 99999999999}""", "InvalidArgument")]
    [InlineData("DailyDealsRefreshDailyDeals", """{"cycle": "0"}""", "InvalidArgument")]
    public async Task Hostile_arguments_are_refused_and_write_nothing(string function, string parameters, string key)
    {
        await using var rig = await StartAsync();
        await rig.RefusedAsync(function, parameters, key);
        Assert.Equal(0u, rig.DataVersion);
    }

    [Fact]
    public async Task A_very_long_text_for_a_slot_is_refused_and_writes_nothing()
    {
        await using var rig = await StartAsync();
        // The value is built at run time, which an attribute argument can't be, so this case is a
        // test of its own and not another row of the theory above.
        await rig.RefusedAsync("DailyDealsBuyDailyDeal", "{\"slotId\": \"" + new string('9', 50_000) + "\", \"cycle\": 1}", "InvalidArgument");
        Assert.Equal(0u, rig.DataVersion);
    }
}
