using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Features.BattlePass;

/// <summary>The token figures of the title data "battlePassConfig"; the game's node "PlayFabBattlePassConfig" carries the same.</summary>
public sealed record BattlePassTokenConfig(
    [property: JsonPropertyName("maxTokens")] int MaxTokens,
    [property: JsonPropertyName("tokensRegenerationValue")] int TokensRegenerationValue,
    [property: JsonPropertyName("tokenRegenerationTime")] float TokenRegenerationTime,
    [property: JsonPropertyName("matchesForTokenUsage")] int MatchesForTokenUsage)
{
    public const string TitleDataKey = "battlePassConfig";

    public static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<BattlePassTokenConfig>(value);
            if (config is null || config.MaxTokens < 0 || config.TokensRegenerationValue < 0 || config.TokenRegenerationTime < 0 || config.MatchesForTokenUsage < 0)
                return "needs \"maxTokens\", \"tokensRegenerationValue\", \"tokenRegenerationTime\" and \"matchesForTokenUsage\", none negative";
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a battle-pass configuration: {e.Message}";
        }
    }
}

/// <summary>The player's battle pass as kept in the feature state "battlePass" and pushed as "battlePassUserData".</summary>
public sealed class BattlePassState
{
    [JsonPropertyName("experience")] public int Experience { get; set; }

    [JsonPropertyName("level")] public int Level { get; set; }

    [JsonPropertyName("tokens")] public int Tokens { get; set; }

    /// <summary>When the tokens were last counted, UTC.</summary>
    [JsonPropertyName("lastTokensCalculationTime")] public DateTime LastTokensCalculationTime { get; set; }
}

/// <summary>
/// The battle pass's server part the match needs: the token pool, full for a new player and regenerating by the
/// title data's figures, pushed under "userData" as "battlePassUserData".
/// </summary>
public sealed class BattlePassModule : IServerModule
{
    public const string StateKey = "battlePass";
    public const string UserDataMemberName = "battlePassUserData";

    public string Name => "BattlePass";

    public void Register(ModuleBuilder module) => module
        .TitleData(BattlePassTokenConfig.TitleDataKey, BattlePassTokenConfig.Check)
        .UserDataMember(UserDataMemberName, context => JsonSerializer.SerializeToNode(Current(context)));

    public static BattlePassTokenConfig? Config(FunctionContext context) =>
        context.GetTitleData([BattlePassTokenConfig.TitleDataKey]).TryGetValue(BattlePassTokenConfig.TitleDataKey, out var text)
            ? JsonSerializer.Deserialize<BattlePassTokenConfig>(text)
            : null;

    /// <summary>The player's record with the tokens regenerated up to now (a new player starts with a full pool).</summary>
    public static BattlePassState Current(FunctionContext context)
    {
        var config = Config(context);
        var state = context.GetState(StateKey) is { } json ? JsonSerializer.Deserialize<BattlePassState>(json) ?? New(context, config) : New(context, config);
        Regenerate(state, config, context.Now);
        return state;
    }

    public static void Write(FunctionContext context, BattlePassState state) => context.SetState(StateKey, JsonSerializer.Serialize(state));

    private static BattlePassState New(FunctionContext context, BattlePassTokenConfig? config) =>
        new() { Tokens = config?.MaxTokens ?? 0, LastTokensCalculationTime = DateTime.SpecifyKind(context.Caller.Created, DateTimeKind.Utc) };

    /// <summary>Whole periods since the last count add their tokens up to the maximum; a pool that fills counts again from now, so tokens spent later regenerate from then.</summary>
    public static void Regenerate(BattlePassState state, BattlePassTokenConfig? config, DateTime now)
    {
        if (config is null || config.TokenRegenerationTime <= 0 || config.TokensRegenerationValue <= 0)
            return;
        var elapsed = (now - state.LastTokensCalculationTime).TotalSeconds;
        var periods = (long)Math.Floor(elapsed / config.TokenRegenerationTime);
        if (periods <= 0)
            return;
        var tokens = state.Tokens + periods * config.TokensRegenerationValue;
        if (tokens < config.MaxTokens)
        {
            state.Tokens = (int)tokens;
            state.LastTokensCalculationTime = state.LastTokensCalculationTime.AddSeconds(periods * config.TokenRegenerationTime);
        }
        else
        {
            state.Tokens = config.MaxTokens;
            state.LastTokensCalculationTime = now;
        }
    }
}
