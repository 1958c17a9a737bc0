/*
 * Turns three JSON title-data texts into typed guild settings and judges whether such texts are
 * acceptable. Read fetches the three keys together and gives back one GuildsRules, with a default
 * object standing in for each absent text. CheckConfig, CheckLeague and CheckServer each take one
 * raw text and return null to accept it or a reason to refuse it. Both routes go through Parse and
 * its options, so a text is deserialized the same way when checked and when read. The value ranges
 * are tested by the checks alone; Read only parses.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Features.Guilds;

/// <summary>The title data "guildsConfig": the same record as the game's packed "PlayFabGuildsConfig".</summary>
public sealed class GuildsConfig
{
    public const string TitleDataKey = "guildsConfig";

    /// <summary>
    /// The initial values here serve twice: for the whole record when the title data is absent, and
    /// for a single setting its JSON leaves out. A text that sets only MaxMembers still gives a
    /// CreateFee of 100.
    /// </summary>
    public bool EnableFeature { get; set; } = true;
    public int TrophiesRequired { get; set; } = 450;
    public int CreateFee { get; set; } = 100;
    public int MaxMembers { get; set; } = 30;
    public int DemoteLeaderInactivity { get; set; } = 1209600;
    public int OnlineActivityBuffer { get; set; } = 300;
    public int MaxRequiredPoints { get; set; } = 3200;
    public int MaxMessageLength { get; set; } = 280;
    public int MaxChatLength { get; set; } = 50;
    public float ScoreWeightLeader { get; set; } = 0.5f;
    public float ScoreWeightColeader { get; set; } = 0.4f;
    public float ScoreWeightElder { get; set; } = 0.3f;
    public float ScoreWeightMember { get; set; } = 0.2f;
    public int IntervalGuildDataFrequency { get; set; } = 5;
    public int MaxSearchResults { get; set; } = 20;
    public bool EnableFriendlyBattles { get; set; } = true;
    public int BattleInviteExpiration { get; set; } = 30;

    /// <summary>
    /// The last arm takes Member and every role value not named above it, so a new role counts with
    /// the member weight (0.2 by default) until it gets an arm of its own.
    /// </summary>
    public float Weight(GuildRole role) => role switch
    {
        GuildRole.Leader => ScoreWeightLeader,
        GuildRole.Coleader => ScoreWeightColeader,
        GuildRole.Elder => ScoreWeightElder,
        _ => ScoreWeightMember,
    };
}

public sealed class GuildsLeaguePromotionRange
{
    /// <summary>
    /// Positions count from 1. An entry that leaves FromPos out keeps 0 here, and CheckLeague
    /// refuses it.
    /// </summary>
    public int FromPos { get; set; }
    public int ToPos { get; set; }
    public long MinPoints { get; set; }
    public int TierChange { get; set; }
}

public sealed class GuildsLeagueTier
{
    public int Id { get; set; }
    public string LocaleKey { get; set; } = "";
    public float GemsBonus { get; set; }
    public int TrophyBonus { get; set; }
}

/// <summary>The title data "guildsLeagueConfig": the same record as the game's packed "PlayFabGuildsLeagueConfig".</summary>
public sealed class GuildsLeagueConfig
{
    public const string TitleDataKey = "guildsLeagueConfig";

    public List<GuildsLeaguePromotionRange> PromotionRanges { get; set; } = [];
    /// <summary>
    /// Empty when the title data is absent, although CheckLeague refuses a text without tiers. Code
    /// that picks a tier must therefore cope with an empty list.
    /// </summary>
    public List<GuildsLeagueTier> Tiers { get; set; } = [];
}

/// <summary>The title data "guildsServerRules": what only the server reads.</summary>
public sealed class GuildsServerRules
{
    public const string TitleDataKey = "guildsServerRules";

    /// <summary>
    /// The JSON names are fixed by attributes in this record, so renaming a property does not
    /// change the key that stored title data must use.
    /// </summary>
    [JsonPropertyName("maxEmoteId")] public int MaxEmoteId { get; set; } = 31;
    [JsonPropertyName("maxBadgeIcon")] public int MaxBadgeIcon { get; set; } = 63;
    [JsonPropertyName("maxBadgeBackground")] public int MaxBadgeBackground { get; set; } = 31;
    [JsonPropertyName("maxBadgeLayout")] public int MaxBadgeLayout { get; set; } = 7;
    [JsonPropertyName("maxPendingJoinRequests")] public int MaxPendingJoinRequests { get; set; } = 5;
    [JsonPropertyName("messagesPerMinute")] public int MessagesPerMinute { get; set; } = 10;

    /// <summary>The start of the first league, ISO 8601 UTC; leagues follow each other every <c>HoursInterval</c>.</summary>
    [JsonPropertyName("leagueFirstStart")] public string LeagueFirstStart { get; set; } = "2026-01-05T00:00:00Z";

    /// <summary>
    /// The default of 168 hours is seven days, so each league starts on the same UTC weekday and
    /// hour as the one before. Fractions such as 0.5 are accepted; zero and negative values are
    /// refused by CheckServer.
    /// </summary>
    [JsonPropertyName("leagueHoursInterval")] public float LeagueHoursInterval { get; set; } = 168;
}

/// <summary>The three guild title-data records, read once per call; absent ones are their defaults.</summary>
public sealed record GuildsRules(GuildsConfig Config, GuildsLeagueConfig League, GuildsServerRules Server)
{
    /// <summary>
    /// Skip lets a text carry keys these records have no property for instead of failing on them.
    /// The options are kept in one static instance because the serializer caches its type metadata
    /// in them.
    /// </summary>
    private static readonly JsonSerializerOptions Json = TitleDataJson.With(new() { UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip });

    public static GuildsRules Read(FunctionContext context)
    {
        var data = context.GetTitleData([GuildsConfig.TitleDataKey, GuildsLeagueConfig.TitleDataKey, GuildsServerRules.TitleDataKey]);
        // A missing key gives null from GetValueOrDefault, Parse passes the null on, and the
        // fallback builds the defaults. The JSON literal null ends the same way. Malformed JSON
        // does not fall back: its JsonException leaves Read.
        return new GuildsRules(
            Parse<GuildsConfig>(data.GetValueOrDefault(GuildsConfig.TitleDataKey)) ?? new GuildsConfig(),
            Parse<GuildsLeagueConfig>(data.GetValueOrDefault(GuildsLeagueConfig.TitleDataKey)) ?? new GuildsLeagueConfig(),
            Parse<GuildsServerRules>(data.GetValueOrDefault(GuildsServerRules.TitleDataKey)) ?? new GuildsServerRules());
    }

    private static T? Parse<T>(string? text) where T : class => text == null ? null : JsonSerializer.Deserialize<T>(text, Json);

    public static string? CheckConfig(string? text)
    {
        // Absent title data is acceptable because Read then uses the defaults.
        if (text == null)
            return null;
        try
        {
            var config = Parse<GuildsConfig>(text)!;
            // Zero passes for the fee and the two point thresholds, but not for the four limits,
            // where it would leave no room for a single member, character or search result.
            if (config.MaxMembers < 1 || config.MaxMessageLength < 1 || config.MaxChatLength < 1 || config.MaxSearchResults < 1 || config.CreateFee < 0 || config.TrophiesRequired < 0 || config.MaxRequiredPoints < 0)
                return "MaxMembers, MaxMessageLength, MaxChatLength and MaxSearchResults must be at least 1; CreateFee, TrophiesRequired and MaxRequiredPoints at least 0";
            return null;
        }
        catch (JsonException e)
        {
            // Reached for broken JSON and for JSON of the wrong shape, such as an array where the
            // object belongs. The reason starts with a verb and leaves out the title-data key.
            return "is not a guilds configuration: " + e.Message;
        }
    }

    public static string? CheckLeague(string? text)
    {
        if (text == null)
            return null;
        try
        {
            var league = Parse<GuildsLeagueConfig>(text)!;
            if (league.Tiers.Count == 0)
                return "needs at least one tier in Tiers";
            // A range of one place is valid: FromPos 3 with ToPos 3 passes, while FromPos 3 with
            // ToPos 2 is refused.
            if (league.PromotionRanges.Any(r => r.FromPos < 1 || r.ToPos < r.FromPos))
                return "each of PromotionRanges needs 1 <= FromPos <= ToPos";
            return null;
        }
        catch (JsonException e)
        {
            return "is not a guild league configuration: " + e.Message;
        }
    }

    public static string? CheckServer(string? text)
    {
        if (text == null)
            return null;
        try
        {
            var rules = Parse<GuildsServerRules>(text)!;
            // Only whether the date parses matters here, so the value is discarded. An omitted
            // leagueFirstStart keeps its initial value and is tested like a supplied one.
            if (!GuildsDates.TryParseUtc(rules.LeagueFirstStart, out _))
                return "leagueFirstStart must be an ISO 8601 UTC date and time";
            if (rules.LeagueHoursInterval <= 0 || rules.MaxEmoteId < 0 || rules.MaxPendingJoinRequests < 1 || rules.MessagesPerMinute < 1)
                return "leagueHoursInterval must be above 0, maxEmoteId at least 0, maxPendingJoinRequests and messagesPerMinute at least 1";
            return null;
        }
        catch (JsonException e)
        {
            return "is not the guilds' server rules: " + e.Message;
        }
    }
}

/// <summary>Text dates of title data, read as universal time ("...Z" is never local; an offset is honoured).</summary>
public static class GuildsDates
{
    public static bool TryParseUtc(string? text, out DateTime utc)
    {
        // A false result leaves utc at its default, the earliest DateTime, so callers must test
        // the result before using it.
        utc = default;
        if (string.IsNullOrEmpty(text))
            return false;
        // AssumeUniversal applies only to a text without an offset, which would otherwise be read
        // in the server's own time zone. With an offset the instant is converted: 02:00 at +02:00
        // becomes 00:00 UTC. The invariant culture keeps the result independent of the machine's
        // regional settings.
        if (!DateTimeOffset.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var parsed))
            return false;
        utc = parsed.UtcDateTime;
        return true;
    }
}
