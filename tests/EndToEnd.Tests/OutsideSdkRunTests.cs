/*
 * Runs the game up to its backend login, once with consent denied and once with it granted, then
 * searches the logs left in the data folder for the SDK calls that must or must not be there.
 * Stream reads one SDK's log and Call builds the text of one logged call, so each test is mostly a
 * list of strings present and absent. The exit code is checked first, so a failed run is reported
 * with its own output.
 */
namespace EndToEnd.Tests;

/// <summary>The outside SDKs of a real start, checked from the streams and files they write: each follows its own answer.</summary>
[ParallelSafe]
public sealed class OutsideSdkRunTests
{
    private static string Stream(GameRun game, string name) => File.ReadAllText(Path.Combine(game.DataFolder, "analytics", name + ".jsonl"));

    /// <summary>
    /// The logs are compared as raw text, so key order and spacing must match exactly.
    /// Call("startTrack", "") gives "kind":"SdkCall","name":"startTrack","values":{}; the doubled
    /// braces are literal ones around the inserted values.
    /// </summary>
    private static string Call(string name, string values) => $"\"kind\":\"SdkCall\",\"name\":\"{name}\",\"values\":{{{values}}}";

    [Fact]
    public void A_denying_player_under_age_is_anonymised_shared_with_no_partner_and_has_no_crash_collection()
    {
        using var game = new GameRun();
        var run = game.RunUntil("wait backend login 90", 30, "--consent", "denied", "--consent-region", "BR", "--age-signal", "Denied");
        Assert.True(run.Code == 0, run.ToString());

        var attribution = Stream(game, "attribution");
        Assert.Contains(Call("setSharingFilterForPartners", "\"partners\":\"all\""), attribution);
        Assert.Contains(Call("anonymizeUser", "\"anonymize\":1"), attribution);
        // The bare name is searched, not a whole Call text, so the call fails the test whatever
        // values it carries.
        Assert.DoesNotContain("setAdvertisingId", attribution);
        Assert.DoesNotContain("conversion_data", attribution);

        var tikTok = Stream(game, "tiktok");
        Assert.Contains(Call("initializeSdk", ""), tikTok);
        Assert.Contains(Call("disableTrack", ""), tikTok);
        Assert.DoesNotContain("startTrack", tikTok);

        var facebook = Stream(game, "facebook");
        Assert.Contains(Call("setDataProcessingOptions", "\"options\":\"LDU\",\"country\":0,\"state\":0"), facebook);
        Assert.Contains(Call("setAutoLogAppEventsEnabled", "\"enabled\":0"), facebook);
        Assert.Contains(Call("setAdvertiserTrackingEnabled", "\"enabled\":0"), facebook);
        // The folder itself must be missing, so even an empty report file in it would fail.
        Assert.False(Directory.Exists(Path.Combine(game.DataFolder, "crash-reports")), "Crash reports were written without the consent.");
    }

    [Fact]
    public void A_granting_player_is_attributed_identified_and_tracked_and_crash_reports_are_collected()
    {
        using var game = new GameRun();
        var run = game.RunUntil("wait backend login 90", 30, "--consent", "granted", "--attribution", "tiktok_ads");
        Assert.True(run.Code == 0, run.ToString());

        var attribution = Stream(game, "attribution");
        Assert.Contains("\"name\":\"conversion_data\",\"values\":{\"af_status\":\"Non-organic\",\"media_source\":\"tiktok_ads\"}", attribution);
        Assert.Contains(Call("anonymizeUser", "\"anonymize\":0"), attribution);
        Assert.Contains(Call("updateServerUninstallToken", "\"token\":\"set\""), attribution);
        Assert.DoesNotContain("setSharingFilterForPartners", attribution);

        var tikTok = Stream(game, "tiktok");
        Assert.Contains(Call("startTrack", ""), tikTok);
        // Matched by name alone, which leaves the identifying values unchecked.
        Assert.Contains("\"name\":\"identify\"", tikTok);

        var facebook = Stream(game, "facebook");
        Assert.Contains(Call("setAutoLogAppEventsEnabled", "\"enabled\":1"), facebook);
        Assert.Contains(Call("setAdvertiserTrackingEnabled", "\"enabled\":1"), facebook);
        Assert.DoesNotContain("LDU", facebook);
        // Reading throws when the file is missing, so the test also fails if nothing was
        // collected.
        var crashes = File.ReadAllText(Path.Combine(game.DataFolder, "crash-reports", "crashlytics.jsonl"));
        Assert.Contains("\"kind\":\"collection\",\"enabled\":true", crashes);
    }
}
