namespace EndToEnd.Tests;

/// <summary>The web configurator's diff through the embedded server, then from the device's cache with no backend.</summary>
[ParallelSafe]
public sealed class RemoteConfigRunTests
{
    [Fact]
    public void The_web_handler_applies_the_served_diff_and_an_offline_run_the_cached_one()
    {
        using var game = new GameRun();
        // Consent granted, so Firebase writes the events it would otherwise hold. The advertising identifier it allows
        // may put the player in an experiment: its diff is read from the log, and Firebase is tagged with the
        // experiment's uuid, or sent a group diff's as "groupDiff".
        var online = game.RunUntil("wait backend login 90", 120, "--remote-config-handler", "web", "--consent", "granted");
        Assert.True(online.Code == 0, online.ToString());
        var applied = System.Text.RegularExpressions.Regex.Match(online.Output, @"\[WebConfigurator\] Diff applied: diffUuid ([0-9a-f-]{36})[ .]");
        Assert.True(applied.Success, online.ToString());
        var diffUuid = applied.Groups[1].Value;
        var records = File.ReadAllText(Path.Combine(game.DataFolder, "analytics", "firebase.jsonl"));
        Assert.True(records.Contains($"\"name\":\"groupDiff\",\"values\":{{\"uuid\":\"{diffUuid}\"}}", StringComparison.Ordinal)
            || records.Contains($"\"kind\":\"UserProperty\",\"name\":\"diffUuid\",\"values\":{{\"value\":\"{diffUuid}\"}}", StringComparison.Ordinal), records);

        var offline = game.Run(120, "--remote-config-handler", "web", "--backend", "http://127.0.0.1:9");
        Assert.True(offline.Code == 0, offline.ToString());
        Assert.Contains("[WebConfigurator] The diff download failed", offline.Output);
        Assert.Contains($"[WebConfigurator] Diff applied: diffUuid {diffUuid}", offline.Output);
    }
}
