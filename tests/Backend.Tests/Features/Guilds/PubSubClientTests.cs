/*
 * Checks the pub-sub client in two ways against a fake peer: directly through WebPubSubClient with
 * a clock moved by hand, and through PlayFabWebPubSubService inside a FacadeFixture. For the
 * service, the stubbed backend answers the access-url function with the peer's address, so the
 * service opens its socket to the peer once the fixture is made ready. The peer then sends raw
 * JSON frames, and the fixture is pumped until the handlers have collected them in plain lists.
 * Handlers are attached before the connection opens, so the lists hold what arrived from the first
 * frame on.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.WebPubSub;
using Tarvik.Backend.WebPubSub.PlayFab;
using Vendors.WebPubSub;
using Veltrane;

namespace Backend.Tests.Features.Guilds;

/// <summary>The pub-sub client against a peer of the test's own, for what the real server never does: leave a request
/// unacknowledged, or send a message of a type the game does not know.</summary>
[Collection("Engine")]
public sealed class PubSubClientTests
{
    /// <summary>
    /// Polls the condition about every 10 ms on the system clock and fails with the given
    /// description after ten seconds. The condition is tested before the deadline, so one that
    /// already holds returns without a delay.
    /// </summary>
    private static async Task Until(Func<bool> condition, string what)
    {
        var deadline = TimeProvider.System.GetUtcNow().AddSeconds(10);
        while (!condition())
        {
            Assert.True(TimeProvider.System.GetUtcNow() < deadline, "Timed out waiting for " + what);
            await Task.Delay(TimeSpan.FromMilliseconds(10), TimeProvider.System);
        }
    }

    [Fact]
    public async Task An_ack_not_given_within_ten_seconds_of_the_callers_clock_fails_as_a_timeout()
    {
        await using var peer = await FakePubSubPeer.StartAsync();
        // A frame without a group reads as null here, which is not "silent", so it is acknowledged
        // too; just the join of "silent" is left hanging.
        peer.Acks = frame => frame["group"]?.GetValue<string>() != "silent";
        var clock = new HandClock();
        using var client = await WebPubSubClient.ConnectAsync(peer.Url, clock);
        client.Start();

        // This answered join shows that the peer and client work together, so the later failure
        // comes from the withheld ack. WaitAsync runs on the system clock because the hand clock
        // stands still and could not end a hang.
        Assert.Equal(new WebPubSubAck(true, null), await client.JoinGroupAsync("answered").WaitAsync(TimeSpan.FromSeconds(10), TimeProvider.System));
        // Left unawaited: it can finish only after the clock is advanced below.
        var silent = client.JoinGroupAsync("silent");
        // The clock must not move until the peer holds the request, so that the 9.9 seconds are
        // counted against one that is really pending.
        await Until(() => peer.Received.Any(f => f["group"]?.GetValue<string>() == "silent"), "the unanswered request at the peer");
        clock.Advance(TimeSpan.FromSeconds(9.9));
        // Real time passes too, and changes nothing: only the caller's clock counts.
        await Task.Delay(TimeSpan.FromMilliseconds(300), TimeProvider.System);
        Assert.False(silent.IsCompleted);
        // 9.9 + 0.1 brings the hand clock to exactly ten seconds, the point at which the request
        // has to give up.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        // The client's timeout is a normal result with Success false and "Timeout" as its error. A
        // WaitAsync that ran out would throw instead, so the two cannot be confused.
        Assert.Equal(new WebPubSubAck(false, "Timeout"), await silent.WaitAsync(TimeSpan.FromSeconds(10), TimeProvider.System));
        // The socket is still usable after a timed-out request.
        Assert.True((await client.JoinGroupAsync("again").WaitAsync(TimeSpan.FromSeconds(10), TimeProvider.System)).Success);
    }

    [Fact]
    public async Task A_message_of_a_type_that_is_no_event_is_passed_on_as_text_with_one_warning_per_type()
    {
        await using var peer = await FakePubSubPeer.StartAsync();
        using var fixture = new FacadeFixture(services: [typeof(PlayFabWebPubSubService)]);
        fixture.Stub.AutoReply = r => r.FunctionName == PlayFabWebPubSubService.AccessUrlFunctionName
            ? StubReply.Function(r.FunctionName, true, new JsonObject { ["url"] = peer.Url.ToString() }.ToJsonString())
            : null;
        var pubSub = Core.GetService<PlayFabWebPubSubService>()!;
        var texts = new List<string>();
        var events = new List<IWebPubSubEvent>();
        pubSub.OnMessageReceived += texts.Add;
        pubSub.OnEventReceived += events.Add;
        fixture.MakeReady();
        // Both ends are awaited, since the peer can send nothing until it holds the socket itself.
        fixture.Pump(() => pubSub.IsConnected && peer.HasSocket, what: "the socket to the fake peer");

        // Five of the six frames are no event: two share an unknown type, two name GuildData and
        // one has no type. That makes three distinct types, hence three warnings, six texts and
        // one event.
        var sent = new[]
        {
            """{"$type":"Nope.Unknown","x":1}""",
            """{"$type":"Nope.Unknown","x":2}""",
            """{"$type":"Tarvik.Backend.Guilds.GuildData","id":"A"}""",
            """{"no type":true}""",
            """{"$type":"Tarvik.Backend.Guilds.GuildData","id":"B"}""",
            """{"$type":"Tarvik.Backend.Inbox.InboxInviteDataEvent","addedInvites":[]}""",
        };
        foreach (var data in sent)
            fixture.Await(peer.SendMessageAsync(data).ContinueWith(_ => true, TaskScheduler.Default), "a message from the peer");
        fixture.Pump(() => texts.Count == sent.Length, what: "every message as text");

        Assert.Equal(sent, texts);
        Assert.IsType<Tarvik.Backend.Inbox.InboxInviteDataEvent>(Assert.Single(events));
        var warnings = fixture.Log.Warnings.Where(m => m.Contains("is no event of this game", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings, w => w.Contains("'Nope.Unknown'", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("'Tarvik.Backend.Guilds.GuildData'", StringComparison.Ordinal));
        // A frame without "$type" is reported under the name '(none)'.
        Assert.Single(warnings, w => w.Contains("'(none)'", StringComparison.Ordinal));
        Assert.Equal(3, warnings.Count);
    }

    [Fact]
    public async Task The_inbox_events_arrive_as_their_records()
    {
        await using var peer = await FakePubSubPeer.StartAsync();
        using var fixture = new FacadeFixture(services: [typeof(PlayFabWebPubSubService)]);
        fixture.Stub.AutoReply = r => r.FunctionName == PlayFabWebPubSubService.AccessUrlFunctionName
            ? StubReply.Function(r.FunctionName, true, new JsonObject { ["url"] = peer.Url.ToString() }.ToJsonString())
            : null;
        var pubSub = Core.GetService<PlayFabWebPubSubService>()!;
        var events = new List<IWebPubSubEvent>();
        pubSub.OnEventReceived += events.Add;
        fixture.MakeReady();
        fixture.Pump(() => pubSub.IsConnected && peer.HasSocket, what: "the socket to the fake peer");

        // Enums travel as numbers: type 16 must come out as Emote, chatType 2 as GuildToUser and
        // type 17 as FriendlyBattleInvite.
        var sent = new[]
        {
            """{"$type":"Tarvik.Backend.Inbox.InboxMessageDataEvent","data":{"senderId":"A1","timestamp":5,"type":16,"content":{"emoteId":3}}}""",
            """{"$type":"Tarvik.Backend.Inbox.InboxChatDataEvent","data":{"chatType":2,"messages":[],"seen":true}}""",
            """{"$type":"Tarvik.Backend.Inbox.InboxBattleInviteDataEvent","addedInvites":[{"invite":{"senderId":"B2","type":17}}],"removedInvites":[]}""",
            """{"$type":"Tarvik.Backend.Inbox.InboxUserDataSyncEvent","data":{"somethingNew":true,"friendsIds":["C3"]}}""",
        };
        foreach (var data in sent)
            fixture.Await(peer.SendMessageAsync(data).ContinueWith(_ => true, TaskScheduler.Default), "a message from the peer");
        // Counts events, not texts, so a frame that was passed on merely as text would leave the
        // count below four and fail the wait.
        fixture.Pump(() => events.Count == sent.Length, what: "every event");

        Assert.Collection(events,
            e => Assert.Equal((Tarvik.Backend.Inbox.InboxMessageType.Emote, 3), (((Tarvik.Backend.Inbox.InboxMessageDataEvent)e).data!.type, ((Tarvik.Backend.Inbox.InboxMessageDataEvent)e).data!.content!.emoteId)),
            e => Assert.Equal(Tarvik.Backend.Inbox.InboxChatType.GuildToUser, ((Tarvik.Backend.Inbox.InboxChatDataEvent)e).data!.chatType),
            e => Assert.Equal(Tarvik.Backend.Inbox.InboxMessageType.FriendlyBattleInvite, Assert.Single(((Tarvik.Backend.Inbox.InboxBattleInviteDataEvent)e).addedInvites!).invite!.type),
            e => Assert.Equal(["C3"], ((Tarvik.Backend.Inbox.InboxUserDataSyncEvent)e).data!.friendsIds!));
        Assert.DoesNotContain(fixture.Log.Warnings, m => m.Contains("is no event of this game", StringComparison.Ordinal));
    }
}
