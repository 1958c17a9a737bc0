/*
 * Follows one skillshot attempt through a failed report, a new login and the claim of its reward,
 * with the client services talking to a server inside the test process. The helpers build the
 * server's title data and the client's configuration from the repository's content, and Await
 * turns a callback into a returned result. The same device logs in twice, so the second login
 * meets the record and the queued report that the first one left. The steps therefore depend on
 * their order.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.Skillshot;
using Tarvik.Backend.Skillshot.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The skillshot over the repository's configuration and title data, against an in-process server over loopback.</summary>
[Collection("Engine")]
public sealed class SkillshotScriptedRunTests
{
    /// <summary>
    /// The path comes from the compiler and points at this source file; three levels above its
    /// folder is the repository root, which holds the content folder.
    /// </summary>
    private static string Content([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    /// <summary>
    /// Merges just the JSON directly inside live-ops, without subfolders. Sorted paths make the
    /// winner of a repeated key predictable, and values are cloned because a JsonNode cannot have
    /// two parents.
    /// </summary>
    private static string TitleData()
    {
        var merged = new JsonObject();
        foreach (var file in Directory.GetFiles(Path.Combine(Content(), "server", "title-data", "live-ops"), "*.json").Order())
            foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(file))!.AsObject())
                merged[key] = value!.DeepClone();
        return merged.ToJsonString();
    }

    /// <summary>
    /// The skillshot settings are the shipped ones, cloned because the node still belongs to the
    /// parsed config.
    /// </summary>
    private static JsonObject Nodes()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Content(), "Resources", "Core", "config.json")))!;
        return new JsonObject { ["data"] = LiveOpsNodes.Data(), [PlayFabSkillshotConfigNode.ConfigKey] = config[PlayFabSkillshotConfigNode.ConfigKey]!.DeepClone() };
    }

    /// <summary>
    /// Starts the call, then pumps the fixture until the callback has stored its answer. A callback
    /// that runs at once works too, as the condition is then already met.
    /// </summary>
    private static (bool Ok, object? Reply) Await(FacadeFixture fixture, Action<Action<bool, object?>> call)
    {
        (bool, object?)? result = null;
        call((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "the call's answer");
        return result!.Value;
    }

    [Fact]
    public void A_report_that_failed_is_counted_once_after_the_next_login_and_its_reward_reaches_the_wallet()
    {
        using var server = TestServer.Start(TitleData());
        using var fixture = new FacadeFixture(server.Address, otherNodes: Nodes(), services: [typeof(PlayFabCurrencyService), typeof(PlayFabSkillshotService)]);
        var skillshot = Core.GetService<PlayFabSkillshotService>()!;
        var currency = Core.GetService<PlayFabCurrencyService>()!;
        // A random id makes the server see a new player; keeping it in a variable lets the second
        // login return as the same one.
        var device = "device-" + Guid.NewGuid().ToString("N");
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        var record = skillshot.SkillshotUserData!;
        Assert.Equal((1, 1, 3), (record.adChargesLeft, record.premiumChargesLeft, record.adsLeftToWatch));
        Assert.True(record.nextSkillshotTicks > DateTime.UtcNow.Ticks);

        var (started, reply) = Await(fixture, cb => skillshot.SkillshotTryStart("Heavy", false, cb));
        Assert.True(started, reply?.ToString());
        Assert.Equal(("Heavy", false), (((SkillshotStartResponse)reply!).modeName, ((SkillshotStartResponse)reply).premium));
        // The start was made without the premium flag, so it took the ad charge: 1 becomes 0.
        Assert.Equal(0, skillshot.SkillshotUserData!.adChargesLeft);

        // Count 1 makes a single report call fail, so the repeat after the next login gets
        // through.
        server.Admin("FailFunction", new { Name = "SkillshotReportResult", Count = 1, ErrorMessage = "the server is down" });
        Assert.False(Await(fixture, cb => skillshot.SkillshotReportResult(300, "Heavy", false, cb)).Ok);
        Assert.True(skillshot.IsReportQueued("Heavy", false));

        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        // The test does not send the report again itself; the login does, and an empty queue shows
        // that it was answered.
        fixture.Pump(() => skillshot.QueuedReports.Count == 0, what: "the queued report");
        Assert.Equal(0, skillshot.SkillshotUserData!.pendingReward!.rewardIndex);
        Assert.Equal([0], skillshot.SkillshotUserData.GetClaimedRewards("Heavy", false));

        // Counted once: the attempt is closed.
        Assert.Equal((false, (object?)"skillshotNoAttempt"), Await(fixture, cb => skillshot.SkillshotReportResult(300, "Heavy", false, cb)));
        // A refusal for a missing attempt is final, so it is not queued as the earlier server
        // failure was.
        Assert.Empty(skillshot.QueuedReports);

        // Read after the report was counted, so the difference of 100 comes from the claim and
        // shows that a pending reward is not yet in the wallet.
        var before = currency.SoftCurrency;
        var (claimed, reward) = Await(fixture, skillshot.SkillshotClaimPendingReward);
        Assert.True(claimed, reward?.ToString());
        Assert.Equal(before + 100, currency.SoftCurrency);
        Assert.Null(skillshot.SkillshotUserData.pendingReward);

        // The server's own record says the same.
        Assert.True(Await(fixture, skillshot.SkillshotRefresh).Ok);
        Assert.Equal([0], skillshot.SkillshotUserData!.GetClaimedRewards("Heavy", false));
        Assert.Null(skillshot.SkillshotUserData.pendingReward);
    }
}
