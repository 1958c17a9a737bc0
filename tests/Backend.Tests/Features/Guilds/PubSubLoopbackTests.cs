/*
 * Runs the game's pub-sub, inbox and guild services against a test server, while a second player
 * acts through its own client and, in the first test, its own socket. Login opens the game's
 * socket, and joining or creating a guild makes the service join that guild's group, which
 * OnGroupJoined reports. The tests start an action on one side and pump the fixture until its
 * effect shows on the other. Recorded backend calls then prove that the data came over the socket
 * and not from a fresh read. Callback results land in a nullable `result`, which is set back to
 * null before it is used again.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Tarvik.Backend.Guilds;
using Tarvik.Backend.Guilds.PlayFab;
using Tarvik.Backend.Inbox.PlayFab;
using Tarvik.Backend.WebPubSub;
using Tarvik.Backend.WebPubSub.PlayFab;
using Vendors.WebPubSub;
using Veltrane;
using static Backend.Tests.Features.Guilds.GuildsLoopback;

namespace Backend.Tests.Features.Guilds;

/// <summary>The game's live socket against the real server, with the other member on the client library and its own socket.</summary>
[Collection("Engine")]
public sealed class PubSubLoopbackTests
{
    /// <summary>
    /// Follows one guild through the life of the socket: join, a message each way, a dropped
    /// connection, the rejoin and the leave. The steps build on each other, since the counts of
    /// connections and group joins run through the whole test.
    /// </summary>
    [Fact]
    public void A_member_hears_the_other_live_and_its_dropped_socket_reconnects_and_rejoins()
    {
        using var server = TestServer.Start(TitleData, functions: Functions);
        using var fixture = new FacadeFixture(server.Address, services: [typeof(PlayFabWebPubSubService), typeof(PlayFabInboxService), typeof(PlayFabGuildsService)]);
        var pubSub = Core.GetService<PlayFabWebPubSubService>()!;
        var connected = 0;
        var joined = new List<string>();
        // Attached before login, because login itself opens the socket and the first connection
        // would otherwise go uncounted.
        pubSub.OnConnected += () => connected++;
        pubSub.OnGroupJoined += joined.Add;
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful);
        fixture.Pump(() => connected == 1, what: "the game's socket opening at login");
        var guilds = Core.GetService<PlayFabGuildsService>()!;
        SetTrophies(fixture);

        using var http = new HttpClient();
        var leader = fixture.Await(OtherPlayerAsync(server.Address, http), "the leader").Client;
        var guildData = JsonSerializer.Serialize(JsonSerializer.Serialize(new { name = "Livewire", description = "", country = "", guildType = (int)GuildType.Open, pointsRequirement = 0, badge = new { text = "LW", icon = 1, background = 1, layout = 1 } }));
        var guildId = fixture.Await(CallAsync(leader, "GuildsCreateGuild", $$"""{"fakePlayerId":"","guildData":{{guildData}}}"""), "create")["userData"]!["guildId"]!.GetValue<string>();
        var group = PlayFabGuildsService.GuildWebPubSubGroupPrefix + guildId;
        var url = fixture.Await(CallAsync(leader, "WebPubSubGetClientAccessUrl", "{}"), "the leader's address")["url"]!.GetValue<string>();
        using var leaderSocket = fixture.Await(WebPubSubClient.ConnectAsync(new Uri(url), TimeProvider.System), "the leader's socket");
        // A concurrent queue, as frames may be added from the socket's thread while the pump
        // conditions enumerate it. The handler is attached before Start so that no early frame is
        // lost.
        var heard = new ConcurrentQueue<WebPubSubFrame>();
        leaderSocket.FrameReceived += heard.Enqueue;
        leaderSocket.Start();
        // The leader must be in the group before the game speaks, or the game's message would be
        // sent to a group that lacks it.
        Assert.True(fixture.Await(leaderSocket.JoinGroupAsync(group), "the leader joining").Success);

        (bool, object?)? result = null;
        guilds.JoinGuild(guildId, (ok, reply) => result = (ok, reply));
        // The reply and the group join are separate signals, so both are awaited; the reply alone
        // does not show that the game can hear the group yet.
        fixture.Pump(() => result != null && joined.Contains(group), what: "joining the guild and its group");
        Assert.Equal(guildId, guilds.GetGuildId());

        // What the game says is on the leader's socket at once.
        result = null;
        guilds.SendMessage(guildId, "hello", false, (ok, reply) => result = (ok, reply));
        // The quotes are part of the search text, so it matches a whole JSON string "hello" and
        // not a longer message containing the word.
        fixture.Pump(() => heard.Any(f => f.Group == group && f.Data!.Contains("\"hello\"", StringComparison.Ordinal)), what: "the game's message on the leader's socket");

        // What the leader says is merged into the game's feed with no read of the guild.
        var calls = new List<string>();
        // Recording starts here, after the game's own join and send, so those calls cannot spoil
        // the check below. The leader's calls go through another client and are not recorded.
        fixture.Backend.ExecuteFunctionTriggered += calls.Add;
        fixture.Await(CallAsync(leader, "GuildsSendMessage", $$"""{"guildId":"{{guildId}}","message":"welcome","isAnnouncement":false}"""), "the leader's message");
        fixture.Pump(() => guilds.GetGuildData()?.feed?.LastOrDefault()?.content?.text == "welcome", what: "the leader's message in the game's feed");
        Assert.DoesNotContain(calls, c => c.StartsWith("Guilds", StringComparison.Ordinal));

        // A lost network: the socket comes back with a fresh address and is in the group again.
        pubSub.DropConnectionForTest();
        // The tries wait on the runtime's clock, which moves with the frames.
        fixture.Pump(() => connected == 2 && joined.Count(g => g == group) == 2, dt: 0.25f, seconds: 20, what: "the reconnection and the rejoin");
        // The list was begun after the first connection, so an access-url call in it must belong
        // to the reconnection.
        Assert.Contains(AccessUrlCalls(calls), c => c == PlayFabWebPubSubService.AccessUrlFunctionName);
        fixture.Await(CallAsync(leader, "GuildsSendMessage", $$"""{"guildId":"{{guildId}}","message":"still here?","isAnnouncement":false}"""), "the leader's second message");
        fixture.Pump(() => guilds.GetGuildData()?.feed?.LastOrDefault()?.content?.text == "still here?", what: "the message after the reconnection");
        // One "welcome" in the feed shows that reconnecting and rejoining did not merge the
        // earlier message a second time.
        Assert.Single(guilds.GetGuildData()!.feed!, m => m.content?.text == "welcome");

        // Leaving the guild leaves the group: the leader's next words reach the game no more.
        var messages = 0;
        // Counts from before the leave, so a message heard while leaving would fail the test as
        // well.
        pubSub.OnMessageReceived += _ => messages++;
        result = null;
        guilds.LeaveGuild(guildId, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "leaving");
        fixture.Await(CallAsync(leader, "GuildsSendMessage", $$"""{"guildId":"{{guildId}}","message":"bye","isAnnouncement":false}"""), "the leader's last message");
        // Seeing "bye" on the leader's socket proves that it was sent to the group. Without that,
        // a count of zero could just mean that nothing had gone out yet.
        fixture.Pump(() => heard.Any(f => f.Data!.Contains("\"bye\"", StringComparison.Ordinal)), what: "the last message on the leader's socket");
        // Lets the game's side run on, so that a message still on its way would be counted before
        // the check.
        fixture.Settle(10);
        Assert.Equal(0, messages);
    }

    /// <summary>
    /// Takes the game through both sides of guild entry: first as an invited player, then as a
    /// leader who admits another. It leaves the first guild in between, so the second half starts
    /// with a guild of its own.
    /// </summary>
    [Fact]
    public void An_invite_reaches_the_inbox_live_and_the_game_as_leader_answers_a_join_request_it_saw_live()
    {
        using var server = TestServer.Start(TitleData, functions: Functions);
        using var fixture = new FacadeFixture(server.Address, services: [typeof(PlayFabWebPubSubService), typeof(PlayFabInboxService), typeof(PlayFabGuildsService)]);
        var pubSub = Core.GetService<PlayFabWebPubSubService>()!;
        var connected = 0;
        var joined = new List<string>();
        pubSub.OnConnected += () => connected++;
        pubSub.OnGroupJoined += joined.Add;
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful);
        fixture.Pump(() => connected == 1, what: "the game's socket opening at login");
        var guilds = Core.GetService<PlayFabGuildsService>()!;
        var inbox = Core.GetService<Tarvik.Backend.Inbox.IInboxService>()!;
        var me = fixture.Backend.PlayerId!;
        SetTrophies(fixture);
        // Recording starts after login, so an inbox read made by the login does not count against
        // the live invite.
        var calls = new List<string>();
        fixture.Backend.ExecuteFunctionTriggered += calls.Add;

        // The game invited: the invite is in its inbox with no call of its own, so accepting it passes the precondition.
        using var http = new HttpClient();
        var leader = fixture.Await(OtherPlayerAsync(server.Address, http), "the leader").Client;
        var guildData = JsonSerializer.Serialize(JsonSerializer.Serialize(new { name = "Inviters", description = "", country = "", guildType = (int)GuildType.Closed, pointsRequirement = 0, badge = new { text = "IN", icon = 1, background = 1, layout = 1 } }));
        var guildId = fixture.Await(CallAsync(leader, "GuildsCreateGuild", $$"""{"fakePlayerId":"","guildData":{{guildData}}}"""), "create")["userData"]!["guildId"]!.GetValue<string>();
        fixture.Await(CallAsync(leader, "GuildsSendInvite", $$"""{"fakePlayerId":"","inviteeId":"{{me}}"}"""), "the invite");
        fixture.Pump(() => guilds.GetReceivedInvites().Contains(guildId), what: "the invite in the game's inbox, live");
        // The invite is read from the inbox service as well as from the guild service, and must be
        // there exactly once.
        Assert.IsType<GuildInviteData>(Assert.Single(inbox.GetInvites()));
        Assert.DoesNotContain(calls, c => c == "InboxGetUserData");
        (bool, object?)? result = null;
        guilds.AcceptInvite(guildId, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null && joined.Contains(PlayFabGuildsService.GuildWebPubSubGroupPrefix + guildId), what: "accepting and joining the group");
        // The reply arrives as a plain object, so its type is checked first and then the result it
        // carries.
        Assert.Equal(GuildsRequestResultType.Success, Assert.IsType<GuildsAcceptInviteResponse>(result!.Value.Item2).resultType);
        result = null;
        guilds.LeaveGuild(guildId, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "leaving");

        // The game leads: a join request reaches its guild live and it lets the asker in.
        result = null;
        guilds.CreateGuild("Askers", "", "", 0, GuildType.Private, "AS", 1, 1, 1, (ok, reply) => result = (ok, reply));
        // The pattern turns down both a null and an empty id, so the group name is built from a
        // real guild id and matched against the joins.
        fixture.Pump(() => result != null && guilds.GetGuildId() is { Length: > 0 } id && joined.Contains(PlayFabGuildsService.GuildWebPubSubGroupPrefix + id), what: "the game's own guild and its group");
        var own = guilds.GetGuildId();
        // A new guild is not cached from its creation's reply; the game's next look at it is.
        result = null;
        guilds.RequestGuildData(own, true, (ok, reply) => result = (ok, reply));
        // The guild has to be held locally before the asker calls, because the waits below read
        // GetGuildData.
        fixture.Pump(() => result != null && guilds.GetGuildData() != null, what: "the game's own guild");
        var asker = fixture.Await(OtherPlayerAsync(server.Address, http), "the asker").Client;
        fixture.Await(CallAsync(asker, "GuildsSendJoinRequest", $$"""{"fakePlayerId":"","guildId":"{{own}}"}"""), "the join request");
        // Comparing with true makes a missing guild or a missing invite list count as "not yet"
        // instead of failing.
        fixture.Pump(() => guilds.GetGuildData()?.invites?.OfType<GuildJoinRequestData>().Any() == true, what: "the join request in the game's guild, live");
        // The requester's id is taken from what the game heard live, not from the asker's client,
        // so accepting depends on the pushed data being complete.
        var requester = guilds.GetGuildData()!.invites!.OfType<GuildJoinRequestData>().Single().simpleUserData!.id!;
        result = null;
        guilds.AcceptJoinRequest(own, requester, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "accepting the request");
        Assert.Equal(GuildsRequestResultType.Success, Assert.IsType<GuildsAcceptJoinRequestResponse>(result!.Value.Item2).resultType);
        // The two members are the game's player and the asker. The request must also be gone from
        // the invites afterwards.
        fixture.Pump(() => guilds.GetGuildData()?.members?.Count == 2, what: "the asker among the members");
        Assert.Empty(guilds.GetGuildData()!.invites!);
    }

    /// <summary>
    /// Narrows the recorded calls to those whose names start with "WebPubSub".
    /// </summary>
    private static IEnumerable<string> AccessUrlCalls(List<string> calls) => calls.Where(c => c.StartsWith("WebPubSub", StringComparison.Ordinal));
}
