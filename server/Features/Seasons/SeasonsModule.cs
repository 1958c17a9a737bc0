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

    /// <summary>Whether a season's end brings the score above the limit back toward it.</summary>
    [JsonPropertyName("ResetScore")] public bool ResetScore { get; set; }

    /// <summary>The share of the score above the limit a season's end takes away.</summary>
    [JsonPropertyName("ScoreResetFactor")] public double ScoreResetFactor { get; set; } = 0.5;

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
    public const string UserDataMemberName = "seasonsUserData";
    public const int NoScore = -1;
    public const string ProfileCardMemberName = "SeasonsUserData";

    public string Name => "Seasons";

    public void Register(ModuleBuilder module) => module
        .TitleData(SeasonsConfig.TitleDataKey, Check)
        .ApplicationDataMember(StatusMember, Status)
        .ReplyMember(StatusMember, StatusFlag, atStart: false, Status)
        .ApplicationDataMember(ConfigMember, ConfigData)
        .ReplyMember(ConfigMember, ConfigFlag, atStart: false, ConfigData)
        .UserDataMember(UserDataMemberName, context => Config(context) is { } config ? UserDataOf(context, config) : null, StatusFlag)
        .ProfileCardMember(ProfileCardMemberName, context => CardOf(Config(context) is { } config ? Scores(context, config) : new SeasonScores(PlayerEconomy.Trophies(context), NoScore, NoScore, false)))
        .BeforeMatchReported(context =>
        {
            if (Config(context) is { } config)
                Close(context, config);
        })
        .Function("ReportSeasonsEndShown", ReportEndShown);

    /// <summary>The score kept after a season's end: above the limit, less the factor's share of what passes it, never below the limit.</summary>
    public static int ScoreAfterReset(SeasonsConfig config, int score) =>
        !config.ResetScore || score <= config.ScoreLimit ? score : Math.Max(config.ScoreLimit, (int)(score - config.ScoreResetFactor * (score - config.ScoreLimit)));

    /// <summary>The last season closed for the player (its score kept, the trophies reset): before any, the one before
    /// the last season whose end was seen.</summary>
    private static int ClosedSeasonId(FunctionContext context, SeasonsConfig config) =>
        PlayerEconomy.Stored<SeasonsSeen>(context, SeenStateKey)?.ClosedSeasonId ?? SeenSeasonId(context, config) - 1;

    /// <summary>Closes the season that ended, once, at the first writing call after its end: its final score (the
    /// trophies) is kept and handed to the boards, and the trophies above the limit are reset.</summary>
    private static void Close(FunctionContext context, SeasonsConfig config)
    {
        var ended = SeasonCalendar.At(config, context.Now).Id - 1;
        if (ClosedSeasonId(context, config) >= ended)
            return;
        var seen = PlayerEconomy.Stored<SeasonsSeen>(context, SeenStateKey) ?? new SeasonsSeen { SeenSeasonId = SeenSeasonId(context, config) };
        var trophies = PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey);
        seen.BestSeasonScore = Math.Max(seen.Best, trophies.TotalTrophies);
        seen.ClosedSeasonId = ended;
        seen.LastSeasonScore = trophies.TotalTrophies;
        PlayerEconomy.Write(context, SeenStateKey, seen);
        context.Economy.CloseSeason(context, ended, trophies.TotalTrophies);
        var kept = ScoreAfterReset(config, trophies.TotalTrophies);
        if (kept != trophies.TotalTrophies)
        {
            trophies.TotalTrophies = kept;
            PlayerEconomy.Write(context, PlayerEconomy.TrophiesStateKey, trophies);
        }
    }

    /// <summary>The player's season scores: the running season's (the trophies), the last ended season's and the best
    /// of the ended ones, -1 before any. Before the close writes them, an ended season's final score is the trophies.</summary>
    private readonly record struct SeasonScores(int Current, int Last, int Best, bool EndToShow);

    private static SeasonScores Scores(FunctionContext context, SeasonsConfig config)
    {
        var trophies = PlayerEconomy.Trophies(context);
        var season = SeasonCalendar.At(config, context.Now);
        var stored = PlayerEconomy.Stored<SeasonsSeen>(context, SeenStateKey);
        var closed = ClosedSeasonId(context, config) >= season.Id - 1;
        var last = closed ? stored?.LastSeasonScore ?? NoScore : trophies;
        var best = closed ? stored?.Best ?? NoScore : Math.Max(stored?.Best ?? NoScore, trophies);
        return new SeasonScores(trophies, last, best, SeenSeasonId(context, config) < season.Id);
    }

    /// <summary>The season's score is the trophies; while an end is to show, the last score is the ended season's
    /// (worked out before the close writes it) and its tier's reward is to claim.</summary>
    private static JsonObject UserDataOf(FunctionContext context, SeasonsConfig config)
    {
        var scores = Scores(context, config);
        return new JsonObject
        {
            ["CurrentSeasonScore"] = scores.Current,
            ["LastSeasonScore"] = scores.Last,
            ["BestSeasonScore"] = scores.Best,
            ["SeasonRewardToClaim"] = scores.EndToShow && scores.Last >= 0 && TierFor(config, scores.Last)?.Reward is { } reward ? JsonSerializer.SerializeToNode(reward) : null,
        };
    }

    /// <summary>The scores as the public profile card carries them (the game's short names).</summary>
    private static JsonObject CardOf(SeasonScores scores) => new() { ["cS"] = scores.Current, ["bS"] = scores.Best, ["lS"] = scores.Last };

    private static SeasonTier? TierFor(SeasonsConfig config, int score) => config.Tiers.LastOrDefault(t => score >= t.RequiredScore);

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
        Close(context, config);
        var seen = PlayerEconomy.Stored<SeasonsSeen>(context, SeenStateKey) ?? new SeasonsSeen();
        var score = seen.LastSeasonScore;
        seen.SeenSeasonId = season.Id;
        PlayerEconomy.Write(context, SeenStateKey, seen);
        var granted = TierFor(config, score)?.Reward is { } reward ? RewardGrant.Apply(context, [reward], RewardSource) : [];
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["Status"] = StatusOf(context, config),
            ["UserData"] = UserDataOf(context, config),
            ["Rewards"] = JsonSerializer.SerializeToNode(granted),
        }));
    }

    private static JsonNode? ConfigData(FunctionContext context) => Config(context) is { } config
        ? new JsonObject
        {
            ["ScoreLimit"] = config.ScoreLimit,
            ["ResetScore"] = config.ResetScore,
            ["ScoreResetFactor"] = config.ScoreResetFactor,
            ["Tiers"] = JsonSerializer.SerializeToNode(config.Tiers),
        }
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
            if (!(config.ScoreResetFactor >= 0 && config.ScoreResetFactor <= 1))
                return "ScoreResetFactor: must be 0 to 1";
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

    /// <summary>The last season closed for the player; absent in records of earlier builds (then the one before the seen one).</summary>
    [JsonPropertyName("closedSeasonId")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? ClosedSeasonId { get; set; }

    /// <summary>The final score of the last season closed; -1 before any.</summary>
    [JsonPropertyName("lastSeasonScore")] public int LastSeasonScore { get; set; } = SeasonsModule.NoScore;

    /// <summary>The best final score of the seasons closed; absent in records of earlier builds (then the last one's).</summary>
    [JsonPropertyName("bestSeasonScore")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? BestSeasonScore { get; set; }

    [JsonIgnore] public int Best => BestSeasonScore ?? LastSeasonScore;
}
