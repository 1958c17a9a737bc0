/*
 * Checks that live-ops records survive the trip between the server's System.Text.Json and the
 * game's own Json class. Each entry of Rows builds a server record as text, shows what the game
 * reads from it as one line, and gives the line expected. The theory runs once for each key: it
 * wraps the text under that key, compares the game's line, and checks the log for errors. Where a
 * row has a Back function, the game's record is also written out and read by the server again.
 * Adding such a row means adding its type to Deserialize too.
 */
using System.Globalization;
using System.Text.Json;
using JsonSerializer = System.Text.Json.JsonSerializer;
using System.Text.Json.Nodes;
using Server.Features.BattlePass;
using Server.Features.Currencies;
using Server.Features.DailyDeals;
using Server.Features.DailyMissions;
using Server.Features.DailyRewards;
using Server.Features.Inventory;
using Server.Economy;
using Server.Features.Seasons;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.DailyDeals;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Seasons;
using Veltrane.Serialization.Json;

namespace Backend.Tests.Contract;

/// <summary>
/// Each pushed live-ops record as the server writes it, read by the game's record under its user-data key, and the
/// game's text read back by the server's record to the same record: packed flag lists with bit 31 set, a
/// modifications dictionary, and every date, which must name the same instant in any time zone.
/// </summary>
[Collection("Engine")]
public sealed class LiveOpsRecordsContractTests : IDisposable
{
    /// <summary>
    /// Marked as UTC, so the expected lines can hold a fixed "2026-06-22T12:34:56Z" whatever zone
    /// the machine is in. Minutes and seconds are not zero, so a reader that cut the time down to
    /// the day or hour would be noticed.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 6, 22, 12, 34, 56, DateTimeKind.Utc);
    /// <summary>
    /// A second instant a week before Noon, for records with two dates: had both been equal,
    /// swapped fields would go unseen.
    /// </summary>
    private static readonly DateTime Monday = new(2026, 6, 15, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xunit builds a new instance for each key, so every case has its own BoundEngine. The test
    /// searches its log for errors that name the key.
    /// </summary>
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    /// <summary>A record: its key, the server's text, what the game reads from it, and the server's record for the game's text (null when the game never writes it).</summary>
    public sealed record Row(string Key, Func<string> Server, Func<Veltrane.PropertyTree, string> Game, string Expected, Func<string, string>? Back);

    /// <summary>
    /// The theory is given only the key and looks the row up itself, because a row holds delegates,
    /// while a string is easy to list and show as a test name. This is computed on each access:
    /// with an initializer it would run before Rows, which is declared below it, and find null.
    /// </summary>
    public static TheoryData<string> Keys => new(Rows.Select(r => r.Key));

    /// <summary>
    /// Keys must be unique, since the test finds its row with Single. The text builders are
    /// delegates and run inside the test, so one that throws fails its own case and not the setup
    /// of the whole class. Several rows carry numbers past 32 bits, such as 5000000000 in the
    /// wallet and 3000000000 in the claim history, which a reader using int would lose. The daily
    /// missions row leaves the second slot's refill date unset, and the line shows
    /// DateTime.MinValue as "never" instead of converting it between zones.
    /// </summary>
    private static readonly Row[] Rows =
    [
        new("battlePassUserData", () =>
        {
            // The counters 40, 3, 1, 120 and 2 all differ, so two fields mixed up between server
            // and game change the line.
            var state = new BattlePassState { Experience = 40, Level = 3, ClaimedRepeatables = 1, IsPremiumActive = true, Tokens = 120, LastTokensCalculationTime = Noon, PremiumActiveTimes = 2 };
            // Flag 31 is the top bit of a 32-bit number, the one that makes a signed value
            // negative, and 33 lies beyond the first 32 flags. Flag 0 covers the lowest bit. The
            // game must unpack them to "free 0,31,33".
            foreach (var level in new[] { 0, 31, 33 })
                state.ClaimedFreeRewards.Set(level, true);
            // Here the top bit stands alone, so this list fails by itself if the sign is
            // mishandled. It also differs from the free list, which would reveal the two being
            // swapped.
            state.ClaimedPremiumRewards.Set(31, true);
            // The server calls the number Value and the game calls it bonusMultiplier, so only the
            // JSON key holds the two together. The game's side takes the entry with Single, which
            // throws if the list arrives empty or doubled.
            state.MaxTokensMultipliers.Add(new BonusMultiplier { BonusName = "premium", Value = 2 });
            // Keys and Values belong together by position: 3 goes with the chest and 40 with the
            // currency. The game reads them as key and value pairs, giving
            // "3=Chest/Victory/1,40=Currency/HC/5", so both lists must have the same length and
            // order.
            state.FreeRewardModifications = new KeyedList<int, RewardEntry> { Keys = [3, 40], Values = [new() { RewardType = "Chest", Name = "Victory", Count = 1 }, new() { RewardType = "Currency", Name = "HC", Count = 5 }] };
            return JsonSerializer.Serialize(state);
        }, tree => Read<BattlePassUserData>(tree, "battlePassUserData", d =>
            $"{d.experience} {d.level} {d.claimedRepeatables} {d.isPremiumActive} {d.tokens} {d.premiumActiveTimes} {Date(d.lastTokensCalculationTime)} " +
            $"free {Set(d.claimedFreeRewards)} premium {Set(d.claimedPremiumRewards)} x{d.maxTokensMultipliers.Single().bonusMultiplier} {d.maxTokensMultipliers.Single().bonusName} " +
            $"mods {string.Join(",", d.freeRewardModifications.Select(m => $"{m.Key}={m.Value.rewardType}/{m.Value.name}/{m.Value.count}"))}"),
            "40 3 1 True 120 2 2026-06-22T12:34:56Z free 0,31,33 premium 31 x2 premium mods 3=Chest/Victory/1,40=Currency/HC/5",
            text => JsonSerializer.Serialize(JsonSerializer.Deserialize<BattlePassState>(text))),
        new("DM_UD", () => JsonSerializer.Serialize(new DailyMissionsState
        {
            CollectedWeeklyTokens = 25, WeeklyChallengeStart = Monday, CollectedWeeklyRewards = [true, false], AvailableAdRefillsCount = 2, LastDailyMissionsRefresh = Noon.Date.AddHours(12),
            RerollTypesHistory = ["PlayMatches"],
            DailyMissionsProgress = [new() { SlotId = 0, Unlocked = true, MissionId = 7, ProgressCounter = 2, RewardCollected = true, LastRefillStart = Noon, AvailableAdRefillsCount = 1 }, new() { SlotId = 1, MissionId = 3 }],
            SeasonalMissionsProgress = [new() { SlotId = 4, Unlocked = true, MissionId = 20 }],
        }), tree => Read<DailyMissionsUserData>(tree, "DM_UD", d =>
            $"{d.collectedWeeklyTokens} {Date(d.weeklyChallengeStart)} {string.Join(",", d.collectedWeeklyRewards)} {d.availableAdRefillsCount} {Date(d.lastDailyMissionsRefresh)} {string.Join(",", d.rerollTypesHistory)} " +
            string.Join(" ", d.dailyMissionsProgress.Concat(d.seasonalMissionsProgress).Select(p => $"[{p.slotId} {p.unlocked} {p.missionId} {p.progressCounter} {p.rewardCollected} {(p.lastRefillStart == DateTime.MinValue ? "never" : Date(p.lastRefillStart))} {p.availableAdRefillsCount}]"))),
            "25 2026-06-15T12:00:00Z True,False 2 2026-06-22T12:00:00Z PlayMatches [0 True 7 2 True 2026-06-22T12:34:56Z 1] [1 False 3 0 False never 0] [4 True 20 0 False never 0]",
            text => JsonSerializer.Serialize(JsonSerializer.Deserialize<DailyMissionsState>(text))),
        new("dailyRewardsUserData", () => JsonSerializer.Serialize(new DailyRewardsState { CurrentVariant = 1, CurrentClaimHistory = [20_625, 20_626, 3_000_000_000], DayStreak = 2 }),
            tree => Read<DailyRewardsUserData>(tree, "dailyRewardsUserData", d => $"{d.CurrentVariant} {string.Join(",", d.CurrentClaimHistory!)} {d.DayStreak}"),
            "1 20625,20626,3000000000 2",
            text => JsonSerializer.Serialize(JsonSerializer.Deserialize<DailyRewardsState>(text))),
        new("C_UD", () => Wallet.ToUserData(new WalletState { Balances = { ["SC"] = 5_000_000_000, ["HC"] = 30 }, Credited = new() { ["SC"] = 6_000_000_000 } }).ToJsonString(),
            tree => Read<CurrencyUserData>(tree, "C_UD", d => string.Join(",", d.balances.Select(b => $"{b.Key}={b.Value}")) + " credited " + string.Join(",", d.credited.Select(b => $"{b.Key}={b.Value}"))),
            "HC=30,SC=5000000000 credited HC=30,SC=6000000000", null),
        new("INVENTORY_UD", () =>
        {
            // A new record already has "default_1", both as a set that can be indexed and as the
            // equipped set; the expected line begins with that name although nothing here assigns
            // it.
            var record = new InventoryRecord();
            record.EquippedSets["default_1"].AddRange(["bat_oak", "ball_red"]);
            // An empty set has to survive as an empty list. It appears in the expected line as
            // "set_2:" with nothing after the colon.
            record.EquippedSets["set_2"] = [];
            // Owned returns the entry held by the record and adds one when the item is new. The
            // next line therefore changes the same entry, and the two together read bat_oak/3/2.
            // The order of first calls becomes the order of ownedItems.
            record.Owned("bat_oak").Amount = 3;
            record.Owned("bat_oak").Level = 2;
            // The level is left alone here and must reach the game as 0, giving ball_red/1/0.
            record.Owned("ball_red").Amount = 1;
            // Listed in the opposite order to the owned items, so a reader that sorted this list
            // or filled it from the other would be noticed.
            record.SeenItems.AddRange(["ball_red", "bat_oak"]);
            return JsonSerializer.Serialize(record);
        }, tree => Read<InventoryUserData>(tree, "INVENTORY_UD", d =>
            $"{d.equippedSet} {string.Join(" ", d.equippedSets.Select(s => s.Key + ":" + string.Join(",", s.Value)))} {string.Join(",", d.ownedItems.Select(o => $"{o.itemId}/{o.amount}/{o.level}"))} seen {string.Join(",", d.seenItems)}"),
            "default_1 default_1:bat_oak,ball_red set_2: bat_oak/3/2,ball_red/1/0 seen ball_red,bat_oak",
            text => JsonSerializer.Serialize(JsonSerializer.Deserialize<InventoryRecord>(text))),
        // Not pushed: the cancel and reset replies carry it; its interval starts are dates as 64-bit ticks.
        new("mysteryRewards", () => JsonSerializer.Serialize(new Server.Features.MysteryRewards.MysteryRewardsState
        {
            PendingReward = new() { RewardType = "Currency", Name = "SC", Count = 150, Source = "mysteryReward" }, MysteryCounter = 3,
            MysteryIntervalStartTicks = Noon.Ticks, MysteryRewardsThisInterval = 1, ExtraGoldIntervalStartTicks = Monday.Ticks, ExtraGoldThisInterval = 2,
        }), tree => Read<Tarvik.Backend.MysteryRewards.MysteryRewardsUserData>(tree, "mysteryRewards", d =>
            $"{d.pendingReward!.rewardType}/{d.pendingReward.name}/{d.pendingReward.count}/{d.pendingReward.source} {d.mysteryCounter} {Date(new DateTime(d.mysteryIntervalStartTicks, DateTimeKind.Utc))} {d.mysteryRewardsThisInterval} " +
            $"{Date(new DateTime(d.extraGoldIntervalStartTicks, DateTimeKind.Utc))} {d.extraGoldThisInterval}"),
            "Currency/SC/150/mysteryReward 3 2026-06-22T12:34:56Z 1 2026-06-15T12:00:00Z 2", null),
        new("SS_UD", () => JsonSerializer.Serialize(new Server.Features.Skillshot.SkillshotUserData
        {
            CurrentCycle = 177, NextSkillshotTicks = Noon.Ticks, PremiumChargesLeft = 6, AdChargesLeft = 1, AdsLeftToWatch = 2,
            ClaimedRewards = [new() { ModeName = "Heavy", Premium = false, RewardsIndexes = [0, 1] }, new() { ModeName = "Heavy", Premium = true, RewardsIndexes = [0] }],
            PendingReward = new() { ModeName = "Heavy", RewardIndex = 1, Premium = false, Reward = new() { RewardType = "Chest", Name = "Support", Count = 1 } },
        }), tree => Read<Tarvik.Backend.Skillshot.SkillshotUserData>(tree, "SS_UD", d =>
            $"{d.currentCycle} {Date(new DateTime(d.nextSkillshotTicks, DateTimeKind.Utc))} {d.premiumChargesLeft} {d.adChargesLeft} {d.adsLeftToWatch} " +
            $"{string.Join(" ", d.claimedRewards!.Select(c => $"{c.modeName}/{c.premium}/{string.Join(",", c.rewardsIndexes!)}"))} " +
            $"pending {d.pendingReward!.modeName}/{d.pendingReward.rewardIndex}/{d.pendingReward.premium}/{d.pendingReward.reward!.rewardType}/{d.pendingReward.reward.name}/{d.pendingReward.reward.count}"),
            "177 2026-06-22T12:34:56Z 6 1 2 Heavy/False/0,1 Heavy/True/0 pending Heavy/1/False/Chest/Support/1",
            text => JsonSerializer.Serialize(JsonSerializer.Deserialize<Server.Features.Skillshot.SkillshotUserData>(text))),
        new("dailyDealsUserData", () => JsonSerializer.Serialize(new DailyDealsState
        {
            LastDailyDealsResetTime = Noon.ToString("o", CultureInfo.InvariantCulture), CurrentDailyDealsCycle = 20_626, WasDailyDealsRefreshed = true,
            DailyDeals = [new() { RewardData = new() { RewardType = "Currency", Name = "HC", Count = 5 }, Currency = "SC", Price = 50, BuyCount = 1 }, new() { RewardData = new() { RewardType = "Chest", Name = "Support", Count = 1 } }],
        }), tree => Read<DailyDealsUserData>(tree, "dailyDealsUserData", d =>
            $"{d.lastDailyDealsResetTime} {d.currentDailyDealsCycle} {d.wasDailyDealsRefreshed} " +
            string.Join(" ", d.dailyDeals!.Select(s => $"{s.rewardData!.rewardType}/{s.rewardData.name}/{s.rewardData.count}/{s.currency}/{s.price}/{s.buyCount}/{s.IsFree()}"))),
            "2026-06-22T12:34:56.0000000Z 20626 True Currency/HC/5/SC/50/1/False Chest/Support/1//0/0/True",
            text => JsonSerializer.Serialize(JsonSerializer.Deserialize<DailyDealsState>(text))),
        // The purchase reply, read by the game's record.
        new("dailyDealBuyReply", () => DailyDealsModule.ReplyRecord([new() { RewardType = "Currency", Name = "HC", Count = 5, Source = "daily_deal", CountBeforeAdd = 30, CountAfterAdd = 35 }],
                new JsonObject { ["currencyCode"] = "SC", ["change"] = -5_000_000_000L }, new() { RewardData = new() { RewardType = "Currency", Name = "HC", Count = 5 }, Currency = "SC", Price = 50, BuyCount = 1 }).ToJsonString(),
            tree => Read<DailyDealBuyResponse>(tree, "dailyDealBuyReply", d =>
                $"{string.Join(",", d.rewards!.Select(r => $"{r.rewardType}/{r.name}/{r.count}/{r.source}"))} {d.modifyCurrencyResponse!.currencyCode} {d.modifyCurrencyResponse.change} {d.newRewards!.rewardData!.name}/{d.newRewards.price}/{d.newRewards.buyCount}"),
            "Currency/HC/5/daily_deal SC -5000000000 HC/50/1", null),
        new("freeRewardsUserData", () => JsonSerializer.Serialize(new Server.Features.FreeRewards.FreeRewardsUserData
        {
            VideosWatched = 4, CurrentFreeRewardsTier = 1, CurrentFreeRewardsCycle = 2, LastFreeRewardsResetTime = Noon, ClaimedRewards = 3,
        }), tree => Read<Tarvik.Backend.FreeRewards.FreeRewardsUserData>(tree, "freeRewardsUserData", d =>
            $"{d.videosWatched} {d.currentFreeRewardsTier} {d.currentFreeRewardsCycle} {Date(d.lastFreeRewardsResetTime)} {d.claimedRewards}"),
            "4 1 2 2026-06-22T12:34:56Z 3",
            text => JsonSerializer.Serialize(JsonSerializer.Deserialize<Server.Features.FreeRewards.FreeRewardsUserData>(text))),
        new("freeRewardsReply", () => JsonSerializer.Serialize(new Server.Features.FreeRewards.FreeRewardsReply
        {
            Rewards = [new() { RewardType = "Chest", Name = "Victory", Count = 1, Source = "video_chest" }, new() { RewardType = "Currency", Name = "SC", Count = 40, Source = "video_chest", CountBeforeAdd = 10, CountAfterAdd = 50 }],
            FreeRewardsUserData = new() { VideosWatched = 1, LastFreeRewardsResetTime = Noon },
        }), tree => Read<Tarvik.Backend.FreeRewards.FreeRewardsResponse>(tree, "freeRewardsReply", d =>
            $"{string.Join(",", d.rewards!.Select(r => $"{r.rewardType}/{r.name}/{r.count}/{r.source}"))} {d.freeRewardsUserData!.videosWatched} {Date(d.freeRewardsUserData.lastFreeRewardsResetTime)}"),
            "Chest/Victory/1/video_chest,Currency/SC/40/video_chest 1 2026-06-22T12:34:56Z", null),
        new("specialChestsUserData", () => JsonSerializer.Serialize(new Server.Features.SpecialChests.SpecialChestsUserData
        {
            CurrentFreeChest = 1, ClaimedFreeChests = 1, FreeChestReadyToClaim = true, LastFreeChestRefreshTime = Noon, LastFreeChestsIntervalTime = Noon.Date.AddHours(12),
        }), tree => Read<Tarvik.Backend.SpecialChests.SpecialChestsUserData>(tree, "specialChestsUserData", d =>
            $"{d.currentFreeChest} {d.claimedFreeChests} {d.freeChestReadyToClaim} {Date(d.lastFreeChestRefreshTime)} {Date(d.lastFreeChestsIntervalTime)}"),
            "1 1 True 2026-06-22T12:34:56Z 2026-06-22T12:00:00Z",
            text => JsonSerializer.Serialize(JsonSerializer.Deserialize<Server.Features.SpecialChests.SpecialChestsUserData>(text))),
        new("specialChestsReply", () => new System.Text.Json.Nodes.JsonObject
        {
            ["rewards"] = JsonSerializer.SerializeToNode(new List<RewardEntry> { new() { RewardType = "Currency", Name = "SC", Count = 7, Source = "Support" } }),
            ["userData"] = JsonSerializer.SerializeToNode(new Server.Features.SpecialChests.SpecialChestsUserData { CurrentFreeChest = 2, ClaimedFreeChests = 2, LastFreeChestRefreshTime = Noon }),
        }.ToJsonString(), tree => Read<Tarvik.Backend.SpecialChests.SpecialChestsClaimFreeChestResponse>(tree, "specialChestsReply", d =>
            $"{string.Join(",", d.rewards!.Select(r => $"{r.rewardType}/{r.name}/{r.count}/{r.source}"))} {d.userData!.currentFreeChest} {d.userData.freeChestReadyToClaim} {Date(d.userData.lastFreeChestRefreshTime)}"),
            "Currency/SC/7/Support 2 False 2026-06-22T12:34:56Z", null),
        new("shopUserData", () => JsonSerializer.Serialize(new Server.Features.Shop.ShopUserData
        {
            VideosWatched = new() { ["SC"] = 3, ["HC"] = 1 }, LastVideoForCurrencyResetTime = Noon,
        }), tree => Read<Tarvik.Backend.Shop.ShopUserData>(tree, "shopUserData", d =>
            $"{string.Join(",", d.videosWatched.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}={v.Value}"))} {Date(d.lastVideoForCurrencyResetTime)}"),
            "HC=1,SC=3 2026-06-22T12:34:56Z",
            text => JsonSerializer.Serialize(JsonSerializer.Deserialize<Server.Features.Shop.ShopUserData>(text))),
        new("shopVideoReply", () => new JsonObject
        {
            ["rewardData"] = JsonSerializer.SerializeToNode(new Server.Economy.RewardEntry { RewardType = "Currency", Name = "HC", Count = 3, Source = "shop_video" }),
            ["shopUserData"] = JsonSerializer.SerializeToNode(new Server.Features.Shop.ShopUserData { VideosWatched = new() { ["HC"] = 2 }, LastVideoForCurrencyResetTime = Noon }),
        }.ToJsonString(), tree => Read<Tarvik.Backend.Shop.VideoForCurrencyWatchedResponse>(tree, "shopVideoReply", d =>
            $"{d.rewardData.rewardType}/{d.rewardData.name}/{d.rewardData.count}/{d.rewardData.source} {d.shopUserData.videosWatched["HC"]} {Date(d.shopUserData.lastVideoForCurrencyResetTime)}"),
            "Currency/HC/3/shop_video 2 2026-06-22T12:34:56Z", null),
        new("luckyWheelUserData", () => JsonSerializer.Serialize(new Server.Features.LuckyWheel.LuckyWheelUserData
        {
            ConsumedFreeClaims = 1, IntervalStartTime = Noon.ToString("o", CultureInfo.InvariantCulture), Tokens = 3, PremiumTokens = 2_000_000_000,
        }), tree => Read<Tarvik.Backend.LuckyWheel.LuckyWheelUserData>(tree, "luckyWheelUserData", d => $"{d.ConsumedFreeClaims} {d.IntervalStartTime} {d.Tokens} {d.PremiumTokens}"),
            "1 2026-06-22T12:34:56.0000000Z 3 2000000000",
            text => JsonSerializer.Serialize(JsonSerializer.Deserialize<Server.Features.LuckyWheel.LuckyWheelUserData>(text))),
        new("luckyWheelSpinReply", () => new JsonObject
        {
            ["Rewards"] = JsonSerializer.SerializeToNode(new List<RewardEntry> { new() { RewardType = "Token", Name = "LuckyWheelPremium", Count = 1, Source = "luckywheel", CountBeforeAdd = 0, CountAfterAdd = 1 } }),
            ["RewardIndex"] = 3,
            ["UserData"] = JsonSerializer.SerializeToNode(new Server.Features.LuckyWheel.LuckyWheelUserData { IntervalStartTime = "2026-06-22T12:00:00.0000000Z", PremiumTokens = 1 }),
        }.ToJsonString(), tree => Read<Tarvik.Backend.LuckyWheel.LuckyWheelClaimRewardResponse>(tree, "luckyWheelSpinReply", d =>
            $"{string.Join(",", d.Rewards!.Select(r => $"{r.rewardType}/{r.name}/{r.count}/{r.source}"))} {d.RewardIndex} {d.UserData!.IntervalStartTime} {d.UserData.PremiumTokens}"),
            "Token/LuckyWheelPremium/1/luckywheel 3 2026-06-22T12:00:00.0000000Z 1", null),
        new("upsellingUserData", () => JsonSerializer.Serialize(new Server.Features.Upselling.UpsellingState { CurrentGems = 299, RechargeLevel = 2, UpsellingOfferActive = true }),
            tree => Read<Tarvik.Backend.Upselling.UpsellingUserData>(tree, "upsellingUserData", d => $"{d.CurrentGems} {d.RechargeLevel} {d.UpsellingOfferActive}"),
            "299 2 True",
            text => JsonSerializer.Serialize(JsonSerializer.Deserialize<Server.Features.Upselling.UpsellingState>(text))),
        // The claim's reply and the store's validation reply, read by the game's records.
        new("upsellingClaimReply", () => new JsonObject
            {
                ["Rewards"] = JsonSerializer.SerializeToNode(new List<RewardEntry> { new() { RewardType = "Currency", Name = "SC", Count = 2000, Source = "upselling" } }),
                ["UserData"] = JsonSerializer.SerializeToNode(new Server.Features.Upselling.UpsellingState { RechargeLevel = 1, UpsellingOfferActive = true }),
            }.ToJsonString(),
            tree => Read<Tarvik.Backend.Upselling.UpsellingClaimRewardResponse>(tree, "upsellingClaimReply", d =>
                $"{string.Join(",", d.Rewards!.Select(r => $"{r.rewardType}/{r.name}/{r.count}/{r.source}"))} {d.UserData!.CurrentGems} {d.UserData.RechargeLevel} {d.UserData.UpsellingOfferActive}"),
            "Currency/SC/2000/upselling 0 1 True", null),
        new("storeValidateReply", () => new JsonObject
            {
                ["rewards"] = JsonSerializer.SerializeToNode(new List<RewardEntry> { new() { RewardType = "Token", Name = "premiumPass", Count = 1, Source = "store" } }),
                ["userData"] = new JsonObject(),
                ["repeated"] = true,
            }.ToJsonString(),
            tree => Read<Tarvik.Backend.StorePurchase.PlayFab.StoreValidatePurchaseResponse>(tree, "storeValidateReply", d =>
                $"{string.Join(",", d.rewards!.Select(r => $"{r.rewardType}/{r.name}/{r.count}/{r.source}"))} {d.repeated}"),
            "Token/premiumPass/1/store True", null),
        new("storeCatalogData", () => Server.Features.Store.StoreModule.CatalogueData(new Server.Features.Store.StoreCatalogue
            {
                Items =
                [
                    new() { ItemId = "gems", ItemName = "p_gems", NameLocaleKey = "store_gems", Content = new() { ["HC"] = 2500, ["SC"] = 3_000_000_000 }, VirtualCurrencyPrices = new() { ["HC"] = 30 } },
                    new() { ItemId = "pack", ItemName = "p_pack", CustomData = new() { Count = 5 } },
                ],
            }).ToJsonString(),
            tree => Read<Tarvik.Backend.StorePurchase.PlayFab.StoreCatalogData>(tree, "storeCatalogData", d => string.Join(" ", d.items!.Select(i =>
                $"{i.itemId}/{i.itemName}/{i.nameLocaleKey}/{string.Join(",", (i.content ?? new()).Select(c => $"{c.Key}={c.Value}"))}/{string.Join(",", (i.virtualCurrencyPrices ?? new()).Select(c => $"{c.Key}={c.Value}"))}/{i.customData?.count}"))),
            "gems/p_gems/store_gems/HC=2500,SC=3000000000/HC=30/ pack/p_pack////5", null),
        new("seasonsStatusData", () => new JsonObject { ["CurrentSeasonId"] = 7, ["SeasonEndTime"] = IsoDate.Write(Noon), ["SeasonEndToShow"] = true }.ToJsonString(),
            tree => Read<SeasonsStatusData>(tree, "seasonsStatusData", d => $"{d.CurrentSeasonId} {Date(LiveOpsDates.ReadUtc(d.SeasonEndTime, "SeasonEndTime", "Seasons"))} {d.SeasonEndToShow}"),
            "7 2026-06-22T12:34:56Z True", null),
    ];

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_record_the_server_writes_reads_in_the_game_as_written_and_back(string key)
    {
        // Throws if two rows share a key, so a duplicate fails instead of hiding one of them.
        var row = Rows.Single(r => r.Key == key);
        var server = row.Server();
        // The server's text goes in as it is, not as a quoted string, giving for example
        // {"SS_UD":{...}}. The row's Game function then looks the record up by the same key.
        var tree = Json.GetPropertyTreeFromJson("{\"" + key + "\":" + server + "}");
        // The expected line is written out by hand because the server's text is not always a plain
        // copy of its input. In the wallet row only SC is given as credited, yet the line has
        // HC=30 there too: ToUserData adds it, with the same amount as the balance. A record that
        // can't be read at all gives "unread" here.
        Assert.Equal(row.Expected, row.Game(tree));
        // Catches a field that the reader complained about in the log while still handing over a
        // record. Only errors that contain this key count.
        Assert.DoesNotContain(bound.Log.Errors, e => e.Contains(key, StringComparison.Ordinal));
        // The wallet, the mystery rewards, the season status, the store catalogue and the replies
        // have no Back function, so for them the check ends with the game's reading.
        if (row.Back is null)
            return;
        // The record is read from the tree a second time because the row's Game function returns
        // only its line of text. Deserialize is typed as object, so the serializer has to write by
        // the runtime type for the fields to appear.
        var game = Json.SerializeToString(Deserialize(key, tree));
        // Back reads the game's text into the server's record and writes it out again, so both
        // sides of the comparison come from the server's serializer. DeepEquals ignores the order
        // of an object's members but not the order of a list. A value that the game dropped or
        // altered remains as a difference, and the message prints both texts.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(server), JsonNode.Parse(row.Back(game))), $"The server reads the game's text differently:\n{server}\n{row.Back(game)}");
    }

    /// <summary>
    /// Gives the game's type for each key whose row has a Back function. INVENTORY_UD has no case
    /// of its own and is served by the last arm, so a new key that is forgotten here is read as
    /// InventoryUserData and fails later with a confusing difference. Rows without Back never get
    /// this far.
    /// </summary>
    private static object Deserialize(string key, Veltrane.PropertyTree tree) => key switch
    {
        "battlePassUserData" => Json.DeserializeFromPropertyTree<BattlePassUserData>(tree.GetPropertyTree(key)!)!,
        "DM_UD" => Json.DeserializeFromPropertyTree<DailyMissionsUserData>(tree.GetPropertyTree(key)!)!,
        "dailyRewardsUserData" => Json.DeserializeFromPropertyTree<DailyRewardsUserData>(tree.GetPropertyTree(key)!)!,
        "SS_UD" => Json.DeserializeFromPropertyTree<Tarvik.Backend.Skillshot.SkillshotUserData>(tree.GetPropertyTree(key)!)!,
        "dailyDealsUserData" => Json.DeserializeFromPropertyTree<DailyDealsUserData>(tree.GetPropertyTree(key)!)!,
        "freeRewardsUserData" => Json.DeserializeFromPropertyTree<Tarvik.Backend.FreeRewards.FreeRewardsUserData>(tree.GetPropertyTree(key)!)!,
        "shopUserData" => Json.DeserializeFromPropertyTree<Tarvik.Backend.Shop.ShopUserData>(tree.GetPropertyTree(key)!)!,
        "luckyWheelUserData" => Json.DeserializeFromPropertyTree<Tarvik.Backend.LuckyWheel.LuckyWheelUserData>(tree.GetPropertyTree(key)!)!,
        "upsellingUserData" => Json.DeserializeFromPropertyTree<Tarvik.Backend.Upselling.UpsellingUserData>(tree.GetPropertyTree(key)!)!,
        "specialChestsUserData" => Json.DeserializeFromPropertyTree<Tarvik.Backend.SpecialChests.SpecialChestsUserData>(tree.GetPropertyTree(key)!)!,
        _ => Json.DeserializeFromPropertyTree<InventoryUserData>(tree.GetPropertyTree(key)!)!,
    };

    /// <summary>
    /// Reads the entry with UserDataEntries.TryRead and passes it to show, which runs only when the
    /// reading succeeded. A failure becomes the word "unread", so the test reports it as a mismatch
    /// with the expected line and not as an exception.
    /// </summary>
    private static string Read<T>(Veltrane.PropertyTree tree, string key, Func<T, string> show) where T : class =>
        UserDataEntries.TryRead<T>(tree, key, "Contract", wholeNumbersOnly: false, out var record) ? show(record) : "unread";

    /// <summary>The instant a date names: one the reader left without a zone would move with the machine's zone.</summary>
    private static string Date(DateTime value) =>
        value.Kind == DateTimeKind.Unspecified ? $"zoneless {value:s}" : value.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Lists the positions of the flags that are set: thirty-four flags with 0, 31 and 33 on give
    /// "0,31,33". Unset flags at the end leave no trace, so the game may unpack to a longer list
    /// than the server set without failing, and a list with none set gives an empty text.
    /// </summary>
    private static string Set(IEnumerable<bool> flags) => string.Join(",", flags.Select((set, i) => (set, i)).Where(f => f.set).Select(f => f.i));
}
