/*
 * Sends and deletes guild messages, fetches leaderboards and reports that the league's end was
 * shown. Chat replies pass through HandleGenericResponseResult first; on success the cached
 * guild's feed or announcements list is changed in place and Announce tells the listeners. Both
 * sending methods share AddSentMessage, so text and emotes follow the same rules. Leaderboard and
 * ranking replies go straight to the callback and leave no trace in the local state. The league
 * report replaces the cached guild and the league status if the reply brings them.
 */
namespace Tarvik.Backend.Guilds.PlayFab;

// Chat, leaderboards and the league's calls.
public partial class PlayFabGuildsService
{
    public void SendMessage(string guildId, string message, bool isAnnouncement, Action<bool, object?>? callbackFunction) => SendMessage("", guildId, message, isAnnouncement, callbackFunction);

    public void SendMessageAsAnyUser(string fakePlayerId, string guildId, string message, bool isAnnouncement, Action<bool, object?>? callbackFunction) => SendMessage(fakePlayerId, guildId, message, isAnnouncement, callbackFunction);

    /// <summary>
    /// An empty fakePlayerId picks the player's own function; the reply then takes the same path
    /// for both.
    /// </summary>
    public void SendMessage(string fakePlayerId, string guildId, string message, bool isAnnouncement, Action<bool, object?>? callbackFunction) =>
        Call<GuildsSendChatMessageResponse>(Pick(fakePlayerId, "GuildsSendMessage", "DebugGuildsSendMessageAsAnyUser"), new SendMessageArgs { guildId = guildId, message = message, isAnnouncement = isAnnouncement },
            reply => AddSentMessage(guildId, isAnnouncement, reply), callbackFunction);

    public void SendEmote(string guildId, int emoteId, bool isAnnouncement, Action<bool, object?>? callbackFunction) =>
        Call<GuildsSendChatMessageResponse>("GuildsSendEmote", new SendEmoteArgs { guildId = guildId, emoteId = emoteId, isAnnouncement = isAnnouncement },
            reply => AddSentMessage(guildId, isAnnouncement, reply), callbackFunction);

    /// <summary>A message already held (its live event came first) is not added again.</summary>
    private void AddSentMessage(string guildId, bool isAnnouncement, GuildsSendChatMessageResponse? reply)
    {
        if (reply == null)
            return;
        // Comes before the success check because a refusal may mean that the player is no longer
        // in this guild, which has to be recorded.
        HandleGenericResponseResult(reply.resultType, guildId);
        // With no cached guild there is no list to extend; the callback still gets the reply.
        if (reply.resultType != GuildsRequestResultType.Success || reply.messageData == null || Cached(guildId) is not { } guild)
            return;
        // A missing list is created on the cached record itself, so the added message stays with
        // the guild.
        var list = isAnnouncement ? guild.announcements ??= new() : guild.feed ??= new();
        // The live event and this reply can both bring the message; without this check it would
        // show twice.
        if (list.Any(m => SameMessage(m, reply.messageData)))
            return;
        list.Add(reply.messageData);
        Announce(guildId, guild);
    }

    public void DeleteMessage(string guildId, string senderId, long timestamp, bool isAnnouncement, Action<bool, object?>? callbackFunction) => DeleteMessage("", guildId, senderId, timestamp, isAnnouncement, callbackFunction);

    public void DeleteMessageAsAnyUser(string fakePlayerId, string guildId, string senderId, long timestamp, bool isAnnouncement, Action<bool, object?>? callbackFunction) => DeleteMessage(fakePlayerId, guildId, senderId, timestamp, isAnnouncement, callbackFunction);

    public void DeleteMessage(string fakePlayerId, string guildId, string senderId, long timestamp, bool isAnnouncement, Action<bool, object?>? callbackFunction) =>
        Call<GuildsDeleteChatMessageResponse>(Pick(fakePlayerId, "GuildsDeleteMessage", "DebugGuildsDeleteMessageAsAnyUser"), new DeleteMessageArgs { guildId = guildId, senderId = senderId, timestamp = timestamp, isAnnouncement = isAnnouncement }, reply =>
        {
            if (reply == null)
                return;
            HandleGenericResponseResult(reply.resultType, guildId);
            if (reply.resultType != GuildsRequestResultType.Success || Cached(guildId) is not { } guild)
                return;
            // The server keeps timestamps unique within a guild, so the timestamp alone names the message.
            var list = isAnnouncement ? guild.announcements : guild.feed;
            // Both a missing list and an unknown timestamp give -1. With timestamps 10, 20 and 30,
            // deleting 20 gives index 1.
            var index = list?.FindIndex(m => m.timestamp == timestamp) ?? -1;
            // The message is already gone locally, so there is no change to announce.
            if (index < 0)
                return;
            list!.RemoveAt(index);
            Announce(guildId, guild);
        }, callbackFunction);

    /// <summary>
    /// Passes null for the local step, so the reply reaches the callback without touching any
    /// state.
    /// </summary>
    public void GetGlobalLeaderboard(string statName, int startPosition, int maxCount, Action<bool, object?>? callbackFunction) =>
        Call<GuildsLeaderboardData>("GuildsGetGlobalLeaderboard", new LeaderboardArgs { StatName = statName, StartPos = startPosition, MaxCount = maxCount }, null, callbackFunction);

    public void GetLocalLeaderboard(string statName, int startPosition, int maxCount, string country, Action<bool, object?>? callbackFunction) =>
        Call<GuildsLeaderboardData>("GuildsGetLocalLeaderboard", new LocalLeaderboardArgs { StatName = statName, StartPos = startPosition, MaxCount = maxCount, Country = country }, null, callbackFunction);

    public void GetRanking(Action<bool, object?>? callbackFunction) => Call<GuildsLeagueLeaderboardData>("GuildsGetLeagueRanking", null, null, callbackFunction);

    public void ReportLeagueEndShown(Action<bool, object?>? callbackFunction) => Call<ReportGuildsLeagueEndShownResponse>("GuildsReportGuildsLeagueEndShown", null, reply =>
    {
        // Without a non-empty id there is no cache key, so the guild part is skipped.
        if (reply?.guildData?.id is { Length: > 0 } id)
        {
            // Stored before the announcement, so handlers that read the cache find the new record.
            cachedGuildData[id] = reply.guildData;
            Announce(id, reply.guildData);
        }
        // Independent of the guild above: the status is stored even if the reply has no guild.
        if (reply?.guildsLeagueStatusData != null)
            StoreLeagueStatus(reply.guildsLeagueStatusData, readable: true);
    }, callbackFunction);
}
