/*
 * Follows a login through to the application start, with title data that each test gives the test
 * server. Start builds the client with the remote config and A/B test services, DeviceLogin gets
 * the login reply, and CompleteLogin takes it through the start, after which the services hold
 * their data. The tests then check the order of events, the refresh after a pause, the report of
 * device assignments and the redirect of a title data key.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.ABTests;
using Tarvik.Backend.ABTests.PlayFab;
using Tarvik.Backend.PlayFab;
using Tarvik.Backend.RemoteConfig;
using Tarvik.Backend.RemoteConfig.PlayFab;
using Veltrane;

namespace Backend.Tests.Contract;

/// <summary>A real login's end against the real server: the application start fills the features, the refresh asks
/// again after a return from the background, and the A/B tests reach the client.</summary>
[Collection("Engine")]
public sealed class ApplicationStartContractTests
{
    /// <summary>
    /// Builds one A/B test entry. The dates run from 2020 to 2100, so the outcome does not depend
    /// on the day of the run. The tests below use source 0 for a test the server assigns, 1 for
    /// DevToDev and 3 for an experiment that redirects title data.
    /// </summary>
    private static JsonObject Test(string name, int source, params (string Variant, string Diff)[] variants) => new()
    {
        ["nm"] = name,
        ["src"] = source,
        ["sd"] = "2020-01-01T00:00:00Z",
        ["ed"] = "2100-01-01T00:00:00Z",
        ["trg"] = new JsonObject { ["prc"] = 100 },
        ["vrs"] = new JsonArray(variants.Select(v => (JsonNode)new JsonObject { ["v"] = v.Variant, ["diff"] = v.Diff }).ToArray()),
    };

    /// <summary>
    /// Without arguments the test list is empty, so no A/B test can affect the result.
    /// "shopConfig_B" is the replacement that the redirect test expects in place of "shopConfig".
    /// </summary>
    private static string TitleData(params JsonObject[] tests) => new JsonObject
    {
        ["configDiffData"] = new JsonObject { ["BackendClientConfig"] = new JsonObject { ["intervalDataRefresh"] = 10 } },
        ["shopConfig"] = "plain",
        ["shopConfig_B"] = "redirected",
        ["abTestsConfig"] = new JsonObject { ["at"] = new JsonArray(tests.Select(t => (JsonNode)t).ToArray()) },
    }.ToJsonString();

    private static FacadeFixture Start(TestServer server) => new(server.Address, services: new[] { typeof(PlayFabRemoteConfigService), typeof(PlayFabABTestsService) });

    [Fact]
    public void The_application_start_fills_application_data_user_data_and_publisher_data_before_the_facade_is_ready()
    {
        using var server = TestServer.Start(TitleData(Test("Server", 0, ("on", """{"a":1}"""))));
        using var fixture = Start(server);
        var backend = fixture.Backend;
        var heard = new List<string>();
        // IsReady is read while the handler runs, so each entry records the state at that moment.
        // The handlers must be attached before the login, or the start would go unheard.
        backend.ApplicationDataReceived += tree => heard.Add($"application data {string.Join(",", tree.PropertyTrees.Keys.Concat(tree.Properties.Keys).Order())}, ready {backend.IsReady}");
        backend.UserDataEntryReceived += tree => heard.Add($"user data {string.Join(",", tree.PropertyTrees.Keys.Concat(tree.Properties.Keys).Order())}, ready {backend.IsReady}");
        backend.IntervalDataReceived += tree => heard.Add($"whole reply, ready {backend.IsReady}");
        backend.LoginSucceeded += _ => heard.Add($"login succeeded, ready {backend.IsReady}");

        var reply = fixture.DeviceLogin();
        Assert.True(fixture.CompleteLogin(reply).Result.IsSuccessful);

        // Pins the order: both data parts come first, then the whole reply, and the client is
        // ready only when the login success is raised. Handlers of the first three must not count
        // on IsReady.
        Assert.Equal(new[]
        {
            "application data abConfigDiffData,configDiffData,guildsLeagueStatusData, ready False",
            "user data AB_UD,battlePassUserData,C_UD,CHESTS_UD,creationTimestamp,G_UD,INVENTORY_UD,profileUserData,trophiesUserData,trophyRoadUserData,userProfileUserData, ready False",
            "whole reply, ready False",
            "login succeeded, ready True",
        }, heard);
        var created = reply.InfoResultPayload!.AccountInfo!.Created;
        // The profile's creation time has whole seconds, so the fraction is cut from the login's
        // value: 12:00:05.789 becomes 12:00:05.
        Assert.Equal(created.AddTicks(-(created.Ticks % TimeSpan.TicksPerSecond)), backend.ProfileCreationTime);
        Assert.Equal(reply.PlayFabId, backend.AccountTitles["HALV"]);
        var remote = Core.GetService<IRemoteConfigService>()!;
        // Compared as JSON trees, so spacing and the order of properties do not matter.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"BackendClientConfig":{"intervalDataRefresh":10}}"""), JsonNode.Parse(remote.GetConfigDiff())));
        var ab = Core.GetService<IABTestsService>()!;
        Assert.Equal("Server=on", string.Join(",", ab.GetParticipatedTests().Select(p => $"{p.name}={p.assignedVariant}")));
        Assert.Equal(new[] { """{"a":1}""" }, ab.GetConfigDiffs());
    }

    [Fact]
    public void After_the_diff_changed_on_the_server_a_return_from_the_background_brings_it_with_the_next_refresh_once()
    {
        using var server = TestServer.Start(TitleData());
        using var fixture = Start(server);
        fixture.CompleteLogin(fixture.DeviceLogin());
        var diffs = new List<string>();
        // Attached after the login, so the diff from the application start is not in the list and
        // only the refreshed one can appear.
        Core.GetService<IRemoteConfigService>()!.OnConfigDiffReceived += diffs.Add;
        var requested = new List<string>();
        fixture.Backend.IntervalDataRequested += flags => requested.Add(string.Join(",", flags));
        var received = 0;
        fixture.Backend.IntervalDataReceived += _ => received++;

        server.Admin("SetTitleData", new { Key = "configDiffData", Value = """{"BackendClientConfig":{"intervalDataRefresh":30}}""" });
        fixture.Engine.Application.SetPaused(true);
        fixture.Engine.Application.SetPaused(false);
        // 700 frames of 1/60 second are about 11.7 seconds of engine time, just past the
        // intervalDataRefresh of 10 in the title data. The loop ends as soon as a request is seen.
        for (var frame = 0; frame < 700 && requested.Count == 0; frame++)
            fixture.Engine.Frame(1f / 60f);
        fixture.Pump(() => received == 1, what: "the refresh reply");
        // Gives a second request or reply the chance to show up, without which the checks for
        // exactly one would prove little.
        fixture.Settle();

        Assert.Equal(new[] { "ApplicationData" }, requested);
        Assert.Equal(new[] { """{"BackendClientConfig":{"intervalDataRefresh":30}}""" }, diffs);
    }

    [Fact]
    public void A_refresh_flag_the_server_does_not_know_fails_the_call()
    {
        using var server = TestServer.Start();
        using var fixture = Start(server);
        fixture.CompleteLogin(fixture.DeviceLogin());
        string? failure = null;
        fixture.Backend.ExecuteFunction(PlayFabBackendService.IntervalDataRefreshFunction, new { flags = new List<string> { "UserData", "Sideways" } }, _ => Assert.Fail("accepted"), e => failure = e);
        fixture.Pump(() => failure != null);
        // The index counts from zero: "UserData" at 0 is accepted and "Sideways" at 1 is refused,
        // which fails the whole call.
        Assert.StartsWith("flags[1] 'Sideways' is not a refresh flag", failure);
    }

    [Fact]
    public void A_relevant_devtodev_test_holds_the_diffs_until_the_device_reported_its_assignment()
    {
        using var server = TestServer.Start(TitleData(Test("Dtd", 1, ("a", """{"d":"a"}"""), ("b", """{"d":"b"}"""))));
        using var fixture = Start(server);
        fixture.CompleteLogin(fixture.DeviceLogin());
        var ab = Core.GetService<IABTestsService>()!;
        Assert.True(ab.AreDtdDefaultsReceived);
        Assert.Equal(new[] { "Dtd" }, ab.GetDtdDefaults());
        // The server named the test as relevant but does not know which variant the device has, so
        // the diffs are not final yet.
        Assert.False(ab.AreConfigDiffsResolved);
        Assert.True(ab.IsThirdPartyRelevant(ABTestSource.DevToDev));

        // Hands over the variant the device was given. It has to come before the request below,
        // whose reply brings the diff for "b".
        ab.HandleThirdParty(ABTestSource.DevToDev, new Dictionary<string, string> { ["Dtd"] = "b" });
        var answers = new List<(bool, object?)>();
        ab.RequestParticipationData((ok, reply) => answers.Add((ok, reply)));
        fixture.Pump(() => answers.Count == 1);

        // On failure the second item may hold the error text, which then becomes the assertion's
        // message.
        Assert.True(answers[0].Item1, answers[0].Item2 as string);
        Assert.True(ab.AreConfigDiffsResolved);
        Assert.Equal(new[] { """{"d":"b"}""" }, ab.GetConfigDiffs());
        Assert.Equal("Dtd=b", string.Join(",", ab.GetParticipatedTests().Select(p => $"{p.name}={p.assignedVariant}")));
    }

    [Fact]
    public void A_backend_experiment_named_like_a_title_data_key_redirects_it()
    {
        // The test's name is the key to redirect and its variant is the key to read in its place.
        // The diff is empty because the variant name alone carries the effect.
        using var server = TestServer.Start(TitleData(Test("shopConfig", 3, ("shopConfig_B", ""))));
        using var fixture = Start(server);
        fixture.CompleteLogin(fixture.DeviceLogin());
        Assert.Equal("redirected", fixture.Backend.GetApplicationData("shopConfig"));
        Assert.Equal(new[] { "shopConfig_B" }, fixture.Backend.PlayerSegments);
        // The experiment shows up among the player segments and not among the participated tests.
        Assert.Empty(Core.GetService<IABTestsService>()!.GetParticipatedTests());
    }
}
