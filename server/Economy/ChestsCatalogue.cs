using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Economy;

/// <summary>Cards of one rarity a chest holds at least: floor(<see cref="Probability"/> x the cards multiplier) of them,
/// spread over <see cref="Batches"/> different items.</summary>
public sealed record ChestRarityDraw(
    [property: JsonPropertyName("rarity")] string Rarity,
    [property: JsonPropertyName("batches")] int Batches,
    [property: JsonPropertyName("probability")] float Probability);

/// <summary>One level of a chest with its contents (the game reads the same record as its chest definition).</summary>
public sealed record ChestDefinition(
    [property: JsonPropertyName("chestId")] string ChestId,
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("nameLocaleKey")] string? NameLocaleKey,
    [property: JsonPropertyName("icon")] string? Icon,
    [property: JsonPropertyName("prefabPath")] string? PrefabPath,
    [property: JsonPropertyName("minSoftCurrency")] int MinSoftCurrency,
    [property: JsonPropertyName("maxSoftCurrency")] int MaxSoftCurrency,
    [property: JsonPropertyName("cardsCount")] int CardsCount,
    [property: JsonPropertyName("possibleDraws")] IReadOnlyList<ChestRarityDraw>? PossibleDraws,
    [property: JsonPropertyName("bonusCard")] string? BonusCard = null,
    [property: JsonPropertyName("bonusCardChance")] float BonusCardChance = 0f);

/// <summary>
/// The title data "chestsConfig": the chests by id and level, and the weights by which a card that is not guaranteed
/// takes its rarity. The cards themselves come from the item catalogue (<see cref="ChestPool"/>). The game gets it
/// under "applicationData" and looks chests up in it; the server draws from it (the Chests module), and prices what
/// goes by a chest's worth from it (the mystery rewards' extra gold).
/// </summary>
public sealed record ChestsCatalogue(
    [property: JsonPropertyName("chestsWithRarityDraws")] IReadOnlyList<ChestDefinition> Chests,
    [property: JsonPropertyName("rarityWeights")] IReadOnlyDictionary<string, int>? RarityWeights = null,
    [property: JsonPropertyName("adChestsPerDay")] int AdChestsPerDay = 5)
{
    public const string TitleDataKey = "chestsConfig";

    /// <summary>The bonus (<see cref="EconomyHandlers.Bonus"/>) the battle pass's premium track and the league tiers add
    /// to a chest's cards: a chest holds its cards times 1 plus their sum.</summary>
    public const string CardsBonus = "chestCardsBonus";

    /// <summary>What the caller's chests multiply their cards by: 1 plus every module's part of <see cref="CardsBonus"/>.</summary>
    public static float CardsMultiplier(FunctionContext context) => Math.Max(0f, 1f + context.Economy.Bonus(context, CardsBonus));

    /// <summary>The face-down cards a chest may hold, turned over by a rewarded video.</summary>
    public static readonly IReadOnlyList<string> BonusCards = [RewardEntry.ExtraGoldCard, RewardEntry.MysteryRewardCard];

    /// <summary>The chest of that id and level; null when there is none.</summary>
    public ChestDefinition? Find(string chestId, int level) =>
        Chests.FirstOrDefault(c => string.Equals(c.ChestId, chestId, StringComparison.Ordinal) && c.Level == level);

    /// <summary>Whether any level of a chest has that id.</summary>
    public bool Knows(string chestId) => Chests.Any(c => string.Equals(c.ChestId, chestId, StringComparison.Ordinal));

    public static ChestsCatalogue? Parse(string? text) => text is null ? null : JsonSerializer.Deserialize<ChestsCatalogue>(text, EconomyJson.Options);

    public static ChestsCatalogue? Read(FunctionContext context) => Parse(TitleRecords.Text(context, TitleDataKey));

    /// <summary>"Victory-3" names level 3 of "Victory"; any other id is the chest at <paramref name="defaultLevel"/>.</summary>
    public static (string ChestId, int Level) ParseId(string chestName, int defaultLevel)
    {
        var parts = chestName.Split('-');
        return parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            ? (parts[0], level)
            : (chestName, defaultLevel);
    }

    /// <summary>The level of the player's arena's chests: the venue index from 1.</summary>
    public static int ArenaLevel(FunctionContext context) => 1 + ProgressionTables.VenueIndexOf(context);

    /// <summary>The most coins the chest can hold at the id's level or the player's arena level; null for an unknown chest.</summary>
    public static long? LargestCoins(FunctionContext context, string chestName)
    {
        var (chestId, level) = ParseId(chestName, ArenaLevel(context));
        return Read(context)?.Find(chestId, level)?.MaxSoftCurrency;
    }

    /// <summary>Null when the text is a sound catalogue, else what is wrong with it.</summary>
    public static string? Check(string? text)
    {
        if (text == null)
            return null;
        try
        {
            if (Parse(text) is not { Chests: not null } catalogue)
                return "needs \"chestsWithRarityDraws\"";
            if (catalogue.AdChestsPerDay < 0)
                return "needs \"adChestsPerDay\" of 0 or more";
            if (catalogue.RarityWeights?.FirstOrDefault(w => w.Value < 0) is { Key: not null } negative)
                return $"rarityWeights: the weight of '{negative.Key}' is negative";
            foreach (var chest in catalogue.Chests)
            {
                var name = $"chest \"{chest?.ChestId}\" level {chest?.Level}";
                if (chest is null || string.IsNullOrEmpty(chest.ChestId) || chest.Level < 1 || chest.ChestId.Contains('-', StringComparison.Ordinal))
                    return "every chest needs a \"chestId\" without '-' and a \"level\" of 1 or more";
                if (chest.MinSoftCurrency < 0 || chest.MaxSoftCurrency < chest.MinSoftCurrency || chest.CardsCount < 0)
                    return $"{name} needs 0 <= \"minSoftCurrency\" <= \"maxSoftCurrency\" and \"cardsCount\" of 0 or more";
                if (chest.PossibleDraws?.Any(d => d is null || d.Batches < 0 || !(d.Probability >= 0)) == true)
                    return $"{name} has a draw with a negative \"batches\" or \"probability\"";
                if (chest.PossibleDraws?.Sum(d => (long)Math.Floor(d.Probability)) > chest.CardsCount)
                    return $"{name} guarantees more cards than \"cardsCount\"";
                if (!string.IsNullOrEmpty(chest.BonusCard) && !BonusCards.Contains(chest.BonusCard, StringComparer.Ordinal))
                    return $"{name}: \"bonusCard\" '{chest.BonusCard}' is none of {string.Join(", ", BonusCards)}";
                if (!(chest.BonusCardChance is >= 0 and <= 1))
                    return $"{name}: \"bonusCardChance\" must be from 0 to 1";
            }
            return catalogue.Chests.GroupBy(c => (c.ChestId, c.Level)).FirstOrDefault(g => g.Count() > 1) is { } twice
                ? $"chest \"{twice.Key.ChestId}\" level {twice.Key.Level} is defined twice"
                : null;
        }
        catch (JsonException e)
        {
            return $"is not a chest catalogue: {e.Message}";
        }
    }

    /// <summary>
    /// Null when every chest that holds cards has an item to draw them from in the item catalogue
    /// (<paramref name="items"/>, the title data "InventoryConfig"), else the first chest that has none.
    /// </summary>
    public static string? CheckPools(string? text, string? items)
    {
        if (Parse(text) is not { } catalogue)
            return null;
        var pool = ChestPool.Parse(items);
        foreach (var chest in catalogue.Chests)
            if (chest.CardsCount > 0 && pool.For(chest.Level).Count == 0)
                return $"chest \"{chest.ChestId}\" level {chest.Level} holds cards but the item catalogue \"{ChestPool.TitleDataKey}\" has none it can drop";
        return null;
    }
}
