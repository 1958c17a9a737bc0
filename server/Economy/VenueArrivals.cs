using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Economy;

/// <summary>When the player's trophies first reached each venue (feature state "venueArrivals"); venue 0 is reached
/// when the account is made. Written by the match report, read by what opens on arrival (progression offers).</summary>
public sealed class VenueArrivals
{
    public const string StateKey = "venueArrivals";

    /// <summary>Venue index (as text) to the first arrival, ISO 8601 UTC.</summary>
    [JsonPropertyName("reachedAt")] public SortedDictionary<string, string> ReachedAt { get; set; } = new(StringComparer.Ordinal);

    /// <summary>When the player first reached the venue, or null when never.</summary>
    public static DateTime? ReachedAtOf(FunctionContext context, int venue)
    {
        if (venue == 0)
            return DateTime.SpecifyKind(context.Caller.Created, DateTimeKind.Utc);
        var arrivals = PlayerEconomy.Read<VenueArrivals>(context, StateKey);
        return arrivals.ReachedAt.TryGetValue(Key(venue), out var text) && IsoDate.TryRead(text, out var at) ? at : null;
    }

    /// <summary>Records now for every venue up to the one <paramref name="totalTrophies"/> reach that has no arrival yet
    /// (a jump past a venue reaches it too); writes nothing when all are known.</summary>
    public static void Record(FunctionContext context, ProgressionTables tables, int totalTrophies)
    {
        var venue = tables.VenueIndexFor(totalTrophies);
        if (venue < 1)
            return;
        var arrivals = PlayerEconomy.Read<VenueArrivals>(context, StateKey);
        var changed = false;
        for (var i = 1; i <= venue; i++)
            changed |= arrivals.ReachedAt.TryAdd(Key(i), IsoDate.Write(context.Now));
        if (changed)
            PlayerEconomy.Write(context, StateKey, arrivals);
    }

    private static string Key(int venue) => venue.ToString(CultureInfo.InvariantCulture);
}
