/*
 * Supplies in-memory daily and free rewards services whose public fields a test sets directly and
 * whose getters hand them straight back. Changing a field notifies nobody; a test that wants
 * listeners to react calls Raise afterwards. Requests that take a callback complete at once,
 * within the call, and report failure, leaving the fields unchanged.
 */
using Tarvik.Backend;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.FreeRewards;
using Game.Tests.Fakes;

namespace Game.Tests.Progression;

/// <summary>Daily rewards whose week, day, claims and clock a test sets.</summary>
public sealed class IncentiveDailyRewards : FakeFeature, IDailyRewardsService
{
    public List<DailyRewardsDayData> Days = new();
    public int Streak;
    public int Variant;
    public TimeSpan DayEnd = TimeSpan.FromHours(5);
    /// <summary>
    /// Counts calls, whatever value they pass, so a test can tell "never marked" from "marked and
    /// reset".
    /// </summary>
    public int SeenMarks;
    public bool SeenToday;

    public event Action? OnDailyRewardsUserDataUpdated;

    public void Raise() => OnDailyRewardsUserDataUpdated?.Invoke();

    /// <summary>
    /// Streak is a zero-based index into Days. With seven days, streak 3 asks whether the fourth is
    /// unclaimed; a streak of 7, or an empty list, gives false before the list is read.
    /// </summary>
    public bool IsDailyRewardReadyToClaim() => Streak < Days.Count && !Days[Streak].Claimed;
    public bool WasDailyRewardSeenToday() => SeenToday;
    public void SetDailyRewardSeenToday(bool seen)
    {
        SeenMarks++;
        SeenToday = seen;
    }
    public DateTime GetCurrentDayEndDateTime() => default;
    public TimeSpan GetCurrentDayEndDateTimeSpan() => DayEnd;
    public List<DailyRewardsDayData>? GetCurrentDailyRewardsDays() => Days;
    /// <summary>
    /// Past the last day there is no reward, hence null and not an empty list.
    /// </summary>
    public List<RewardData>? GetCurrentDailyRewards() => Streak < Days.Count ? Days[Streak].Rewards : null;
    public int GetCurrentVariant() => Variant;
    public int GetCurrentDayStreak() => Streak;
    /// <summary>
    /// Invokes the callback with false before returning; the streak itself stays as it was.
    /// </summary>
    public void SetDayStreak(Action<bool, object?>? callbackFunction, int dayStreak) => callbackFunction?.Invoke(false, null);
    public void CollectReward(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    public void ResetUserData(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    public void ForceLastLoginDaysAgo(int daysAgo, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    public string LogDateTime(DateTime dateTime) => "";
}

/// <summary>Free rewards whose row, claims, videos and reset a test sets.</summary>
public sealed class IncentiveFreeRewards : FakeFeature, IFreeRewardsService
{
    public List<RangedRewardData> Row = new();
    public int Claimed;
    public int Watched;
    public int Required = 3;
    public string ChestId = "Victory";
    public TimeSpan Reset = TimeSpan.FromHours(2);

    public event Action<bool>? FreeRewardsUserDataUpdated;

    /// <summary>
    /// The flag is passed on to the listeners unchanged, so the caller decides whether the update
    /// counts as pushed.
    /// </summary>
    public void Raise(bool pushed) => FreeRewardsUserDataUpdated?.Invoke(pushed);

    public List<RangedRewardData> GetCurrentRewards() => Row;
    public int GetCurrentRewardsCycle() => 0;
    public int GetCurrentRewardsTier() => 0;
    public string GetChestId() => ChestId;
    public int GetRequiredVideosCount() => Required;
    public int GetWatchedVideosCount() => Watched;
    public int GetClaimedRewardsCount() => Claimed;
    public int GetCurrentRewardsCount() => Row.Count;
    public void VideoWatchedForFreeReward(int id, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void CollectVideoChest(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    /// <summary>
    /// The one service call here that changes state; it neither stops at Required nor raises the
    /// update event.
    /// </summary>
    public void NotifyVideoWasWatched() => Watched++;
    public TimeSpan GetFreeRewardsResetTimeLeft() => Reset;
}
