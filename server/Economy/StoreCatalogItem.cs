using System.Text.Json.Serialization;

namespace Server.Economy;

/// <summary>
/// An item of the store catalogue (title data "StoreCatalog"): <see cref="ItemName"/> is the platform store's product
/// id; <see cref="Content"/> maps reward names ("SC", "HC", a token, a chest id, "premiumPass") to the amounts one
/// purchase grants. The store sells it; the modules whose products it is read it in their store effects.
/// </summary>
public sealed class StoreCatalogItem
{
    [JsonPropertyName("itemId")] public string ItemId { get; set; } = "";

    [JsonPropertyName("itemName")] public string ItemName { get; set; } = "";

    [JsonPropertyName("nameLocaleKey")] public string? NameLocaleKey { get; set; }

    [JsonPropertyName("content")] public Dictionary<string, uint>? Content { get; set; }

    [JsonPropertyName("virtualCurrencyPrices")] public Dictionary<string, uint>? VirtualCurrencyPrices { get; set; }

    [JsonPropertyName("customData")] public StoreCustomData? CustomData { get; set; }

    /// <summary>The names a catalogue's content gives as tokens; any other name that is no currency is a chest id.</summary>
    public static readonly HashSet<string> TokenNames = new(StringComparer.Ordinal)
    {
        RewardEntry.BattlePassToken, RewardEntry.DailyMissionToken, RewardEntry.PremiumPass, "LuckyWheel", "LuckyWheelPremium",
    };

    /// <summary>The content as rewards, in catalogue order.</summary>
    public IEnumerable<RewardEntry> ContentRewards() =>
        (Content ?? []).Select(pair => new RewardEntry { RewardType = RewardTypeOf(pair.Key), Name = pair.Key, Count = checked((int)pair.Value) });

    public static string RewardTypeOf(string name) =>
        Wallet.IsCurrency(name) ? RewardEntry.Currency : TokenNames.Contains(name) ? RewardEntry.Token : RewardEntry.Chest;
}

public sealed class StoreCustomData
{
    /// <summary>How many of the product's goods one purchase gives (the skillshot pack's charges).</summary>
    [JsonPropertyName("count")] public int Count { get; set; }
}
