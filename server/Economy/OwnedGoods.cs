using System.Text.Json.Serialization;

namespace Server.Economy;

/// <summary>An item the player owns, as the game's <c>OwnedItemData</c>: copies held and the level (from 0).</summary>
public sealed class OwnedItem
{
    [JsonPropertyName("itemId")] public string ItemId { get; set; } = "";

    [JsonPropertyName("amount")] public int Amount { get; set; }

    [JsonPropertyName("level")] public int Level { get; set; }
}

/// <summary>
/// Where earlier builds kept what rewards gave (feature state "rewardsOwned"). Nothing writes it now: the inventory
/// reads its items and the outfit record its cosmetics into their pushes, and each moves its part out at its first
/// grant.
/// </summary>
public sealed class OwnedGoods
{
    public const string StateKey = "rewardsOwned";

    /// <summary>Where chests kept their cards before that (item id to amount); the inventory moves them too.</summary>
    public const string LegacyChestItemsKey = "chestItems";

    [JsonPropertyName("ownedItems")] public List<OwnedItem> OwnedItems { get; set; } = [];

    [JsonPropertyName("ownedVanities")] public List<string> OwnedVanities { get; set; } = [];
}
