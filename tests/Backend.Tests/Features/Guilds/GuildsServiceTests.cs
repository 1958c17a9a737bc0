/*
 * Drives the guilds service on a facade whose backend is a stub, with a recording pub-sub service
 * and a list-backed inbox in place of the live ones. State reaches the service by several routes:
 * Push changes the player's membership in the local user data, Data hands over guild and league
 * records, PubSub.Raise delivers live events, and Stub.AutoReply answers function calls. A test
 * calls Start and MakeReady before it uses Service or PubSub, since both are looked up in the
 * static Core. That shared Core is also why the class sits in the "Engine" collection, whose tests
 * don't run in parallel with each other.
 */
using System.Text.Json.Nodes;
using Runtime.Content;
using Tarvik.Backend.Guilds;
using Tarvik.Backend.Guilds.PlayFab;
using Tarvik.Backend.Inbox;
using Tarvik.Backend.WebPubSub;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Backend.Tests.Features.Guilds;

/// <summary>A pub-sub service that records the groups asked for and raises what the test hands it.</summary>
[RegisteredType]
public sealed class RecordingPubSub : IWebPubSubService
{
    /// <summary>
    /// Holds group calls in the order they were made, as "join X" or "leave X", so one list shows
    /// both which groups were touched and in what order.
    /// </summary>
    public List<string> Calls { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The interface demands these events, but nothing here raises them. The empty accessors
    /// discard each handler, and OnEventReceived alone keeps its subscribers.
    /// </summary>
    public event Action? OnConnected { add { } remove { } }
    public event Action? OnDisconnected { add { } remove { } }
    public event Action<string>? OnMessageReceived { add { } remove { } }
    public event Action<IWebPubSubEvent>? OnEventReceived;
    public event Action<string>? OnGroupJoined { add { } remove { } }
    public event Action<string>? OnGroupLeft { add { } remove { } }

    /// <summary>
    /// Handlers run before this returns, so a test can check the merged state on the next line
    /// without pumping.
    /// </summary>
    public void Raise(IWebPubSubEvent evt) => OnEventReceived?.Invoke(evt);

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;

    public void Connect()
    {
    }

    public void Disconnect()
    {
    }

    public void JoinGroup(string group) => Calls.Add("join " + group);

    public void LeaveGroup(string group) => Calls.Add("leave " + group);

    public void SendToGroup(string group, string data)
    {
    }

    /// <summary>
    /// Reports failure at once, so a caller waiting for the callback isn't left hanging.
    /// </summary>
    public void SendToUser(string recipientId, string message, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
}

/// <summary>An inbox holding what the test puts in it.</summary>
[RegisteredType]
public sealed class ListInbox : GuildOnlyInbox
{
    /// <summary>
    /// Tests edit this list directly, which raises no event; Changed must be called afterwards for
    /// the guilds service to notice.
    /// </summary>
    public List<InboxInviteData> Invites { get; } = new();

    public override event Action? OnInboxUserDataUpdated;

    public void Changed() => OnInboxUserDataUpdated?.Invoke();

    public override void Initialize() => IsInitialized = true;

    public override void Deinitialize() => IsInitialized = false;

    public override bool HasInboxData() => true;

    /// <summary>
    /// Succeeds at once with a null reply and doesn't raise OnInboxUserDataUpdated.
    /// </summary>
    public override void RequestInboxUserData(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(true, null);

    /// <summary>
    /// Returns a copy, so a caller can remove invites while looping over the result without
    /// breaking the loop.
    /// </summary>
    public override List<InboxInviteData> GetInvites() => new(Invites);

    public override void AddLocalInvite(InboxInviteData inboxInviteData) => Invites.Add(inboxInviteData);

    public override void RemoveLocalInvite(InboxInviteData inboxInviteData) => Invites.Remove(inboxInviteData);
}

/// <summary>The guilds service on the facade with a stub backend: pushes, refresh flags, live merges and replies.</summary>
[Collection("Engine")]
public sealed class GuildsServiceTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a clock moved by one test
    /// doesn't carry over into the next.
    /// </summary>
    private readonly MovableClock clock = new();

    /// <summary>
    /// The frequency goes into the guilds config node and sets how many refreshes pass between
    /// requests for the own guild. With live set to false, neither a pub-sub nor an inbox service
    /// is registered.
    /// </summary>
    private FacadeFixture Start(int frequency = 5, bool live = true) => new(new FacadeOptions
    {
        EngineOptions = folder => BoundEngine.Options(folder, clock: clock),
        OtherNodes = new JsonObject
        {
            [PlayFabGuildsConfigNode.ConfigKey] = new JsonObject { ["guildsConfig"] = new JsonObject { ["IntervalGuildDataFrequency"] = frequency } },
            ["data"] = LiveOpsNodes.Data(),
        },
        Services = live ? [typeof(RecordingPubSub), typeof(ListInbox), typeof(PlayFabGuildsService)] : [typeof(PlayFabGuildsService)],
    });

    /// <summary>
    /// Looked up on each use and not stored, so it belongs to the engine the current test has
    /// started.
    /// </summary>
    private static PlayFabGuildsService Service => Core.GetService<PlayFabGuildsService>()!;

    private static RecordingPubSub PubSub => (RecordingPubSub)Core.GetService<IWebPubSubService>()!;

    /// <summary>
    /// The text is pasted in as raw JSON under the G_UD key, so the caller passes an object and not
    /// a quoted string.
    /// </summary>
    private static void Push(FacadeFixture fixture, string guildUserData) => fixture.Backend.UpdateLocalUserData($$"""{"G_UD":{{guildUserData}}}""");

    private static void Data(string json) => Service.OnLeagueAndGuildData(Json.GetPropertyTreeFromJson(json));

    /// <summary>
    /// Guild("A", "p") gives id A, name NA and the single member p with role 4. Feed, announcements
    /// and invites are present but empty, so tests can count what live events add.
    /// </summary>
    private static string Guild(string id, params string[] members) =>
        $$"""{"id":"{{id}}","name":"N{{id}}","members":[{{string.Join(",", members.Select(m => $$"""{"id":"{{m}}","role":4}"""))}}],"feed":[],"announcements":[],"invites":[]}""";

    /// <summary>
    /// Each character of expected stands for one refresh, G where the guild is asked for. A
    /// frequency of 5 gives G on refreshes 5, 10 and 15, 1 gives it on each, and 0 never once the
    /// guild is cached. Listener mode overrides the 5 and asks each time.
    /// </summary>
    [Theory]
    [InlineData(5, false, "....G....G....G")]
    [InlineData(1, false, "GGGGG")]
    [InlineData(0, false, ".....")]
    [InlineData(5, true, "GGGGG")]
    public void The_own_guild_is_asked_for_at_its_cadence(int frequency, bool listener, string expected)
    {
        using var fixture = Start(frequency);
        fixture.MakeReady();
        Assert.Contains("UserData", Service.GetIntervalDataRefreshFlags()!);
        Push(fixture, """{"guildId":"A","guildName":"NA"}""");
        // Not cached yet: asked for on every refresh.
        Assert.Contains("GuildData", Service.GetIntervalDataRefreshFlags()!);
        Assert.DoesNotContain("UserData", Service.GetIntervalDataRefreshFlags()!);
        // The three flag reads above don't count towards the cadence: with a frequency of 5 the
        // first G still comes on the fifth refresh after this record.
        Data($$"""{"guildData":{{Guild("A", fixture.Backend.PlayerId!)}}}""");
        Service.ToggleListenerMode(listener);
        // Reading the flags has a side effect, as each call moves the cadence on by one, so the
        // flags are read exactly once per expected character.
        var seen = string.Concat(expected.Select(_ => Service.GetIntervalDataRefreshFlags()!.Contains("GuildData") ? 'G' : '.'));
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_league_status_is_asked_for_after_its_end_until_a_newer_one_arrives_and_the_time_left_counts_down()
    {
        using var fixture = Start();
        fixture.MakeReady();
        // With no league known the time left is 0, and the status is asked for.
        Assert.Equal(0, Service.GetRemainingTimeInS());
        Assert.Contains("GuildsLeagueStatusData", Service.GetIntervalDataRefreshFlags()!);
        // 13:00 at +02:00 is 11:00 UTC; the clock stands at 11:00 UTC less 90.9 s.
        clock.Advance(TimeSpan.FromSeconds(-90.9));
        Data("""{"guildsLeagueStatusData":{"LeagueId":3,"LeagueEndTime":"2026-06-01T13:00:00+02:00"}}""");
        Assert.Equal(new DateTime(2026, 6, 1, 11, 0, 0, DateTimeKind.Utc), Service.GetLeagueStatus()!.LeagueEndDateTime);
        // The 90.9 seconds left are cut to whole seconds.
        Assert.Equal(90, Service.GetRemainingTimeInS());
        Assert.DoesNotContain("GuildsLeagueStatusData", Service.GetIntervalDataRefreshFlags()!);
        // Moves the clock to 10.5 seconds past the end. The result of -10 shows that the fraction
        // is cut towards zero; rounding down would give -11.
        clock.Advance(TimeSpan.FromSeconds(90.9 + 10.5));
        Assert.Equal(-10, Service.GetRemainingTimeInS());
        Assert.Contains("GuildsLeagueStatusData", Service.GetIntervalDataRefreshFlags()!);
        // Read twice because asking doesn't clear the need: the flag stays until a status with a
        // later end arrives.
        Assert.Contains("GuildsLeagueStatusData", Service.GetIntervalDataRefreshFlags()!);
        Data("""{"guildsLeagueStatusData":{"LeagueId":4,"LeagueEndTime":"2026-06-08T11:00:00Z"}}""");
        Assert.DoesNotContain("GuildsLeagueStatusData", Service.GetIntervalDataRefreshFlags()!);
        // An end time that can't be read leaves no league status at all; league 4 isn't kept.
        Data("""{"guildsLeagueStatusData":{"LeagueId":5,"LeagueEndTime":"soon"}}""");
        Assert.Null(Service.GetLeagueStatus());
    }

    [Fact]
    public void A_member_is_online_for_the_buffer_and_the_player_always()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var last = clock.GetUtcNow().ToUnixTimeSeconds();
        var member = new GuildMemberData { id = "other", lastOnline = last };
        // The buffer includes its limit: 300 seconds after lastOnline still counts as online,
        // 300.5 doesn't. Fractions of a second therefore matter and must not be cut before the
        // comparison.
        clock.Advance(TimeSpan.FromSeconds(300));
        Assert.True(Service.IsMemberOnline(member));
        clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.False(Service.IsMemberOnline(member));
        Assert.True(Service.IsMemberOnline(new GuildMemberData { id = fixture.Backend.PlayerId, lastOnline = 0 }));
        // A lastOnline ahead of the clock gives a negative age, which counts as online.
        Assert.True(Service.IsMemberOnline(new GuildMemberData { id = "future", lastOnline = last + 10_000 }));
    }

    [Fact]
    public void Membership_moves_leave_and_join_the_right_groups_and_a_record_that_drops_the_player_clears_it()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var raised = 0;
        Service.OnGuildUserDataUpdated += () => raised++;
        Push(fixture, """{"guildId":"A","guildName":"NA"}""");
        // The repeated push raises OnGuildUserDataUpdated again but joins no group, since the
        // guild id hasn't changed. That is why four pushes give four events, while the calls list
        // holds A only once joined and once left.
        Push(fixture, """{"guildId":"A","guildName":"NA"}""");
        Push(fixture, """{"guildId":"B","guildName":"NB"}""");
        Push(fixture, """{"guildId":"","guildName":""}""");
        // On the move from A to B the old group is left before the new one is joined.
        Assert.Equal(["join Guild_A", "leave Guild_A", "join Guild_B", "leave Guild_B"], PubSub.Calls);
        Assert.Equal(4, raised);

        // A searched guild that lists the player makes it the player's guild at once.
        fixture.Stub.AutoReply = r => r.FunctionName == "GuildsGetGuildUserData" ? StubReply.Function(r.FunctionName, true, """{"userData":{"guildId":"C","guildName":"NC"}}""") : null;
        Data($$"""{"guildData":{{Guild("C", fixture.Backend.PlayerId!)}}}""");
        // Checked before pumping: the member list alone sets the guild id, and the
        // GuildsGetGuildUserData call that follows fetches the full membership.
        Assert.Equal("C", Service.GetGuildId());
        // Waits for the answer and not just the call, so that this reply, which names C, is out of
        // the way before the next record takes the player out of C.
        fixture.Pump(() => fixture.Stub.Calls("GuildsGetGuildUserData").Count == 1 && fixture.Stub.Calls("GuildsGetGuildUserData")[0].IsAnswered);
        Assert.Equal("", fixture.Stub.Calls("GuildsGetGuildUserData")[0].Parameters.GetProperty("fakePlayerId").GetString());

        // The own guild's record without the player: left or removed.
        fixture.Stub.AutoReply = r => r.FunctionName == "GuildsGetGuildUserData" ? StubReply.Function(r.FunctionName, true, """{"userData":{"guildId":"","guildName":""}}""") : null;
        Data($$"""{"guildData":{{Guild("C", "someone")}}}""");
        Assert.Equal("", Service.GetGuildId());
        Assert.Equal("leave Guild_C", PubSub.Calls[^1]);
        fixture.Pump(() => fixture.Stub.Calls("GuildsGetGuildUserData").Count == 2);

        // A record without a member list says nothing about membership.
        Push(fixture, """{"guildId":"D","guildName":"ND"}""");
        // A missing member list differs from a list without the player: here the membership in D
        // stays, where the record of C above cleared it.
        Data("""{"guildData":{"id":"D","name":"ND"}}""");
        Assert.Equal("D", Service.GetGuildId());
    }

    [Fact]
    public void An_unreadable_membership_keeps_the_held_one_and_says_so()
    {
        using var fixture = Start();
        fixture.MakeReady();
        // An array where an object belongs. The service still has a membership that isn't null,
        // with an empty guild id.
        fixture.Backend.UpdateLocalUserData("""{"G_UD":[1,2]}""");
        Assert.NotNull(Service.GetGuildUserData());
        Assert.Equal("", Service.GetGuildId());
        Push(fixture, """{"guildId":"A","guildName":"NA"}""");
        // Now a real membership is held, and the unreadable text must not wipe it: A stays and the
        // error is logged.
        fixture.Backend.UpdateLocalUserData("""{"G_UD":"garbage"}""");
        Assert.Equal("A", Service.GetGuildId());
        Assert.Contains(fixture.Log.Errors, e => e.Contains("[Guilds] User data parsing error.", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_live_services_the_feature_says_so_once_and_runs_on_the_null_ones()
    {
        using var fixture = Start(live: false);
        fixture.MakeReady();
        // Assert.Single fails on none as well as on two, so the message must be logged exactly
        // once.
        Assert.Single(fixture.Log.Errors, e => e.Contains("[Guilds] No IWebPubSubService is registered; guild events will not arrive live", StringComparison.Ordinal));
        Assert.Single(fixture.Log.Errors, e => e.Contains("[Guilds] No IInboxService is registered", StringComparison.Ordinal));
        // A new guild id would normally join a group, so this push also shows that the change
        // works with no live service registered.
        Push(fixture, """{"guildId":"A","guildName":"NA"}""");
        Assert.Equal("A", Service.GetGuildId());
    }

    /// <summary>
    /// Sender and timestamp are what the tests vary to make messages equal or different; the text
    /// is the same in each.
    /// </summary>
    private static InboxMessageData Message(string sender, long at) => new() { senderId = sender, timestamp = at, content = new InboxMessageContentData { text = "t" } };

    private static GuildInviteData Invite(string sender, long at) => new() { invite = Message(sender, at), simpleUserData = new() { id = sender } };

    [Fact]
    public void Live_events_merge_into_the_own_guild_once_and_invite_events_keep_time_order()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, """{"guildId":"A","guildName":"NA"}""");
        Data($$"""{"guildData":{{Guild("A", fixture.Backend.PlayerId!)}}}""");
        // Counts OnGuildDataUpdated, which should rise only when the cached guild really changes.
        // The three messages raise it twice, because the second repeats the first.
        var events = 0;
        Service.OnGuildDataUpdated += (_, _) => events++;

        PubSub.Raise(new GuildMessageDataEvent { data = Message("p", 10) });
        PubSub.Raise(new GuildMessageDataEvent { data = Message("p", 10) });
        PubSub.Raise(new GuildMessageDataEvent { data = Message("p", 11), isAnnouncement = true });
        Assert.Single(Service.GetGuildData()!.feed!);
        Assert.Single(Service.GetGuildData()!.announcements!);
        Assert.Equal(2, events);

        // Given as 30 then 20 and stored as 20 then 30, with one event for the whole batch.
        PubSub.Raise(new GuildInviteDataEvent { addedInvites = [Invite("b", 30), Invite("a", 20)] });
        Assert.Equal([20L, 30L], Service.GetGuildData()!.invites!.Select(i => i.invite!.timestamp));
        Assert.Equal(3, events);
        // An invite already held and the removal of an unknown one change nothing, so no event
        // follows.
        PubSub.Raise(new GuildInviteDataEvent { addedInvites = [Invite("a", 20)], removedInvites = [Invite("zz", 99)] });
        Assert.Equal(3, events);
        // These are new objects, so the match is by content and not by reference. Naming the same
        // invite twice still removes one entry and raises one event.
        PubSub.Raise(new GuildInviteDataEvent { removedInvites = [Invite("a", 20), Invite("a", 20)] });
        Assert.Equal([30L], Service.GetGuildData()!.invites!.Select(i => i.invite!.timestamp));
        Assert.Equal(4, events);
        // The invite from b is still held, which gives b its status, while the player is found in
        // the guild's member list.
        Assert.Equal(GuildCandidateStatus.InvitedToJoin, Service.GetCandidateStatus("b"));
        Assert.Equal(GuildCandidateStatus.SameGuild, Service.GetCandidateStatus(fixture.Backend.PlayerId!));

        // Another guild's events are not the player's.
        Push(fixture, """{"guildId":"Z","guildName":"NZ"}""");
        // The event itself carries no guild id. The membership now names Z while the record handed
        // over was A's, so the message is not merged and the count stays at 4.
        PubSub.Raise(new GuildMessageDataEvent { data = Message("p", 12) });
        Assert.Equal(4, events);
    }

    [Fact]
    public void A_sent_message_stands_once_whether_its_event_comes_before_or_after_the_reply()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, """{"guildId":"A","guildName":"NA"}""");
        Data($$"""{"guildData":{{Guild("A", fixture.Backend.PlayerId!)}}}""");
        var me = fixture.Backend.PlayerId!;

        // The event first, then the reply.
        PubSub.Raise(new GuildMessageDataEvent { data = Message(me, 100) });
        // Three dollar signs are needed because the JSON ends in two closing braces, which would
        // be read as the end of a placeholder with only two. Sender and timestamp match the event
        // raised above, so the reply must not add a second entry.
        fixture.Stub.AutoReply = r => r.FunctionName == "GuildsSendMessage" ? StubReply.Function(r.FunctionName, true, $$$"""{"resultType":0,"messageData":{"senderId":"{{{me}}}","timestamp":100,"type":0}}""") : null;
        (bool, object?)? result = null;
        Service.SendMessage("A", "hi", false, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.True(result!.Value.Item1);
        Assert.Single(Service.GetGuildData()!.feed!);

        // The reply first, then the event.
        fixture.Stub.AutoReply = r => r.FunctionName == "GuildsSendMessage" ? StubReply.Function(r.FunctionName, true, $$$"""{"resultType":0,"messageData":{"senderId":"{{{me}}}","timestamp":101,"type":0}}""") : null;
        result = null;
        Service.SendMessage("A", "again", false, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        // The same pair in the other order: the reply has already put message 101 in the feed, and
        // the event that repeats it must be ignored.
        PubSub.Raise(new GuildMessageDataEvent { data = Message(me, 101) });
        Assert.Equal([100L, 101L], Service.GetGuildData()!.feed!.Select(m => m.timestamp));
        // Index 1 is the second send, "again"; index 0 holds the parameters of "hi".
        var sent = fixture.Stub.Calls("GuildsSendMessage")[1].Parameters;
        Assert.Equal(("A", "again", false), (sent.GetProperty("guildId").GetString(), sent.GetProperty("message").GetString(), sent.GetProperty("isAnnouncement").GetBoolean()));
    }

    [Fact]
    public void A_join_caches_the_guild_joins_its_group_and_forgets_its_invites_and_a_code_that_names_the_caller_drops_the_guild()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, """{"guildId":"","guildName":""}""");
        var inbox = (ListInbox)Core.GetService<IInboxService>()!;
        inbox.Invites.Add(new GuildInviteData { guildShortData = new GuildShortData { id = "A" }, invite = Message("x", 1) });
        // Adding to the list raises nothing, so the service learns of the invite only through this
        // call. It takes the guild id from guildShortData.
        inbox.Changed();
        Assert.Equal(["A"], Service.GetReceivedInvites());
        var me = fixture.Backend.PlayerId!;
        fixture.Stub.AutoReply = r => r.FunctionName == "GuildsJoinGuild"
            ? StubReply.Function(r.FunctionName, true, $$"""{"resultType":0,"userData":{"guildId":"A","guildName":"NA"},"guildData":{{Guild("A", me)}}}""") : null;
        (bool, object?)? result = null;
        Service.JoinGuild("A", (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.Equal("join Guild_A", PubSub.Calls[^1]);
        Assert.NotNull(Service.GetGuildData());
        Assert.Empty(Service.GetReceivedInvites());
        // The service drops the invite from the inbox as well as from its own list, so that the
        // next inbox update doesn't bring it back.
        Assert.Empty(inbox.Invites);
        var sent = fixture.Stub.Calls("GuildsJoinGuild")[0].Parameters;
        // The join sends its empty fake id as fakeUserId, where the membership request uses
        // fakePlayerId.
        Assert.Equal(("", "A"), (sent.GetProperty("fakeUserId").GetString(), sent.GetProperty("guildId").GetString()));

        // Accepting an invite that is not held sends nothing.
        result = null;
        Service.AcceptInvite("B", (ok, reply) => result = (ok, reply));
        Assert.Equal((false, null), result);
        Assert.Empty(fixture.Stub.Calls("GuildsAcceptInvite"));

        fixture.Stub.AutoReply = r => r.FunctionName == "GuildsLeaveGuild" ? StubReply.Function(r.FunctionName, true, """{"resultType":26}""") : null;
        // Starts as a real object, so finding null later proves that the event was raised and
        // carried no guild.
        GuildData? dropped = new();
        Service.OnGuildDataUpdated += (_, guild) => dropped = guild;
        result = null;
        Service.LeaveGuild("A", (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        // The flag tells that the call was answered, not that resultType was 0: code 26 still
        // gives true, and the cached guild is dropped.
        Assert.True(result!.Value.Item1);
        Assert.Null(dropped);
        Assert.Null(Service.GetGuildData());
        // Leaving keeps a membership object with an empty guild id and doesn't set it to null.
        Assert.Equal("", Service.GetGuildUserData()!.guildId);
    }

    [Fact]
    public void The_argument_records_write_the_keys_with_the_fake_id_empty_and_the_guild_record_as_text()
    {
        using var bound = new BoundEngine();
        // Registers the backend's types with the engine before Shape writes any of the records
        // below.
        Tarvik.Backend.BackendTypes.Register(bound.Engine);
        Assert.Equal("""{"serverVersion":1,"respComp":false,"fakePlayerId":"","guildData":"{\u0022id\u0022:\u0022g\u0022}"}""", Shape(new GuildDataArgs { guildData = "{\"id\":\"g\"}" }));
        Assert.Equal("""{"serverVersion":1,"respComp":false,"fakeUserId":"","guildId":"g"}""", Shape(new FakeUserGuildArgs { guildId = "g" }));
        // The role is written as a number, 2 for Coleader, and not by its name.
        Assert.Equal("""{"serverVersion":1,"respComp":false,"fakePlayerId":"","memberId":"m","role":2}""", Shape(new MemberRoleArgs { memberId = "m", role = GuildRole.Coleader }));
        // This record has no fake id, and its keys begin with capitals, unlike those of the
        // others.
        Assert.Equal("""{"serverVersion":1,"respComp":false,"StartPos":1,"MaxCount":5,"StatName":"score","Country":"FI"}""", Shape(new LocalLeaderboardArgs { StartPos = 1, MaxCount = 5, StatName = "score", Country = "FI" }));
    }

    /// <summary>
    /// The 1 and false passed here come out as serverVersion and respComp at the head of each
    /// record. Parsing and writing the text again evens out spacing and escaping but keeps the key
    /// order, so the tests fix that order too.
    /// </summary>
    private static string Shape(object args) => JsonNode.Parse(Tarvik.Backend.PlayFab.FunctionParameters.Write(1, false, args))!.ToJsonString();
}
