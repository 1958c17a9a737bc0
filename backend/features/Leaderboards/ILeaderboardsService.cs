using Veltrane;

namespace Tarvik.Backend.Leaderboards;

/// <summary>
/// The trophy boards. Each call runs its cloud function ("GetGlobalLeaderboard", "GetLocalLeaderboard") with the
/// await tag "no_await"; the callback gets true and a <see cref="LeaderboardData"/>, or false and the failure.
/// </summary>
public interface ILeaderboardsService : ICoreService
{
    void GetGlobalLeaderboard(string statName, int startPosition, int maxCount, Action<bool, object?>? callbackFunction);

    void GetGlobalLeaderboard(string statName, int startPosition, int maxCount, int version, Action<bool, object?>? callbackFunction);

    void GetLocalLeaderboard(string statName, int startPosition, int maxCount, string country, Action<bool, object?>? callbackFunction);
}
