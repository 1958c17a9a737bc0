using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Economy;

/// <summary>Cards of one rarity a chest holds at least.</summary>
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
    [property: JsonPropertyName("possibleDraws")] IReadOnlyList<ChestRarityDraw>? PossibleDraws);

/// <summary>A card a chest can hold.</summary>
public sealed record ChestItem(
    [property: JsonPropertyName("itemId")] string ItemId,
    [property: JsonPropertyName("rarity")] string Rarity);

/// <summary>
/// The title data "chestsConfig": the chests by id and level, and the cards they draw from. The game gets it under
/// "applicationData" and looks chests up in it; the server draws from it alone (the Chests module), and prices what
/// goes by a chest's worth from it (the mystery rewards' extra gold).
/// </summary>
public sealed record ChestsCatalogue(
    [property: JsonPropertyName("chestsWithRarityDraws")] IReadOnlyList<ChestDefinition> Chests,
    [property: JsonPropertyName("items")] IReadOnlyList<ChestItem>? Items,
    [property: JsonPropertyName("adChestsPerDay")] int AdChestsPerDay = 5)
{
    public const string TitleDataKey = "chestsConfig";

    /// <summary>The chest of that id and level; null when there is none.</summary>
    public ChestDefinition? Find(string chestId, int level) =>
        Chests.FirstOrDefault(c => string.Equals(c.ChestId, chestId, StringComparison.Ordinal) && c.Level == level);

    public static ChestsCatalogue? Parse(string? text) => text is null ? null : JsonSerializer.Deserialize<ChestsCatalogue>(text);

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
            foreach (var chest in catalogue.Chests)
            {
                if (string.IsNullOrEmpty(chest.ChestId) || chest.Level < 1)
                    return "every chest needs a \"chestId\" and a \"level\" of 1 or more";
                if (chest.MinSoftCurrency < 0 || chest.MaxSoftCurrency < chest.MinSoftCurrency || chest.CardsCount < 0)
                    return $"chest \"{chest.ChestId}\" level {chest.Level} needs 0 <= \"minSoftCurrency\" <= \"maxSoftCurrency\" and \"cardsCount\" of 0 or more";
                if (chest.PossibleDraws?.Any(d => d.Batches < 0) == true || chest.PossibleDraws?.Sum(d => d.Batches) > chest.CardsCount)
                    return $"chest \"{chest.ChestId}\" level {chest.Level} guarantees more cards than \"cardsCount\"";
                if (chest.CardsCount > 0 && catalogue.Items is not { Count: > 0 })
                    return $"chest \"{chest.ChestId}\" holds cards but \"items\" is empty";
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
}
