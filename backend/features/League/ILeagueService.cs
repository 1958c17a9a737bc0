using Veltrane;

namespace Tarvik.Backend.League;

/// <summary>
/// The weekly league: the player's group ranking, position and tier, the tiers and zones of the configuration, and
/// the end of the week. Positions count from 0, the best. The members with a body answer as a player without league
/// data would, so a stand-in that only ranks need not spell them out.
/// </summary>
public interface ILeagueService : ICoreService
{
    /// <summary>Raised when a status names another league than the one held.</summary>
    event Action? LeagueChanged;

    /// <summary>The position last shown to the player; -1 after a week's end was reported.</summary>
    int LastSeenPosition { get; set; }

    /// <summary>Runs "GetLeagueRanking" ("no_await"); the callback gets true and a leaderboard, or false and the failure.</summary>
    void GetRanking(Action<bool, object?>? callbackFunction);

    /// <summary>Whole seconds until the league week ends by server time; 0 without status or when the player's league
    /// is another one; negative after the end.</summary>
    int GetRemainingTimeInS();

    /// <summary>Whether the end of a league week waits to be shown.</summary>
    bool IsLeagueEndToShow();

    /// <summary>The player's position in the group, from 0; 99 without league data.</summary>
    int GetCurrentPosition();

    /// <summary>The running league's id; 0 without status.</summary>
    int GetCurrentLeagueId() => 0;

    /// <summary>The league the player's data is about; 0 without data.</summary>
    int GetUserLeagueId() => 0;

    int GetCurrentLeagueTier() => 0;

    int GetLastLeagueTier() => 0;

    List<LeagueTierData> GetTiersData() => new();

    LeagueTierData? GetTierData(int tierId) => GetTiersData().Find(t => t.Id == tierId);

    List<LeaguePromotionRangeData> GetPromotionRanges() => new();

    int GetMaxUsersInLeagueGroup() => 100;

    /// <summary>The reward of the first reward range holding the position, or null.</summary>
    RewardData? GetRewardData(int position) => null;

    /// <summary>The reward the ended week earned, while its end is to show; else null.</summary>
    RewardData? GetRewardToClaim() => null;

    /// <summary>
    /// Runs "ReportLeagueEndShown" ("no_await"); on success hands the rewards over with the source "league", stores
    /// the new status and user data, sets <see cref="LastSeenPosition"/> to -1 and calls back with true and the
    /// <see cref="ReportLeagueEndShownResponse"/>; else false and the failure.
    /// </summary>
    void ReportLeagueEndShown(Action<bool, object?>? callback) => callback?.Invoke(false, "No league is running.");
}
