/*
 * Grants a player one set of rewards per day, picked from the title data by variant and day of the
 * streak. Each request reads the configuration first, then Current combines the stored state with
 * the day of the last claim to work out what holds today. Claim grants what matches that result
 * and Write stores both records. The stored streak alone does not say what holds today, so code
 * that needs today's has to go through Current. The debug functions change the same two records,
 * so later reads and claims take the ordinary path.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.DailyRewards;

/// <summary>One reward of a (variant, day), as the game's <c>DailyRewardsRewardData</c>.</summary>
public sealed class DailyReward
{
    [JsonPropertyName("Reward")] public RewardEntry? Reward { get; set; }

    [JsonPropertyName("Variant")] public int Variant { get; set; }

    [JsonPropertyName("Day")] public int Day { get; set; }
}

/// <summary>The title data "DailyRewardsConfig", exported from the game's node.</summary>
public sealed class DailyRewardsConfig
{
    public const string TitleDataKey = "DailyRewardsConfig";

    /// <summary>
    /// Seconds by which DayOf moves the start of day 0 past the epoch. With 43200 and a DayDuration
    /// of 86400, 1970-01-02T06:00Z gives (108000 - 43200) / 86400 = 0.75, so day 0, and day 1
    /// starts at 12:00Z. The floor puts a moment just before the offset on day -1, not on day 0.
    /// </summary>
    [JsonPropertyName("StartOffset")] public long StartOffset { get; set; }

    /// <summary>
    /// In seconds. DayOf divides by it, so Check refuses 0 and below.
    /// </summary>
    [JsonPropertyName("DayDuration")] public long DayDuration { get; set; } = 86400;

    [JsonPropertyName("Days")] public int Days { get; set; } = 7;

    [JsonPropertyName("ResetHourUtc")] public int ResetHourUtc { get; set; } = 12;

    [JsonPropertyName("Rewards")] public List<DailyReward> Rewards { get; set; } = [];

    [JsonPropertyName("Variants")] public List<int> Variants { get; set; } = [];

    /// <summary>The day index of a moment: whole days since the epoch plus <see cref="StartOffset"/>.</summary>
    public long DayOf(DateTime now) => (long)Math.Floor(((now - DateTime.UnixEpoch).TotalSeconds - StartOffset) / DayDuration);

    /// <summary>
    /// Follows the order of the list, not the size of the numbers, and wraps at the end: with [3,
    /// 5, 8], 5 gives 8 and 8 gives 3. A variant not in the list has index -1 and so gets the first
    /// entry.
    /// </summary>
    public int NextVariant(int variant)
    {
        if (Variants.Count == 0)
            return variant;
        var index = Variants.IndexOf(variant);
        return Variants[(index + 1) % Variants.Count];
    }
}

/// <summary>The record as pushed ("dailyRewardsUserData") and kept in the feature state "dailyRewards".</summary>
public sealed class DailyRewardsState
{
    [JsonPropertyName("CurrentVariant")] public int CurrentVariant { get; set; }

    /// <summary>
    /// Holds the DayStreak values claimed in this cycle, such as 0, 1, 2, and not the day indexes
    /// of DayOf.
    /// </summary>
    [JsonPropertyName("CurrentClaimHistory")] public List<long> CurrentClaimHistory { get; set; } = [];

    /// <summary>
    /// Counted from 0, so the first day of a cycle is 0 and the last is Days - 1. It is compared
    /// directly with a reward's Day.
    /// </summary>
    [JsonPropertyName("DayStreak")] public int DayStreak { get; set; }
}

/// <summary>The server's bookkeeping: the day of the last claim (feature state "dailyRewardsBook").</summary>
public sealed class DailyRewardsBook
{
    /// <summary>
    /// An index from DayOf, comparable only under the same StartOffset and DayDuration. Null means
    /// no claim is on record, which Current treats like a broken streak.
    /// </summary>
    [JsonPropertyName("lastClaimDay")] public long? LastClaimDay { get; set; }
}

/// <summary>
/// Daily rewards: one reward set per day of a cycle for claiming on consecutive days. Read at any time the record is
/// today's: claimed today, as stored; claimed yesterday, the streak one further (past the last day a new cycle with
/// the next variant); otherwise the streak and the history start again. Only a claim writes.
/// </summary>
public sealed class DailyRewardsModule : IServerModule
{
    public const string StateKey = "dailyRewards";
    public const string BookKey = "dailyRewardsBook";
    public const string UserDataMemberName = "dailyRewardsUserData";
    public const string Source = "dailyrewards";
    public const string AlreadyClaimed = "dailyRewardAlreadyClaimed";
    public const string NotConfigured = "dailyRewardsNotConfigured";

    private static readonly FunctionOptions Debug = new() { DebugOnly = true };

    public string Name => "DailyRewards";

    public void Register(ModuleBuilder module) => module
        .TitleData(DailyRewardsConfig.TitleDataKey, Check)
        .UserDataMember(UserDataMemberName, context => Config(context) is { } config ? JsonSerializer.SerializeToNode(Current(context, config), TitleDataJson.Options) : null)
        .Function("DailyRewardsClaimReward", Claim)
        .Function("DebugDailyRewardsResetUserData", ResetUserData, Debug)
        .Function("DebugDailyRewardsForceLastLoginDaysAgo", ForceLastLoginDaysAgo, new FunctionOptions { DebugOnly = true, Arguments = [FunctionArgument.Integer("daysAgo")] })
        .Function("DebugDailyRewardsSetStreak", SetStreak, new FunctionOptions { DebugOnly = true, Arguments = [FunctionArgument.Integer("daysStreak")] });

    public static DailyRewardsConfig? Config(FunctionContext context) =>
        TitleRecords.Read<DailyRewardsConfig>(context, DailyRewardsConfig.TitleDataKey, TitleDataJson.Options);

    /// <summary>
    /// Changes only the object it read. A caller that wants the result kept must pass it to Write
    /// together with a claim day.
    /// </summary>
    public static DailyRewardsState Current(FunctionContext context, DailyRewardsConfig config)
    {
        var state = PlayerEconomy.Read<DailyRewardsState>(context, StateKey);
        state.CurrentClaimHistory ??= [];
        var today = config.DayOf(context.Now);
        var last = Book(context).LastClaimDay;
        if (last == today)
            return state;
        // The null of a player without a claim matches neither comparison, so it falls through to
        // the restart below, as does a gap of two days or more.
        if (last == today - 1)
        {
            state.DayStreak++;
            // With 7 days, a stored streak of 6 becomes 7 here and wraps to 0. The history has to
            // be emptied too, or the 0 claimed in the old cycle would block the first claim of the
            // new one.
            if (state.DayStreak >= config.Days)
            {
                state.DayStreak = 0;
                state.CurrentClaimHistory = [];
                state.CurrentVariant = config.NextVariant(state.CurrentVariant);
            }
            return state;
        }
        // The variant stays as it is: a missed day restarts the same reward set, and only a
        // completed cycle moves on.
        state.DayStreak = 0;
        state.CurrentClaimHistory = [];
        return state;
    }

    private static DailyRewardsBook Book(FunctionContext context) =>
        PlayerEconomy.Read<DailyRewardsBook>(context, BookKey);

    /// <summary>
    /// Both records are written together because Current reads them as a pair: a new streak beside
    /// an old claim day would be advanced or reset once more.
    /// </summary>
    private static void Write(FunctionContext context, DailyRewardsState state, long? lastClaimDay)
    {
        PlayerEconomy.Write(context, StateKey, state);
        PlayerEconomy.Write(context, BookKey, new DailyRewardsBook { LastClaimDay = lastClaimDay });
    }

    private static ValueTask<FunctionOutcome> Claim(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var state = Current(context, config);
        // After a claim today, Current returns the stored state unchanged, with today's streak
        // already in the history. On a new day the streak is either one further or back at 0 with
        // an empty history.
        if (state.CurrentClaimHistory.Contains(state.DayStreak))
            return Fail(AlreadyClaimed);
        // Several entries may share a variant and day, and all of them are granted. When none
        // matches, the list is empty but the day still counts as claimed.
        var rewards = config.Rewards.Where(r => r.Variant == state.CurrentVariant && r.Day == state.DayStreak && r.Reward is not null).Select(r => r.Reward!).ToList();
        state.CurrentClaimHistory.Add(state.DayStreak);
        Write(context, state, config.DayOf(context.Now));
        var granted = RewardGrant.Apply(context, rewards, Source);
        MissionProgress.Count(context, MissionProgress.AnyDeal, "dailyReward", 1);
        return Reply(granted, state);
    }

    private static ValueTask<FunctionOutcome> ResetUserData(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var state = new DailyRewardsState();
        Write(context, state, null);
        return Reply([], state);
    }

    private static ValueTask<FunctionOutcome> ForceLastLoginDaysAgo(FunctionContext context)
    {
        if (!LiveOpsArgs.TryInt(context, "daysAgo", 0, 3650, out var daysAgo, out var failure))
            return ValueTask.FromResult(failure!);
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        // Reads the stored state without Current, so the streak is not advanced or reset before
        // the claim day is moved. The reply then shows the effect: 0 days ago keeps the streak, 1
        // advances it, 2 or more restart it.
        var state = PlayerEconomy.Read<DailyRewardsState>(context, StateKey);
        Write(context, state, config.DayOf(context.Now) - daysAgo);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["UserData"] = JsonSerializer.SerializeToNode(Current(context, config)) }));
    }

    private static ValueTask<FunctionOutcome> SetStreak(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        // The configuration has to be read first here, because the highest streak allowed depends
        // on Days.
        if (!LiveOpsArgs.TryInt(context, "daysStreak", 0, config.Days - 1, out var streak, out var failure))
            return ValueTask.FromResult(failure!);
        var state = Current(context, config);
        state.DayStreak = streak;
        // Dropping the chosen day and later ones leaves it open to Claim: for streak 3, a history
        // of [0, 1, 2, 3] becomes [0, 1, 2].
        state.CurrentClaimHistory = state.CurrentClaimHistory.Where(d => d < streak).ToList();
        // As if the day before was claimed: today's read keeps the streak, and today's reward waits.
        Write(context, state, config.DayOf(context.Now));
        return Reply([], state);
    }

    private static ValueTask<FunctionOutcome> Reply(List<RewardEntry> rewards, DailyRewardsState state) =>
        ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["Rewards"] = JsonSerializer.SerializeToNode(rewards), ["UserData"] = JsonSerializer.SerializeToNode(state) }));

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));

    /// <summary>
    /// Null means the value is accepted, and a text names the first problem found. A null value,
    /// meaning no configuration, passes as well.
    /// </summary>
    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<DailyRewardsConfig>(value, TitleDataJson.Options);
            if (config is null)
                return "is not a daily-rewards configuration";
            if (config.DayDuration <= 0 || config.Days <= 0)
                return "DayDuration and Days must be above 0";
            for (var i = 0; i < config.Rewards.Count; i++)
            {
                var entry = config.Rewards[i];
                if (entry?.Reward is null)
                    return $"Rewards[{i}].Reward: is missing";
                if (RewardEntry.Check(entry.Reward) is { } error)
                    return $"Rewards[{i}].Reward.{error}";
                // Days count from 0 like DayStreak, so with 7 days an entry for day 7 is refused.
                if (entry.Day < 0 || entry.Day >= config.Days)
                    return $"Rewards[{i}].Day: {entry.Day} is outside 0 to {config.Days - 1}";
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a daily-rewards configuration: {e.Message}";
        }
    }
}
