/*
 * Defines what the screens use to read and change the player's guild. The getters answer at once,
 * while the requests and actions finish later through a callback that runs after the local state
 * is updated. Changes are also announced through the events, so a screen that did not make the
 * call can follow them. A reply's result code has to be checked even when the callback says true.
 * The AsAnyUser methods are debug variants that act for the player named by fakePlayerId.
 */
using Veltrane;

namespace Tarvik.Backend.Guilds;

/// <summary>The player's guild: membership, cached guild records, invites, chat, leaderboards and the guild league.
/// Every action is decided by the backend; the callbacks get (true, reply) whatever its result code.</summary>
public interface IGuildsService : ICoreService
{
    /// <summary>
    /// Also raised when a result code shows that the player is no longer in the guild and the
    /// membership is cleared.
    /// </summary>
    event Action? OnGuildUserDataUpdated;
    /// <summary>
    /// Passes the guild's id and its record; the record is null when the guild was dropped from the
    /// cache, so handlers must accept null.
    /// </summary>
    event Action<string, GuildData?>? OnGuildDataUpdated;
    /// <summary>
    /// Carries no data: handlers read the pending lists again.
    /// </summary>
    event Action? OnGuildInvitesUpdated;
    /// <summary>
    /// The string is the id of the member concerned, not of the guild: the new member, the one
    /// whose role changed, or the one who left or was removed.
    /// </summary>
    event Action<string, GuildData?>? OnGuildMemberUpdated;

    bool IsFeatureEnabled();
    bool AreFriendlyBattlesEnabled();
    void ToggleListenerMode(bool listen);

    int GetTrophiesRequired();
    int GetMaxMembers();
    int GetCreateFee();
    int GetMaxRequiredPoints();

    int GetRemainingTimeInS();
    /// <summary>
    /// The reply is a GuildsLeagueLeaderboardData, handed on without being cached.
    /// </summary>
    void GetRanking(Action<bool, object?>? callbackFunction);
    List<GuildsLeagueTierData> GetLeagueTiers();
    List<GuildsLeaguePromotionRangeData> GetLeaguePromotionRanges();
    bool IsLeagueEndToShow();
    /// <summary>
    /// A guild or league status in the reply replaces the local one before the callback runs.
    /// </summary>
    void ReportLeagueEndShown(Action<bool, object?>? callbackFunction);

    GuildUserData? GetGuildUserData();
    SimpleGuildUserData? GetSimpleGuildUserData();
    string GetGuildId();
    GuildData? GetGuildData();
    void UpdateLocalGuildData(GuildData? guildData);
    int GetOnlineMembersCount(GuildData guildData);
    bool IsMemberOnline(GuildMemberData guildMemberData);
    TimeSpan GetTimeSpanSinceMemberOnline(GuildMemberData guildMemberData);
    List<string> GetReceivedInvites();
    List<string> GetSentJoinRequests();

    GuildCandidateStatus GetCandidateStatus(string candidateId);
    GuildRole GetRole();
    GuildRole GetRole(string memberId);
    GuildRole GetRole(string memberId, GuildData? guildData);
    GuildRole GetPromotedRole(GuildRole role);
    GuildRole GetDemotedRole(GuildRole role);
    long GetMemberScore();
    long GetMemberScore(string memberId);
    long GetMemberScore(string memberId, GuildData? guildData);
    bool CanPromoteRole(GuildRole promoterRole, GuildRole memberRole);
    bool CanDemoteRole(GuildRole demoterRole, GuildRole memberRole);
    bool CanInvite(GuildRole inviterRole);
    bool CanKick(GuildRole kickerRole, GuildRole memberRole);

    string GuildBadgeDataToString(GuildBadgeData? guildBadgeData);
    GuildBadgeData StringToGuildBadgeData(string? guildBadgeString);

    /// <summary>
    /// Renews the player's own membership; a reply without user data leaves the present one.
    /// </summary>
    void RequestGuildUserData(Action<bool, object?>? callbackFunction);
    void RequestGuildData(bool forceRefresh, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// With forceRefresh false a cached guild is handed back at once, inside this call; with true
    /// the backend is asked.
    /// </summary>
    void RequestGuildData(string guildId, bool forceRefresh, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// Guilds found are also put into the cache, one update event for each that has an id.
    /// </summary>
    void RequestGuildList(string pattern, string region, int minMembers, int maxMembers, int minScore, int maxScore, SearchGuildType searchGuildType, bool onlyJoinable, bool onlyActive, Action<bool, object?>? callbackFunction);
    void JoinGuild(string guildId, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// The guildId serves the local update and is not sent; the backend gets the invitee.
    /// </summary>
    void SendInvite(string guildId, string inviteeId, Action<bool, object?>? callbackFunction);
    void CancelInvite(string guildId, string inviteeId, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// Ends with (false, null) and no backend call when no received invite of this guild is held.
    /// </summary>
    void AcceptInvite(string guildId, Action<bool, object?>? callbackFunction);
    void RejectInvite(string guildId, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// Ends with (false, null) when a request to this guild is already pending.
    /// </summary>
    void SendJoinRequest(string guildId, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// Needs a pending request to this guild, otherwise the callback gets (false, null).
    /// </summary>
    void CancelJoinRequest(string guildId, Action<bool, object?>? callbackFunction);
    void RejectJoinRequest(string guildId, string requesterId, Action<bool, object?>? callbackFunction);
    void AcceptJoinRequest(string guildId, string requesterId, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// The guildId picks the local record to update; it is not part of the call.
    /// </summary>
    void LeaveGuild(string guildId, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// On success the creation fee is also taken from the local currency state.
    /// </summary>
    void CreateGuild(GuildData guildData, Action<bool, object?>? callbackFunction);
    void CreateGuild(string name, string description, string country, int pointsRequirement, GuildType guildType, string badgeText, int badgeIcon, int badgeBackground, int badgeLayout, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// The record's own id names the guild, so it must be filled in.
    /// </summary>
    void UpdateGuild(GuildData guildData, Action<bool, object?>? callbackFunction);
    void UpdateGuild(string guildId, string name, string description, string country, int pointsRequirement, GuildType guildType, string badgeText, int badgeIcon, int badgeBackground, int badgeLayout, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// Takes the role to end up with, not a step: to raise a Member by one rank, pass Elder.
    /// </summary>
    void ChangeMemberRole(string guildId, string memberId, GuildRole role, Action<bool, object?>? callbackFunction);
    void RemoveMember(string guildId, string memberId, Action<bool, object?>? callbackFunction);

    void SendMessage(string guildId, string message, bool isAnnouncement, Action<bool, object?>? callbackFunction);
    void SendEmote(string guildId, int emoteId, bool isAnnouncement, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// The timestamp picks the message in the local list; senderId is for the backend.
    /// </summary>
    void DeleteMessage(string guildId, string senderId, long timestamp, bool isAnnouncement, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// Results go to the callback and are not kept.
    /// </summary>
    void GetGlobalLeaderboard(string statName, int startPosition, int maxCount, Action<bool, object?>? callbackFunction);
    void GetLocalLeaderboard(string statName, int startPosition, int maxCount, string country, Action<bool, object?>? callbackFunction);

    void ResetUserData(Action<bool, object?>? callbackFunction);
    /// <summary>
    /// An empty fakePlayerId selects the player's own function and not the debug one.
    /// </summary>
    void RequestGuildUserDataAsAnyUser(string fakePlayerId, Action<bool, object?>? callbackFunction);
    void JoinGuildAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction);
    void SendInviteAsAnyUser(string fakePlayerId, string guildId, string inviteeId, Action<bool, object?>? callbackFunction);
    void CancelInviteAsAnyUser(string fakePlayerId, string guildId, string inviteeId, Action<bool, object?>? callbackFunction);
    void AcceptInviteAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction);
    void RejectInviteAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction);
    void SendJoinRequestAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction);
    void CancelJoinRequestAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction);
    void RejectJoinRequestAsAnyUser(string fakePlayerId, string guildId, string requesterId, Action<bool, object?>? callbackFunction);
    void AcceptJoinRequestAsAnyUser(string fakePlayerId, string guildId, string requesterId, Action<bool, object?>? callbackFunction);
    void LeaveGuildAsAnyUser(string fakePlayerId, string guildId, Action<bool, object?>? callbackFunction);
    void CreateGuildAsAnyUser(string fakePlayerId, GuildData guildData, Action<bool, object?>? callbackFunction);
    void CreateGuildAsAnyUser(string fakePlayerId, string name, string description, string country, int pointsRequirement, GuildType guildType, string badgeText, int badgeIcon, int badgeBackground, int badgeLayout, Action<bool, object?>? callbackFunction);
    void UpdateGuildAsAnyUser(string fakePlayerId, GuildData guildData, Action<bool, object?>? callbackFunction);
    void UpdateGuildAsAnyUser(string fakePlayerId, string guildId, string name, string description, string country, int pointsRequirement, GuildType guildType, string badgeText, int badgeIcon, int badgeBackground, int badgeLayout, Action<bool, object?>? callbackFunction);
    void ChangeMemberRoleAsAnyUser(string fakePlayerId, string guildId, string memberId, GuildRole role, Action<bool, object?>? callbackFunction);
    void RemoveMemberAsAnyUser(string fakePlayerId, string guildId, string memberId, Action<bool, object?>? callbackFunction);
    void SendMessageAsAnyUser(string fakePlayerId, string guildId, string message, bool isAnnouncement, Action<bool, object?>? callbackFunction);
    void DeleteMessageAsAnyUser(string fakePlayerId, string guildId, string senderId, long timestamp, bool isAnnouncement, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// The debug generators from here on hand back the reply's text, not a typed record.
    /// </summary>
    void CreateGuilds(int number, Action<bool, object?>? callbackFunction);
    void PopulateGuilds(int number, int members, Action<bool, object?>? callbackFunction);
    void PopulateGuildsLeague(int number, long startScore, Action<bool, object?>? callbackFunction);
    /// <summary>
    /// Its callback takes plain objects: a boxed bool for success, then the text, with "" in place
    /// of null.
    /// </summary>
    void ForceNextLeague(Action<object, object> callbackFunction);
    void ForceReportGuildsLeagueEndShown(int number, Action<bool, object?>? callbackFunction);
}
