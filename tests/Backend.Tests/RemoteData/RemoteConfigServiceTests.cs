/*
 * Checks how the remote configuration service picks up the configuration diff from backend replies
 * and when it announces it. Start builds a framework with the feature on or off, MakeReady
 * delivers the first reply, and later ones come from forced refreshes answered by the stub. The
 * diff can stand inside the application data or at the top level of a reply, and the two places
 * follow different rules for announcing.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.PlayFab;
using Tarvik.Backend.RemoteConfig;
using Tarvik.Backend.RemoteConfig.PlayFab;
using Veltrane;

namespace Backend.Tests.RemoteData;

/// <summary>The configuration diff of the backend's replies: taken from application data and from refresh replies,
/// and fetched again after a return from the background.</summary>
[Collection("Engine")]
public sealed class RemoteConfigServiceTests
{
    private static FacadeFixture Start(bool enabled = true) => new(otherNodes: new JsonObject
    {
        [PlayFabRemoteConfigConfigNode.ConfigKey] = new JsonObject { ["remoteConfigConfig"] = new JsonObject { ["EnableFeature"] = enabled } },
    }, services: typeof(PlayFabRemoteConfigService));

    private static IRemoteConfigService Service => Core.GetService<IRemoteConfigService>()!;

    [Fact]
    public void Switched_off_the_service_is_ready_at_once_and_takes_and_asks_for_nothing()
    {
        using var fixture = Start(enabled: false);
        var diffs = new List<string>();
        Service.OnConfigDiffReceived += diffs.Add;
        fixture.MakeReady("""{"applicationData":{"configDiffData":"{\"a\":1}"}}""");
        Assert.True(Service.IsInitialized);
        // Application data counts as received even when switched off, so code waiting for it is
        // not held up.
        Assert.True(Service.HasReceivedApplicationData);
        Assert.False(Service.IsFeatureEnabled());
        Assert.Equal("", Service.GetConfigDiff());
        Assert.Empty(diffs);
        // No flag provider is registered either, so the service never adds to a refresh.
        Assert.Empty(fixture.Backend.GetIntervalDataRefreshFlags);
    }

    [Fact]
    public void A_diff_in_application_data_is_announced_every_time_and_one_at_the_top_level_only_when_it_changed()
    {
        using var fixture = Start();
        var diffs = new List<string>();
        Service.OnConfigDiffReceived += diffs.Add;
        Assert.False(Service.HasReceivedApplicationData);
        fixture.MakeReady("""{"applicationData":{"configDiffData":"{\"a\":1}"}}""");
        Assert.True(Service.HasReceivedApplicationData);

        // Carries the same diff in both places. The one in application data is announced although
        // unchanged; the top-level one equals the stored diff and adds nothing.
        fixture.Stub.AutoReply = r => StubReply.Function(r.FunctionName!, true, """{"applicationData":{"configDiffData":"{\"a\":1}"},"configDiffData":"{\"a\":1}"}""");
        for (var i = 0; i < 2; i++)
        {
            fixture.Backend.IntervalDataForcedFlags.Add("ApplicationData");
            fixture.Backend.IntervalDataForceRequest = true;
            // Waits for one more announcement; Settle then gives a surplus one the chance to show
            // up in the final count.
            var before = diffs.Count;
            fixture.Pump(() => diffs.Count > before, dt: 1f / 60f);
            fixture.Settle();
        }
        // Now only the top-level diff is there, unchanged, so this refresh must announce nothing.
        fixture.Stub.AutoReply = r => StubReply.Function(r.FunctionName!, true, """{"configDiffData":"{\"a\":1}"}""");
        fixture.Backend.IntervalDataForcedFlags.Add("GuildData");
        fixture.Backend.IntervalDataForceRequest = true;
        // Two refreshes came from the loop and this is the third. The test waits for the call
        // because no event is expected.
        fixture.Pump(() => fixture.Stub.Calls(PlayFabBackendService.IntervalDataRefreshFunction).Count == 3, dt: 1f / 60f);
        fixture.Settle();

        // One from the start reply and one from each of the two loop rounds.
        Assert.Equal(new[] { "{\"a\":1}", "{\"a\":1}", "{\"a\":1}" }, diffs);
        Assert.Equal("{\"a\":1}", Service.GetConfigDiff());
    }

    [Fact]
    public void Coming_back_from_the_background_asks_for_the_application_data_in_the_next_refresh_only()
    {
        using var fixture = Start();
        fixture.MakeReady("""{"applicationData":{}}""");
        Assert.True(Service.HasReceivedApplicationData);
        // Application data without a diff still counts as received and leaves the diff empty.
        Assert.Equal("", Service.GetConfigDiff());
        fixture.Stub.AutoReply = r => StubReply.Function(r.FunctionName!, true, "{}");
        // Pausing and resuming is what makes the service ask for the application data again.
        fixture.Engine.Application.SetPaused(true);
        fixture.Engine.Application.SetPaused(false);
        // Forces a send without waiting out the interval. GuildData gives the second refresh
        // something to carry, since a refresh without flags is not sent.
        fixture.Backend.IntervalDataForcedFlags.Add("GuildData");
        fixture.Backend.IntervalDataForceRequest = true;
        fixture.Pump(() => fixture.Stub.Calls(PlayFabBackendService.IntervalDataRefreshFunction).Count == 1, dt: 1f / 60f);
        fixture.Settle();
        fixture.Backend.IntervalDataForcedFlags.Add("GuildData");
        fixture.Backend.IntervalDataForceRequest = true;
        fixture.Pump(() => fixture.Stub.Calls(PlayFabBackendService.IntervalDataRefreshFunction).Count == 2, dt: 1f / 60f);

        var flags = fixture.Stub.Calls(PlayFabBackendService.IntervalDataRefreshFunction)
            .Select(r => string.Join(",", r.Parameters.GetProperty("flags").EnumerateArray().Select(f => f.GetString()))).ToArray();
        // The forced flag comes first and the service's own after it. The second refresh lacks
        // ApplicationData, so the request is used up by one send.
        Assert.Equal(new[] { "GuildData,ApplicationData", "GuildData" }, flags);
    }

    [Fact]
    public void A_listener_that_throws_on_a_first_diff_leaves_the_empty_diff_announced()
    {
        using var fixture = Start();
        var heard = new List<string>();
        // Throws for a non-empty diff only, so the announcement of the empty one that follows gets
        // through.
        Service.OnConfigDiffReceived += diff =>
        {
            heard.Add(diff);
            if (diff.Length > 0)
                throw new InvalidOperationException("cannot merge");
        };
        fixture.MakeReady("""{"applicationData":{"configDiffData":"{\"a\":1}"}}""");
        // The listener hears the new diff and throws; the service then falls back to the empty
        // diff, announces that and logs the exception's message.
        Assert.Equal(new[] { "{\"a\":1}", "" }, heard);
        Assert.Equal("", Service.GetConfigDiff());
        Assert.Contains(fixture.Log.Errors, e => e == "[PlayFabRemoteConfigService] UpdateConfigDiffData: cannot merge");
    }
}
