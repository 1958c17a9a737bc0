/*
 * Holds the strings that name what a timed refresh can ask for. Features return them from the
 * providers in IBackendService.GetIntervalDataRefreshFlags, or append them to
 * IntervalDataForcedFlags for the next refresh.
 */
namespace Tarvik.Backend;

/// <summary>The flags of the timed refresh: each asks the server to put one kind of data into the reply.</summary>
public static class IntervalDataRefreshFlags
{
    /// <summary>
    /// Refreshes in a row that ask for this flag are limited by
    /// BackendClientConfig.intervalRefreshUserDataRequestsHistoryLength, from which an error is
    /// logged.
    /// </summary>
    public const string intervalDataFlagUserData = "UserData";
    public const string intervalDataFlagLeagueStatusData = "LeagueStatusData";
    public const string intervalDataFlagGuildsLeagueStatusData = "GuildsLeagueStatusData";
    public const string intervalDataFlagGuildData = "GuildData";
    public const string intervalDataFlagSeasonsStatusData = "SeasonsStatusData";
    public const string intervalDataFlagSeasonsData = "SeasonsData";
    public const string intervalDataInboxData = "InboxData";
    public const string intervalDataFlagCurrencyData = "CurrencyData";
    public const string intervalDataFlagReferralsUserData = "ReferralsUserData";
    public const string intervalDataFlagGuildsKeepBattleInvitesAlive = "GuildsKeepBattleInvitesAlive";
    public const string intervalDataFlagFriendsKeepBattleInvitesAlive = "FriendsKeepBattleInvitesAlive";
    public const string intervalDataFlagApplicationData = "ApplicationData";
}
