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
[ParallelSafe]
public sealed partial class HouseAdsRunTests
{
    [System.Text.RegularExpressions.GeneratedRegex(@"\[Backend\] Embedded server listening at (\S+)\.\r?$", System.Text.RegularExpressions.RegexOptions.Multiline)]
    private static partial System.Text.RegularExpressions.Regex EmbeddedAddress();

    private static Dictionary<string, DateTime> Creatives(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f) is ".mp4" or ".gif" or ".html" or ".png")
            .ToDictionary(f => f, File.GetLastWriteTimeUtc);

    /// <summary>Creatives kept twice: the cache names a file after its URL's last segment and a hash of the whole URL.</summary>
    private static IEnumerable<string> Copies(string folder) =>
        Creatives(folder).Keys.GroupBy(f => Path.GetFileNameWithoutExtension(f) is var name && name.LastIndexOf('_') is var cut and > 0 ? name[..cut] + Path.GetExtension(f) : f)
            .Where(g => g.Count() > 1).Select(g => g.Key);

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
        var storedFirst = Creatives(game.DataFolder);

        var second = game.RunUntil("wait houseads ready 120\nwait houseads offline 60\nwait houseads selector 60", 30, "--consent", "granted");
        Assert.True(second.Code == 0, second.ToString());
        Assert.Contains("[CPWaterfallSource] Queue 'default' requested (device identifier).", second.Output);
        // The queue's "cm" with the remote "mediation_timeout" over the queue's 15000 ms.
        Assert.Contains("[PatternSelector] Interstitial parameters: D: cm, Timeout: 12000, ", second.Output);
        Assert.DoesNotContain("Could not download asset", second.Output);
        // The embedded server is back on its port, so the creatives the first start stored are not fetched again.
        Assert.Empty(Copies(game.DataFolder));
        Assert.Equal(storedFirst, Creatives(game.DataFolder).Where(f => storedFirst.ContainsKey(f.Key)).ToDictionary());
        Assert.Equal(EmbeddedAddress().Match(first.Output).Groups[1].Value, EmbeddedAddress().Match(second.Output).Groups[1].Value);
        var stored = Creatives(game.DataFolder);

        // Nothing answers there: the entries come from the file, and their creatives and the banners' host page
        // (from the creatives' own server) from the cache.
        var third = game.RunUntil("wait houseads ready 60", 30, "--backend", "http://127.0.0.1:9");
        Assert.True(third.Code == 0, third.ToString());
        Assert.Contains("[CPWaterfallSource] Queue 'offline' served from cross-promo-offline-cached-response.json.", third.Output);
        Assert.Equal(stored, Creatives(game.DataFolder));
    }
}
