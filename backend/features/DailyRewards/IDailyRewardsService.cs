using Veltrane;

namespace Tarvik.Backend.DailyRewards;

/// <summary>The daily login reward: one reward set per day of a cycle, for a streak of days.</summary>
public interface IDailyRewardsService : ICoreService
{
    event Action? OnDailyRewardsUserDataUpdated;

    DateTime GetCurrentDayEndDateTime();

    TimeSpan GetCurrentDayEndDateTimeSpan();

    List<DailyRewardsDayData>? GetCurrentDailyRewardsDays();

    /// <summary>The rewards of today's day of the cycle; none when the streak is past the list.</summary>
    List<RewardData>? GetCurrentDailyRewards();

    int GetCurrentVariant();

    int GetCurrentDayStreak();

    bool IsDailyRewardReadyToClaim();

    bool WasDailyRewardSeenToday();

    void SetDailyRewardSeenToday(bool seen);

    void SetDayStreak(Action<bool, object?>? callbackFunction, int dayStreak);

    void CollectReward(Action<bool, object?>? callbackFunction);

    void ResetUserData(Action<bool, object?>? callbackFunction);

    void ForceLastLoginDaysAgo(int daysAgo, Action<bool, object?>? callbackFunction);

    string LogDateTime(DateTime dateTime);
}

/// <summary>The player's streak, user-data key "dailyRewardsUserData".</summary>
[Serializable]
public class DailyRewardsUserData : IEquatable<DailyRewardsUserData>
{
    public int CurrentVariant;

    /// <summary>Day indices claimed in the current cycle; may be missing.</summary>
    public List<long>? CurrentClaimHistory;

    /// <summary>Today's day of the cycle (0 for the first).</summary>
    public int DayStreak;

    public bool Equals(DailyRewardsUserData? other) =>
        other is not null && CurrentVariant == other.CurrentVariant && DayStreak == other.DayStreak
        && (CurrentClaimHistory is null ? other.CurrentClaimHistory is null : other.CurrentClaimHistory is not null && CurrentClaimHistory.SequenceEqual(other.CurrentClaimHistory));

    public override bool Equals(object? obj) => Equals(obj as DailyRewardsUserData);

    public override int GetHashCode() => HashCode.Combine(CurrentVariant, DayStreak, CurrentClaimHistory?.Count ?? -1);
}

[Serializable]
public class DailyRewardsConfig
{
    /// <summary>Seconds from the Unix epoch to the start of day 0.</summary>
    public long StartOffset;

    public long DayDuration = 86400;
    public int Days = 7;
    public int ResetHourUtc = 12;
    public List<DailyRewardsRewardData> Rewards = new();
    public List<int> Variants = new();
}

[Serializable]
public class DailyRewardsRewardData
{
    public RewardData? Reward;
    public int Variant;
    public int Day;
}

/// <summary>One day of the cycle as the screens show it.</summary>
public class DailyRewardsDayData
{
    public List<RewardData> Rewards = new();
    public bool Claimed;
}

[Serializable]
public class DailyRewardsClaimRewardResponse
{
    public List<RewardData>? Rewards;
    public DailyRewardsUserData? UserData;
}

[Serializable]
public class DailyRewardsUpdateUserDataResponse
{
    public DailyRewardsUserData? UserData;
}
