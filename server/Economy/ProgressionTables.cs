using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Economy;

/// <summary>One venue of the title data "progressionConfig": the trophies it spans and its rewards by place (0 = first).</summary>
public sealed record VenueTable(
    [property: JsonPropertyName("venueId")] int VenueId,
    [property: JsonPropertyName("requiredTrophies")] int RequiredTrophies,
    [property: JsonPropertyName("maxTrophies")] int MaxTrophies,
    [property: JsonPropertyName("winCurrencyPrize")] IReadOnlyList<int> WinCurrencyPrize,
    [property: JsonPropertyName("bpTokensPerPlace")] IReadOnlyList<int> BpTokensPerPlace,
    [property: JsonPropertyName("trophiesPerPlace")] IReadOnlyList<int> TrophiesPerPlace);

/// <summary>The title data "progressionConfig": the venues in order. The game receives the same text under "applicationData".</summary>
public sealed record ProgressionTables([property: JsonPropertyName("venues")] IReadOnlyList<VenueTable> Venues)
{
    public const string TitleDataKey = "progressionConfig";

    /// <summary>The index of the highest venue whose required trophies the total reaches; 0 when none.</summary>
    public int VenueIndexFor(int trophies)
    {
        var index = 0;
        for (var i = 0; i < Venues.Count; i++)
            if (trophies >= Venues[i].RequiredTrophies)
                index = i;
        return index;
    }

    /// <summary>The title data's table; null when the server has none.</summary>
    public static ProgressionTables? Read(FunctionContext context) => TitleRecords.Text(context, TitleDataKey) is { } text ? Parse(text) : null;

    /// <summary>The index of the player's venue by their trophies; 0 when the server has no table.</summary>
    public static int VenueIndexOf(FunctionContext context) => Read(context)?.VenueIndexFor(PlayerEconomy.Trophies(context)) ?? 0;

    public static ProgressionTables Parse(string text) =>
        JsonSerializer.Deserialize<ProgressionTables>(text, EconomyJson.Options) ?? throw new JsonException("the value is null");

    /// <summary>Null when the value is a usable table, else what is wrong with it.</summary>
    public static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var tables = Parse(value);
            if (tables.Venues is not { Count: > 0 })
                return "needs at least one venue in \"venues\"";
            for (var i = 0; i < tables.Venues.Count; i++)
            {
                var venue = tables.Venues[i];
                if (venue.WinCurrencyPrize is null || venue.BpTokensPerPlace is null || venue.TrophiesPerPlace is null)
                    return $"venue {i} needs \"winCurrencyPrize\", \"bpTokensPerPlace\" and \"trophiesPerPlace\"";
                if (venue.WinCurrencyPrize.Any(n => n < 0) || venue.BpTokensPerPlace.Any(n => n < 0))
                    return $"venue {i} gives a negative reward";
                if (i > 0 && venue.RequiredTrophies <= tables.Venues[i - 1].RequiredTrophies)
                    return $"venue {i} must require more trophies than venue {i - 1}";
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a progression table: {e.Message}";
        }
    }

    /// <summary>The entry at the place, clamped to the last one; 0 for an empty list.</summary>
    public static int AtPlaceClamped(IReadOnlyList<int> table, int place) => table.Count == 0 ? 0 : table[Math.Clamp(place, 0, table.Count - 1)];

    /// <summary>The entry at the place; 0 past the end.</summary>
    public static int AtPlace(IReadOnlyList<int> table, int place) => place >= 0 && place < table.Count ? table[place] : 0;
}
