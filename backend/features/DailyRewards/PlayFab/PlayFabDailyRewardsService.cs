/*
 * Keeps the player's daily reward record and derives from it the values that callers query. A
 * record arrives either as a push through OnUserDataEntryReceived or in a function reply through
 * Call, and both paths meet in Update, which stores it, runs Recompute and normally raises the
 * event. The getters only read what Recompute left behind, so before the first record the day list
 * is null and the day end is the default date. GetIntervalDataRefreshFlags is the other way into
 * Recompute, for a day that ends while the record stays the same.
 */
using System.Globalization;
using System.Text;
using Runtime.Content;
using Veltrane;
using Veltrane.Data;
using Veltrane.ServerTime;

namespace Tarvik.Backend.DailyRewards.PlayFab;

/// <summary>
/// The daily login reward over the server's streak: the pushed record "dailyRewardsUserData" (equal pushes raise
/// nothing), the day values computed when a record is stored, the seen marker on the device, and the claim and
/// debug functions. When the server clock reaches the stored day end, the flags answer moves "today" on, raises the
/// update and asks "UserData" once for that day end, so a new day's reward shows without a new push.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ServerDateTimeService), typeof(IDataService))]
public class PlayFabDailyRewardsService : BackendFeatureService, IDailyRewardsService
{
    public const string UserDataKey = "dailyRewardsUserData";
    public const string LastSeenKey = "PlayFabDailyRewardsService-LastSeenDailyRewardDaySinceEpoch";
    public const string Source = "dailyrewards";
    private const string Tag = "DailyRewards";

    private readonly List<string> intervalDataFlags = new();
    private IDataService? dataService;
    private ContainerBinding? lastSeenBinding;
    private PlayFabDailyRewardsConfigNode? configNode;
    private long currentDaySinceEpoch;
    private DateTime currentDayEndDateTime;
    /// <summary>
    /// Day end for which a refresh was last requested; compared with currentDayEndDateTime so that
    /// repeated polls after one day end ask a single time.
    /// </summary>
    private DateTime askedForDayEnd = DateTime.MinValue;
    private List<DailyRewardsDayData>? currentDailyRewardsDays;

    public DailyRewardsUserData? UserData { get; private set; }

    public SmartProperty<long>? LastSeenDailyRewardDaySinceEpoch { get; private set; }

    /// <summary>
    /// Loaded on first use and then kept, including the default node that LoadNode gives when none
    /// is found, so a later change of the configuration is not picked up here.
    /// </summary>
    public DailyRewardsConfig Config => (configNode ??= LoadNode()).dailyRewardsConfig ?? new DailyRewardsConfig();

    public event Action? OnDailyRewardsUserDataUpdated;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, GetIntervalDataRefreshFlags);

    protected override void Start()
    {
        dataService = Core.Data;
        if (ReadsConfigAtStart)
            configNode = LoadNode();
        // Waits for the local container, then binds in the default one, where the seen marker has always been kept.
        lastSeenBinding = ContainerBinding.Start(dataService, data => data.DefaultLocalContainerKey,
            _ => LastSeenDailyRewardDaySinceEpoch = dataService!.GetProperty(LastSeenKey, 0L, dataService.DefaultContainerKey));
    }

    protected override void Stop()
    {
        // Stopped before dataService is cleared, because the binding's callback dereferences that
        // field.
        lastSeenBinding?.Stop();
        lastSeenBinding = null;
        dataService = null;
    }

    public DateTime GetCurrentDayEndDateTime() => currentDayEndDateTime;

    /// <summary>
    /// Goes negative once the stored day end has passed, until Recompute moves it on.
    /// </summary>
    public TimeSpan GetCurrentDayEndDateTimeSpan() => currentDayEndDateTime - Now();

    public List<DailyRewardsDayData>? GetCurrentDailyRewardsDays() => currentDailyRewardsDays;

    public List<RewardData>? GetCurrentDailyRewards()
    {
        // The streak is a zero-based index into the day list: with 7 days, streak 6 gives the last
        // day's rewards and streak 7 gives null.
        var index = UserData?.DayStreak ?? 0;
        return currentDailyRewardsDays is { } days && index >= 0 && index < days.Count ? days[index].Rewards : null;
    }

    public int GetCurrentVariant() => UserData?.CurrentVariant ?? 0;

    public int GetCurrentDayStreak() => UserData?.DayStreak ?? 0;

    /// <summary>
    /// Ready means the current streak index is missing from the claim history: streak 2 with
    /// history 0, 1 is ready, with 0, 1, 2 it is not. A missing history counts as nothing claimed,
    /// a missing record as not ready.
    /// </summary>
    public bool IsDailyRewardReadyToClaim() => UserData is { } data && !(data.CurrentClaimHistory?.Contains(data.DayStreak) ?? false);

    /// <summary>
    /// Compares with the day index stored by the last Recompute, not with the clock.
    /// </summary>
    public bool WasDailyRewardSeenToday() => (LastSeenDailyRewardDaySinceEpoch?.Value ?? 0) == currentDaySinceEpoch;

    public void SetDailyRewardSeenToday(bool seen)
    {
        if (LastSeenDailyRewardDaySinceEpoch is null)
            return;
        // Unseen is stored as the previous day's index, for example 19999 when today is 20000, so
        // the equality test in WasDailyRewardSeenToday fails.
        var value = seen ? currentDaySinceEpoch : currentDaySinceEpoch - 1;
        if (LastSeenDailyRewardDaySinceEpoch.Value == value)
            return;
        LastSeenDailyRewardDaySinceEpoch.Value = value;
        dataService?.SaveAll();
    }

    public void CollectReward(Action<bool, object?>? callbackFunction) => Call<DailyRewardsClaimRewardResponse>("DailyRewardsClaimReward", null, reply =>
    {
        // Rewards are handed over before the record is updated, so listeners of the update event
        // run after HandleRewards was called.
        if (reply?.Rewards is { Count: > 0 } rewards)
            Backend?.HandleRewards(rewards, Source);
        if (reply?.UserData is { } data)
            Update(data);
    }, callbackFunction);

    public void ResetUserData(Action<bool, object?>? callbackFunction) =>
        Call<DailyRewardsClaimRewardResponse>("DebugDailyRewardsResetUserData", null, reply => UpdateIfAny(reply?.UserData), callbackFunction);

    public void ForceLastLoginDaysAgo(int daysAgo, Action<bool, object?>? callbackFunction) =>
        Call<DailyRewardsUpdateUserDataResponse>("DebugDailyRewardsForceLastLoginDaysAgo", new DaysAgoArgs { daysAgo = daysAgo }, reply => UpdateIfAny(reply?.UserData), callbackFunction);

    public void SetDayStreak(Action<bool, object?>? callbackFunction, int dayStreak) =>
        Call<DailyRewardsClaimRewardResponse>("DebugDailyRewardsSetStreak", new DaysStreakArgs { daysStreak = dayStreak }, reply => UpdateIfAny(reply?.UserData), callbackFunction);

    private void UpdateIfAny(DailyRewardsUserData? data)
    {
        if (data is not null)
            Update(data);
    }

    private void Call<T>(string function, object? args, Action<T?> apply, Action<bool, object?>? callbackFunction) where T : class =>
        BackendHooks.Call(Backend, function, args, apply, callbackFunction);

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (UserDataEntries.Receive<DailyRewardsUserData>(userData, UserDataKey, Tag, held: UserData is not null, out var record) == PushedEntry.Absent)
            return;
        if (record is null)
        {
            // The entry was present but gave no record. A held record stays; with none held, an
            // empty one is stored silently so that the day values get computed.
            if (UserData is null)
                Update(new DailyRewardsUserData(), raise: false);
            return;
        }
        Update(record);
    }

    private void Update(DailyRewardsUserData record, bool raise = true)
    {
        // An equal record also skips Recompute, so the day values then move on only through
        // GetIntervalDataRefreshFlags.
        if (UserData is not null && UserData.Equals(record))
            return;
        UserData = record;
        // Needs the new record already assigned, and must finish before the event so that
        // listeners read matching day values.
        Recompute();
        if (raise)
            OnDailyRewardsUserDataUpdated?.Invoke();
    }

    private void Recompute()
    {
        var now = Now();
        var config = Config;
        currentDaySinceEpoch = DayIndex(now, config);
        currentDayEndDateTime = DayEnd(now, config.ResetHourUtc);
        var days = new List<DailyRewardsDayData>();
        // Each list position equals its day number, which GetCurrentDailyRewards relies on; a day
        // without matching rewards still gets an entry, with an empty list.
        for (var d = 0; d < config.Days; d++)
        {
            days.Add(new DailyRewardsDayData
            {
                Rewards = (config.Rewards ?? new List<DailyRewardsRewardData>()).Where(r => r.Day == d && r.Variant == (UserData?.CurrentVariant ?? 0) && r.Reward is not null).Select(r => r.Reward!).ToList(),
                Claimed = UserData?.CurrentClaimHistory?.Contains(d) ?? false,
            });
        }
        currentDailyRewardsDays = days;
    }

    /// <summary>Asks nothing until the stored day end passes; then today moves on and "UserData" is asked once for that day end.</summary>
    public List<string>? GetIntervalDataRefreshFlags()
    {
        // The same list instance is returned and refilled on each call, so a caller that keeps it
        // sees it change.
        intervalDataFlags.Clear();
        if (UserData is not null && currentDayEndDateTime != default && Now() >= currentDayEndDateTime && askedForDayEnd != currentDayEndDateTime)
        {
            // Must be noted before Recompute, which replaces the day end with the next one. Noted
            // afterwards, the next day's end would already count as asked and that day's change
            // would be missed.
            askedForDayEnd = currentDayEndDateTime;
            Recompute();
            OnDailyRewardsUserDataUpdated?.Invoke();
            intervalDataFlags.Add("UserData");
        }
        return intervalDataFlags;
    }

    public static long DayIndex(DateTime t, DailyRewardsConfig config)
    {
        // Rounds to whole seconds first, so 86399.6 seconds counts as 86400 and already belongs to
        // the next day.
        var seconds = Math.Round((t.ToUniversalTime() - DateTime.UnixEpoch.AddSeconds(config.StartOffset)).TotalSeconds, MidpointRounding.ToEven);
        // The cast drops the fraction: with offset 0 and a duration of 86400, 1970-01-03 12:00 UTC
        // is 216000 seconds, 2.5 days, index 2. A duration of zero or less gives 0 instead of
        // dividing.
        return config.DayDuration <= 0 ? 0 : (long)(seconds / config.DayDuration);
    }

    /// <summary>The next moment at the reset hour (UTC): today's when now is before it, else tomorrow's.</summary>
    public static DateTime DayEnd(DateTime now, int resetHour)
    {
        now = now.ToUniversalTime();
        // With reset hour 5, 03:20 gives today 05:00, while exactly 05:00 gives tomorrow. The hour
        // must be 0 to 23, otherwise the DateTime constructor throws.
        if (now.Hour < resetHour)
            return new DateTime(now.Year, now.Month, now.Day, resetHour, 0, 0, DateTimeKind.Utc);
        // Adding the day before taking the parts carries over month and year ends, such as 31
        // January to 1 February.
        var tomorrow = now.AddDays(1);
        return new DateTime(tomorrow.Year, tomorrow.Month, tomorrow.Day, resetHour, 0, 0, DateTimeKind.Utc);
    }

    public string LogDateTime(DateTime dateTime)
    {
        var config = Config;
        var day = DayIndex(dateTime, config);
        // A week here is one run of config.Days days. With 7 days of 86400 seconds and offset 0,
        // day 10 falls in week 1, which starts on 1970-01-08, at weekly index 3.
        var week = config.Days <= 0 ? 0 : day / config.Days;
        var weekStart = DateTime.UnixEpoch.AddSeconds(config.StartOffset + week * config.Days * config.DayDuration);
        var dayOfWeek = config.DayDuration <= 0 ? 0 : (long)Math.Floor((dateTime.ToUniversalTime() - weekStart).TotalSeconds / config.DayDuration);
        return new StringBuilder()
            .Append(dateTime.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("Days since Epoch: ").Append(day).Append('\n')
            .Append("Weeks since Epoch: ").Append(week).Append('\n')
            .Append("Week start date: ").Append(weekStart.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("Weekly day index: ").Append(dayOfWeek).Append('\n')
            .Append("Day end date: ").Append(DayEnd(Now(), config.ResetHourUtc).ToString(CultureInfo.InvariantCulture)).Append('\n')
            .ToString();
    }

    /// <summary>
    /// Falls back to a node with default settings when the configuration or the node is missing, so
    /// callers need no null check.
    /// </summary>
    private static PlayFabDailyRewardsConfigNode LoadNode() =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabDailyRewardsConfigNode>(PlayFabDailyRewardsConfigNode.ConfigKey) ?? new PlayFabDailyRewardsConfigNode();

    private static DateTime Now() => LiveOpsDates.Now();
}

[Serializable]
public class DaysAgoArgs
{
    public int daysAgo { get; set; }
}

[Serializable]
public class DaysStreakArgs
{
    public int daysStreak { get; set; }
}
