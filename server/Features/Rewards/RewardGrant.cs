using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Features.BattlePass;
using Server.Features.Chests;
using Server.Features.Currencies;
using Server.Features.Vanity;
using Server.Functions;

namespace Server.Features.Rewards;

/// <summary>An item the player owns, as the game's <c>OwnedItemData</c>.</summary>
public sealed class OwnedItem
{
    [JsonPropertyName("itemId")] public string ItemId { get; set; } = "";

    [JsonPropertyName("amount")] public int Amount { get; set; }

    [JsonPropertyName("level")] public int Level { get; set; }
}

/// <summary>The items rewards gave the player (feature state "rewardsOwned"), until an inventory module keeps them;
/// cosmetics once kept here move to the outfit record ("vanity").</summary>
public sealed class OwnedGoods
{
    public const string StateKey = "rewardsOwned";

    /// <summary>Where chests kept their cards before (item id to amount); folded into <see cref="StateKey"/> at the next write.</summary>
    public const string LegacyChestItemsKey = "chestItems";

    [JsonPropertyName("ownedItems")] public List<OwnedItem> OwnedItems { get; set; } = [];

    [JsonPropertyName("ownedVanities")] public List<string> OwnedVanities { get; set; } = [];
}

/// <summary>
/// Applies a list of rewards in the calling function's transaction and returns what was granted, currencies and
/// tokens with their counts before and after: "Currency" to the wallet, "Token" "BattlePass" as experience, any
/// "premiumPass" switches the premium track on, "Token" "DailyMission" to the weekly tokens, the cards
/// "mysteryReward" and "extraGold" draw a pending mystery reward, "Item" to the goods the player owns, "Vanity" to the outfit record.
/// </summary>
public static class RewardGrant
{
    /// <summary>Hooks of the features that own a reward kind, set as they register (missions, mystery rewards).</summary>
    internal static Func<FunctionContext, int, (long Before, long After)>? WeeklyTokens { get; set; }

    internal static Action<FunctionContext, string>? MysteryCard { get; set; }

    public static List<RewardEntry> Apply(FunctionContext context, IEnumerable<RewardEntry> rewards, string source)
    {
        var granted = new List<RewardEntry>();
        foreach (var reward in rewards)
        {
            var entry = reward.Copy();
            entry.Source = source;
            granted.Add(entry);
            if (entry.Count < 0)
                throw new InvalidOperationException($"A reward of {entry} cannot be granted: its count is negative.");
            if (entry.Name == RewardEntry.PremiumPass)
            {
                BattlePassModule.GrantPremium(context);
                continue;
            }
            switch (entry.RewardType)
            {
                case RewardEntry.Currency:
                    var change = Wallet.Credit(context, entry.Name!, entry.Count);
                    (entry.CountBeforeAdd, entry.CountAfterAdd) = (change.Before, change.After);
                    break;
                case RewardEntry.Token when entry.Name == RewardEntry.BattlePassToken:
                    var before = BattlePassModule.Current(context).Experience;
                    BattlePassModule.GrantExperience(context, entry.Count);
                    (entry.CountBeforeAdd, entry.CountAfterAdd) = (before, before + entry.Count);
                    break;
                case RewardEntry.Token when entry.Name == RewardEntry.DailyMissionToken:
                    if (WeeklyTokens is { } weekly)
                        (entry.CountBeforeAdd, entry.CountAfterAdd) = weekly(context, entry.Count);
                    break;
                case RewardEntry.Token when entry.Name is RewardEntry.MysteryRewardCard or RewardEntry.ExtraGoldCard:
                    MysteryCard?.Invoke(context, entry.Name);
                    break;
                case RewardEntry.Chest:
                    granted.AddRange(ChestsModule.OpenReward(context, entry, source));
                    break;
                case RewardEntry.Item:
                    AddItem(context, entry);
                    break;
                case RewardEntry.Vanity:
                    AddVanity(context, entry);
                    break;
                default:
                    throw new InvalidOperationException($"A reward of {entry} cannot be granted: no feature keeps that kind.");
            }
        }
        return granted;
    }

    private static OwnedGoods Goods(FunctionContext context)
    {
        var goods = context.GetState(OwnedGoods.StateKey) is { } json ? JsonSerializer.Deserialize<OwnedGoods>(json) ?? new OwnedGoods() : new OwnedGoods();
        if (LegacyChestItems(context) is { } legacy)
        {
            foreach (var (itemId, amount) in legacy)
            {
                var owned = goods.OwnedItems.FirstOrDefault(i => i.ItemId == itemId);
                if (owned is null)
                    goods.OwnedItems.Add(owned = new OwnedItem { ItemId = itemId });
                owned.Amount = checked(owned.Amount + amount);
            }
        }
        return goods;
    }

    /// <summary>The cards of the old chest state; null when there is none, or when it cannot be read (then it stays stored, untouched).</summary>
    private static Dictionary<string, int>? LegacyChestItems(FunctionContext context)
    {
        if (context.GetState(OwnedGoods.LegacyChestItemsKey) is not { } json)
            return null;
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, int>>(json) ?? [];
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void Write(FunctionContext context, OwnedGoods goods)
    {
        context.SetState(OwnedGoods.StateKey, JsonSerializer.Serialize(goods));
        if (LegacyChestItems(context) is not null)
            context.RemoveState(OwnedGoods.LegacyChestItemsKey);
    }

    private static void AddItem(FunctionContext context, RewardEntry entry)
    {
        var goods = Goods(context);
        var owned = goods.OwnedItems.FirstOrDefault(i => i.ItemId == entry.Name);
        if (owned is null)
            goods.OwnedItems.Add(owned = new OwnedItem { ItemId = entry.Name! });
        entry.CountBeforeAdd = owned.Amount;
        owned.Amount = checked(owned.Amount + entry.Count);
        entry.CountAfterAdd = owned.Amount;
        Write(context, goods);
    }

    private static void AddVanity(FunctionContext context, RewardEntry entry) => VanityModule.AddOwned(context, entry.Name!);
}
