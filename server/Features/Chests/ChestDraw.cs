using System.Text.Json.Serialization;
using Server.Economy;

namespace Server.Features.Chests;

/// <summary>One reward as the game reads it ("Currency" "SC" 25, "Item" "ball_red" 1).</summary>
public sealed record ChestReward(
    [property: JsonPropertyName("rewardType")] string RewardType,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("count")] int Count);

/// <summary>
/// What a chest holds when opened, decided from the title data alone: soft currency between the level's bounds, the
/// guaranteed cards of each rarity, and the rest of the cards from the whole pool. The same inputs and seed give
/// the same rewards. Every feature that grants a chest draws it here.
/// </summary>
public static class ChestDraw
{
    public const string RewardTypeCurrency = "Currency";
    public const string RewardTypeItem = "Item";
    public const string SoftCurrency = "SC";

    /// <summary>The rewards of the chest; null when the catalogue has no such chest.</summary>
    public static List<ChestReward>? Draw(ChestsCatalogue catalogue, string chestId, int level, Random random)
    {
        if (catalogue.Find(chestId, level) is not { } chest)
            return null;
        var rewards = new List<ChestReward>();
        var coins = random.Next(chest.MinSoftCurrency, chest.MaxSoftCurrency + 1);
        if (coins > 0)
            rewards.Add(new ChestReward(RewardTypeCurrency, SoftCurrency, coins));
        var items = catalogue.Items ?? [];
        var cards = new Dictionary<string, int>(StringComparer.Ordinal);
        var drawn = 0;
        foreach (var draw in chest.PossibleDraws ?? [])
        {
            var pool = items.Where(i => string.Equals(i.Rarity, draw.Rarity, StringComparison.OrdinalIgnoreCase)).ToList();
            for (var i = 0; i < draw.Batches && pool.Count > 0; i++, drawn++)
                Add(cards, pool[random.Next(pool.Count)].ItemId);
        }
        for (; drawn < chest.CardsCount && items.Count > 0; drawn++)
            Add(cards, items[random.Next(items.Count)].ItemId);
        rewards.AddRange(cards.Select(c => new ChestReward(RewardTypeItem, c.Key, c.Value)));
        return rewards;
    }

    private static void Add(Dictionary<string, int> cards, string itemId) => cards[itemId] = cards.GetValueOrDefault(itemId) + 1;
}
