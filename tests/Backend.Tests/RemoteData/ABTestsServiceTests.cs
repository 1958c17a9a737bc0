/*
 * Feeds A/B test data to the client service through the backend's start reply and user data
 * updates, then checks its stored lists, events and report. A start reply gives the tests, the
 * diffs, the default tests and the relevant outside sources. With no relevant source the diffs
 * count as resolved at once; otherwise they wait for HandleThirdParty and
 * RequestParticipationData. Listeners are attached before MakeReady, as the events come with that
 * reply.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.ABTests;
using Tarvik.Backend.ABTests.PlayFab;
using Veltrane;

namespace Backend.Tests.RemoteData;

/// <summary>The client side of the A/B tests over a stub: what it takes from replies and what it reports.</summary>
[Collection("Engine")]
public sealed class ABTestsServiceTests
{
    /// <summary>
    /// Only the enable switch is set, so every other setting of the node keeps its default.
    /// </summary>
    private static FacadeFixture Start(bool enabled = true) => new(otherNodes: new JsonObject
    {
        [PlayFabABTestsConfigNode.ConfigKey] = new JsonObject { ["abTestsConfig"] = new JsonObject { ["enable"] = enabled } },
    }, services: typeof(PlayFabABTestsService));

    private static IABTestsService Service => Core.GetService<IABTestsService>()!;

    /// <summary>
    /// Test "A" comes from source 0 and "B" from source 1, which is DevToDev. The "rs" list of
    /// relevant sources is empty, and "dtddef" names "B" as a default.
    /// </summary>
    private const string TwoTests = """{"pt":[{"src":0,"nm":"A","av":"a1"},{"src":1,"nm":"B","av":"b2"}],"diffs":["{\"x\":1}"],"rs":[],"dtddef":["B"]}""";

    /// <summary>
    /// The entry is parsed and nested as a JSON object, not passed on as a string.
    /// </summary>
    private static string StartReply(string abEntry) => new JsonObject
    {
        ["applicationData"] = new JsonObject { ["abConfigDiffData"] = JsonNode.Parse(abEntry) },
    }.ToJsonString();

    [Fact]
    public void Without_relevant_sources_the_diffs_are_known_at_once_after_the_defaults()
    {
        using var fixture = Start();
        var events = new List<string>();
        Service.OnDtdDefaultsReceived += d => events.Add("defaults " + string.Join(",", d!));
        Service.OnConfigDiffsReceived += d => events.Add("diffs " + string.Join(",", d!));
        fixture.MakeReady(StartReply(TwoTests));

        // The order matters: a listener for the diffs can count on the defaults having been
        // announced.
        Assert.Equal(new[] { "defaults B", "diffs {\"x\":1}" }, events);
        Assert.True(Service.AreDtdDefaultsReceived);
        Assert.True(Service.AreConfigDiffsResolved);
        Assert.Equal(new[] { "A/a1", "B/b2" }, Service.GetParticipatedTests().Select(p => $"{p.name}/{p.assignedVariant}"));
        Assert.Equal(ABTestSource.DevToDev, Service.GetParticipatedTests()[1].source);
        Assert.Equal(new[] { "{\"x\":1}" }, Service.GetConfigDiffs());
        Assert.Equal((10.0, 15.0), (Service.GetDTDGroupDefinitionWaiting(), Service.GetDTDRemoteConfigWaiting()));
    }

    [Fact]
    public void A_relevant_outside_source_holds_the_diffs_back_and_a_failed_report_raises_an_empty_list()
    {
        using var fixture = Start();
        var diffs = new List<List<string>?>();
        Service.OnConfigDiffsReceived += diffs.Add;
        // Source 1 is now relevant, so the same reply leaves the diffs unresolved and unannounced.
        fixture.MakeReady(StartReply(TwoTests.Replace("\"rs\":[]", "\"rs\":[1]")));
        Assert.False(Service.AreConfigDiffsResolved);
        Assert.Empty(diffs);
        Assert.True(Service.IsThirdPartyRelevant(ABTestSource.DevToDev));
        Assert.False(Service.IsThirdPartyRelevant(ABTestSource.Firebase));

        Service.HandleThirdParty(ABTestSource.DevToDev, new Dictionary<string, string> { ["old"] = "x" });
        // A second report for the same source replaces the first, so "old" is missing from what is
        // sent below.
        Service.HandleThirdParty(ABTestSource.DevToDev, new Dictionary<string, string> { ["B"] = "b1", ["C"] = "c1" });
        // Firebase is not relevant here, but its report is still marked as handled and sent along.
        Service.HandleThirdParty(ABTestSource.Firebase, new Dictionary<string, string> { ["F"] = "f1" });
        Assert.True(Service.IsThirdPartyHandled(ABTestSource.Firebase));
        Assert.False(Service.IsThirdPartyHandled(ABTestSource.PlayFab));
        fixture.Stub.AutoReply = r => StubReply.Function(r.FunctionName!, false, null, "server says no");
        var answers = new List<(bool, object?)>();
        Service.RequestParticipationData((ok, answer) => answers.Add((ok, answer)));
        fixture.Pump(() => answers.Count == 1);

        Assert.Equal(new[] { (false, (object?)"server says no") }, answers);
        // The failure raises the event once with an empty list, so listeners hear an end, while
        // AreConfigDiffsResolved stays false.
        Assert.Empty(Assert.Single(diffs)!);
        Assert.False(Service.AreConfigDiffsResolved);
        var dataString = fixture.Stub.Calls(PlayFabABTestsService.ParticipationFunction).Single().Parameters.GetProperty("dataString").GetString()!;
        // The report travels as JSON inside a string: DevToDev entries with src 1, then Firebase
        // with src 2. "B" carries the reported variant b1, not the b2 of the start reply.
        Assert.Equal("""{"data":[{"src":1,"nm":"B","av":"b1"},{"src":1,"nm":"C","av":"c1"},{"src":2,"nm":"F","av":"f1"}]}""", dataString);
    }

    [Fact]
    public void User_data_replaces_the_participation_list_and_one_without_a_list_clears_it()
    {
        using var fixture = Start();
        fixture.MakeReady(StartReply(TwoTests));
        // An empty "pt" replaces the two tests from the start reply with none.
        fixture.Backend.UpdateLocalUserData("""{"AB_UD":{"pt":[]}}""");
        Assert.Empty(Service.GetParticipatedTests());
        fixture.Backend.UpdateLocalUserData("""{"AB_UD":{}}""");
        // Each call returns a list of its own, so a caller that changes it does not touch the
        // service's state.
        Assert.NotSame(Service.GetParticipatedTests(), Service.GetParticipatedTests());
        fixture.Backend.UpdateLocalUserData("""{"other":{}}""");
        Assert.Empty(Service.GetParticipatedTests());
    }

    [Fact]
    public void Switched_off_the_service_stores_nothing_from_replies()
    {
        using var fixture = Start(enabled: false);
        // This reply fills all the lists when the service is on, so their staying empty comes from
        // the switch alone.
        fixture.MakeReady(StartReply(TwoTests));
        Assert.False(Service.IsFeatureEnabled());
        Assert.False(Service.AreDtdDefaultsReceived);
        Assert.Empty(Service.GetParticipatedTests());
        Assert.Empty(Service.GetConfigDiffs());
    }
}
