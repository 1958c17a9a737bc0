using System.Text.Json.Serialization;
using Server.Features.Inventory;

namespace Server.Features.Rewards;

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
