/*
 * Carries the rate and the packs behind the gem-for-coin trades, and vets the title data that sets
 * them. Check takes the raw text and answers null when it is acceptable, else a message naming the
 * first problem found; Read gives a function call the same data as an object, or null when there
 * is none to use. The handlers do no range checks of their own on these numbers.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Currencies;

/// <summary>A pack of coins sold for gems.</summary>
public sealed class SoftCurrencyPack
{
    [JsonPropertyName("itemId")] public string ItemId { get; set; } = "";

    [JsonPropertyName("amount")] public int Amount { get; set; }

    [JsonPropertyName("price")] public int Price { get; set; }
}

/// <summary>The title data "CurrencyConfig" (the game's node "PlayFabCurrencyConfig" exported): coins per gem in
/// an exchange and the coin packs sold for gems.</summary>
public sealed class CurrencyExchangeConfig
{
    public const string TitleDataKey = "CurrencyConfig";

    [JsonPropertyName("hardCurrencyToSoftExchangeRatio")] public int HardCurrencyToSoftExchangeRatio { get; set; }

    [JsonPropertyName("softCurrencyPacks")] public List<SoftCurrencyPack> SoftCurrencyPacks { get; set; } = [];

    public static CurrencyExchangeConfig? Read(FunctionContext context) => TitleRecords.Read<CurrencyExchangeConfig>(context, TitleDataKey, TitleDataJson.Options);

    public static string? Check(string? value)
    {
        // Absent title data passes; a call then meets it as a null from Read.
        if (value == null)
            return null;
        try
        {
            if (JsonSerializer.Deserialize<CurrencyExchangeConfig>(value, TitleDataJson.Options) is not { } config)
                return "is not a currency configuration";
            if (config.HardCurrencyToSoftExchangeRatio < 1)
                return $"hardCurrencyToSoftExchangeRatio: {config.HardCurrencyToSoftExchangeRatio} is below 1";
            var ids = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < config.SoftCurrencyPacks.Count; i++)
            {
                var pack = config.SoftCurrencyPacks[i];
                // The same 64-character bound as the itemId argument of a pack purchase, so a
                // configured pack can be asked for.
                if (pack is null || string.IsNullOrEmpty(pack.ItemId) || pack.ItemId.Length > 64)
                    return $"softCurrencyPacks[{i}].itemId: must be 1 to 64 characters";
                // A purchase takes the first pack with the id, so a second one could not be
                // bought. The comparison is ordinal: "Small" and "small" are two ids.
                if (!ids.Add(pack.ItemId))
                    return $"softCurrencyPacks[{i}].itemId: '{pack.ItemId}' is defined twice";
                if (pack.Amount < 1 || pack.Price < 1)
                    return $"softCurrencyPacks[{i}]: the amount and the price must be at least 1";
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a currency configuration: {e.Message}";
        }
    }
}
