using System.Text.Json.Serialization;
using Server.Economy;

namespace Server.Features.Chests;

/// <summary>One reward as the game reads it ("Currency" "SC" 25, "Item" "ball_red" 1).</summary>
public sealed record ChestReward(
    [property: JsonPropertyName("rewardType")] string RewardType,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("count")] int Count);

/// <summary>
/// What a chest holds when opened, decided from the title data alone: soft currency between the level's bounds;
/// cardsCount x m cards (the whole part, and one more with the chance of the fraction), of which each rarity draw
/// guarantees floor(probability x m) spread over its batches of different items, the rest each taking a rarity by
/// the catalogue's weights (a rarity without items in the chest's pool passing its share to those with items) and
/// then an item of that rarity; and, with its chance, the chest's face-down bonus card. The same inputs and seed give
/// the same rewards. Every feature that grants a chest draws it here.
/// </summary>
public static class ChestDraw
{
    public const string RewardTypeCurrency = "Currency";
    public const string RewardTypeItem = "Item";
    public const string RewardTypeToken = "Token";
    public const string SoftCurrency = "SC";

    /// <summary>The most cards one chest holds, whatever the multiplier says.</summary>
    public const int MaxCards = 1000;

    /// <summary>The rewards of the chest; null when the catalogue has no such chest.</summary>
    public static List<ChestReward>? Draw(ChestsCatalogue catalogue, ChestPool pool, string chestId, int level, float multiplier, Random random)
    {
        if (catalogue.Find(chestId, level) is not { } chest)
            return null;
        var rewards = new List<ChestReward>();
        var coins = random.Next(chest.MinSoftCurrency, chest.MaxSoftCurrency + 1);
        if (coins > 0)
            rewards.Add(new ChestReward(RewardTypeCurrency, SoftCurrency, coins));
        var items = pool.For(level);
        var cards = new Dictionary<string, int>(StringComparer.Ordinal);
        var total = Cards(chest.CardsCount, multiplier, random);
        var drawn = 0;
        if (items.Count > 0)
        {
            foreach (var draw in chest.PossibleDraws ?? [])
            {
                var ofRarity = items.Where(i => SameRarity(i.Rarity, draw.Rarity)).ToList();
                var guaranteed = (int)Math.Min(total - drawn, Math.Floor((double)draw.Probability * multiplier));
                if (ofRarity.Count == 0 || guaranteed <= 0)
                    continue;
                // Spread over the batches: that many different items (as many as there are), one card each, the rest among them.
                var picked = Shuffled(ofRarity, random).Take(Math.Clamp(draw.Batches, 1, Math.Min(guaranteed, ofRarity.Count))).ToList();
                for (var i = 0; i < guaranteed; i++)
                    Add(cards, picked[i < picked.Count ? i : random.Next(picked.Count)].ItemId);
                drawn += guaranteed;
            }
            var rarities = RaritiesOf(catalogue, items);
            for (; drawn < total; drawn++)
            {
                var index = SeededDraw.Weighted(random, rarities.Select(r => r.Weight).ToList());
                var from = index < 0 ? items : rarities[index].Items;
                Add(cards, from[random.Next(from.Count)].ItemId);
            }
        }
        rewards.AddRange(cards.Select(c => new ChestReward(RewardTypeItem, c.Key, c.Value)));
        if (!string.IsNullOrEmpty(chest.BonusCard) && random.NextDouble() < chest.BonusCardChance)
            rewards.Add(new ChestReward(RewardTypeToken, chest.BonusCard, 1));
        return rewards;
    }

    /// <summary>cardsCount x m: its whole part, plus one with the chance of its fraction.</summary>
    public static int Cards(int cardsCount, float multiplier, Random random)
    {
        var exact = Math.Clamp((double)cardsCount * Math.Max(0f, multiplier), 0, MaxCards);
        var whole = Math.Floor(exact);
        return (int)whole + (random.NextDouble() < exact - whole ? 1 : 0);
    }

    /// <summary>The rarities that have items in the pool, each with its weight and items; none when no weights are set.</summary>
    private static List<(int Weight, List<PoolItem> Items)> RaritiesOf(ChestsCatalogue catalogue, IReadOnlyList<PoolItem> items) =>
        (catalogue.RarityWeights ?? new Dictionary<string, int>())
            .Select(w => (Weight: w.Value, Items: items.Where(i => SameRarity(i.Rarity, w.Key)).ToList()))
            .Where(r => r.Items.Count > 0)
            .ToList();

    private static bool SameRarity(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static List<PoolItem> Shuffled(List<PoolItem> items, Random random)
    {
        var copy = items.ToList();
        for (var i = copy.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }

    private static void Add(Dictionary<string, int> cards, string itemId) => cards[itemId] = cards.GetValueOrDefault(itemId) + 1;
}
