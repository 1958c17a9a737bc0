namespace Veltrane.GameServices;

/// <summary>
/// The platform's game-services sign-in (player id and name, achievements, leaderboards), as the framework hands it
/// out. A failed start of this service fails the framework's start-up.
/// </summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IGameServicesService : ICoreService
{
    /// <summary>A sign-in (silent or interactive) succeeded.</summary>
    event Action LogInSuccessful;

    /// <summary>A sign-in failed or was cancelled.</summary>
    event Action LogInFailed;

    event Action GetAchievementsSuccessful;

    event Action GetAchievementsFailed;

    /// <summary>Starts an interactive sign-in; its result arrives as <see cref="LogInSuccessful"/> or <see cref="LogInFailed"/>.</summary>
    void LogIn();

    bool IsLoggedIn { get; }

    string DisplayName { get; }

    string PlayerID { get; }

    /// <summary>Whether the achievement of that platform id is completed.</summary>
    bool IsAchievementReached(string achievementId);

    /// <summary>Reports progress (0-100) of the achievement the game names so.</summary>
    void ReportAchievement(string achievementId, double percent);

    void ResetAchievements();

    void ShowAchievements();

    void GetAchievements();

    /// <summary>Reports a score to the leaderboard the game names so.</summary>
    void ReportScore(long score, string leaderboardId);

    void GetWorldRank(string leaderboard);

    void ShowLeaderboards(TimeScope timeScope);
}
