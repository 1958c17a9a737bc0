using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.SpecialChests;

/// <summary>The title data "SpecialChestsConfig", exported from the game's node "PlayFabSpecialChestsConfig".</summary>
public sealed class SpecialChestsConfig
{
    public const string TitleDataKey = "SpecialChestsConfig";

    private static readonly DateTime Origin = new(1970, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    [JsonPropertyName("freeChestRefreshTime")] public int FreeChestRefreshTime { get; set; } = 14400;

    [JsonPropertyName("freeChestsIntervalTime")] public int FreeChestsIntervalTime { get; set; } = 86400;

    [JsonPropertyName("maxFreeChestsPerDay")] public int MaxFreeChestsPerDay { get; set; } = 2;

    [JsonPropertyName("freeChests")] public List<RewardEntry> FreeChests { get; set; } = [];

    /// <summary>The interval (the live-ops day by default) a moment falls in.</summary>
    public long Interval(DateTime now) => (long)Math.Floor((now - Origin).TotalSeconds / FreeChestsIntervalTime);

    public DateTime IntervalStart(long interval) => Origin.AddSeconds((double)interval * FreeChestsIntervalTime);
}

/// <summary>The record as pushed ("specialChestsUserData"), as the game's <c>SpecialChestsUserData</c>.</summary>
public sealed class SpecialChestsUserData
{
    [JsonPropertyName("currentFreeChest")] public int CurrentFreeChest { get; set; }

    [JsonPropertyName("claimedFreeChests")] public int ClaimedFreeChests { get; set; }

    [JsonPropertyName("freeChestReadyToClaim")] public bool FreeChestReadyToClaim { get; set; }

    [JsonPropertyName("lastFreeChestRefreshTime")] public DateTime LastFreeChestRefreshTime { get; set; }

    [JsonPropertyName("lastFreeChestsIntervalTime")] public DateTime LastFreeChestsIntervalTime { get; set; }
}

/// <summary>The feature state "specialChests": the interval of the last claim, the day's claims and when the last one was.</summary>
public sealed class SpecialChestsState
{
    [JsonPropertyName("interval")] public long Interval { get; set; }

    [JsonPropertyName("claimed")] public int Claimed { get; set; }

    [JsonPropertyName("lastClaim")] public DateTime LastClaim { get; set; }
}

/// <summary>
/// The free chests of the day: up to <c>maxFreeChestsPerDay</c> of the list <c>freeChests</c> an interval (the
/// live-ops day), each <c>freeChestRefreshTime</c> after the one before. The record is computed at the server's now
/// on every read, and only a claim writes: a new interval starts with nothing claimed and chest 0 ready.
/// </summary>
public sealed class SpecialChestsModule : IServerModule
{
    public const string StateKey = "specialChests";
    public const string UserDataMemberName = "specialChestsUserData";
    public const string Source = "freeChest";
    public const string NotConfigured = "specialChestsNotConfigured";
    public const string NotReady = "freeChestNotReady";
    public const string AllClaimed = "freeChestsAllClaimed";

    public string Name => "SpecialChests";

    public void Register(ModuleBuilder module) => module
        .TitleData(SpecialChestsConfig.TitleDataKey, Check)
        .UserDataMember(UserDataMemberName, context => Config(context) is { } config ? JsonSerializer.SerializeToNode(Current(context, config)) : null)
        .Function("SpecialChestsClaimFreeChest", Claim)
        .Function(ResetFunction, Reset, new FunctionOptions { DebugOnly = true, NameFixedByClient = true })
        .Function(ResetSoonFunction, ResetSoon, new FunctionOptions { DebugOnly = true, Arguments = [FunctionArgument.Integer(MinutesKey)] });

    /// <summary>The debug panel's call by this name; it gives the day's chests back, so it is a debug function all the same.</summary>
    public const string ResetFunction = "SpecialChestsResetFreeChestUserData";
    public const string ResetSoonFunction = "DebugResetFreeChestUserDataSoon";
    public const string MinutesKey = "minutesToReset";
    public const int MaxMinutesToReset = 1440;

    // Back to a new player's record: nothing claimed, the first chest ready.
    private static ValueTask<FunctionOutcome> Reset(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        context.RemoveState(StateKey);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["userData"] = new JsonObject { [UserDataMemberName] = JsonSerializer.SerializeToNode(Current(context, config)) } }));
    }

    // The next chest becomes ready that many minutes from now: the last claim is moved back so its refresh ends then.
    // With none claimed today one counts as claimed (a chest waits only after a claim); the day's last chest stays
    // claimable, so a day of one chest has nothing to wait for.
    private static ValueTask<FunctionOutcome> ResetSoon(FunctionContext context)
    {
        if (!LiveOpsArgs.TryInt(context, MinutesKey, 1, MaxMinutesToReset, out var minutes, out var failure))
            return ValueTask.FromResult(failure!);
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var record = Current(context, config);
        var most = Math.Min(config.MaxFreeChestsPerDay, config.FreeChests.Count);
        var claimed = Math.Clamp(record.ClaimedFreeChests, 1, Math.Max(1, most - 1));
        PlayerEconomy.Write(context, StateKey, new SpecialChestsState
        {
            Interval = config.Interval(context.Now),
            Claimed = claimed,
            LastClaim = context.Now.AddMinutes(minutes).AddSeconds(-config.FreeChestRefreshTime),
        });
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["userData"] = new JsonObject { [UserDataMemberName] = JsonSerializer.SerializeToNode(Current(context, config)) } }));
    }

    public static SpecialChestsConfig? Config(FunctionContext context) => TitleRecords.Read<SpecialChestsConfig>(context, SpecialChestsConfig.TitleDataKey);

    /// <summary>The record at the server's now.</summary>
    public static SpecialChestsUserData Current(FunctionContext context, SpecialChestsConfig config) => Record(State(context, config), config, context.Now);

    public static SpecialChestsUserData Record(SpecialChestsState state, SpecialChestsConfig config, DateTime now)
    {
        var interval = config.Interval(now);
        var start = config.IntervalStart(interval);
        var claimed = state.Interval == interval ? state.Claimed : 0;
        var left = claimed < config.MaxFreeChestsPerDay && claimed < config.FreeChests.Count;
        var lastRefresh = claimed > 0 ? state.LastClaim : start;
        return new SpecialChestsUserData
        {
            CurrentFreeChest = claimed,
            ClaimedFreeChests = claimed,
            FreeChestReadyToClaim = left && (claimed == 0 || now >= state.LastClaim.AddSeconds(config.FreeChestRefreshTime)),
            LastFreeChestRefreshTime = lastRefresh,
            LastFreeChestsIntervalTime = start,
        };
    }

    private static SpecialChestsState State(FunctionContext context, SpecialChestsConfig config) =>
        PlayerEconomy.Stored<SpecialChestsState>(context, StateKey) ?? new SpecialChestsState { Interval = long.MinValue };

    private static ValueTask<FunctionOutcome> Claim(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var state = State(context, config);
        var record = Record(state, config, context.Now);
        if (record.ClaimedFreeChests >= config.MaxFreeChestsPerDay || record.CurrentFreeChest >= config.FreeChests.Count)
            return Fail(AllClaimed);
        if (!record.FreeChestReadyToClaim)
            return Fail(NotReady);
        var chest = config.FreeChests[record.CurrentFreeChest];
        PlayerEconomy.Write(context, StateKey, new SpecialChestsState { Interval = config.Interval(context.Now), Claimed = record.ClaimedFreeChests + 1, LastClaim = context.Now });
        var granted = RewardGrant.Apply(context, [new RewardEntry { RewardType = chest.RewardType, Name = chest.Name, Count = Math.Max(1, chest.Count) }], Source);
        var reply = new JsonObject { ["rewards"] = JsonSerializer.SerializeToNode(granted), ["userData"] = JsonSerializer.SerializeToNode(Current(context, config)) };
        return ValueTask.FromResult(FunctionOutcome.Ok(reply));
    }

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));

    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<SpecialChestsConfig>(value);
            if (config is null)
                return "is not a special-chests configuration";
            if (config.FreeChestsIntervalTime <= 0)
                return "freeChestsIntervalTime: must be above 0";
            if (config.FreeChestRefreshTime < 0)
                return "freeChestRefreshTime: must be 0 or more";
            if (config.MaxFreeChestsPerDay < 0)
                return "maxFreeChestsPerDay: must be 0 or more";
            for (var i = 0; i < config.FreeChests.Count; i++)
            {
                var chest = config.FreeChests[i];
                if (chest is null)
                    return $"freeChests[{i}]: is null";
                if (chest.RewardType != RewardEntry.Chest)
                    return $"freeChests[{i}].rewardType: \"{chest.RewardType}\" is not \"Chest\"";
                if (RewardEntry.Check(chest) is { } error)
                    return $"freeChests[{i}].{error}";
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return $"is not a special-chests configuration: {e.Message}";
        }
    }
}
