using Project;
using UI.Windows;
using Vendors.AndroidModules;
using Veltrane.Native;

namespace EndToEnd.Tests;

/// <summary>
/// House ads on screen through the whole game and its embedded server, with consent: after the third match the
/// server's pattern "cm" makes Continue's interstitial a house ad of the "default" queue, which the module's
/// stand-in plays to its end before the menu comes back; the server records its impression once with the
/// selector's reason and the video's asset parameters.
/// </summary>
[Collection("Engine")]
public sealed class HouseAdsOnScreenRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-house-screen-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void ContinueToMenu(FlowRig game, Action? beforeMenu = null)
    {
        game.Until(() => game.Window<GameResultWindow>() is { IsVisible: true }, "the result window", 90);
        var results = game.Window<GameResultWindow>()!;
        game.Until(() => results.IsContinueEnabled && !results.IsRewardsAnimationPlaying, "the count-up and the accepted report", 30);
        beforeMenu?.Invoke();
        results.OnContinueButton();
    }

    /// <summary>The server's tracking hits, read on a thread of its own so the game's thread stays the engine's.</summary>
    private static string TrackingHits(Uri server)
    {
        var text = "";
        Exception? failure = null;
        var reader = new Thread(() =>
        {
            try
            {
                using var http = new HttpClient();
                text = http.GetStringAsync(new Uri(server, "Admin/CrossPromo/Tracking")).ContinueWith(t => t.Result, TaskScheduler.Default).Result;
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        reader.Start();
        reader.Join();
        Assert.True(failure is null, failure?.ToString());
        return text;
    }

    [Fact]
    public void Continue_after_the_third_match_shows_the_default_queues_house_interstitial_to_its_end_and_the_server_records_its_impression_once()
    {
        // The server's debug routes list the tracking hits it recorded.
        using var game = new FlowRig(folder, debugServer: true, consent: "granted");
        game.PlayTutorial();
        var module = ((DesktopJavaBridge)JavaBridge.Current).CrossPromotion;
        for (var match = 0; match < 3; match++)
        {
            game.PlayStandardMatch();
            ContinueToMenu(game, match < 2 ? null : () =>
            {
                if (game.Engine.Time.Time < 121f)
                    game.Frames((int)((121f - game.Engine.Time.Time) * 60f) + 1);
            });
        }
        game.Until(() => module.Fullscreen is { Kind: WebViewKind.Interstitial, ShownAt: not null }, "the house interstitial on screen", 60);
        var shown = module.Fullscreen!;
        Assert.NotNull(shown.VideoPath);
        game.Until(() => shown.Closed, "the house interstitial's end", 120);
        Assert.True(shown.VideoEnded, "the interstitial closed before its video ended");
        game.InState(FlowStates.Menu);

        var hits = System.Text.Json.JsonDocument.Parse(TrackingHits(game.ServerAddress)).RootElement.GetProperty("data").GetProperty("hits");
        var impressions = hits.EnumerateArray().Where(h => h.GetProperty("kind").GetString() == "impression").Select(h => h.GetProperty("query").GetString() ?? "").ToList();
        // The home page's house-ad icons count their own impressions beside the interstitial's.
        var impression = Assert.Single(impressions, q => q.Contains("interstitial", StringComparison.Ordinal));
        Assert.Contains("af_sub3=pattern-fill", impression, StringComparison.Ordinal);
        Assert.Contains("af_ad_id=", impression, StringComparison.Ordinal);
        Assert.Contains("af_ad=", impression, StringComparison.Ordinal);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }
}
