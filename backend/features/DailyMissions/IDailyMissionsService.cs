using Veltrane;

namespace Tarvik.Backend.DailyMissions;

/// <summary>The daily and seasonal missions, the weekly tokens and the weekly challenge.</summary>
public interface IDailyMissionsService : ICoreService
{
    DailyMissionsUserData? UserData { get; }

    DailyMissionsConfig? Config { get; }

    event Action? DailyMissionsUserDataUpdated;

    /// <summary>Raised when a pushed record completes a daily mission (paired with the held one by slot).</summary>
    event Action<DailyMissionProgressData>? DailyMissionCompleted;

    TimeSpan GetWeeklyChallengeTimeLeft();

    TimeSpan GetDailyTimeLeft();

    TimeSpan GetRefillTimeLeft(DailyMissionProgressData missionProgress);

    bool IsRefillCountdownStarted(DailyMissionProgressData missionProgress);

    DailyMissionData? GetMissionData(int missionId, bool isSeasonal);

    void CollectWeeklyReward(int rewardIndex, Action<bool, object?>? callback);

    void CollectMissionReward(int missionId, bool isSeasonal, Action<bool, object?>? callback);

    void RefillSlotsForAd(int missionId, Action<bool, object?>? callback);

    void RerollMission(int missionId, bool isSeasonal, Action<bool, object?>? callback);

    void GetDailyMissions(Action<bool, object?>? callback);

    void IncreaseMissionProgress(string missionType, string parameters, Action<bool, object?>? callback);

    /// <summary>Advances the local progress of the missions of that type (the server settles it with its next push).</summary>
    void IncreaseMissionProgressLocally(string missionType, int progressChange, string missionParameters);

    void SetAvailableRefillsCount(int count, Action<bool, object?>? callback);

    void ResetUserData(Action<bool, object?>? callback);
}
