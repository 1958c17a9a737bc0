/*
 * Hands out video rewards in a fixed order within a period, and a chest paid for with counted
 * videos. Everything rests on one stored state per player, which Current either returns or
 * replaces with a fresh one when its period has passed. Each change loads the state through
 * Current, alters it and stores it with Write before any reward is applied. Claims and the
 * counted-action handler share that state, so a copy held across a counted video can be out of
 * date, and replies read it again.
 */
using System.Text.Json;
using Server.Economy;
using Server.Functions;

namespace Server.Features.FreeRewards;

/// <summary>
/// Free rewards: a row of rewards, one per watched video, and a video chest that opens after enough videos of any
/// kind. Periods of <c>resetTime</c> seconds from 1970-01-01T12:00Z; a new period takes the tier of the player's
/// venue, clears the videos and claims and moves to the tier's next window. A read of a new period writes nothing.
/// Every video the server counts ("WatchAd") counts toward the chest.
/// </summary>
public sealed class FreeRewardsModule : IServerModule
{
    public const string StateKey = "freeRewards";
    public const string UserDataMemberName = "freeRewardsUserData";
    public const string Source = "free_rewards";
    public const string ChestSource = "video_chest";
    public const string NotConfigured = "freeRewardsNotConfigured";
    public const string StaleCycle = "freeRewardsStaleCycle";
    public const string OutOfOrder = "freeRewardOutOfOrder";
    public const string ChestNotReady = "videoChestNotReady";

    public string Name => "FreeRewards";

    public void Register(ModuleBuilder module) => module
        .TitleData(FreeRewardsConfig.TitleDataKey, Check)
        .UserDataMember(UserDataMemberName, context => Config(context) is { } config ? JsonSerializer.SerializeToNode(Current(context, config).Record, TitleDataJson.Options) : null)
        .CountedAction((context, action, _, amount) =>
        {
            // Other counted actions are ignored. The amount is passed on, so one action can add
            // several videos.
            if (action == MissionProgress.WatchAd)
                VideosWatched(context, amount);
        })
        .Function("FreeRewardsVideoWatchedForFreeReward", Claim, new FunctionOptions { Arguments = [FunctionArgument.Integer("cycle"), FunctionArgument.Integer("rewardId")] })
        .Function("FreeRewardsClaimVideoChest", ClaimChest);

    public static FreeRewardsConfig? Config(FunctionContext context) => TitleRecords.Read<FreeRewardsConfig>(context, FreeRewardsConfig.TitleDataKey, TitleDataJson.Options);

    /// <summary>The state at the server's now: the stored one of this period, else the period's fresh record.</summary>
    public static FreeRewardsState Current(FunctionContext context, FreeRewardsConfig config)
    {
        var period = config.Period(context.Now);
        var stored = PlayerEconomy.Stored<FreeRewardsState>(context, StateKey);
        // A stored state of this period is used as it is, so its tier stays fixed until the period
        // ends, even if the player's venue changes meanwhile.
        if (stored is not null && stored.Period == period)
            return stored;
        var tier = config.TierFor(ProgressionTables.VenueIndexOf(context));
        // Until the first claim ever, a new period starts at window 0. After it, the window moves
        // one on from the stored one, wrapping by the new tier's count: with 3 windows, 2 gives (2
        // + 1) % 3 = 0. Periods in which nothing was written are not counted, so a long absence
        // also moves it by one.
        var cycle = stored is { ClaimedEver: true } ? (stored.Record.CurrentFreeRewardsCycle + 1) % config.Windows(tier) : 0;
        return new FreeRewardsState
        {
            Period = period,
            ClaimedEver = stored?.ClaimedEver ?? false,
            Record = new FreeRewardsUserData { CurrentFreeRewardsTier = tier, CurrentFreeRewardsCycle = cycle, LastFreeRewardsResetTime = config.PeriodStart(period) },
        };
    }

    /// <summary>Watched videos toward the chest: every function that follows a video counts it.</summary>
    private static void VideosWatched(FunctionContext context, long count)
    {
        if (Config(context) is not { } config)
            return;
        var state = Current(context, config);
        // The sum is a long, and checked makes the cast throw on a total above int.MaxValue
        // instead of wrapping to a negative count.
        state.Record.VideosWatched = checked((int)(state.Record.VideosWatched + count));
        // This can be the first write of a period, and it then fixes the tier and window Current
        // has just chosen.
        Write(context, state);
    }

    private static ValueTask<FunctionOutcome> Claim(FunctionContext context)
    {
        // The whole int range is let through, so that a wrong number is answered by the more
        // telling StaleCycle or OutOfOrder below.
        if (!LiveOpsArgs.TryInt(context, "cycle", int.MinValue, int.MaxValue, out var cycle, out var failure)
            || !LiveOpsArgs.TryInt(context, "rewardId", int.MinValue, int.MaxValue, out var rewardId, out failure))
            return ValueTask.FromResult(failure!);
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var state = Current(context, config);
        var record = state.Record;
        if (cycle != record.CurrentFreeRewardsCycle)
            return Fail(StaleCycle);
        var window = config.Window(record.CurrentFreeRewardsTier, record.CurrentFreeRewardsCycle);
        // ClaimedRewards is both the count of claims and the index of the next reward. After two
        // claims only rewardId 2 passes, and in a window of 5 a rewardId of 5 fails on the count.
        // This also keeps the index below in range.
        if (rewardId != record.ClaimedRewards || rewardId >= window.Count)
            return Fail(OutOfOrder);
        var entry = window[rewardId];
        // The draw is keyed by period, tier, cycle and reward, the last three joined as in
        // "1/0/2", so each position in the row has a key of its own.
        var random = SeededDraw.For(context, "freeRewards", state.Period, string.Join("/", record.CurrentFreeRewardsTier, record.CurrentFreeRewardsCycle, rewardId));
        // Next excludes its upper bound, hence the + 1: a range of 2 to 4 calls Next(2, 5) and can
        // give 2, 3 or 4.
        var reward = new RewardEntry { RewardType = entry.RewardType, Name = entry.Name, Count = random.Next(entry.MinCount, entry.MaxCount + 1) };
        record.ClaimedRewards++;
        // Stays set across periods and lets Current move to the next window from then on.
        state.ClaimedEver = true;
        Write(context, state);
        var granted = RewardGrant.Apply(context, [reward], Source);
        // Comes after Write because VideosWatched loads the stored state and writes it back.
        // Storing this method's copy afterwards would undo that count.
        Videos.Watched(context);
        return Reply(context, config, granted);
    }

    private static ValueTask<FunctionOutcome> ClaimChest(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var state = Current(context, config);
        // Without a chest id the chest cannot be claimed, however many videos were watched.
        if (string.IsNullOrEmpty(config.VideoChestId) || state.Record.VideosWatched < config.RequiredVideos)
            return Fail(ChestNotReady);
        // Subtracting keeps the surplus: with 10 required and 13 watched, 3 remain toward the next
        // chest of this period.
        state.Record.VideosWatched -= config.RequiredVideos;
        Write(context, state);
        var granted = RewardGrant.Apply(context, [new RewardEntry { RewardType = RewardEntry.Chest, Name = config.VideoChestId, Count = 1 }], ChestSource);
        return Reply(context, config, granted);
    }

    private static ValueTask<FunctionOutcome> Reply(FunctionContext context, FreeRewardsConfig config, List<RewardEntry> granted)
    {
        // Reads the state again instead of taking the caller's, so that videos counted during the
        // request are in the reply.
        var reply = new FreeRewardsReply { Rewards = granted, FreeRewardsUserData = Current(context, config).Record };
        return ValueTask.FromResult(FunctionOutcome.Ok(JsonSerializer.SerializeToNode(reply)!.AsObject()));
    }

    private static void Write(FunctionContext context, FreeRewardsState state) => PlayerEconomy.Write(context, StateKey, state);

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));

    /// <summary>
    /// Returns null for an acceptable value, a missing one included, and otherwise the first
    /// problem with its place in the JSON.
    /// </summary>
    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<FreeRewardsConfig>(value, TitleDataJson.Options);
            if (config is null)
                return "is not a free-rewards configuration";
            if (config.ResetTime <= 0)
                return "resetTime: must be above 0";
            // With 0, ClaimChest would pass without a video and subtract nothing, so the chest
            // could be claimed without end.
            if (config.RequiredVideos < 1)
                return "requiredVideos: must be at least 1";
            if (config.RewardsLimit < 1)
                return "rewardsLimit: must be at least 1";
            if (config.TierRewardsData is not { Count: > 0 })
                return "tierRewardsData: needs at least one tier";
            for (var t = 0; t < config.TierRewardsData.Count; t++)
            {
                var tier = config.TierRewardsData[t];
                if (tier?.RewardsQueue is not { Count: > 0 })
                    return $"tierRewardsData[{t}].rewardsQueue: is empty";
                for (var r = 0; r < tier.RewardsQueue.Count; r++)
                {
                    var at = $"tierRewardsData[{t}].rewardsQueue[{r}]";
                    var entry = tier.RewardsQueue[r];
                    if (entry is null)
                        return $"{at}: is null";
                    // int.MaxValue is refused because Claim adds 1 to MaxCount, which would
                    // overflow. Equal bounds are allowed and give a fixed count.
                    if (entry.MinCount < 0 || entry.MaxCount < entry.MinCount || entry.MaxCount == int.MaxValue)
                        return $"{at}: minCount {entry.MinCount} and maxCount {entry.MaxCount} are not a range";
                    // Tested with MaxCount, the largest count Claim can draw from this entry.
                    if (RewardEntry.Check(new RewardEntry { RewardType = entry.RewardType, Name = entry.Name, Count = entry.MaxCount }) is { } error)
                        return $"{at}.{error}";
                }
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return $"is not a free-rewards configuration: {e.Message}";
        }
    }
}
