namespace EndToEnd.Tests;

/// <summary>The web configurator's diff through the embedded server, then from the device's cache with no backend.</summary>
public sealed class RemoteConfigRunTests
{
    private const string GroupDiffUuid = "5f0c2a8e-3d41-4b6a-9c1e-7a2d4e6f8b10";

    [Fact]
    public void The_web_handler_applies_the_served_diff_and_an_offline_run_the_cached_one()
    {
        using var game = new GameRun();
        var online = game.RunUntil("wait backend login 90", 120, "--remote-config-handler", "web", "--consent", "granted");
        Assert.True(online.Code == 0, online.ToString());
        Assert.Contains($"[WebConfigurator] Diff applied: diffUuid {GroupDiffUuid}.", online.Output);
        var records = File.ReadAllText(Path.Combine(game.DataFolder, "analytics", "firebase.jsonl"));
        Assert.Contains($"\"name\":\"groupDiff\",\"values\":{{\"uuid\":\"{GroupDiffUuid}\"}}", records);

        var offline = game.Run(120, "--remote-config-handler", "web", "--backend", "http://127.0.0.1:9");
        Assert.True(offline.Code == 0, offline.ToString());
        Assert.Contains("[WebConfigurator] The diff download failed", offline.Output);
        Assert.Contains($"[WebConfigurator] Diff applied: diffUuid {GroupDiffUuid}.", offline.Output);
    }
}
