/*
 * Runs the shop and the daily deals against an in-process rig fed with title data read from the
 * repository. The first class calls server functions and compares replies, balances, the video
 * mission's counter and snapshots of the player's stored state. The second class works on two
 * levels: it draws deals directly from the parsed configuration with seeded random numbers, and it
 * buys deals through a rig with a larger starting purse. Tests start their own rig, so no player
 * state passes between them. The start-up tests edit the configuration as text and expect the
 * start to fail with a telling message.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;

namespace Server.Tests.LiveOps;

/// <summary>
/// The shop's server rules on a manual clock (periods of a day from 12:00 UTC; the clock starts at 12:00): coins and
/// gems for a video within the period's allowance, a renewal of the daily deals counted as a video, and the
/// remove-ads product bought through a signed receipt. Every refusal leaves what the player holds byte for byte.
/// </summary>
[ParallelSafe]
public sealed class ShopServerTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and three steps up from its folder lie
    /// at the repository root. Moving the file to another depth, or running where the sources are
    /// absent, breaks the lookup.
    /// </summary>
    private static string Repository([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    private static JsonNode TitleFile(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(Repository(), "content", "server", "title-data", file)))!;

    /// <summary>
    /// Builds a "key": value fragment to paste into the rig's title data object. Fragments are
    /// joined with commas by the caller, and a key missing from the file fails here with a null
    /// reference.
    /// </summary>
    private static string Member(string file, string key) => "\"" + key + "\": " + TitleFile(file)[key]!.ToJsonString();

    // A mission counting videos, so a test sees what the server counted as one.
    private const string Missions = """
        "DailyMissionsConfig": {"maxAdRefillsPerDay": 1, "autoRefillCooldown": 3600, "weeklyRewardsList": [],
          "dailySlotsData": [{"slotId": 0, "slotType": "easy", "unlockType": "none"}],
          "seasonalSlotsData": [],
          "dailyMissions": [{"missionId": 1, "slotType": "easy", "taskType": "WatchAd", "taskTargetName": "", "taskTargetCount": 99, "rewards": []}],
          "seasonalMissions": []}
        """;

    /// <summary>
    /// The mission section must be present for VideosCountedAsync to have a record to read, and the
    /// daily deals section for the renewal test.
    /// </summary>
    private static Task<LiveOpsRig> StartAsync() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra:
        Member(Path.Combine("live-ops", "ShopConfig.json"), "ShopConfig") + ", " + Member("store.json", "StoreCatalog") + ", " + Missions + ", " + DailyDealsServerTests.Config));

    private static string Video(string code) => $$"""{"currencyCode": "{{code}}"}""";

    /// <summary>
    /// Reads the first daily mission's counter. The configuration has one slot and one mission, so
    /// index 0 is the WatchAd mission, and its target of 99 lies far above the videos a test here
    /// watches.
    /// </summary>
    private static async Task<int> VideosCountedAsync(LiveOpsRig rig) =>
        (await rig.UserDataAsync())["DM_UD"]!["dailyMissionsProgress"]![0]!["progressCounter"]!.GetValue<int>();

    [Fact]
    public async Task Three_videos_a_period_pay_each_currency_the_fourth_is_refused_and_the_next_period_opens_again()
    {
        await using var rig = await StartAsync();
        // Taken before the first read of user data, so the comparison below shows that merely
        // reading the shop's record stores nothing.
        var before = rig.Snapshot();
        var record = (await rig.UserDataAsync())["shopUserData"]!;
        // A period nothing was done in is read, not written.
        Assert.Equal(before, rig.Snapshot());
        Assert.Empty(record["videosWatched"]!.AsObject());
        // RoundtripKind keeps the zone given in the text, so the conversion to UTC does not depend
        // on the zone of the machine running the test.
        var start = DateTime.Parse(record["lastVideoForCurrencyResetTime"]!.GetValue<string>(), null, System.Globalization.DateTimeStyles.RoundtripKind).ToUniversalTime();
        // Ticks count from a midnight, so the remainder by a day's ticks is the time of day.
        // Placing it on 1 January 1970 checks that the period starts at 12:00 UTC whatever its
        // date.
        Assert.Equal(new DateTime(1970, 1, 1, 12, 0, 0, DateTimeKind.Utc), new DateTime(start.Ticks % TimeSpan.TicksPerDay + new DateTime(1970, 1, 1).Ticks, DateTimeKind.Utc));

        for (var i = 1; i <= 3; i++)
        {
            var reply = await rig.OkAsync("ShopVideoForCurrencyWatched", Video("SC"));
            Assert.Equal(("Currency", "SC", 150, "shop_video"), (reply["rewardData"]!["rewardType"]!.GetValue<string>(), reply["rewardData"]!["name"]!.GetValue<string>(),
                reply["rewardData"]!["count"]!.GetValue<int>(), reply["rewardData"]!["source"]!.GetValue<string>()));
            // The reply carries the updated record too: the count for SC must read 1, 2 and 3
            // after the successive videos.
            Assert.Equal(i, reply["shopUserData"]!["videosWatched"]!["SC"]!.GetValue<int>());
        }
        // The account starts with 500 coins, and three videos at 150 bring it to 950. The fourth
        // video is refused although the period is still open.
        Assert.Equal(500 + 450, await rig.BalanceAsync("SC"));
        await rig.RefusedAsync("ShopVideoForCurrencyWatched", Video("SC"), "shopVideoLimitReached");

        // Gems have their own allowance.
        Assert.Equal(3, (await rig.OkAsync("ShopVideoForCurrencyWatched", Video("HC")))["rewardData"]!["count"]!.GetValue<int>());
        // The 30 starting gems plus the 3 just paid.
        Assert.Equal(33, await rig.BalanceAsync("HC"));
        // Three coin videos and one gem video make 4; the refused fourth coin video must not have
        // moved the mission.
        Assert.Equal(4, await VideosCountedAsync(rig));
        var pushed = (await rig.UserDataAsync())["shopUserData"]!;
        Assert.Equal((3, 1), (pushed["videosWatched"]!["SC"]!.GetValue<int>(), pushed["videosWatched"]!["HC"]!.GetValue<int>()));

        // From the 12:00 start, 23 hours lead to 11:00 the next day, still inside the period. One
        // more hour reaches 12:00 exactly, which already belongs to the next period, so this pair
        // pins the boundary.
        await rig.AdvanceAsync(TimeSpan.FromHours(23));
        await rig.RefusedAsync("ShopVideoForCurrencyWatched", Video("SC"), "shopVideoLimitReached");
        await rig.AdvanceAsync(TimeSpan.FromHours(1));
        // The counts are seen as empty on a plain read, before a video in the new period has been
        // paid.
        Assert.Empty((await rig.UserDataAsync())["shopUserData"]!["videosWatched"]!.AsObject());
        Assert.Equal(1, (await rig.OkAsync("ShopVideoForCurrencyWatched", Video("SC")))["shopUserData"]!["videosWatched"]!["SC"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("""{"currencyCode": "Gold"}""", "shopVideoUnknownCurrency")]
    [InlineData("""{"currencyCode": "sc"}""", "shopVideoUnknownCurrency")]
    [InlineData("""{"currencyCode": ""}""", "InvalidArgument")]
    [InlineData("""{"currencyCode": 7}""", "InvalidArgument")]
    [InlineData("""{"currencyCode": null}""", "InvalidArgument")]
    [InlineData("""{}""", "InvalidArgument")]
    public async Task A_video_for_no_offer_is_refused_and_writes_nothing(string parameters, string key)
    {
        await using var rig = await StartAsync();
        // Two refusals are told apart: a readable code with no offer, such as Gold, gives
        // shopVideoUnknownCurrency, while a number, a null or a missing member gives
        // InvalidArgument. The lower-case sc shows that codes match by exact case.
        await rig.RefusedAsync("ShopVideoForCurrencyWatched", parameters, key);
        // An over-long code of 50,000 letters is turned down as a bad argument, not looked up as
        // an unknown currency. The data version of 0 then covers both refusals.
        await rig.RefusedAsync("ShopVideoForCurrencyWatched", "{\"currencyCode\": \"" + new string('S', 50_000) + "\"}", "InvalidArgument");
        Assert.Equal(0u, rig.DataVersion);
    }

    [Fact]
    public async Task Renewing_the_daily_deals_counts_its_video_once()
    {
        await using var rig = await StartAsync();
        // The renewal names the cycle it was meant for, so the test first reads the current one
        // from the server.
        var cycle = (await rig.UserDataAsync())["dailyDealsUserData"]!["currentDailyDealsCycle"]!.GetValue<int>();
        await rig.OkAsync("DailyDealsRefreshDailyDeals", $$"""{"cycle": {{cycle}}}""");
        Assert.Equal(1, await VideosCountedAsync(rig));
        // Repeating the renewal for the same cycle is refused, and the counter staying at 1 shows
        // that the refusal came without counting a second video.
        await rig.RefusedAsync("DailyDealsRefreshDailyDeals", $$"""{"cycle": {{cycle}}}""", "dailyDealsAlreadyRefreshed");
        Assert.Equal(1, await VideosCountedAsync(rig));
    }

    [Fact]
    public async Task Removing_ads_is_a_real_money_product_that_grants_nothing_and_makes_the_player_a_payer()
    {
        await using var rig = await StartAsync();
        // Balances are read before the purchase, so the check compares against the player's real
        // holdings and not against fixed starting amounts.
        var coins = await rig.BalanceAsync("SC");
        var gems = await rig.BalanceAsync("HC");
        var reply = await StoreServerTests.BuyAsync(rig, "halvessa_remove_ads");
        // A new player has spent nothing, so the sum after one purchase is the product's own
        // price.
        Assert.Equal(2.99m, reply["userData"]!["profileUserData"]!["moneySpent"]!.GetValue<decimal>());
        Assert.Equal((coins, gems), (await rig.BalanceAsync("SC"), await rig.BalanceAsync("HC")));
    }

    [Theory]
    [InlineData("\"videoForCurrencyResetTime\": 86400", "\"videoForCurrencyResetTime\": 0", "videoForCurrencyResetTime")]
    [InlineData("\"SC\": {\"amount\": 150", "\"SC\": {\"amount\": 0", "videoForCurrency.SC")]
    [InlineData("\"SC\": {\"amount\": 150", "\"Gold\": {\"amount\": 150", "videoForCurrency.Gold")]
    public async Task A_bad_video_offer_stops_the_start_naming_it(string good, string bad, string message)
    {
        // Member yields compact JSON, while the cases are written with a space after colons and
        // before a following key. This turns "SC":{"amount":150 into "SC": {"amount": 150, so the
        // text of a case can be found.
        var shop = Member(Path.Combine("live-ops", "ShopConfig.json"), "ShopConfig").Replace(" ", "").Replace(":", ": ").Replace(",\"", ", \"");
        // Without this check, a changed shop file would make the replacement below do nothing, and
        // the test would fail without saying why.
        Assert.Contains(good, shop);
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: shop.Replace(good, bad))));
        Assert.Contains("ShopConfig", error.Message);
        // The message must name the broken entry besides the section, for instance
        // videoForCurrency.SC for an amount of 0.
        Assert.Contains(message, error.Message);
    }
}

/// <summary>
/// The daily deals of components over the repository's deals, catalogue and chests: the draw by rarity, the prices by
/// rarity and count, slots that stay what they are through an upgrade or a chest, and the slots locked by venue.
/// </summary>
[ParallelSafe]
public sealed class ComponentDealsServerTests
{
    private static string Repository([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    private static JsonNode TitleFile(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(Repository(), "content", "server", "title-data", file)))!;

    private static string Member(string file, string key) => "\"" + key + "\": " + TitleFile(file)[key]!.ToJsonString();

    /// <summary>
    /// Takes the inner object out of its DailyDealsConfig wrapper before deserializing, because the
    /// type describes the section's content and not the file.
    /// </summary>
    private static Features.DailyDeals.DailyDealsConfig Config() =>
        System.Text.Json.JsonSerializer.Deserialize<Features.DailyDeals.DailyDealsConfig>(TitleFile(Path.Combine("live-ops", "DailyDealsConfig.json"))["DailyDealsConfig"]!.ToJsonString())!;

    private static Economy.ChestPool Pool() => Economy.ChestPool.Parse(TitleFile(Path.Combine("live-ops", "InventoryConfig.json"))["InventoryConfig"]!.ToJsonString());

    /// <summary>
    /// The replacements raise the starting purse to 600 gems and 5,000 coins so the tests can pay
    /// for chests, deals and upgrades. They search for a space after the colon, which the compact
    /// values coming from Member do not have.
    /// </summary>
    private static Task<LiveOpsRig> StartAsync() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: string.Join(", ",
        Member(Path.Combine("live-ops", "DailyDealsConfig.json"), "DailyDealsConfig"), Member(Path.Combine("live-ops", "InventoryConfig.json"), "InventoryConfig"),
        Member(Path.Combine("live-ops", "ShopConfig.json"), "ShopConfig"), Member("chests.json", "chestsConfig"), Member("vanity.json", "vanityConfig")))
        .Replace("\"HC\": 30", "\"HC\": 600").Replace("\"SC\": 500", "\"SC\": 5000"));

    [Fact]
    public void Slot_three_draws_epic_and_legendary_components_by_their_chances_over_ten_thousand_periods()
    {
        var config = Config();
        var (pool, prices) = (Pool(), config.BasePrices());
        var candidate = config.DailyDealsSlots[3].Rewards[0];
        var rarities = new Dictionary<string, int>();
        // Serves to look up the rarity of a drawn item by its id; a draw from outside this set
        // makes the lookup below throw, which fails the test.
        var items = Pool().For(2).ToDictionary(i => i.ItemId);
        for (var seed = 0; seed < 10_000; seed++)
        {
            // A new Random per seed makes the 10,000 draws repeatable, so the measured share is
            // the same on each run and the test cannot fail by chance.
            var slot = Features.DailyDeals.DailyDealsModule.DrawItem(config, candidate, 3, pool, prices, new Random(seed));
            var rarity = items[slot.RewardData.Name!].Rarity;
            rarities[rarity] = rarities.GetValueOrDefault(rarity) + 1;
            // The price of that many copies in the rarity's currency: epic 300 coins, legendary 20 gems a copy.
            var (currency, each, low, high) = rarity == "epic" ? ("SC", 300, 1, 2) : ("HC", 20, 1, 1);
            Assert.Equal(currency, slot.Currency);
            Assert.InRange(slot.RewardData.Count, low, high);
            // Two epic copies must cost 2 × 300 = 600 coins, and a single legendary copy 20 gems.
            Assert.Equal(slot.RewardData.Count * each, slot.Price);
        }
        // Exact equality means both rarities turned up and no third one did. Sorting is needed
        // because a dictionary promises no key order.
        Assert.Equal(["epic", "legendary"], rarities.Keys.Order());
        // Between 1,800 and 2,200 of the 10,000 draws must be legendary, which leaves two points
        // either side of a fifth.
        Assert.InRange(rarities["legendary"] / 10_000.0, 0.18, 0.22);
    }

    [Fact]
    public void The_first_slots_sell_rare_components_of_the_first_venue_and_the_video_deal_is_free()
    {
        var config = Config();
        var (pool, prices) = (Pool(), config.BasePrices());
        var first = Pool().For(1).ToDictionary(i => i.ItemId);
        for (var seed = 0; seed < 500; seed++)
        {
            // The remainder by 3 spreads the seeds over slots 0, 1 and 2: seed 4, for example,
            // draws slot 1.
            var slot = Features.DailyDeals.DailyDealsModule.DrawItem(config, config.DailyDealsSlots[seed % 3].Rewards[0], seed % 3, pool, prices, new Random(seed));
            Assert.Equal("rare", first[slot.RewardData.Name!].Rarity);
            Assert.InRange(slot.RewardData.Count, 2, 4);
            // At 100 coins a copy, the two to four copies cost from 200 to 400 coins.
            Assert.Equal(("SC", slot.RewardData.Count * 100), (slot.Currency, slot.Price));
            var video = Features.DailyDeals.DailyDealsModule.DrawItem(config, config.DailyDealsSlots[5].Rewards[0], 5, pool, prices, new Random(seed));
            Assert.Equal(("", 0, "Item"), (video.Currency, video.Price, video.RewardData.RewardType));
        }
    }

    [Fact]
    public async Task The_six_slots_stay_the_same_through_a_chest_in_one_period_and_a_locked_slot_is_refused()
    {
        await using var rig = await StartAsync();
        var before = (await rig.UserDataAsync())["dailyDealsUserData"]!;
        var slots = before["dailyDeals"]!.AsArray();
        Assert.Equal(6, slots.Count);
        Assert.All(slots, s => Assert.Equal("Item", s!["rewardData"]!["rewardType"]!.GetValue<string>()));
        // A chest brings copies of components; the deals do not follow the inventory.
        await rig.OkAsync("ShopBuyChestForHardCurrency", """{"chestId": "Silver"}""");
        // Comparing the whole record as text also catches a changed price, count or cycle, not
        // just a swapped item.
        Assert.Equal(before.ToJsonString(), (await rig.UserDataAsync())["dailyDealsUserData"]!.ToJsonString());

        var cycle = before["currentDailyDealsCycle"]!.GetValue<int>();
        foreach (var locked in new[] { 3, 4, 5 })
        {
            // Both ways of taking a deal are tried on the locked slots, so the lock cannot be
            // passed by asking for the video deal instead of the purchase.
            await rig.RefusedAsync("DailyDealsBuyDailyDeal", $$"""{"slotId": {{locked}}, "cycle": {{cycle}}}""", "dailyDealLocked");
            await rig.RefusedAsync("DailyDealsVideoForDailyWatched", $$"""{"slotId": {{locked}}, "cycle": {{cycle}}}""", "dailyDealLocked");
        }
        // Slot 0 is a rare component for coins: its copies reach the inventory.
        var reply = await rig.OkAsync("DailyDealsBuyDailyDeal", $$"""{"slotId": 0, "cycle": {{cycle}}}""");
        var item = slots[0]!["rewardData"]!["name"]!.GetValue<string>();
        Assert.Equal(item, reply["rewards"]![0]!["name"]!.GetValue<string>());
        // Single fails both when the item never reached the inventory and when it was stored as
        // two entries instead of one with a larger amount.
        var owned = (await rig.UserDataAsync())["INVENTORY_UD"]!["ownedItems"]!.AsArray().Single(o => o!["itemId"]!.GetValue<string>() == item)!;
        // At least, not exactly: the chest opened earlier may have brought copies of the same
        // component.
        Assert.True(owned["amount"]!.GetValue<long>() >= slots[0]!["rewardData"]!["count"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_deal_of_a_component_held_at_its_last_level_is_refused()
    {
        await using var rig = await StartAsync();
        var record = (await rig.UserDataAsync())["dailyDealsUserData"]!;
        var (cycle, item) = (record["currentDailyDealsCycle"]!.GetValue<int>(), record["dailyDeals"]![0]!["rewardData"]!["name"]!.GetValue<string>());
        // A rare component's four upgrades take 29 copies and 1,270 coins.
        await rig.OkAsync("DebugInventoryGrantItem", $$"""{"itemId": "{{item}}", "count": 29}""");
        // Three upgrades spend 2 + 4 + 8 = 14 of the 29 copies, which leaves the 15 needed for the
        // fourth.
        for (var level = 1; level <= 3; level++)
            await rig.OkAsync("InventoryUpgradeItem", $$"""{"itemId": "{{item}}"}""");
        // One level short of the last, the deal still sells.
        await rig.OkAsync("DailyDealsBuyDailyDeal", $$"""{"slotId": 0, "cycle": {{cycle}}}""");
        // The fourth upgrade reaches the last level. The same deal in the same cycle, sold a
        // moment ago, is now refused, so the refusal comes from the level.
        await rig.OkAsync("InventoryUpgradeItem", $$"""{"itemId": "{{item}}"}""");
        await rig.RefusedAsync("DailyDealsBuyDailyDeal", $$"""{"slotId": 0, "cycle": {{cycle}}}""", "dailyDealMaxed");
    }

    [Fact]
    public async Task A_deal_s_copies_past_what_the_component_can_still_use_are_paid_as_coins()
    {
        await using var rig = await StartAsync();
        var record = (await rig.UserDataAsync())["dailyDealsUserData"]!;
        var slot = record["dailyDeals"]![0]!;
        var (cycle, item, count, price) = (record["currentDailyDealsCycle"]!.GetValue<int>(), slot["rewardData"]!["name"]!.GetValue<string>(),
            slot["rewardData"]!["count"]!.GetValue<int>(), slot["price"]!.GetValue<int>());
        // A rare component at level 0 can still use 2 + 4 + 8 + 15 = 29 copies: with 28 held, one more is kept.
        await rig.OkAsync("DebugInventoryGrantItem", $$"""{"itemId": "{{item}}", "count": 28}""");
        // Read after the grant and before the purchase, so the difference is the deal alone. With
        // 3 copies at 300 coins, one is kept and two pay 10 each: the balance falls by 300 - 20 =
        // 280.
        var coins = await rig.BalanceAsync("SC");
        await rig.OkAsync("DailyDealsBuyDailyDeal", $$"""{"slotId": 0, "cycle": {{cycle}}}""");
        var owned = (await rig.UserDataAsync())["INVENTORY_UD"]!["ownedItems"]!.AsArray().Single(o => o!["itemId"]!.GetValue<string>() == item)!;
        Assert.Equal(29, owned["amount"]!.GetValue<int>());
        // The rest, at the rare type's 10 coins a copy.
        Assert.Equal(coins - price + (count - 1) * 10, await rig.BalanceAsync("SC"));
    }

    [Fact]
    public async Task A_component_rarity_without_a_price_or_an_item_stops_the_start()
    {
        var deals = Member(Path.Combine("live-ops", "DailyDealsConfig.json"), "DailyDealsConfig");
        var catalogue = Member(Path.Combine("live-ops", "InventoryConfig.json"), "InventoryConfig");
        // Sets the middle price, that of the epic rarity, to 0. The inequality check below guards
        // against a replacement that found nothing.
        var noPrice = deals.Replace("\"v\":[100,300,20]", "\"v\":[100,0,20]");
        Assert.NotEqual(deals, noPrice);
        // The catalogue goes in unchanged here, and the deals go in unchanged in the second half,
        // so the two starts differ from the good data in one place each.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: noPrice + ", " + catalogue)));
        Assert.Contains("'epic' has no price above 0", error.Message);
        // No legendary component drops in the first two venues: slot 3's legendaries have nothing to draw.
        var noLegendary = catalogue.Replace("\"rarity\":\"legendary\",", "\"rarity\":\"epic\",");
        Assert.NotEqual(catalogue, noLegendary);
        error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: deals + ", " + noLegendary)));
        Assert.Contains("no legendary item of the catalogue", error.Message);
    }
}
