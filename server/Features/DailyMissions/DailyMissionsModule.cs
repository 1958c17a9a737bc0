/*
 * Builds a player's mission record for the current day, week and season, and changes it through
 * client functions, counted actions and reward grants. Register wires these entry points to
 * handlers, which read the configuration and then call Current to get the state and its book with
 * outdated periods replaced. Current stores nothing, so a handler that changes something must pass
 * both objects to Write. Granting a reward or reporting a watched video can load and store the
 * record again, so handlers write first, make that call next, and build their reply from a fresh
 * Current.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;
using Counted = Server.Economy.MissionProgress;

namespace Server.Features.DailyMissions;

/// <summary>
/// Daily missions: slots of missions drawn per live-ops day (seasonal ones per season), progress counted where the
/// server sees it happen, rewards, weekly tokens and the weekly challenge. The record is brought to now on every read
/// from draws seeded by the player and the period, and written only by the player's actions.
/// </summary>
public sealed class DailyMissionsModule : IServerModule
{
    /// <summary>
    /// State and book sit under separate keys but are stored together by Write, because the book
    /// tells which day, week and season the state was made for.
    /// </summary>
    public const string StateKey = "dailyMissions";
    public const string BookKey = "dailyMissionsBook";
    public const string UserDataMemberName = "DM_UD";
    public const string Source = "daily_missions";
    public const string PremiumSlot = "premium";

    public const string CountedByServer = "missionCountedByServer";
    public const string UnknownType = "missionUnknownType";
    public const string Unknown = "missionUnknown";
    public const string NotComplete = "missionNotComplete";
    public const string AlreadyCollected = "missionAlreadyCollected";
    /// <summary>
    /// Reroll answers with this key in three cases: the slot's limit for the day is used up, its
    /// reward is already collected, or the draw gave back the same mission.
    /// </summary>
    public const string RerollLimit = "missionRerollLimit";
    public const string NoRefill = "missionNoRefill";
    public const string WeeklyNotReady = "weeklyRewardNotReady";
    public const string WeeklyAlreadyCollected = "weeklyRewardAlreadyCollected";
    public const string NotConfigured = "missionsNotConfigured";

    /// <summary>Every task type a mission may have.</summary>
    public static IReadOnlyList<string> TaskTypes { get; } =
    [
        "WatchAd", "ChangeEquipment", "WinMatches", "WinInRowMatches", "PlayMatches", "SpendSC", "UpgradeItem", "ThrowStrike", "ThrowSpare",
        "CompleteSplit", "AimPerfect", "UseLuckyWheel", "OpenChests", "CollectItems", "UseItem", "UseEmote", "PlayEvent", "GainSeasonTokens",
        "GainTrophies", "ThrowBall", "AnyDeal", "AtLeastThrow", "DontMiss", "ThrowStrikeInARow",
    ];

    private static readonly FunctionOptions Debug = new() { DebugOnly = true };

    public string Name => "DailyMissions";

    private static readonly FunctionArgument[] MissionArguments = [FunctionArgument.Integer("missionId"), FunctionArgument.Boolean("isSeasonalMission")];

    /// <summary>
    /// The user data member and GetDailyMissions only read, so a record rolled over for them is
    /// computed again on the next read until some action stores it. Token rewards also arrive here,
    /// through AddWeeklyTokens, whichever feature grants them.
    /// </summary>
    public void Register(ModuleBuilder module)
    {
        module
            .TitleData(DailyMissionsConfig.TitleDataKey, Check)
            .CountedAction(Count)
            .RewardKind(RewardEntry.Token, RewardEntry.DailyMissionToken, (context, reward) =>
            {
                var (before, after) = AddWeeklyTokens(context, reward.Entry.Count);
                reward.Counted(before, after);
            })
            .UserDataMember(UserDataMemberName, context => Config(context) is { } config ? JsonSerializer.SerializeToNode(Current(context, config).State, TitleDataJson.Options) : null)
            .Function("GetDailyMissions", context => WithConfig(context, config => FunctionOutcome.Ok(JsonSerializer.SerializeToNode(Current(context, config).State))))
            .Function("IncreaseMissionProgress", IncreaseProgress, new FunctionOptions { Arguments = [FunctionArgument.Text("missionType"), new FunctionArgument("parameters", ArgumentKind.Text, Nullable: true)] })
            .Function("CollectDailyMissionReward", Collect, new FunctionOptions { Arguments = MissionArguments })
            .Function("RerollDailyMission", Reroll, new FunctionOptions { Arguments = MissionArguments })
            .Function("RefillMissionSlotForAd", RefillForAd, new FunctionOptions { Arguments = [FunctionArgument.Integer("missionId")] })
            .Function("CollectWeeklyReward", CollectWeekly, new FunctionOptions { Arguments = [FunctionArgument.Integer("rewardIndex")] })
            .Function("DebugDailyMissionSetAvailableRefillsCount", DebugSetRefills, new FunctionOptions { DebugOnly = true, Arguments = [FunctionArgument.Integer("refillsCount")] })
            .Function("DebugRefreshDailyMissions", context => WithConfig(context, config =>
            {
                var (state, book) = Current(context, config);
                // Moving the stored day back makes the next Current see a day change: daily slots
                // are redrawn, refills restored and rerolls cleared. The draw keeps today's seed,
                // and since a state is now stored, it no longer counts as a first day.
                book.Day--;
                Write(context, state, book);
                return FunctionOutcome.Ok(JsonSerializer.SerializeToNode(Current(context, config).State));
            }), Debug)
            .Function("DebugDailyMissionResetUserData", context => WithConfig(context, config =>
            {
                // Both entries must go together. If only the state were removed, the book would
                // still match today, Current would skip the draws, and the fresh state would keep
                // empty slot lists.
                context.RemoveState(StateKey);
                context.RemoveState(BookKey);
                return FunctionOutcome.Ok(JsonSerializer.SerializeToNode(Current(context, config).State));
            }), Debug);
    }

    /// <summary>
    /// On null, WithConfig and CollectWeekly answer NotConfigured, while Count and AddWeeklyTokens
    /// quietly change nothing, so the action or grant that called them is not stopped.
    /// </summary>
    public static DailyMissionsConfig? Config(FunctionContext context) => TitleRecords.Read<DailyMissionsConfig>(context, DailyMissionsConfig.TitleDataKey, TitleDataJson.Options);

    // ---- The record at now

    public static (DailyMissionsState State, DailyMissionsBook Book) Current(FunctionContext context, DailyMissionsConfig config)
    {
        // The three periods are compared separately with the book, so a new day leaves weekly
        // tokens and seasonal slots alone. A missing book counts as a change of all three.
        var day = LiveOpsClock.Day(context.Now);
        var week = LiveOpsClock.Week(context.Now);
        var season = SeasonCalendar.Current(context).Id;
        var stored = PlayerEconomy.Stored<DailyMissionsState>(context, StateKey);
        var book = PlayerEconomy.Stored<DailyMissionsBook>(context, BookKey);
        var state = stored ?? new DailyMissionsState();
        // Holds only for a player created on this live-ops day who has no stored state. Once the
        // first action writes the record, the book's day matches, so the first-day missions stay
        // for the rest of that day.
        var firstDay = LiveOpsClock.Day(DateTime.SpecifyKind(context.Caller.Created, DateTimeKind.Utc)) == day && stored is null;
        // A new day replaces the daily slots whole: unfinished progress and finished but
        // uncollected rewards go with them.
        if (book is null || book.Day != day)
        {
            state.DailyMissionsProgress = DrawSlots(context, config.DailySlotsData, config.DailyMissions, "daily", day, firstDay);
            state.AvailableAdRefillsCount = config.MaxAdRefillsPerDay;
            state.RerollTypesHistory = [];
            state.LastDailyMissionsRefresh = LiveOpsClock.DayStart(day);
        }
        // One uncollected flag is made per configured reward; index i here belongs to reward i in
        // the configuration. CollectWeekly lengthens the list if rewards are added later in the
        // week.
        if (book is null || book.Week != week)
        {
            state.CollectedWeeklyTokens = 0;
            state.CollectedWeeklyRewards = config.WeeklyRewardsList.Select(_ => false).ToList();
            state.WeeklyChallengeStart = LiveOpsClock.WeekStart(week);
        }
        if (book is null || book.SeasonId != season)
            state.SeasonalMissionsProgress = DrawSlots(context, config.SeasonalSlotsData, config.SeasonalMissions, "seasonal", season, firstDay);
        // The new book carries today's periods, so writing it marks the rollover as done. Rerolls
        // survive only within the same day; otherwise each slot starts with its full limit.
        var newBook = new DailyMissionsBook { Day = day, Week = week, SeasonId = season, Rerolls = book is not null && book.Day == day ? book.Rerolls : [] };
        // Refills come after the period draws, and freshly drawn slots pass through untouched
        // because they are not collected. Unlocking and sharing the allowance follow, so they
        // apply to the final slots.
        AutoRefill(context, config, state.DailyMissionsProgress, config.DailyMissions, "daily", day);
        AutoRefill(context, config, state.SeasonalMissionsProgress, config.SeasonalMissions, "seasonal", day);
        Unlock(context, config.DailySlotsData, state.DailyMissionsProgress);
        Unlock(context, config.SeasonalSlotsData, state.SeasonalMissionsProgress);
        ShareRefills(state);
        return (state, newBook);
    }

    // The screens read the day's refills for a video from each daily slot; the allowance itself is the record's.
    private static void ShareRefills(DailyMissionsState state)
    {
        foreach (var slot in state.DailyMissionsProgress)
            slot.AvailableAdRefillsCount = state.AvailableAdRefillsCount;
    }

    /// <summary>
    /// Stores the pair returned by Current. Writing the state without the book would leave the old
    /// period on record, and the next read would redraw the slots and lose the change.
    /// </summary>
    private static void Write(FunctionContext context, DailyMissionsState state, DailyMissionsBook book)
    {
        ShareRefills(state);
        PlayerEconomy.Write(context, StateKey, state);
        PlayerEconomy.Write(context, BookKey, book);
    }

    /// <summary>A mission per slot of the slot's type, no task type twice; a new player's first day takes the first
    /// missions of each slot type in configuration order.</summary>
    private static List<SlotProgress> DrawSlots(FunctionContext context, List<MissionSlot> slots, List<Mission> missions, string list, long period, bool firstDay)
    {
        // Task types already given to earlier slots. Slot order in the configuration therefore
        // matters: an earlier slot can take the type a later one would have had.
        var taken = new List<string>();
        var result = new List<SlotProgress>();
        var usedOfType = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var slot in slots)
        {
            var candidates = missions.Where(m => m.SlotType == slot.SlotType && !taken.Contains(m.TaskType)).ToList();
            Mission? chosen;
            if (firstDay)
            {
                var index = usedOfType.GetValueOrDefault(slot.SlotType);
                // Types taken by earlier slots are already filtered out, so the first candidate
                // moves on by itself. With missions WinMatches, WinMatches, ThrowBall of one slot
                // type, two slots get the first and the third.
                chosen = candidates.FirstOrDefault();
                usedOfType[slot.SlotType] = index + 1;
            }
            else
            {
                // The slot id is part of the seed, so each slot has its own draw, and the same
                // period gives the same mission on repeated reads before anything is stored.
                chosen = candidates.Count == 0 ? null : candidates[SeededDraw.For(context, "missions/" + list, period, "slot" + slot.SlotId).Next(candidates.Count)];
            }
            if (chosen is not null)
                taken.Add(chosen.TaskType);
            // A slot without a candidate is still added, with mission id 0, so the player keeps
            // one entry per configured slot.
            result.Add(new SlotProgress { SlotId = slot.SlotId, MissionId = chosen?.MissionId ?? 0 });
        }
        return result;
    }

    /// <summary>A collected slot whose countdown has run gets a new mission, drawn from the moment it ran out.</summary>
    private static void AutoRefill(FunctionContext context, DailyMissionsConfig config, List<SlotProgress> progress, List<Mission> missions, string list, long day)
    {
        foreach (var slot in progress)
        {
            // Only a collected slot with a running countdown qualifies; DateTime.MinValue means
            // none was started.
            if (!slot.RewardCollected || slot.LastRefillStart == DateTime.MinValue)
                continue;
            // The cooldown is in seconds and the due moment itself counts: with 3600, a reward
            // collected at 10:00:00 is still waiting at 10:59:59 and refilled at 11:00:00. Zero
            // refills on the next read.
            var due = slot.LastRefillStart.AddSeconds(config.AutoRefillCooldown);
            if (context.Now < due)
                continue;
            // Seeding with the due moment rather than the time of the read keeps the result
            // steady: a player who looks at 11:05 and again at 12:00 without acting sees the same
            // new mission.
            Replace(context, config, progress, slot, missions, list, due.Ticks, history: null);
        }
    }

    /// <summary>
    /// Puts a new mission into the slot object itself and resets its progress, collected flag and
    /// countdown. The caller supplies the seed's period and must write the record. It reports
    /// nothing back, so a caller that needs to know whether the mission changed has to compare the
    /// id before and after, as Reroll does.
    /// </summary>
    private static void Replace(FunctionContext context, DailyMissionsConfig config, List<SlotProgress> progress, SlotProgress slot, List<Mission> missions, string list, long period, List<string>? history)
    {
        var slotType = (list == "daily" ? config.DailySlotsData : config.SeasonalSlotsData).FirstOrDefault(s => s.SlotId == slot.SlotId)?.SlotType;
        var others = progress.Where(p => p != slot).Select(p => TaskOf(missions, p.MissionId)).ToList();
        var current = TaskOf(missions, slot.MissionId);
        // First choice avoids types in other slots, the slot's current type and the given history.
        // With WinMatches current, ThrowBall in another slot and OpenChests in the history, a list
        // of those three plus UseEmote leaves only UseEmote.
        var candidates = missions.Where(m => m.SlotType == slotType && !others.Contains(m.TaskType) && m.TaskType != current && !(history?.Contains(m.TaskType) ?? false)).ToList();
        // If that leaves nothing, only the rule against repeating another slot's type is kept, so
        // the current mission itself can be drawn again.
        if (candidates.Count == 0)
            candidates = missions.Where(m => m.SlotType == slotType && !others.Contains(m.TaskType)).ToList();
        // With no candidate at all the slot stays exactly as it was; a collected one keeps its old
        // countdown start and is tried again on later reads.
        if (candidates.Count == 0)
            return;
        var chosen = candidates[SeededDraw.For(context, "missions/" + list + "/refill", period, "slot" + slot.SlotId).Next(candidates.Count)];
        slot.MissionId = chosen.MissionId;
        slot.ProgressCounter = 0;
        slot.RewardCollected = false;
        slot.LastRefillStart = DateTime.MinValue;
    }

    private static string? TaskOf(List<Mission> missions, int missionId) => missions.FirstOrDefault(m => m.MissionId == missionId)?.TaskType;

    /// <summary>
    /// Worked out on every read rather than remembered, so a slot follows the player's present
    /// trophies and pass. With a parameter of 100, 99 trophies keep it locked and 100 open it;
    /// falling below 100 locks it again.
    /// </summary>
    private static void Unlock(FunctionContext context, List<MissionSlot> slots, List<SlotProgress> progress)
    {
        foreach (var slot in progress)
        {
            var definition = slots.FirstOrDefault(s => s.SlotId == slot.SlotId);
            // Any other unlock type, including the default "none", leaves the slot open, and so
            // does a slot id that the configuration no longer lists.
            slot.Unlocked = definition?.UnlockType switch
            {
                "trophies" => PlayerEconomy.Trophies(context) >= definition.UnlockParameter,
                PlayerConditions.PremiumPass => PlayerConditions.Holds(context, PlayerConditions.PremiumPass),
                _ => true,
            };
        }
    }

    // ---- Progress

    /// <summary>Progress the server saw, counted in the call where it happened: matching unlocked, uncollected missions, up to their target.</summary>
    private static void Count(FunctionContext context, string taskType, string? target, long amount)
    {
        if (Config(context) is not { } config)
            return;
        var (state, book) = Current(context, config);
        // Storing only on a real change spares a write for each counted action that matches no
        // mission or hits one already at its target.
        if (Advance(state, config, taskType, target, amount))
            Write(context, state, book);
    }

    /// <summary>
    /// Changes the state in place and returns whether any counter moved, which callers use to
    /// decide on writing. One action can advance a daily and a seasonal slot at once.
    /// </summary>
    private static bool Advance(DailyMissionsState state, DailyMissionsConfig config, string taskType, string? target, long amount)
    {
        var changed = false;
        foreach (var (progress, missions) in new[] { (state.DailyMissionsProgress, config.DailyMissions), (state.SeasonalMissionsProgress, config.SeasonalMissions) })
        {
            foreach (var slot in progress)
            {
                var mission = missions.FirstOrDefault(m => m.MissionId == slot.MissionId);
                // A null and an empty target name are equal here. A mission that names a target
                // advances only on that exact name, and one without a name ignores actions that
                // carry one.
                if (mission is null || !slot.Unlocked || slot.RewardCollected || mission.TaskType != taskType || (mission.TaskTargetName ?? "") != (target ?? ""))
                    continue;
                // The sum is taken as a long and capped before the cast, so a large amount cannot
                // overflow the counter. At 8 of 10, an amount of 5 gives min(10, 13) = 10.
                var counter = (int)Math.Min(mission.TaskTargetCount, slot.ProgressCounter + amount);
                if (counter != slot.ProgressCounter)
                {
                    slot.ProgressCounter = counter;
                    changed = true;
                }
            }
        }
        return changed;
    }

    private static ValueTask<FunctionOutcome> IncreaseProgress(FunctionContext context)
    {
        if (!LiveOpsArgs.TryText(context, "missionType", 64, out var type, out var failure))
            return ValueTask.FromResult(failure!);
        // Used as the target name to match. Anything but a JSON string, or a missing member,
        // becomes null and so matches only missions without a target name.
        var parameters = context.Parameters.TryGetProperty("parameters", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
        // Types the server counts itself are refused before the general check, so a client cannot
        // add to them and gets the more specific error.
        if (Counted.ServerCounted.Contains(type, StringComparer.Ordinal))
            return Fail(CountedByServer);
        if (!TaskTypes.Contains(type, StringComparer.Ordinal))
            return Fail(UnknownType);
        return WithConfig(context, config =>
        {
            var (state, book) = Current(context, config);
            // A claim of the client's: one step a call, whatever it says it did.
            if (Advance(state, config, type, parameters, 1))
                Write(context, state, book);
            return FunctionOutcome.Ok(JsonSerializer.SerializeToNode(state));
        });
    }

    private static ValueTask<FunctionOutcome> Collect(FunctionContext context)
    {
        if (!LiveOpsArgs.TryInt(context, "missionId", int.MinValue, int.MaxValue, out var missionId, out var failure)
            || !LiveOpsArgs.TryBool(context, "isSeasonalMission", out var seasonal, out failure))
            return ValueTask.FromResult(failure!);
        return WithConfig(context, config =>
        {
            var (state, book) = Current(context, config);
            var progress = seasonal ? state.SeasonalMissionsProgress : state.DailyMissionsProgress;
            var mission = (seasonal ? config.SeasonalMissions : config.DailyMissions).FirstOrDefault(m => m.MissionId == missionId);
            var slot = progress.FirstOrDefault(s => s.MissionId == missionId);
            // The mission must be both configured and held in one of the player's slots; a locked
            // slot gets the same answer as an unknown id.
            if (mission is null || slot is null || !slot.Unlocked)
                return FunctionOutcome.Fail(Unknown);
            if (slot.RewardCollected)
                return FunctionOutcome.Fail(AlreadyCollected);
            if (slot.ProgressCounter < mission.TaskTargetCount)
                return FunctionOutcome.Fail(NotComplete);
            // The flag and the countdown start must be stored before the reward is granted. A
            // token reward runs AddWeeklyTokens, which loads and writes the record itself; writing
            // this older copy afterwards would wipe out those tokens.
            slot.RewardCollected = true;
            slot.LastRefillStart = context.Now;
            Write(context, state, book);
            var granted = RewardGrant.Apply(context, mission.Rewards, Source);
            return UpdateReply(context, config, granted);
        });
    }

    private static ValueTask<FunctionOutcome> CollectWeekly(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        // The upper bound is held at 0 for an empty list so that the range stays valid; the count
        // check then refuses index 0, and as parsing succeeded the failure text is made here.
        if (!LiveOpsArgs.TryInt(context, "rewardIndex", 0, Math.Max(0, config.WeeklyRewardsList.Count - 1), out var index, out var failure) || config.WeeklyRewardsList.Count == 0)
            return ValueTask.FromResult(failure ?? LiveOpsArgs.Invalid("rewardIndex", "names no weekly reward"));
        var (state, book) = Current(context, config);
        var weekly = config.WeeklyRewardsList[index];
        // The flags were sized when the week began. If the configuration has since grown from
        // three rewards to five, two false entries are added so that the index is in range.
        while (state.CollectedWeeklyRewards.Count < config.WeeklyRewardsList.Count)
            state.CollectedWeeklyRewards.Add(false);
        if (state.CollectedWeeklyRewards[index])
            return Fail(WeeklyAlreadyCollected);
        // Tokens are a threshold and are not spent: 50 collected tokens satisfy rewards requiring
        // 20 and 50 alike, each collectable once a week.
        if (state.CollectedWeeklyTokens < weekly.RequiredTokens)
            return Fail(WeeklyNotReady);
        state.CollectedWeeklyRewards[index] = true;
        Write(context, state, book);
        var granted = weekly.Reward is null ? [] : RewardGrant.Apply(context, [weekly.Reward], Source);
        return ValueTask.FromResult(UpdateReply(context, config, granted));
    }

    private static ValueTask<FunctionOutcome> Reroll(FunctionContext context)
    {
        if (!LiveOpsArgs.TryInt(context, "missionId", int.MinValue, int.MaxValue, out var missionId, out var failure)
            || !LiveOpsArgs.TryBool(context, "isSeasonalMission", out var seasonal, out failure))
            return ValueTask.FromResult(failure!);
        return WithConfig(context, config =>
        {
            var (state, book) = Current(context, config);
            var progress = seasonal ? state.SeasonalMissionsProgress : state.DailyMissionsProgress;
            var missions = seasonal ? config.SeasonalMissions : config.DailyMissions;
            var slot = progress.FirstOrDefault(s => s.MissionId == missionId);
            if (slot is null || !slot.Unlocked)
                return FunctionOutcome.Fail(Unknown);
            // The prefix keeps the lists apart: with a limit of one, an entry "d3" blocks daily
            // slot 3 for the day but not seasonal slot 3.
            var key = (seasonal ? "s" : "d") + slot.SlotId;
            if (book.Rerolls.Count(r => r == key) >= LiveOpsRules.Read(context).MissionRerollsPerSlotPerDay || slot.RewardCollected)
                return FunctionOutcome.Fail(RerollLimit);
            var before = slot.MissionId;
            // Remembering the type being dropped keeps Replace from handing it back later the same
            // day while other types remain. Daily and seasonal rerolls share this history.
            if (TaskOf(missions, before) is { } type)
                state.RerollTypesHistory.Add(type);
            // The reroll count makes each reroll's seed differ: on day 20000 with two rerolls
            // made, the period is 20000 * 16 + 2 = 320002.
            Replace(context, config, progress, slot, missions, seasonal ? "seasonal" : "daily", LiveOpsClock.Day(context.Now) * 16 + book.Rerolls.Count, state.RerollTypesHistory);
            // Returning before Write means neither the reroll nor the history entry is stored, and
            // no video is counted.
            if (slot.MissionId == before)
                return FunctionOutcome.Fail(RerollLimit);
            book.Rerolls.Add(key);
            // Must come before Videos.Watched, which may advance "WatchAd" missions in the stored
            // record; a later write of this copy would undo that. The reply reads the record again
            // to include it.
            Write(context, state, book);
            // The reroll follows a video, as the refill does: the video chest and the "WatchAd" missions count it.
            Videos.Watched(context);
            return FunctionOutcome.Ok(JsonSerializer.SerializeToNode(Current(context, config).State));
        });
    }

    private static ValueTask<FunctionOutcome> RefillForAd(FunctionContext context)
    {
        if (!LiveOpsArgs.TryInt(context, "missionId", int.MinValue, int.MaxValue, out var missionId, out var failure))
            return ValueTask.FromResult(failure!);
        return WithConfig(context, config =>
        {
            var (state, book) = Current(context, config);
            var slot = state.DailyMissionsProgress.FirstOrDefault(s => s.MissionId == missionId);
            // Only collected daily slots can be refilled this way, while the day's allowance
            // lasts. The countdown need not have run out.
            if (slot is null || !slot.RewardCollected || state.AvailableAdRefillsCount <= 0)
                return FunctionOutcome.Fail(NoRefill);
            state.AvailableAdRefillsCount--;
            Replace(context, config, state.DailyMissionsProgress, slot, config.DailyMissions, "daily", context.Now.Ticks, history: null);
            Write(context, state, book);
            Videos.Watched(context);
            return FunctionOutcome.Ok(JsonSerializer.SerializeToNode(Current(context, config).State));
        });
    }

    private static ValueTask<FunctionOutcome> DebugSetRefills(FunctionContext context)
    {
        if (!LiveOpsArgs.TryInt(context, "refillsCount", 0, 1000, out var count, out var failure))
            return ValueTask.FromResult(failure!);
        return WithConfig(context, config =>
        {
            var (state, book) = Current(context, config);
            state.AvailableAdRefillsCount = count;
            Write(context, state, book);
            // The state can be returned as it is, since Write has already copied the new count
            // into the daily slots.
            return FunctionOutcome.Ok(JsonSerializer.SerializeToNode(state));
        });
    }

    /// <summary>Weekly tokens a reward grants, in the granting call.</summary>
    private static (long Before, long After) AddWeeklyTokens(FunctionContext context, int count)
    {
        if (Config(context) is not { } config)
            return (0, 0);
        // Going through Current first matters at a week's turn: last week's total is reset to 0
        // before the grant, so 40 old tokens and a grant of 5 give 5.
        var (state, book) = Current(context, config);
        var before = state.CollectedWeeklyTokens;
        state.CollectedWeeklyTokens += count;
        Write(context, state, book);
        return (before, state.CollectedWeeklyTokens);
    }

    /// <summary>
    /// Reads the record again instead of taking the handler's copy, so tokens granted along with
    /// the reward show in the updated data.
    /// </summary>
    private static FunctionOutcome UpdateReply(FunctionContext context, DailyMissionsConfig config, List<RewardEntry> granted) =>
        FunctionOutcome.Ok(new JsonObject { ["rewards"] = JsonSerializer.SerializeToNode(granted), ["updatedUserData"] = JsonSerializer.SerializeToNode(Current(context, config).State) });

    private static ValueTask<FunctionOutcome> WithConfig(FunctionContext context, Func<DailyMissionsConfig, FunctionOutcome> run) =>
        ValueTask.FromResult(Config(context) is { } config ? run(config) : FunctionOutcome.Fail(NotConfigured));

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));

    /// <summary>
    /// Returns null to accept the value, otherwise a message for the first problem found, with its
    /// path. A null value is accepted, which leaves the feature unconfigured.
    /// </summary>
    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<DailyMissionsConfig>(value, TitleDataJson.Options);
            if (config is null)
                return "is not a daily-missions configuration";
            if (config.MaxAdRefillsPerDay < 0 || config.AutoRefillCooldown < 0)
                return "maxAdRefillsPerDay and autoRefillCooldown must not be negative";
            foreach (var (missions, path) in new[] { (config.DailyMissions, "dailyMissions"), (config.SeasonalMissions, "seasonalMissions") })
            {
                for (var i = 0; i < missions.Count; i++)
                {
                    if (!TaskTypes.Contains(missions[i].TaskType, StringComparer.Ordinal))
                        return $"{path}[{i}].taskType: '{missions[i].TaskType}' is not a task type";
                    // With a target of 0, a new slot's counter of 0 would already satisfy Collect,
                    // and the reward could be taken without playing.
                    if (missions[i].TaskTargetCount < 1)
                        return $"{path}[{i}].taskTargetCount: must be at least 1";
                    if (RewardEntry.CheckAll(missions[i].Rewards, $"{path}[{i}].rewards") is { } error)
                        return error;
                }
            }
            for (var i = 0; i < config.WeeklyRewardsList.Count; i++)
            {
                // A weekly entry may have no reward; CollectWeekly then marks it collected and
                // grants an empty list.
                if (config.WeeklyRewardsList[i].Reward is { } reward && RewardEntry.Check(reward) is { } error)
                    return $"weeklyRewardsList[{i}].reward.{error}";
                if (config.WeeklyRewardsList[i].RequiredTokens < 0)
                    return $"weeklyRewardsList[{i}].requiredTokens: is negative";
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a daily-missions configuration: {e.Message}";
        }
    }
}
