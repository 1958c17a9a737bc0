/*
 * Checks chests from the shop purchase down to the random draw. The tests with a rig run on the
 * repository's own title data, read from disk and extended by TitleData with a simple chest, a
 * price without a chest and three arenas. They buy or claim chests through server functions and
 * compare reply, wallet and inventory. The tests without a rig call ChestsCatalogue, ChestPool and
 * ChestDraw directly with seeded random numbers, so their results repeat. Changes to the shipped
 * chests, prices or items can therefore change the expected figures here.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Features.Chests;
using Server.Tests.Guilds;

namespace Server.Tests.LiveOps;

/// <summary>
/// Chests on a manual clock over the repository's chests, shop prices, item catalogue and cosmetics: a chest bought for
/// gems at the player's arena level, the refusals that leave everything as it was, a claimed chest listed as its
/// contents under its id, the cards multiplier of the premium track, the draw's shares and a cosmetic granted twice.
/// </summary>
[ParallelSafe]
public sealed class ChestsServerTests
{
    /// <summary>
    /// The compiler fills in the path of this source file; three steps up from its folder, past
    /// LiveOps, Server.Tests and tests, is the repository's root. The source tree must therefore be
    /// present where the tests run.
    /// </summary>
    private static string Repository([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    /// <summary>
    /// Parsed anew on every call, so a caller may change the returned tree without affecting
    /// another test.
    /// </summary>
    private static JsonNode TitleFile(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(Repository(), "content", "server", "title-data", file)))!;

    /// <summary>
    /// Gives one member as text, "key": value, without braces, ready to be joined into a larger
    /// object.
    /// </summary>
    private static string Member(string file, string key) => "\"" + key + "\": " + TitleFile(file)[key]!.ToJsonString();

    // Level 1 of the track grants a gold chest, levels 2 and 3 the same cosmetic; the premium track multiplies cards by 1.5.
    private static readonly string BattlePass = LiveOpsRig.BattlePass
        .Replace("""{"rewardType": "Currency", "name": "SC", "count": 50}""", """{"rewardType": "Chest", "name": "Gold", "count": 1}""")
        .Replace("""{"rewardType": "Currency", "name": "SC", "count": 60}""", """{"rewardType": "Vanity", "name": "hat_top", "count": 1}""")
        .Replace("""{"rewardType": "Currency", "name": "SC", "count": 70}""", """{"rewardType": "Vanity", "name": "hat_top", "count": 1}""")
        .Replace("\"maxTokensMultiplierPremium\": 1,", "\"maxTokensMultiplierPremium\": 1, \"bonusMultipliers\": [{\"bonusName\": \"chestCardsBonus\", \"bonusMultiplier\": 1.5}],");

    /// <summary>
    /// The arena follows from the trophies: 150 reach venue 1, which means chest level 2, and 250
    /// reach venue 2, level 3. All prizes are zero, so the venues add nothing to the balances.
    /// </summary>
    private const string Venues = """
        "progressionConfig": {"venues": [
          {"venueId": 0, "requiredTrophies": 0, "winCurrencyPrize": [0], "bpTokensPerPlace": [0], "trophiesPerPlace": [0]},
          {"venueId": 1, "requiredTrophies": 100, "winCurrencyPrize": [0], "bpTokensPerPlace": [0], "trophiesPerPlace": [0]},
          {"venueId": 2, "requiredTrophies": 200, "winCurrencyPrize": [0], "bpTokensPerPlace": [0], "trophiesPerPlace": [0]}]}
        """;

    /// <summary>The repository's chests with "Ten" beside them (ten cards, no bonus card, 5 gems), which the shop also prices at "Ghost", a chest that does not exist.</summary>
    private static string TitleData()
    {
        var chests = TitleFile("chests.json")[ChestsCatalogue.TitleDataKey]!.AsObject();
        // One entry per level, because a chest is looked up by its id together with the level of
        // the player's arena.
        foreach (var level in new[] { 1, 2, 3 })
            chests["chestsWithRarityDraws"]!.AsArray().Add(JsonNode.Parse($$"""{"chestId": "Ten", "level": {{level}}, "nameLocaleKey": "", "icon": "", "prefabPath": "", "minSoftCurrency": 0, "maxSoftCurrency": 0, "cardsCount": 10, "possibleDraws": []}"""));
        var shop = TitleFile(Path.Combine("live-ops", "ShopConfig.json"))["ShopConfig"]!.AsObject();
        // A single price also serves higher levels: the refusal test buys this chest at level 3
        // and pays 5.
        shop["chestPrices"]!["Ten"] = new JsonArray(5);
        // Priced but not in the catalogue, which is how a purchase gets past the shop's check and
        // ends in chestUnknown.
        shop["chestPrices"]!["Ghost"] = new JsonArray(5);
        // Joined as text, so each part must be a bare member; the player starts with 600 gems
        // instead of 30.
        return "{" + LiveOpsRig.Common.Replace("\"HC\": 30", "\"HC\": 600") + ", \"BattlePassConfig\": " + BattlePass + ", " + Venues
            + ", \"chestsConfig\": " + chests.ToJsonString() + ", \"ShopConfig\": " + shop.ToJsonString()
            + ", " + Member(Path.Combine("live-ops", "InventoryConfig.json"), "InventoryConfig") + ", " + Member("vanity.json", "vanityConfig") + "}";
    }

    /// <summary>
    /// The added function lets a test set the trophies, and so the arena, without playing matches.
    /// </summary>
    private static Task<LiveOpsRig> StartAsync() => LiveOpsRig.StartAsync(TitleData(), functions: GuildsRig.SetTrophiesFunction);

    private static string Buy(string chestId) => $$"""{"chestId": "{{chestId}}"}""";

    /// <summary>
    /// Adds up the counts, since one entry can stand for several copies of a card; coins and
    /// cosmetics are left out.
    /// </summary>
    private static int Cards(JsonNode rewards) => rewards.AsArray().Where(r => r!["rewardType"]!.GetValue<string>() == "Item").Sum(r => r!["count"]!.GetValue<int>());

    [Fact]
    public async Task A_chest_bought_at_arena_level_two_costs_its_second_price_and_grants_cards_under_its_id_into_the_inventory()
    {
        await using var rig = await StartAsync();
        await rig.OkAsync("TestSetTrophies", """{"trophies": 150}""");
        var reply = await rig.OkAsync("ShopBuyChestForHardCurrency", Buy("Silver"));
        Assert.Equal(("HC", -90L), (reply["modifyCurrencyResponse"]!["currencyCode"]!.GetValue<string>(), reply["modifyCurrencyResponse"]!["change"]!.GetValue<long>()));
        // 600 - 90, the second price in the list for this chest.
        Assert.Equal(510, await rig.BalanceAsync("HC"));
        var rewards = reply["rewards"]!.AsArray();
        Assert.All(rewards, r => Assert.Equal("Silver", r!["source"]!.GetValue<string>()));
        // The chest is opened on purchase, so the list holds its contents and no entry for the
        // chest itself.
        Assert.DoesNotContain(rewards, r => r!["rewardType"]!.GetValue<string>() == "Chest");
        // Level 2 of the silver chest: ten cards, at least two rare and their coins, and the reply's user data shows them.
        Assert.Equal(10, Cards(reply["rewards"]!));
        // Single also requires that the coins come as one entry.
        var coins = rewards.Single(r => r!["name"]!.GetValue<string>() == "SC")!["count"]!.GetValue<int>();
        Assert.InRange(coins, 120, 240);
        Assert.Equal(500 + coins, await rig.BalanceAsync("SC"));
        var owned = reply["userData"]!["INVENTORY_UD"]!["ownedItems"]!.AsArray();
        // Each card's countAfterAdd must equal the amount owned in the same reply, so a client can
        // use either without asking again.
        foreach (var card in rewards.Where(r => r!["rewardType"]!.GetValue<string>() == "Item"))
            Assert.Equal(card!["countAfterAdd"]!.GetValue<long>(), owned.Single(o => o!["itemId"]!.GetValue<string>() == card["name"]!.GetValue<string>())!["amount"]!.GetValue<long>());
        Assert.NotNull(reply["userData"]!["C_UD"]);
    }

    /// <summary>
    /// The rows fail at different steps: Victory has no price, "Silver-2" is not an id the shop
    /// knows, Ghost has a price but no chest, and Gold has both but costs too much.
    /// </summary>
    [Theory]
    [InlineData("Victory", "shopChestNotForSale")]
    [InlineData("Silver-2", "shopChestNotForSale")]
    [InlineData("Ghost", "chestUnknown")]
    [InlineData("Gold", "notEnoughCurrency")]
    [InlineData("", "InvalidArgument")]
    public async Task A_refused_purchase_leaves_the_wallet_and_the_inventory_as_they_were(string chestId, string key)
    {
        await using var rig = await StartAsync();
        await rig.OkAsync("TestSetTrophies", """{"trophies": 250}""");
        // Gold at level 3 costs 300: with 250 gems left after the premium track's 350 the player is short.
        await rig.OkAsync("ShopBuyChestForHardCurrency", Buy("Ten"));
        await rig.OkAsync("BattlePassBuyPremiumForHardCurrency");
        // 600 - 5 for the chest - 500 for the premium track leaves 95, too little for Gold but not
        // the reason for the other refusals.
        Assert.Equal(95, await rig.BalanceAsync("HC"));
        await rig.RefusedAsync("ShopBuyChestForHardCurrency", Buy(chestId), key);
        // An id of the wrong type is refused too, not turned into text.
        await rig.RefusedAsync("ShopBuyChestForHardCurrency", """{"chestId": 7}""", "InvalidArgument");
    }

    [Fact]
    public async Task A_claimed_chest_is_listed_as_its_contents_under_its_id_and_the_premium_track_multiplies_its_cards()
    {
        await using var rig = await StartAsync();
        await rig.OkAsync("DebugBattlePassSetLevel", """{"level": 1}""");
        var claimed = await rig.OkAsync("BattlePassClaimReward", """{"level": 1, "premium": false}""");
        Assert.All(claimed.AsArray(), r => Assert.Equal("Gold", r!["source"]!.GetValue<string>()));
        // The player has no trophies and no premium track, so this is the plain content of a gold
        // chest of level 1.
        Assert.Equal(15, Cards(claimed));

        // Bought before the premium track as the measure: ten cards, not multiplied.
        Assert.Equal(10, Cards((await rig.OkAsync("ShopBuyChestForHardCurrency", Buy("Ten")))["rewards"]!));
        await rig.OkAsync("BattlePassBuyPremiumForHardCurrency");
        await rig.AdvanceAsync(TimeSpan.FromSeconds(1));
        // 10 x 1.5 is a whole number, so the result is certain and no chance rounding comes in.
        Assert.Equal(15, Cards((await rig.OkAsync("ShopBuyChestForHardCurrency", Buy("Ten")))["rewards"]!));
    }

    [Fact]
    public async Task A_cosmetic_granted_again_pays_the_coins_of_its_rarity_instead()
    {
        await using var rig = await StartAsync();
        // Level 3 makes both levels with the same cosmetic claimable.
        await rig.OkAsync("DebugBattlePassSetLevel", """{"level": 3}""");
        await rig.OkAsync("BattlePassClaimReward", """{"level": 2, "premium": false}""");
        var coins = await rig.BalanceAsync("SC");
        var again = await rig.OkAsync("BattlePassClaimReward", """{"level": 3, "premium": false}""");
        // The reply still lists the cosmetic and not the coins, so the payment shows only in the
        // balance.
        Assert.Equal("Vanity hat_top", string.Join("|", again.AsArray().Select(r => $"{r!["rewardType"]} {r["name"]}")));
        // "hat_top" is epic: 300 coins.
        Assert.Equal(coins + 300, await rig.BalanceAsync("SC"));
        var owned = (await rig.UserDataAsync())["VANITY_UD"]!["ownedVanities"]!.AsArray().Select(v => v!.GetValue<string>()).ToList();
        // Counts only entries equal to "hat_top", so other cosmetics the player owns do not
        // matter.
        Assert.Single(owned, "hat_top");
    }

    /// <summary>The repository's catalogue with every item dropping from the first arena on.</summary>
    private static ChestPool WholePool()
    {
        var items = TitleFile(Path.Combine("live-ops", "InventoryConfig.json"))["InventoryConfig"]!;
        // Sets the first arena on every item, also on those without the member; only this parsed
        // copy changes.
        foreach (var item in items["typeItems"]!.AsArray().SelectMany(t => t!["items"]!.AsArray()))
            item!["arenaChests"] = 0;
        return ChestPool.Parse(items.ToJsonString());
    }

    [Fact]
    public void Ten_thousand_gold_chests_keep_their_guaranteed_cards_and_spread_the_rest_by_the_weights_of_the_rarities_in_the_pool()
    {
        var catalogue = ChestsCatalogue.Parse(TitleFile("chests.json")[ChestsCatalogue.TitleDataKey]!.ToJsonString())!;
        var gold = catalogue.Find("Gold", 1)!;
        // For the gold chest's rare draw, Probability is read as a number of cards, not as a
        // chance.
        var guaranteedRares = (int)gold.PossibleDraws!.Single(d => d.Rarity == "rare").Probability;
        // Opens 10,000 gold chests from the pool and returns the share of each rarity among the
        // cards that were not guaranteed.
        double[] Shares(ChestPool pool)
        {
            var rarity = pool.For(1).ToDictionary(i => i.ItemId, i => i.Rarity);
            var counts = new Dictionary<string, long>();
            // The fixed seed gives the same draws on every run, so the tolerances below cannot
            // fail by chance.
            var random = new Random(53);
            for (var i = 0; i < 10_000; i++)
            {
                // A multiplier of 1 leaves the number of cards as configured; coins are filtered
                // out.
                var cards = ChestDraw.Draw(catalogue, pool, "Gold", 1, 1f, random)!.Where(r => r.RewardType == "Item").ToList();
                Assert.Equal(gold.CardsCount, cards.Sum(c => c.Count));
                // At least, not exactly, because the remaining cards can be rare as well.
                Assert.True(cards.Where(c => rarity[c.Name] == "rare").Sum(c => c.Count) >= guaranteedRares);
                foreach (var card in cards)
                    counts[rarity[card.Name]] = counts.GetValueOrDefault(rarity[card.Name]) + card.Count;
            }
            // The guaranteed rares are taken out of both the count and the total; otherwise they
            // would hide the weights being measured.
            counts["rare"] -= 10_000L * guaranteedRares;
            var rest = 10_000.0 * (gold.CardsCount - guaranteedRares);
            return new[] { "common", "rare", "epic", "legendary" }.Select(r => counts.GetValueOrDefault(r) / rest).ToArray();
        }
        double[] weights = [0.60, 0.30, 0.09, 0.01];
        var whole = Shares(WholePool());
        // The tolerance is a fifth of each weight, so a weight of 0.01 may come out between 0.008
        // and 0.012.
        for (var r = 0; r < 4; r++)
            Assert.InRange(whole[r], weights[r] * 0.8, weights[r] * 1.2);
        // The shipped first arena has no epic or legendary item: their weights go to common and rare, 60 : 30.
        var shipped = Shares(ChestPool.Parse(TitleFile(Path.Combine("live-ops", "InventoryConfig.json"))["InventoryConfig"]!.ToJsonString()));
        Assert.Equal((0.0, 0.0), (shipped[2], shipped[3]));
        // With two weights left, the common share is 0.60 / (0.60 + 0.30) = 2/3, here within 5
        // percent.
        Assert.InRange(shipped[0], 2.0 / 3 * 0.95, 2.0 / 3 * 1.05);
    }

    [Theory]
    // cards x multiplier: the whole part, and one more as often as the fraction says.
    [InlineData(10, 1.5f, 15, 15)]
    [InlineData(10, 1.25f, 12, 13)]
    [InlineData(4, 1f, 4, 4)]
    [InlineData(0, 3f, 0, 0)]
    public void The_cards_multiplier_gives_the_whole_part_and_the_fraction_as_a_chance(int cards, float multiplier, int low, int high)
    {
        var random = new Random(1);
        var drawn = Enumerable.Range(0, 400).Select(_ => ChestDraw.Cards(cards, multiplier, random)).ToList();
        // 10 x 1.25 = 12.5 gives 12 or 13 in about equal parts, so 400 draws show both; whole
        // products give one value, and the minimum equals the maximum.
        Assert.Equal((low, high), (drawn.Min(), drawn.Max()));
    }

    [Fact]
    public void A_chest_without_items_to_drop_stops_the_start_naming_it()
    {
        // "Empty" holds no cards and so needs no pool; only "Box" can be reported.
        var catalogue = """{"chestsWithRarityDraws": [{"chestId": "Box", "level": 1, "cardsCount": 2}, {"chestId": "Empty", "level": 1, "cardsCount": 0}]}""";
        // At level 1 nothing can drop: "bat_a" starts one arena later, and "bat_s" is a starter
        // item without an arena.
        var late = """{"typeItems": [{"type": "bat", "slotId": "0", "items": [{"itemId": "bat_a", "rarity": "common", "type": "bat", "upgradeType": "common", "arenaChests": 1}, {"itemId": "bat_s", "rarity": "common", "type": "bat", "upgradeType": "starter"}]}]}""";
        Assert.Equal("chest \"Box\" level 1 holds cards but the item catalogue \"InventoryConfig\" has none it can drop", ChestsCatalogue.CheckPools(catalogue, late));
        // Null means that no chest is in trouble: moving "bat_a" to the first arena gives "Box"
        // something to draw.
        Assert.Null(ChestsCatalogue.CheckPools(catalogue, late.Replace("\"arenaChests\": 1", "\"arenaChests\": 0")));
    }
}
