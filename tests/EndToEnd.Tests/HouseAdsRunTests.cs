namespace EndToEnd.Tests;

/// <summary>Runs only where the backend serves house ads (its title data is in the repository).</summary>
internal sealed class HouseAdServerFactAttribute : FactAttribute
{
    public HouseAdServerFactAttribute()
    {
        if (!File.Exists(Path.Combine(FirstLaunchScriptTests.RepositoryRoot(), "content", "server", "title-data", "cross-promo.json")))
            Skip = "The backend has no house-ad module in this checkout (content/server/title-data/cross-promo.json is missing).";
    }
}

/// <summary>
/// The house ads over three starts on one data folder with the embedded server: undecided consent fetches only the
/// "offline" queue, keeps it in its file and stores its creatives; granted consent fetches "default" with the device's
/// identifier until every unit has a ready entry; a backend that nothing answers serves the file and the stored creatives.
/// </summary>
public sealed partial class HouseAdsRunTests
{
    [System.Text.RegularExpressions.GeneratedRegex(@"\[Backend\] Embedded server listening at (\S+)\.\r?$", System.Text.RegularExpressions.RegexOptions.Multiline)]
    private static partial System.Text.RegularExpressions.Regex EmbeddedAddress();

    private static Dictionary<string, DateTime> Creatives(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f) is ".mp4" or ".gif" or ".html" or ".png")
            .ToDictionary(f => f, File.GetLastWriteTimeUtc);

    [HouseAdServerFact]
    public void Undecided_consent_fetches_offline_granted_fetches_default_and_an_unreachable_backend_plays_from_the_file()
    {
        using var game = new GameRun();
        var first = game.RunUntil("wait backend login 90", 600, "--consent", "unasked");
        Assert.True(first.Code == 0, first.ToString());
        Assert.Contains("[CPWaterfallSource] Queue 'offline' requested (zero identifier).", first.Output);
        Assert.DoesNotContain("Queue 'default' requested", first.Output);
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "cross-promo-offline-cached-response.json")), first.ToString());
        Assert.Contains("[CP] Creative stored:", first.Output);

        var second = game.RunUntil("wait houseads ready 120\nwait houseads offline 60\nwait houseads selector 60", 30, "--consent", "granted");
        Assert.True(second.Code == 0, second.ToString());
        Assert.Contains("[CPWaterfallSource] Queue 'default' requested (device identifier).", second.Output);
        // The queue's "cm" with the remote "mediation_timeout" over the queue's 15000 ms.
        Assert.Contains("[PatternSelector] Interstitial parameters: D: cm, Timeout: 12000, ", second.Output);
        Assert.DoesNotContain("Could not download asset", second.Output);
        var stored = Creatives(game.DataFolder);
        Assert.NotEmpty(stored);

        // The address the second start's server had: the file's creatives and the banners' host page were stored
        // under it (the cache names a file by its whole URL), and nothing answers there any more.
        var gone = EmbeddedAddress().Match(second.Output).Groups[1].Value;
        Assert.False(string.IsNullOrEmpty(gone), second.ToString());
        var third = game.RunUntil("wait houseads ready 60", 30, "--backend", gone);
        Assert.True(third.Code == 0, third.ToString());
        Assert.Contains("[CPWaterfallSource] Queue 'offline' served from cross-promo-offline-cached-response.json.", third.Output);
        Assert.Equal(stored, Creatives(game.DataFolder));
    }
}
