using System.Text;
using System.Text.Json.Serialization;
using Server.Operations;
using Server.Storage;

namespace Server.Features.CrossPromo;

/// <summary>One stored tracking hit.</summary>
public sealed record CrossPromoHit(
    [property: JsonPropertyName("at")] DateTimeOffset At,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("creative")] string Creative,
    [property: JsonPropertyName("query")] string Query);

/// <summary>
/// The impressions and clicks the tracking routes count, in "crosspromo_tracking". The table is not player data and
/// holds no advertising identifier: "gaid" (and any value shaped like a device identifier) is kept only as "zero" or
/// "device". An address may add <see cref="HitsPerAddressPerHour"/> an hour (past that a hit is answered but not
/// kept), a query at most <see cref="MaxQueryLength"/> characters, and the sweeper drops hits after
/// <see cref="KeepDays"/> days, so no caller can make the table grow without bound.
/// </summary>
public sealed class CrossPromoHits(IBackendStore store, TimeProvider time, int hitsPerAddressPerHour = CrossPromoHits.HitsPerAddressPerHour)
{
    public const int HitsPerAddressPerHour = 600;
    public const int MaxQueryLength = 2048;
    public const int KeepDays = 30;
    public const int MaxListed = 1000;
    public const string ZeroIdentifier = "00000000-0000-0000-0000-000000000000";

    private readonly HourlyAllowance allowance = new(time, hitsPerAddressPerHour);

    /// <summary>Stores a hit; false when the address used up its allowance (nothing kept).</summary>
    public bool Record(string address, string kind, string creativeId, string query)
    {
        if (allowance.TryTake(address) != null)
            return false;
        store.ExecuteModuleTables("INSERT INTO crosspromo_tracking (at, kind, creative, query) VALUES (@at, @kind, @creative, @query)",
            [("@at", time.GetUtcNow().ToUnixTimeMilliseconds()), ("@kind", kind), ("@creative", creativeId), ("@query", Scrub(query))]);
        return true;
    }

    /// <summary>The newest hits first, at most <see cref="MaxListed"/>.</summary>
    public IReadOnlyList<CrossPromoHit> List() => store.QueryModuleTables(
        "SELECT at, kind, creative, query FROM crosspromo_tracking ORDER BY at DESC, id DESC LIMIT @limit",
        r => new CrossPromoHit(DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(0)), r.GetString(1), r.GetString(2), r.GetString(3)),
        [("@limit", MaxListed)]);

    /// <summary>The query as sent ("?" and all), each identifier-shaped value and "gaid"/"idfa" replaced by "zero" or "device".</summary>
    public static string Scrub(string query)
    {
        if (query.Length == 0)
            return "";
        var text = query.StartsWith('?') ? query[1..] : query;
        var scrubbed = new StringBuilder(query.Length);
        scrubbed.Append('?');
        var first = true;
        foreach (var pair in text.Split('&'))
        {
            if (!first)
                scrubbed.Append('&');
            first = false;
            int equals = pair.IndexOf('=');
            if (equals < 0)
            {
                scrubbed.Append(pair);
                continue;
            }
            var name = Decode(pair[..equals]);
            var value = Decode(pair[(equals + 1)..]);
            bool identifier = name is "gaid" or "idfa" || Guid.TryParse(value, out _);
            scrubbed.Append(pair, 0, equals + 1).Append(identifier ? (IsZero(value) ? "zero" : "device") : pair[(equals + 1)..]);
        }
        return scrubbed.ToString();
    }

    private static bool IsZero(string value) => Guid.TryParse(value, out var id) && id == Guid.Empty;

    private static string Decode(string part)
    {
        try
        {
            return Uri.UnescapeDataString(part.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return part;
        }
    }
}
