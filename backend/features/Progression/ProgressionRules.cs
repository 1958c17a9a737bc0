namespace Tarvik.Backend.Progression;

/// <summary>The progression's rules over a venue list, shared by the client service and its tests.</summary>
public static class ProgressionRules
{
    public const string CurrencyReward = "currency";
    public const string BattlePassTokensReward = "battlePassTokens";

    /// <summary>The index of the highest venue whose required trophies the total reaches; 0 when none.</summary>
    public static int VenueIndexFor(IReadOnlyList<VenueData> venues, int trophies)
    {
        var index = 0;
        for (var i = 0; i < venues.Count; i++)
            if (venues[i] is { } venue && trophies >= venue.requiredTrophies)
                index = i;
        return index;
    }

    public static VenueData? VenueDataForTrophies(IReadOnlyList<VenueData> venues, int trophies)
    {
        VenueData? highest = null;
        foreach (var venue in venues)
        {
            if (venue is null)
                continue;
            if (trophies >= venue.requiredTrophies && trophies <= venue.maxTrophies)
                return venue;
            if (highest is null || venue.requiredTrophies > highest.requiredTrophies)
                highest = venue;
        }
        return highest;
    }

    /// <summary>The entry at the place, clamped to the last one; 0 for an empty list or a negative place.</summary>
    public static int AtPlaceClamped(List<int>? table, int place)
    {
        if (table is not { Count: > 0 } || place < 0)
            return 0;
        return table[Math.Min(place, table.Count - 1)];
    }
}
