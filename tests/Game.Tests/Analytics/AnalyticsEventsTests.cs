/*
 * Runs the analytics wrapper and the vendor service inside a test rig and reads back what a memory
 * sink recorded, so events are judged in the form the vendor client received them. The rig sets up
 * the listed services and the static Core hands them out. Sending hangs on the player id: while
 * its source gives null, events wait in a queue, and once there is an id the next send starts the
 * client and empties the queue in order. Two further classes check that the id is passed on to the
 * ad journey and which common parameters join an event.
 */
using Game.Tests.Support;
using Project.Analytics;
using Vendors.Analytics;

namespace Game.Tests.Analytics;

using Core = Veltrane.Core;

/// <summary>
/// Services are reached through the static Core, so two live rigs would get in each other's way;
/// xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class AnalyticsEventsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the services exist by the time the
    /// constructor looks them up.
    /// </summary>
    private readonly FacadeRig rig = new("", [typeof(AnalyticsConfigsProviderService), typeof(DevToDevAnalyticsService), typeof(AnalyticsEventsWrapper)]);
    private readonly MemoryAnalyticsSink sink = new();
    /// <summary>
    /// Stays null until a test sets it, which holds the client back from starting.
    /// </summary>
    private string? playerId;

    public AnalyticsEventsTests()
    {
        DevToDev.Client!.Sink = sink;
        // The lambda reads the field at each call, so a test can supply the id later without
        // replacing the source.
        DevToDev.PlayerIdSource = () => playerId;
    }

    private DevToDevAnalyticsService DevToDev => Core.GetService<DevToDevAnalyticsService>()!;

    private AnalyticsEventsWrapper Wrapper => Core.GetService<AnalyticsEventsWrapper>()!;

    /// <summary>
    /// Filters the sink again at each enumeration, so a later read also sees the events that
    /// arrived in between.
    /// </summary>
    private IEnumerable<AnalyticsRecord> Events => sink.Records.Where(r => r.Kind == AnalyticsRecordKind.CustomEvent);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Events_wait_for_the_player_id_and_then_go_out_in_order()
    {
        // With no id yet both events go to the queue, and the explicit start attempt below leaves
        // them there.
        Wrapper.ServerRequest("GetInventory", 0.25f);
        Wrapper.ChestOpenEvent("Victory", 2);
        DevToDev.TryInitializeSDK();
        Assert.Empty(Events);
        Assert.Equal(2, DevToDev.EnqueuedEventsCount);

        playerId = "A1B2C3";
        // The next event starts the client: the queued ones go first.
        Wrapper.ServerRequestError("OpenChest", 1.5f, "timeout");
        Assert.Equal(["server_request", "box_open", "server_request_error"], Events.Select(e => e.Name));
        // The start record carries the player id as its name.
        Assert.Equal("A1B2C3", sink.Records.Single(r => r.Kind == AnalyticsRecordKind.Started).Name);
        Assert.True(DevToDev.IsSDKInitialized);
        Assert.Equal(0, DevToDev.EnqueuedEventsCount);
    }

    [Fact]
    public void Each_event_carries_its_keys_in_the_vendors_forms()
    {
        playerId = "P";
        Wrapper.BenchmarkIntroCompleted("1.4.0", "high", 58, 1080, 2400);
        // A level of -1 leaves the box_level key out, while 0 counts as a real level and is sent.
        Wrapper.ChestOpenEvent("Fashion", -1);
        Wrapper.ChestOpenEvent("Fashion", 0);
        Wrapper.ServerRequest("GetTime", 0.5f);
        Wrapper.ServerRequestError("GetTime", 2f, "Service unavailable");
        var events = Events.ToList();

        // Ints arrive as long, hence 58L for 58. The comparison stops after five values because
        // the ratio that is checked next needs a tolerance.
        Assert.Equal(
            [("game_version", (object)"1.4.0"), ("config_no", "high"), ("fps", 58L), ("screen_width", 1080L), ("screen_height", 2400L)],
            events[0].Values.Take(5).Select(v => (v.Key, v.Value)));
        // Height over width, 2400 / 1080 or about 2.22222. It was computed as a float and widened
        // to double, so five decimals are compared.
        Assert.Equal(2400 / 1080f, (double)events[0]["screen_ratio"]!, 5);
        Assert.Equal("benchmark_completed", events[0].Name);
        Assert.Equal(["box_id"], events[1].Values.Select(v => v.Key));
        Assert.Equal(0L, events[2]["box_level"]);
        // 0.5 has an exact binary form, so the widened float equals the double without a
        // tolerance.
        Assert.Equal(("server_request", "GetTime", 0.5), (events[3].Name, events[3]["request_name"], events[3]["request_time"]));
        Assert.Equal(("server_request_error", "Service unavailable"), (events[4].Name, events[4]["error_message"]));
    }

    [Fact]
    public void User_properties_reach_the_card_before_the_client_starts_in_the_vendors_forms()
    {
        DevToDev.UpdateUserProperty(DevToDevAnalyticsService.playedMatchesTourUserDataKey, 3);
        DevToDev.UpdateUserProperty(DevToDevAnalyticsService.skipTutorialUserDataKey, false);
        DevToDev.UpdateUserProperty(DevToDevAnalyticsService.softCurrencyCountUserDataKey, 1_000_000_000_000L);
        DevToDev.UpdateUserProperty("ratio", 0.5f);
        DevToDev.UpdateUserProperty("price", 0.99);
        DevToDev.UpdateUserProperty("nothing", null);
        var properties = sink.Records.Where(r => r.Kind == AnalyticsRecordKind.UserProperty).Select(r => (r.Name, r["value"])).ToList();
        // No player id was set, yet the properties are recorded. The int widens to long, the float
        // to double and false turns into text, while the double price and the null leave no
        // record.
        Assert.Equal([("played_matches", (object?)3L), ("skip_tutorial", "False"), ("soft_currency", 1_000_000_000_000L), ("ratio", 0.5)], properties);
    }

    [Fact]
    public void Events_drop_values_the_vendor_does_not_take()
    {
        playerId = "P";
        // The double, the null and the vector vanish together with their keys; the flag survives
        // as text and the int as a long.
        DevToDev.SendCustomEvent("custom", new() { ["price"] = 0.99, ["flag"] = true, ["none"] = null, ["at"] = new System.Numerics.Vector3(1, 2, 3), ["n"] = 7 });
        Assert.Equal([("flag", (object)"True"), ("n", 7L)], Events.Single().Values.Select(v => (v.Key, v.Value)));
    }

    [Fact]
    public void Exceptions_are_shortened_sent_once_per_trace_and_cut_into_pieces()
    {
        playerId = "P";
        Wrapper.Exception("boom", "Game.Systems.GameFinishRoundReactSystem.Execute () (at Assets/Game/Systems/GameFinishRoundReactSystem.cs:42)\nA.B.C.D.E.F.Method()");
        var first = Events.Single();
        Assert.Equal("exception", first.Name);
        // The bracketed file location is removed and the dotted names are shortened, so
        // A.B.C.D.E.F.Method() becomes D.F.Method(). The space before the bracket stays.
        Assert.Equal("GameFinishRoundReactSystem.Execute () \nD.F.Method()", first["stacktrace"]);
        Assert.Null(first["stacktrace2"]);

        // Another message and other file locations: the same trace, so nothing more is sent.
        Wrapper.Exception("boom again", "Game.Systems.GameFinishRoundReactSystem.Execute () (at Assets/Other.cs:7)\nA.B.C.D.E.F.Method()");
        Assert.Single(Events);

        // One frame is 100 characters, so six make 600 and split into pieces of 250, 250 and 100.
        var frame = new string('x', 99) + "\n";
        Wrapper.Exception(new string('m', 300), string.Concat(Enumerable.Repeat(frame, 6)));
        var cut = Events.Last();
        Assert.Equal((250, 250, 100), (((string)cut["stacktrace"]!).Length, ((string)cut["stacktrace2"]!).Length, ((string)cut["stacktrace3"]!).Length));
        Assert.Equal(250, ((string)cut["message"]!).Length);

        // Ten frames of 101 characters make 1010, more than three pieces can hold; the third still
        // carries characters 500 to 749 unchanged.
        Wrapper.Exception("long", string.Concat(Enumerable.Repeat("y" + frame, 10)));
        var longest = Events.Last();
        Assert.Equal(250, ((string)longest["stacktrace3"]!).Length);
        Assert.Equal(string.Concat(Enumerable.Repeat("y" + frame, 10))[500..750], longest["stacktrace3"]);

        // A trace of exactly 250 characters fills one piece, and no empty stacktrace2 key follows
        // it.
        Wrapper.Exception("exact", new string('z', 250));
        Assert.Equal(["message", "stacktrace"], Events.Last().Values.Select(v => v.Key));
    }
}

[Collection("Engine")]
public sealed class AnalyticsJourneyTests
{
    [Fact]
    public void The_started_client_gives_its_player_id_to_the_ad_quality_journey()
    {
        using var rig = new FacadeRig("", [typeof(AnalyticsConfigsProviderService), typeof(DevToDevAnalyticsService), typeof(AnalyticsEventsWrapper),
            typeof(Veltrane.Advertisements.LevelPlay.AndroidLevelPlayUserJourneyService)]);
        var devToDev = Core.GetService<DevToDevAnalyticsService>()!;
        devToDev.Client!.Sink = new MemoryAnalyticsSink();
        var journey = Core.GetService<Veltrane.Advertisements.LevelPlay.IUserJourneyService>()!;
        // A start attempt without an id leaves the journey's id empty and does not spoil the later
        // attempt, which succeeds once the source gives an id.
        devToDev.PlayerIdSource = () => null;
        devToDev.TryInitializeSDK();
        Assert.Equal("", journey.UserId);
        devToDev.PlayerIdSource = () => "A1B2C3";
        devToDev.TryInitializeSDK();
        Assert.Equal("A1B2C3", journey.UserId);
    }
}

/// <summary>The parameters every event carries, from the game's trophies and wallet.</summary>
[Collection("Engine")]
public sealed class AnalyticsCommonParametersTests : IDisposable
{
    /// <summary>
    /// The last two types supply the trophies and the balances of 80 and 1200. No league or A/B
    /// test service is listed, and the expected parameters hold no rank or test keys.
    /// </summary>
    private readonly FacadeRig rig = new("", [typeof(AnalyticsConfigsProviderService), typeof(DevToDevAnalyticsService), typeof(AnalyticsEventsWrapper),
        typeof(Game.Tests.Menu.MenuTrophies), typeof(Game.Tests.Menu.MenuCurrency)]);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A negative count is sent as zero, so -5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(380, 380L)]
    [InlineData(-5, 0L)]
    public void Every_event_carries_the_trophies_and_both_balances_ahead_of_its_test(int trophies, long sent)
    {
        Core.GetService<Game.Tests.Menu.MenuTrophies>()!.TotalTrophies = trophies;
        var parameters = new Dictionary<string, object?> { ["place"] = 5 };
        // Fills the caller's dictionary in place, behind the entries already there. The numbers
        // are not in the vendor's forms yet, so the check widens ints to long before comparing.
        Core.GetService<AnalyticsEventsWrapper>()!.AddCommonAttributes(parameters);
        Assert.Equal([("place", (object?)5L), ("trophies", sent), ("hard_currency_balance", 80L), ("soft_currency_balance", 1200L)],
            parameters.Select(p => (p.Key, p.Value is int i ? (long)i : p.Value)));
    }
}
