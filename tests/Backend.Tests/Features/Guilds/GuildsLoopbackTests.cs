/*
 * Runs the game's guild and inbox services against a real server, with two players taking part.
 * The game's player acts through the facade, while a guild leader calls server functions directly
 * through the client library. Requests from the game answer through callbacks, so a test clears
 * result, makes the call and pumps the fixture until the callback has filled it. Nothing the
 * leader does is pushed to the game here, because the pub-sub service only records group calls, so
 * the game must ask again before it sees a change.
 */
using System.Text.Json;
using Tarvik.Backend.Guilds;
using Tarvik.Backend.Guilds.PlayFab;
using Tarvik.Backend.Inbox;
using Tarvik.Backend.Inbox.PlayFab;
using Tarvik.Backend.WebPubSub;
using Veltrane;
using static Backend.Tests.Features.Guilds.GuildsLoopback;

namespace Backend.Tests.Features.Guilds;

/// <summary>The game's guilds and inbox services against the real server, with a second player on the client library.</summary>
[Collection("Engine")]
public sealed class GuildsLoopbackTests
{
    /// <summary>The game's facade with the guild and inbox services, logged in as a player with 900 trophies.</summary>
    private static FacadeFixture PlayerWithTrophies(TestServer server)
    {
        // The inbox and guilds services are the real ones, and only pub-sub is replaced, so that
        // group joins and leaves can be read from its Calls list.
        var fixture = new FacadeFixture(server.Address, services: [typeof(RecordingPubSub), typeof(PlayFabInboxService), typeof(PlayFabGuildsService)]);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful);
        // This has to follow the login, because TestSetTrophies writes the state of the calling
        // player.
        SetTrophies(fixture);
        return fixture;
    }

    [Fact]
    public void An_invite_reaches_the_inbox_and_accepting_it_joins_the_guild_and_its_group()
    {
        // Functions registers TestSetTrophies on this server. Both players' setup calls it, so
        // without it neither would get trophies.
        using var server = TestServer.Start(TitleData, functions: Functions);
        using var fixture = PlayerWithTrophies(server);
        var guilds = Core.GetService<PlayFabGuildsService>()!;
        var inbox = Core.GetService<IInboxService>()!;
        var pubSub = (RecordingPubSub)Core.GetService<IWebPubSubService>()!;
        var me = fixture.Backend.PlayerId!;
        // The membership is null until the server's data has arrived. Waiting first makes the
        // empty guild id below mean "in no guild" and not "not loaded".
        fixture.Pump(() => guilds.GetGuildUserData() != null, what: "the membership from the start");
        Assert.Equal("", guilds.GetGuildId());

        using var http = new HttpClient();
        var (leader, _) = fixture.Await(OtherPlayerAsync(server.Address, http), "the other player");
        // Serialized twice on purpose: the first pass makes the guild's JSON text, the second
        // turns that text into a quoted, escaped JSON string. It can then stand without quotes of
        // its own in the parameters below, and guildData arrives as a string, not an object.
        var guildData = JsonSerializer.Serialize(JsonSerializer.Serialize(new { name = "Loopers", description = "", country = "", guildType = 2, pointsRequirement = 0, badge = new { text = "LP", icon = 1, background = 1, layout = 1 } }));
        var guildId = fixture.Await(CallAsync(leader, "GuildsCreateGuild", $$"""{"fakePlayerId":"","guildData":{{guildData}}}"""), "create")["userData"]!["guildId"]!.GetValue<string>();

        // Not invited yet: the precondition holds the call back.
        (bool, object?)? result = null;
        // The callback runs before AcceptInvite returns, so the result is checked without pumping.
        guilds.AcceptInvite(guildId, (ok, reply) => result = (ok, reply));
        Assert.Equal((false, null), result);

        fixture.Await(CallAsync(leader, "GuildsSendInvite", $$"""{"fakePlayerId":"","inviteeId":"{{me}}"}"""), "invite");
        result = null;
        // The invite exists only on the server until the inbox is requested. The guilds service
        // then lists it too, without a request of its own.
        inbox.RequestInboxUserData((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "the inbox");
        Assert.IsType<GuildInviteData>(inbox.GetInvites().Single());
        Assert.Equal([guildId], guilds.GetReceivedInvites());

        result = null;
        guilds.AcceptInvite(guildId, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "the acceptance");
        Assert.Equal(GuildsRequestResultType.Success, Assert.IsType<GuildsAcceptInviteResponse>(result!.Value.Item2).resultType);
        Assert.Equal(guildId, guilds.GetGuildId());
        Assert.Equal("join Guild_" + guildId, pubSub.Calls[^1]);
        Assert.Empty(inbox.GetInvites());
        Assert.Empty(guilds.GetReceivedInvites());
        Assert.Equal(GuildRole.Member, guilds.GetRole());

        // A message the leader sends is in the player's feed with the next look at the guild.
        fixture.Await(CallAsync(leader, "GuildsSendMessage", $$"""{"guildId":"{{guildId}}","message":"welcome","isAnnouncement":false}"""), "message");
        result = null;
        // The leader's message raised no event in the game, so the guild is requested again to
        // bring the feed up to date.
        guilds.RequestGuildData(guildId, true, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "the guild");
        var feed = guilds.GetGuildData()!.feed!;
        Assert.Equal("welcome", feed[^1].content!.text);
        // The feed runs oldest first: the entry for the player's own joining, then the leader's
        // text.
        Assert.Equal([InboxMessageType.GuildMemberJoined, InboxMessageType.TextMessage], feed.Select(m => m.type));
        Assert.Equal(me, Assert.IsType<GuildsMessageContentData>(feed[0].content).contextUserId);

        result = null;
        guilds.SendMessage(guildId, "thanks", false, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "the reply");
        Assert.Equal("thanks", guilds.GetGuildData()!.feed![^1].content!.text);
        // Two entries came with the requested guild and the third from the reply to SendMessage,
        // with no new request for the guild in between.
        Assert.Equal(3, guilds.GetGuildData()!.feed!.Count);

        result = null;
        guilds.LeaveGuild(guildId, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "leaving");
        Assert.Equal("", guilds.GetGuildId());
        Assert.Equal("leave Guild_" + guildId, pubSub.Calls[^1]);
    }

    [Fact]
    public void Rejecting_an_invite_leaves_the_own_join_request_and_cancelling_that_leaves_nothing_pending()
    {
        using var server = TestServer.Start(TitleData, functions: Functions);
        using var fixture = PlayerWithTrophies(server);
        var guilds = Core.GetService<PlayFabGuildsService>()!;
        var inbox = Core.GetService<IInboxService>()!;
        var me = fixture.Backend.PlayerId!;
        var updates = 0;
        guilds.OnGuildInvitesUpdated += () => updates++;

        using var http = new HttpClient();
        var (leader, _) = fixture.Await(OtherPlayerAsync(server.Address, http), "the other player");
        var guildData = JsonSerializer.Serialize(JsonSerializer.Serialize(new { name = "Askers", description = "", country = "", guildType = 1, pointsRequirement = 0, badge = new { text = "AS", icon = 1, background = 1, layout = 1 } }));
        var guildId = fixture.Await(CallAsync(leader, "GuildsCreateGuild", $$"""{"fakePlayerId":"","guildData":{{guildData}}}"""), "create")["userData"]!["guildId"]!.GetValue<string>();
        fixture.Await(CallAsync(leader, "GuildsSendInvite", $$"""{"fakePlayerId":"","inviteeId":"{{me}}"}"""), "invite");
        (bool, object?)? result = null;
        // Clearing result first makes the pump wait for this call's callback and not accept the
        // previous one's. A callback that runs at once is fine too, since the condition then
        // already holds.
        void Run(Action<Action<bool, object?>> call, string what)
        {
            result = null;
            call((ok, reply) => result = (ok, reply));
            fixture.Pump(() => result != null, what: what);
        }
        Run(inbox.RequestInboxUserData, "the inbox");
        Run(callback => guilds.SendJoinRequest(guildId, callback), "the join request");
        Assert.Equal([guildId], guilds.GetReceivedInvites());
        Assert.Equal([guildId], guilds.GetSentJoinRequests());
        // The invite and the join request name the same guild but are two inbox entries, so the
        // guild id alone can't tell them apart when one is removed.
        Assert.Equal(2, inbox.GetInvites().Count);

        // The setup above may have raised the event too, so the count starts again here. The
        // rejection makes it 1, the held-back second rejection adds nothing, and the cancellation
        // makes it 2.
        updates = 0;
        Run(callback => guilds.RejectInvite(guildId, callback), "the rejection");
        Assert.Equal(GuildsRequestResultType.Success, Assert.IsType<GuildsRejectInviteResponse>(result!.Value.Item2).resultType);
        Assert.Empty(guilds.GetReceivedInvites());
        Assert.Equal([guildId], guilds.GetSentJoinRequests());
        Assert.IsType<GuildJoinRequestData>(Assert.Single(inbox.GetInvites()));
        Assert.Equal(1, updates);
        // Nothing is pending any more: a second rejection is held back without a call.
        Run(callback => guilds.RejectInvite(guildId, callback), "the second rejection");
        Assert.Equal((false, null), result);

        Run(callback => guilds.CancelJoinRequest(guildId, callback), "the cancellation");
        Assert.Equal(GuildsRequestResultType.Success, Assert.IsType<GuildsCancelJoinRequestResponse>(result!.Value.Item2).resultType);
        Assert.Empty(guilds.GetSentJoinRequests());
        Assert.Empty(inbox.GetInvites());
        Assert.Equal(2, updates);
    }
}
