/*
 * Opens real web sockets to the local server and checks which frames reach which player, and when
 * the server refuses or closes a socket. Guild changes are made by function calls through
 * GuildsRig, and their effect is then read from the sockets. An event travels as a JSON string in
 * the frame's data, so the tests parse it a second time. Tests about last-seen times and sessions
 * run the server on a ManualClock they advance themselves, while their waits for the server run in
 * real time.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using static Server.Tests.Guilds.GuildsRig;
using static Server.Tests.Guilds.PubSubSockets;

namespace Server.Tests.Guilds;

/// <summary>The live socket of the local server: single-use addresses, member-only guild groups, events published by
/// the guild functions after their commit, and nothing a client sends reaching anyone.</summary>
[ParallelSafe]
public sealed class GuildsPubSubTests
{
    [Fact]
    public async Task A_member_hears_the_guild_live_until_removed_and_nothing_a_client_sends_goes_out()
    {
        await using var rig = await StartAsync();
        var leader = await rig.PlayerAsync();
        var member = await rig.PlayerAsync();
        var id = await CreateAsync(leader, "Live ones");
        // A guild the member does not belong to, led by a third player, so that joining its group
        // can be refused for lack of membership alone.
        var other = await CreateAsync(await rig.PlayerAsync(), "Others");
        await OkAsync(member, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id)));
        using var leaderSocket = await ConnectAsync(leader);
        using var memberSocket = await ConnectAsync(member);

        Assert.False((await AckAsync(memberSocket, "joinGroup", "Guild_" + other, 1)).Ack["success"]!.GetValue<bool>());
        Assert.True((await AckAsync(memberSocket, "joinGroup", "Guild_" + id, 2)).Ack["success"]!.GetValue<bool>());
        Assert.True((await AckAsync(leaderSocket, "joinGroup", "Guild_" + id, 3)).Ack["success"]!.GetValue<bool>());
        // Being in the group gives no right to send to it: the member was let in just above and is
        // still refused.
        var forbidden = await AckAsync(memberSocket, "sendToGroup", "Guild_" + id, 4);
        Assert.Equal((false, "Forbidden"), (forbidden.Ack["success"]!.GetValue<bool>(), forbidden.Ack["error"]!.GetValue<string>()));

        await OkAsync(leader, "GuildsSendMessage", Args(("guildId", id), ("message", "live!"), ("isAnnouncement", false)));
        // The next frame on each socket must be the leader's message. Had the refused sendToGroup
        // been passed on, it would have come first and failed these checks.
        var frame = await NextAsync(memberSocket);
        Assert.Equal(("message", "group", "Guild_" + id), (frame["type"]!.GetValue<string>(), frame["from"]!.GetValue<string>(), frame["group"]!.GetValue<string>()));
        var evt = JsonNode.Parse(frame["data"]!.GetValue<string>())!;
        Assert.Equal("Tarvik.Backend.Guilds.GuildMessageDataEvent", evt["$type"]!.GetValue<string>());
        Assert.Equal("live!", evt["data"]!["content"]!["text"]!.GetValue<string>());
        // The sender hears it too; the leader's socket gets the forbidden client message nowhere.
        Assert.Equal("live!", JsonNode.Parse((await NextAsync(leaderSocket))["data"]!.GetValue<string>())!["data"]!["content"]!["text"]!.GetValue<string>());

        // Removed: out of the group at once, and no way back in.
        await OkAsync(leader, "GuildsRemoveMember", Args(("fakePlayerId", ""), ("memberId", member.Id)));
        await OkAsync(leader, "GuildsSendMessage", Args(("guildId", id), ("message", "gone?"), ("isAnnouncement", false)));
        // The ack also serves as a marker: the message "gone?" was sent before this request, so a
        // member still in the group would get its frame ahead of the ack, in Before.
        var after = await AckAsync(memberSocket, "joinGroup", "Guild_" + id, 5);
        Assert.False(after.Ack["success"]!.GetValue<bool>());
        Assert.Empty(after.Before);
    }

    [Fact]
    public async Task An_invite_reaches_the_invitee_live_and_an_address_opens_once()
    {
        await using var rig = await StartAsync();
        var leader = await rig.PlayerAsync();
        var invitee = await rig.PlayerAsync();
        await CreateAsync(leader, "Inviters", type: 2);
        using var socket = await ConnectAsync(invitee);
        await OkAsync(leader, "GuildsSendInvite", Args(("fakePlayerId", ""), ("inviteeId", invitee.Id)));
        // The invitee has joined no group, so the event comes addressed to the player, with
        // "server" as its origin in place of "group".
        var frame = await NextAsync(socket);
        Assert.Equal("server", frame["from"]!.GetValue<string>());
        var evt = JsonNode.Parse(frame["data"]!.GetValue<string>())!;
        Assert.Equal("Tarvik.Backend.Inbox.InboxInviteDataEvent", evt["$type"]!.GetValue<string>());
        Assert.Equal(invitee.Id, evt["addedInvites"]![0]!["simpleUserData"]!["id"]!.GetValue<string>());

        var url = (await OkAsync(invitee, "WebPubSubGetClientAccessUrl"))["url"]!.GetValue<string>();
        Assert.StartsWith("ws://127.0.0.1:", url);
        using (var first = new ClientWebSocket())
        {
            first.Options.AddSubProtocol("halvessa.pubsub.json.v1");
            await first.ConnectAsync(new Uri(url), Timeout());
        }
        // Tries the address already used, then one cut at its first '=' and given another value.
        // Both must be turned away during the handshake, before any socket opens.
        foreach (var address in new[] { url, url[..url.IndexOf('=')] + "=" + new string('0', 32) })
        {
            using var again = new ClientWebSocket();
            again.Options.AddSubProtocol("halvessa.pubsub.json.v1");
            // Without this option ClientWebSocket does not keep the status of a failed handshake,
            // and the check for Unauthorized below would have nothing to read.
            again.Options.CollectHttpResponseDetails = true;
            await Assert.ThrowsAsync<WebSocketException>(() => again.ConnectAsync(new Uri(address), Timeout()));
            Assert.Equal(HttpStatusCode.Unauthorized, again.HttpStatusCode);
        }
    }

    [Fact]
    public async Task A_member_whose_socket_closes_is_last_seen_then_at_most_once_a_minute()
    {
        var clock = new ManualClock();
        await using var rig = await StartAsync(time: clock);
        var leader = await rig.PlayerAsync();
        var member = await rig.PlayerAsync();
        var id = await CreateAsync(leader, "Seen ones");
        await OkAsync(member, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id)));
        // Reads the stored value directly, in milliseconds since the Unix epoch. Single also fails
        // the test if the player has no member row or more than one.
        long LastOnline() => rig.Backend.Services.Store.QueryModuleTables("SELECT last_online FROM guilds_members WHERE player_id = @p", r => r.GetInt64(0), [("@p", member.Id)]).Single();
        var joined = LastOnline();

        // The three closes come at 0, 30 and 150 seconds of the manual clock. The second falls
        // within a minute of the first; the third is two minutes after the second, so its time
        // must be stored whether or not the second's was.
        using (var early = await ConnectAsync(member))
            await early.CloseAsync(WebSocketCloseStatus.NormalClosure, "", Timeout());
        clock.Advance(TimeSpan.FromSeconds(30));
        using (var again = await ConnectAsync(member))
            await again.CloseAsync(WebSocketCloseStatus.NormalClosure, "", Timeout());
        clock.Advance(TimeSpan.FromMinutes(2));
        using (var late = await ConnectAsync(member))
            await late.CloseAsync(WebSocketCloseStatus.NormalClosure, "", Timeout());
        var expected = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The client's close can return before the server has stored the time, so the value is
        // polled. The limit and the pauses use the system's time, as the manual clock stands still
        // here and keeps the expected value fixed.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (LastOnline() != expected && DateTime.UtcNow < deadline)
            await Task.Delay(TimeSpan.FromMilliseconds(20), TimeProvider.System);
        Assert.Equal(expected, LastOnline());
        // 30 seconds and 2 minutes make 150,000 ms since the member joined.
        Assert.True(expected - joined >= 150_000);
    }

    [Fact]
    public async Task An_idle_socket_outlives_its_session_checks_and_is_closed_once_its_session_ends()
    {
        var clock = new ManualClock();
        await using var rig = await StartAsync(time: clock);
        // Shortened before the socket opens, so that several session checks fit into the 600 ms
        // wait below.
        rig.Backend.Services.PubSub.SessionCheckInterval = TimeSpan.FromMilliseconds(100);
        var leader = await rig.PlayerAsync();
        var id = await CreateAsync(leader, "Patient ones");
        using var socket = await ConnectAsync(leader);
        Assert.True((await AckAsync(socket, "joinGroup", "Guild_" + id, 1)).Ack["success"]!.GetValue<bool>());

        // Several checks pass while the socket says nothing; it must still be there to hear the guild.
        await Task.Delay(TimeSpan.FromMilliseconds(600), TimeProvider.System);
        await OkAsync(leader, "GuildsSendMessage", Args(("guildId", id), ("message", "still here"), ("isAnnouncement", false)));
        var frame = await NextAsync(socket);
        Assert.Equal("still here", JsonNode.Parse(frame["data"]!.GetValue<string>())!["data"]!["content"]!["text"]!.GetValue<string>());

        // Only the server's clock jumps, which ends the session without a logout; the next check
        // must then notice it.
        clock.Advance(TimeSpan.FromHours(25));
        var buffer = new byte[1024];
        // Received directly, because the test needs the close status and its description rather
        // than a JSON frame. The guild's message was read above, so the close must be the next
        // thing to arrive.
        var result = await socket.ReceiveAsync(buffer, Timeout());
        Assert.Equal((WebSocketMessageType.Close, WebSocketCloseStatus.PolicyViolation, "Session ended"), (result.MessageType, result.CloseStatus, result.CloseStatusDescription));
    }
}
