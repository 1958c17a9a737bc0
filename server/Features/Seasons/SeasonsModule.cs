using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Seasons;

/// <summary>One tier of a season, with the game's field names.</summary>
public sealed class SeasonTier
{
    [JsonPropertyName("TierId")] public int TierId { get; set; }

    [JsonPropertyName("TierName")] public string TierName { get; set; } = "";

    [JsonPropertyName("TierIcon")] public string TierIcon { get; set; } = "";

    [JsonPropertyName("RequiredScore")] public int RequiredScore { get; set; }

    [JsonPropertyName("Reward")] public RewardEntry? Reward { get; set; }
}

/// <summary>The title data "SeasonsConfig": the season calendar, the score limit and the tiers.</summary>
public sealed class SeasonsConfig : SeasonCalendar
{
    [JsonPropertyName("ScoreLimit")] public int ScoreLimit { get; set; }

    [JsonPropertyName("tiers")] public List<SeasonTier> Tiers { get; set; } = [];
}

/// <summary>
/// The seasons (the clock itself is <see cref="SeasonCalendar"/>). Sent as "seasonsStatusData" {CurrentSeasonId, SeasonEndTime} under "applicationData" at the start and at the
/// top level with "SeasonsStatusData"; the tiers and limit as "seasonsConfigData" (start and "SeasonsData").
/// </summary>
public sealed class SeasonsModule : IServerModule
{
    public const string StatusMember = "seasonsStatusData";
    public const string ConfigMember = "seasonsConfigData";
    public const string StatusFlag = "SeasonsStatusData";
    public const string ConfigFlag = "SeasonsData";
    public const string SeenStateKey = "seasonsSeen";
    public const string NothingToShow = "seasonEndNotToShow";
    public const string RewardSource = "season";

    public string Name => "Seasons";

    public void Register(ModuleBuilder module) => module
        .TitleData(SeasonsConfig.TitleDataKey, Check)
        .ApplicationDataMember(StatusMember, Status)
        .ReplyMember(StatusMember, StatusFlag, atStart: false, Status)
        .ApplicationDataMember(ConfigMember, ConfigData)
        .ReplyMember(ConfigMember, ConfigFlag, atStart: false, ConfigData)
        .Function("ReportSeasonsEndShown", ReportEndShown);

    public static SeasonsConfig? Config(FunctionContext context) => TitleRecords.Read<SeasonsConfig>(context, SeasonsConfig.TitleDataKey, TitleDataJson.Options);

    /// <summary>
    /// The last season whose end the player has seen. Before any report it is the season the account was made in, so
    /// nothing is written at start and a player who only started the game has an end to show once a season passed.
    /// </summary>
    public static int SeenSeasonId(FunctionContext context, SeasonsConfig config) =>
        PlayerEconomy.Stored<SeasonsSeen>(context, SeenStateKey) is { } seen
            ? seen.SeenSeasonId
            : SeasonCalendar.At(config, DateTime.SpecifyKind(context.Caller.Created, DateTimeKind.Utc)).Id;

    private static JsonNode? Status(FunctionContext context) => Config(context) is { } config ? StatusOf(context, config) : null;

    private static JsonObject StatusOf(FunctionContext context, SeasonsConfig config)
    {
        var season = SeasonCalendar.At(config, context.Now);
        return new JsonObject
        {
            ["CurrentSeasonId"] = season.Id,
            ["SeasonEndTime"] = IsoDate.Write(season.End),
            ["SeasonEndToShow"] = SeenSeasonId(context, config) < season.Id,
        };
    }

    /// <summary>
    /// The player saw the end of the seasons passed since the last report: records it and grants the reward of the
    /// tier the player's trophies reached (the season score kept by the server). A second report is refused.
    /// </summary>
    private static ValueTask<FunctionOutcome> ReportEndShown(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return ValueTask.FromResult(FunctionOutcome.Fail(NothingToShow));
        var season = SeasonCalendar.At(config, context.Now);
        if (SeenSeasonId(context, config) >= season.Id)
            return ValueTask.FromResult(FunctionOutcome.Fail(NothingToShow));
        PlayerEconomy.Write(context, SeenStateKey, new SeasonsSeen { SeenSeasonId = season.Id });
        var score = PlayerEconomy.Trophies(context);
        var tier = config.Tiers.LastOrDefault(t => score >= t.RequiredScore);
        var granted = tier?.Reward is { } reward ? RewardGrant.Apply(context, [reward], RewardSource) : [];
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["Status"] = StatusOf(context, config),
            ["Rewards"] = JsonSerializer.SerializeToNode(granted),
        }));
    }

    private static JsonNode? ConfigData(FunctionContext context) => Config(context) is { } config
        ? new JsonObject { ["ScoreLimit"] = config.ScoreLimit, ["Tiers"] = JsonSerializer.SerializeToNode(config.Tiers) }
        : null;

    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<SeasonsConfig>(value, TitleDataJson.Options);
            if (config is null)
                return "is not a seasons configuration";
            if (!IsoDate.TryRead(config.FirstSeasonStart, out _))
                return $"firstSeasonStart: '{config.FirstSeasonStart}' is not an ISO 8601 UTC date";
            if (config.SeasonLengthDays <= 0)
                return "seasonLengthDays: must be above 0";
            if (config.ScoreLimit < 0)
                return "ScoreLimit: must not be negative";
            for (var i = 0; i < config.Tiers.Count; i++)
            {
                if (config.Tiers[i].RequiredScore < 0)
                    return $"tiers[{i}].RequiredScore: must not be negative";
                if (i > 0 && config.Tiers[i].RequiredScore < config.Tiers[i - 1].RequiredScore)
                    return $"tiers[{i}].RequiredScore: tiers must not need less score than the one before";
                if (config.Tiers[i].Reward is { } reward && RewardEntry.Check(reward) is { } error)
                    return $"tiers[{i}].Reward.{error}";
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a seasons configuration: {e.Message}";
        }
    }
}

/// <summary>Feature state "seasonsSeen": the last season whose end the player reported as seen.</summary>
public sealed class SeasonsSeen
{
    [JsonPropertyName("seenSeasonId")] public int SeenSeasonId { get; set; }
}
