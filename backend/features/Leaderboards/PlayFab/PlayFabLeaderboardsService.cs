/*
 * Turns each board request into one cloud function call through BackendHooks.Call, typed to
 * LeaderboardData, with the caller's callback passed along. The service holds no rows itself, so
 * showing a board again means another request. The argument classes share the board name and page
 * bounds, and a subclass adds what its variant needs.
 */
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Leaderboards.PlayFab;

/// <summary>The trophy boards the server keeps: the world's, a country's and a past season's final one.</summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabLeaderboardsService : BackendFeatureService, ILeaderboardsService
{
    public const string GlobalFunction = "GetGlobalLeaderboard";
    public const string LocalFunction = "GetLocalLeaderboard";

    /// <summary>
    /// The empty lambda keeps nothing from the reply; callers get the page through their callback.
    /// </summary>
    public void GetGlobalLeaderboard(string statName, int startPosition, int maxCount, Action<bool, object?>? callbackFunction) =>
        BackendHooks.Call<LeaderboardData>(Backend, GlobalFunction, new LeaderboardArgs { StatName = statName, StartPos = startPosition, MaxCount = maxCount }, _ => { }, callbackFunction);

    /// <summary>
    /// Calls the same function as the overload above; only the added Version sets the two requests
    /// apart.
    /// </summary>
    public void GetGlobalLeaderboard(string statName, int startPosition, int maxCount, int version, Action<bool, object?>? callbackFunction) =>
        BackendHooks.Call<LeaderboardData>(Backend, GlobalFunction, new SeasonLeaderboardArgs { StatName = statName, StartPos = startPosition, MaxCount = maxCount, Version = version }, _ => { }, callbackFunction);

    public void GetLocalLeaderboard(string statName, int startPosition, int maxCount, string country, Action<bool, object?>? callbackFunction) =>
        BackendHooks.Call<LeaderboardData>(Backend, LocalFunction, new LocalLeaderboardArgs { StatName = statName, StartPos = startPosition, MaxCount = maxCount, Country = country }, _ => { }, callbackFunction);
}

/// <summary>The arguments of "GetGlobalLeaderboard".</summary>
[Serializable]
public class LeaderboardArgs
{
    public string StatName { get; set; } = "";

    public int StartPos { get; set; }

    public int MaxCount { get; set; }
}

/// <summary>The arguments of "GetGlobalLeaderboard" for a past season's board.</summary>
[Serializable]
public class SeasonLeaderboardArgs : LeaderboardArgs
{
    /// <summary>
    /// Kept out of the base class so that a request without a season has no Version at all, rather
    /// than a 0.
    /// </summary>
    public int Version { get; set; }
}

/// <summary>The arguments of "GetLocalLeaderboard".</summary>
[Serializable]
public class LocalLeaderboardArgs : LeaderboardArgs
{
    public string Country { get; set; } = "";
}
