/*
 * Exercises PlayFabSpecialOffersService through a FacadeFixture, with a movable clock and a
 * settable venue as the inputs a test can change. Tests of the running service call Start, which
 * supplies the offer definitions, then MakeReady, and read results through Service. Push delivers
 * a user record built by Record and Current, and the service joins it with the definitions. Core
 * is static, so Service answers for the fixture in use, and the shared "Engine" collection keeps
 * these classes from running in parallel.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.Progression;
using Tarvik.Backend.SpecialOffers;
using Tarvik.Backend.SpecialOffers.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>A venue the test sets.</summary>
public sealed class FakeProgressionService : CoreService, IProgressionService
{
    /// <summary>
    /// Returned as it stands by GetCurrentVenueId, so a test can raise or lower the venue between
    /// two calls to the service. It is 0 until set.
    /// </summary>
    public int Venue;

    public List<VenueData> GetVenueDataList() => new();

    public int GetCurrentVenueId() => Venue;

    public int GetRewardFromMatch(string rewardType, int place) => 0;

    public VenueData? GetVenueDataForTrophies(int trophies) => null;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>The special offers' client service: the join, kinds, seen marks, the next dates and the refresh flag.</summary>
[Collection("Engine")]
public sealed class SpecialOffersServiceTests
{
    // The clock starts at 2026-06-01T11:00Z.
    private readonly MovableClock clock = new();

    /// <summary>
    /// The StoreId is the id behind "p_", so offer p5 has "p_p5"; the join test reads that value
    /// back to show that the definition was attached.
    /// </summary>
    private static JsonObject Offer(string id, string slot, double hours, string start = "") => new()
    {
        ["OfferId"] = id, ["Slot"] = slot, ["StoreId"] = "p_" + id, ["Enabled"] = true, ["BuyLimit"] = 1,
        ["TimeLimit"] = new JsonObject { ["StartDate"] = start, ["DurationHours"] = hours },
    };

    /// <summary>
    /// The digit in p5, p2 and e3 is the duration in hours. With the clock at 11:00, e3's start at
    /// 09:00 is past, while "soon" (14:00) and "later" (20:00) are ahead; "later" is listed first,
    /// so the next start has to be found by date and not by position. The slot "Shop" of x belongs
    /// to neither kind.
    /// </summary>
    private FacadeFixture Start() => new(new FacadeOptions
    {
        EngineOptions = folder => BoundEngine.Options(folder, clock: clock),
        OtherNodes = new JsonObject
        {
            [PlayFabSpecialOffersConfigNode.ConfigKey] = new JsonObject
            {
                ["specialOffersConfig"] = new JsonObject
                {
                    ["ProgressionOffersMinimumGames"] = 6,
                    ["OffersGroups"] = new JsonArray(
                        new JsonObject { ["GroupName"] = "A", ["Offers"] = new JsonArray(Offer("p5", "ProgressionArena", 5), Offer("p2", "Progression", 2)) },
                        new JsonObject { ["GroupName"] = "B", ["Offers"] = new JsonArray(
                            Offer("e3", "EventWeekend", 3, start: "2026-06-01T09:00:00Z"), Offer("later", "Event", 1, start: "2026-06-01T20:00:00Z"),
                            Offer("soon", "Event", 1, start: "2026-06-01T14:00:00Z"), Offer("x", "Shop", 10)) }),
                    },
                },
            ["data"] = LiveOpsNodes.Data(),
        },
        Services = [typeof(FakeProgressionService), typeof(PlayFabSpecialOffersService)],
    });

    private static PlayFabSpecialOffersService Service => Core.GetService<PlayFabSpecialOffersService>()!;

    /// <summary>
    /// The default start equals the clock's start, so an offer's end is 11:00 plus its duration:
    /// 16:00 for p5 and 13:00 for p2.
    /// </summary>
    private static string Current(string id, string start = "2026-06-01T11:00:00Z") => $$"""{"OfferId":"{{id}}","BuyCount":0,"Used":false,"LogicStartDate":"{{start}}"}""";

    /// <summary>
    /// The current entries must already be JSON objects, as Current returns them, while shown takes
    /// plain ids and wraps each one with a fixed date. Without shown ids, offersShown is an empty
    /// array.
    /// </summary>
    private static string Record(string[] current, params string[] shown) =>
        $$"""{"currentOffers":[{{string.Join(",", current)}}],"offersShown":[{{string.Join(",", shown.Select(s => $$"""{"OfferId":"{{s}}","StatusDate":"2026-06-01T10:00:00Z"}"""))}}]}""";

    /// <summary>
    /// The record goes in as raw JSON under its key, so it must not be quoted or escaped.
    /// </summary>
    private static void Push(FacadeFixture fixture, string record) => fixture.Backend.UpdateLocalUserData($$"""{"specialOffersUserData":{{record}}}""");

    private static string Ids(IEnumerable<SpecialOffersUserOfferData> offers) => string.Join(",", offers.Select(o => o.OfferId));

    [Fact]
    public void The_join_reads_kinds_by_prefix_drops_offers_without_a_definition_and_marks_the_seen_ones()
    {
        using var fixture = Start();
        fixture.MakeReady();
        // Before a record arrives there are no current offers and p5 counts as new, yet the
        // definitions and the match count can already be read, because they come from the
        // configuration.
        Assert.Empty(Service.GetCurrentOffers(true, true));
        Assert.True(Service.IsOfferNew("p5"));
        Assert.Equal(6, Service.GetMatchCountForProgressionOffersPopup());
        // The groups are flattened in configured order: group A's two offers, then group B's four,
        // whatever their dates.
        Assert.Equal("p5,p2,e3,later,soon,x", string.Join(",", Service.GetAllOffers().Select(o => o.OfferId)));

        // Four outcomes in one record: p5 is current and unseen, "gone" has no definition, e3 is
        // already shown, and x has a definition but neither kind.
        Push(fixture, Record([Current("p5"), Current("gone"), Current("e3"), Current("x")], "e3"));
        Assert.Contains(fixture.Log.Errors, e => e == "[PlayFanSpecialOffersService] UpdateSpecialOffersUserData currentOffer gone has no corresponding config!");
        // Only the missing definition removes an entry from the record. x stays here and is left
        // out by GetCurrentOffers below, since its slot is neither progression nor cyclic.
        Assert.Equal("p5,e3,x", Ids(Service.UserData!.currentOffers!));
        Assert.Equal("p5,e3", Ids(Service.GetCurrentOffers(true, true)));
        // The first argument admits progression offers and the second cyclic ones, so the two
        // calls split p5 from e3.
        Assert.Equal("p5", Ids(Service.GetCurrentOffers(true, false)));
        Assert.Equal("e3", Ids(Service.GetCurrentOffers(false, true)));
        Assert.Equal("p5", Ids(Service.GetUnseenCurrentOffers(true, true)));
        Assert.Equal((false, true), (Service.IsOfferNew("e3"), Service.IsOfferNew("p5")));
        var offer = Service.GetCurrentOffers(true, false)[0];
        // The end is LogicStartDate plus DurationHours: 11:00 and 5 hours give 16:00.
        Assert.Equal((new DateTime(2026, 6, 1, 11, 0, 0), new DateTime(2026, 6, 1, 16, 0, 0), "p_p5"), (offer.StartDateTime, offer.EndDateTime, offer.OfferData!.StoreId));
    }

    /// <summary>
    /// The match is case-sensitive and tied to the start of the slot: "progression" fails on its
    /// first letter, and "ShopEvent" holds the word but not at the beginning.
    /// </summary>
    [Theory]
    [InlineData("Progression", true, false)]
    [InlineData("ProgressionArena3", true, false)]
    [InlineData("Event", false, true)]
    [InlineData("EventWeekend", false, true)]
    [InlineData("progression", false, false)]
    [InlineData("ShopEvent", false, false)]
    [InlineData("", false, false)]
    public void An_offer_s_kind_is_the_beginning_of_its_slot(string slot, bool progression, bool cyclic) =>
        Assert.Equal((progression, cyclic), (PlayFabSpecialOffersService.IsOfferProgression(new SpecialOfferData { Slot = slot }), PlayFabSpecialOffersService.IsOfferCyclic(new SpecialOfferData { Slot = slot })));

    /// <summary>
    /// Hours count from 11:00, and a date counts as reached at the exact moment: 1.9 hours is
    /// 12:54, before p2 ends at 13:00, and 2 hours is 13:00 itself. The last two cases hold p5
    /// alone, which ends at 16:00, so only the 14:00 start can raise the flag there.
    /// </summary>
    public static TheoryData<string, string[], double, string> Dates => new()
    {
        // case, current offers (id@start), hours on, whether "UserData" is asked
        { "two offers ending in 5 and 2 hours: the earlier expiry counts", ["p5", "p2"], 1.9, "" },
        { "the 2-hour offer has ended", ["p5", "p2"], 2, "UserData" },
        { "a past scheduled start does not count, the next one (14:00) does", ["p5"], 2.9, "" },
        { "the scheduled start at 14:00 is reached", ["p5"], 3, "UserData" },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void The_next_expiry_and_start_ask_for_the_data_once_reached(string name, string[] current, double hours, string flags)
    {
        using var fixture = Start();
        fixture.MakeReady();
        // With no record held the service asks for one at once. The push below ends that state, so
        // that the flags checked later depend on the dates.
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());
        Push(fixture, Record(current.Select(id => Current(id)).ToArray()));
        clock.Advance(TimeSpan.FromHours(hours));
        Assert.True(flags == string.Join(",", Service.GetIntervalDataRefreshFlags()), name);
        // The next start is still 14:00 in the case where the clock stands at 14:00; it has not
        // moved on to the 20:00 offer.
        Assert.Equal(new DateTime(2026, 6, 1, 14, 0, 0), Service.NextOfferStartDateTime);
    }

    [Fact]
    public void A_higher_arena_asks_for_the_data_until_the_next_record_and_a_lower_one_does_not()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var progression = Core.GetService<FakeProgressionService>()!;
        // Set before the push, because the venue at the time of a record is what later venues are
        // compared with. The clock stays at 11:00, so no date can raise the flag in this test.
        progression.Venue = 2;
        Push(fixture, Record([Current("p5")]));
        Assert.Empty(Service.GetIntervalDataRefreshFlags());
        progression.Venue = 1;
        Assert.Empty(Service.GetIntervalDataRefreshFlags());
        progression.Venue = 3;
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());
        // Asking again gives the same answer: reading the flags does not clear them.
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());
        // This record arrives at venue 3, which becomes the new mark, and the request ends.
        Push(fixture, Record([Current("p5")]));
        Assert.Empty(Service.GetIntervalDataRefreshFlags());
    }

    [Fact]
    public void Every_record_is_announced_and_a_malformed_or_null_push_keeps_the_held_one()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var events = 0;
        Service.OnSpecialOffersUserDataUpdated += () => events++;
        Push(fixture, Record([Current("p5")]));
        // The same content a second time still raises the event; records are not compared before
        // they are announced.
        Push(fixture, Record([Current("p5")]));
        Assert.Equal(2, events);

        var held = Service.UserData;
        // BuyCount is a word where a number belongs, so parsing fails. The record names p2, so any
        // part of it taken over would show in the ids checked below.
        Push(fixture, """{"currentOffers":[{"OfferId":"p2","BuyCount":"many"}]}""");
        fixture.Backend.UpdateLocalUserData("""{"specialOffersUserData":null}""");
        Assert.Same(held, Service.UserData);
        Assert.Equal("p5", Ids(Service.GetCurrentOffers(true, true)));
        Assert.Equal(2, events);
        Assert.Contains(fixture.Log.Errors, e => e.StartsWith("[SpecialOffers] User data parsing error. "));
        Assert.Contains(fixture.Log.Errors, e => e == "[SpecialOffers] You are trying to update user data with null value.");
    }

    [Fact]
    public void Set_as_seen_marks_locally_and_calls_and_with_nothing_unseen_answers_at_once_without_a_call()
    {
        using var fixture = Start();
        fixture.MakeReady();
        var answers = new List<(bool, object?)>();
        // No record has been pushed, so nothing is unseen and the callback runs inside the call,
        // without a pump.
        Service.SetAsSeen((ok, reply) => answers.Add((ok, reply)));
        Assert.Equal([(true, (object?)null)], answers);

        Push(fixture, Record([Current("p5"), Current("e3")], "e3"));
        // The reply lists p5 among the shown offers, which is what turns IsOfferNew to false once
        // the reply is applied.
        var replied = Record([Current("p5"), Current("e3")], "e3", "p5");
        fixture.Stub.AutoReply = r => r.FunctionName == "SpecialOffersSetAsSeen" ? StubReply.Function(r.FunctionName, true, $$"""{"UserData":{{replied}}}""") : null;
        answers.Clear();
        Service.SetAsSeen((ok, reply) => answers.Add((ok, reply)));
        // Checked before the pump delivers the reply, so the marks must have been set locally by
        // the call itself.
        Assert.Empty(Service.GetUnseenCurrentOffers(true, true));
        fixture.Pump(() => answers.Count > 0);
        Assert.True(answers[0].Item1);
        Assert.False(Service.IsOfferNew("p5"));
        Assert.Single(fixture.Stub.Calls("SpecialOffersSetAsSeen"));

        answers.Clear();
        // Both offers are now seen, so the callback again comes at once and the count of server
        // calls stays at one.
        Service.SetAsSeen((ok, reply) => answers.Add((ok, reply)));
        Assert.Equal([(true, (object?)null)], answers);
        Assert.Single(fixture.Stub.Calls("SpecialOffersSetAsSeen"));
    }

    [Fact]
    public void A_failed_seen_report_keeps_the_local_marks_and_reports_the_failure()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record([Current("p5")]));
        fixture.Stub.AutoReply = r => r.FunctionName == "SpecialOffersSetAsSeen" ? StubReply.Function(r.FunctionName, false, null, "boom") : null;
        (bool, object?)? result = null;
        Service.SetAsSeen((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.Equal((false, (object?)"boom"), result);
        Assert.Empty(Service.GetUnseenCurrentOffers(true, true));
        // The two questions have different sources: the unseen list respects the local marks,
        // while IsOfferNew follows the record's shown offers, and no new record has listed p5.
        Assert.True(Service.IsOfferNew("p5"));
    }
}
