/*
 * Keeps the player's mission record in step with the server and derives timers, refresh requests
 * and events from it. Pushes and function replies both end in Update, which swaps the held record
 * and raises the events. Between those, local progress and reward tokens are written straight into
 * the held record, to be overwritten by the next differing one. The function methods build their
 * arguments and go through CallForRecord, when the reply is the record itself, or CallForUpdate,
 * when it also brings rewards.
 */
using Runtime.Content;
using Veltrane;
using Veltrane.ServerTime;

namespace Tarvik.Backend.DailyMissions.PlayFab;

/// <summary>
/// Daily missions over the server's rules: the pushed record "DM_UD" (equal pushes raise nothing), local progress
/// between pushes, weekly tokens seen in rewards, the timers and the mission functions. A pushed record that
/// completes a daily mission raises <see cref="DailyMissionCompleted"/>, the slots paired with the held record by
/// slot id so a reordered list announces the right one.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ServerDateTimeService))]
public class PlayFabDailyMissionsService : BackendFeatureService, IDailyMissionsService
{
    public const string UserDataKey = "DM_UD";
    public const string Source = "daily_missions";
    private const string Tag = "DailyMissions";

    /// <summary>
    /// One list serves all calls of GetIntervalDataRefreshFlags, so a returned list changes with
    /// the next call.
    /// </summary>
    private readonly List<string> intervalDataFlags = new();
    private DailyMissionsConfig? config;

    public DailyMissionsUserData? UserData { get; private set; }

    /// <summary>
    /// Loaded once, at start or on first use, and then kept. LoadConfig falls back to an empty
    /// configuration, which is kept in the same way.
    /// </summary>
    public DailyMissionsConfig? Config => config ??= LoadConfig();

    public event Action? DailyMissionsUserDataUpdated;

    public event Action<DailyMissionProgressData>? DailyMissionCompleted;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, GetIntervalDataRefreshFlags, OnRewardsReceived);

    protected override void Start()
    {
        if (ReadsConfigAtStart)
            config = LoadConfig();
    }

    // ---- Timers

    public TimeSpan GetDailyTimeLeft() => (UserData?.lastDailyMissionsRefresh.ToUniversalTime() ?? DateTime.MinValue).AddDays(1) - Now();

    /// <summary>
    /// Without a record the start is DateTime.MinValue, so the result is far below zero. With a
    /// start two days ago, five days are left.
    /// </summary>
    public TimeSpan GetWeeklyChallengeTimeLeft() => (UserData?.weeklyChallengeStart.ToUniversalTime() ?? DateTime.MinValue).AddDays(7) - Now();

    /// <summary>
    /// With a cooldown of 3600 and a start 20 minutes ago, 40 minutes are left. A slot without a
    /// countdown gives a large negative span, so IsRefillCountdownStarted has to be asked first.
    /// </summary>
    public TimeSpan GetRefillTimeLeft(DailyMissionProgressData missionProgress) =>
        missionProgress.lastRefillStart.ToUniversalTime().AddSeconds(Config?.autoRefillCooldown ?? 0) - Now();

    public bool IsRefillCountdownStarted(DailyMissionProgressData missionProgress) => missionProgress.lastRefillStart != DateTime.MinValue;

    public List<string>? GetIntervalDataRefreshFlags()
    {
        intervalDataFlags.Clear();
        // Also true while no record is held, so the first record is asked for in the same way. The
        // else keeps the flag from being added twice.
        if (GetDailyTimeLeft() <= TimeSpan.Zero)
            intervalDataFlags.Add("UserData");
        else if ((UserData?.dailyMissionsProgress ?? new()).Any(p => IsRefillCountdownStarted(p) && GetRefillTimeLeft(p) <= TimeSpan.Zero)
                 || GetWeeklyChallengeTimeLeft() <= TimeSpan.Zero)
            intervalDataFlags.Add("UserData");
        // Empty rather than null when nothing is due.
        return intervalDataFlags;
    }

    /// <summary>
    /// Daily and seasonal ids are looked up in separate lists, so the flag has to match the id's
    /// list; an unknown id gives null.
    /// </summary>
    public DailyMissionData? GetMissionData(int missionId, bool isSeasonal) =>
        (isSeasonal ? Config?.seasonalMissions : Config?.dailyMissions)?.FirstOrDefault(m => m.missionId == missionId);

    // ---- Progress

    public void IncreaseMissionProgressLocally(string missionType, int progressChange, string missionParameters)
    {
        if (UserData is not { } data)
            return;
        var changed = false;
        // Walks the daily definitions, so seasonal slots do not advance here.
        foreach (var mission in Config?.dailyMissions ?? new())
        {
            if (mission.taskType != missionType || mission.taskTargetName != missionParameters)
                continue;
            // Takes the first slot holding the mission; if that slot is locked or there is none,
            // the mission is passed over.
            if (data.dailyMissionsProgress?.FirstOrDefault(p => p.missionId == mission.missionId) is { unlocked: true } slot)
            {
                // Written into the held record: with 2 held and a change of 3 it shows 5, until a
                // differing server record brings its own count. DailyMissionCompleted is not
                // raised from here.
                slot.progressCounter += progressChange;
                changed = true;
            }
        }
        // Raised once after the loop, however many missions advanced, and not at all when none
        // matched.
        if (changed)
            DailyMissionsUserDataUpdated?.Invoke();
    }

    /// <summary>
    /// Adds the tokens without raising DailyMissionsUserDataUpdated; with no record held they are
    /// not kept, and the total comes with the server's record.
    /// </summary>
    private void OnRewardsReceived(List<RewardData> rewards, string source)
    {
        if (UserData is not { } data)
            return;
        foreach (var reward in rewards)
        {
            if (reward.rewardType == DefinedStrings.RewardTypeToken && reward.name == DailyMissionsDefinedStrings.DailyMissionToken)
                data.collectedWeeklyTokens += reward.count;
        }
    }

    // ---- Calls

    public void GetDailyMissions(Action<bool, object?>? callback) => CallForRecord("GetDailyMissions", new EmptyArgs(), callback);

    public void IncreaseMissionProgress(string missionType, string parameters, Action<bool, object?>? callback) =>
        CallForRecord("IncreaseMissionProgress", new ProgressArgs { missionType = missionType, parameters = parameters }, callback);

    public void RerollMission(int missionId, bool isSeasonal, Action<bool, object?>? callback) =>
        CallForRecord("RerollDailyMission", new MissionArgs { missionId = missionId, isSeasonalMission = isSeasonal }, callback);

    public void RefillSlotsForAd(int missionId, Action<bool, object?>? callback) =>
        CallForRecord("RefillMissionSlotForAd", new RefillArgs { missionId = missionId }, callback);

    public void SetAvailableRefillsCount(int count, Action<bool, object?>? callback) =>
        CallForRecord("DebugDailyMissionSetAvailableRefillsCount", new RefillsCountArgs { refillsCount = count }, callback);

    /// <summary>
    /// Not part of IDailyMissionsService, so a caller needs this class itself.
    /// </summary>
    public void DebugRefreshDailyMissions(Action<bool, object?>? callback) => CallForRecord("DebugRefreshDailyMissions", new EmptyArgs(), callback);

    public void ResetUserData(Action<bool, object?>? callback) => CallForRecord("DebugDailyMissionResetUserData", new EmptyArgs(), callback);

    public void CollectMissionReward(int missionId, bool isSeasonal, Action<bool, object?>? callback) =>
        CallForUpdate("CollectDailyMissionReward", new MissionArgs { missionId = missionId, isSeasonalMission = isSeasonal }, callback);

    public void CollectWeeklyReward(int rewardIndex, Action<bool, object?>? callback) =>
        CallForUpdate("CollectWeeklyReward", new WeeklyArgs { serverVersion = Backend?.ServerVersion ?? 0, rewardIndex = rewardIndex }, callback);

    private void CallForRecord(string function, object args, Action<bool, object?>? callback)
    {
        // Without a backend the callback fails at once, before the method returns.
        if (Backend is null)
        {
            callback?.Invoke(false, null);
            return;
        }
        Backend.ExecuteFunction<DailyMissionsUserData>(function, args, record =>
        {
            // Applied before the callback, so the caller already finds the new UserData. An empty
            // reply changes nothing and still counts as success.
            if (record is not null)
                Update(record);
            callback?.Invoke(true, null);
        }, _ => callback?.Invoke(false, null));
    }

    private void CallForUpdate(string function, object args, Action<bool, object?>? callback)
    {
        if (Backend is null)
        {
            callback?.Invoke(false, null);
            return;
        }
        Backend.ExecuteFunction<DailyMissionsUpdateResponse>(function, args, reply =>
        {
            // Rewards go first: tokens they add to the held record are then replaced by the
            // record's total. In the reverse order they would be added on top of it.
            if (reply?.rewards is { } rewards)
                Backend?.HandleRewards(rewards, Source);
            if (reply?.updatedUserData is { } record)
                Update(record);
            // Passes the whole reply on, so the caller can show the rewards; CallForRecord passes
            // null here.
            callback?.Invoke(true, reply);
        }, _ => callback?.Invoke(false, null));
    }

    // ---- Pushes

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (UserDataEntries.Receive<DailyMissionsUserData>(userData, UserDataKey, Tag, held: UserData is not null, out var record) == PushedEntry.Absent)
            return;
        // An entry that yields no record leaves the held one alone. With none held, an empty
        // record is set without an event, and its default dates make the next flags answer ask for
        // "UserData".
        if (record is null)
        {
            UserData ??= new DailyMissionsUserData();
            return;
        }
        Update(record);
    }

    private void Update(DailyMissionsUserData record)
    {
        if (UserData is not null && UserData.Equals(record))
            return;
        // Kept before the swap, because the completion check below needs the old counters.
        var previous = UserData;
        // Set before the events, so handlers read the new record.
        UserData = record;
        DailyMissionsUserDataUpdated?.Invoke();
        // A first record has nothing to compare with, so missions already complete in it are not
        // announced.
        if (previous is null)
            return;
        foreach (var current in record.dailyMissionsProgress ?? new())
        {
            // Paired by slot: the server may send the slots in another order.
            var before = previous.dailyMissionsProgress?.FirstOrDefault(p => p.slotId == current.slotId);
            // A slot that was not held before, or whose mission the configuration does not list,
            // announces nothing.
            if (before is null || GetMissionData(current.missionId, false) is not { } mission)
                continue;
            // With a target of 5, going from 3 to 5 raises the event, while a record that leaves
            // the counter at 5 does not.
            if (current.progressCounter >= mission.taskTargetCount && current.progressCounter != before.progressCounter)
                DailyMissionCompleted?.Invoke(current);
        }
    }

    private static DailyMissionsConfig LoadConfig() =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabDailyMissionsConfigNode>(PlayFabDailyMissionsConfigNode.ConfigKey)?.config ?? new DailyMissionsConfig();

    private static DateTime Now() => LiveOpsDates.Now();
}

/// <summary>
/// For functions that take no parameters, since CallForRecord expects an argument object.
/// </summary>
[Serializable]
public class EmptyArgs
{
}

[Serializable]
public class ProgressArgs
{
    public string missionType { get; set; } = "";

    public string parameters { get; set; } = "";
}

/// <summary>
/// Shared by the reroll and the reward collection; the flag tells which mission list the id belongs
/// to.
/// </summary>
[Serializable]
public class MissionArgs
{
    public int missionId { get; set; }

    public bool isSeasonalMission { get; set; }
}

[Serializable]
public class RefillArgs
{
    public int missionId { get; set; }
}

[Serializable]
public class RefillsCountArgs
{
    public int refillsCount { get; set; }
}

/// <summary>The weekly reward's arguments carry the server version among their own.</summary>
[Serializable]
public class WeeklyArgs
{
    /// <summary>
    /// Read from the backend when the call is made; the fallback of 0 is not sent, because without
    /// a backend CallForUpdate fails first.
    /// </summary>
    public int serverVersion { get; set; }

    public int rewardIndex { get; set; }
}
