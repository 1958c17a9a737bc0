using Ads.Signage;
using Project;
using Project.Services;
using UI.Windows;
using Veltrane;
using Veltrane.Serialization.Json;
using Vendors.Analytics;
using Vendors.Signage;

namespace EndToEnd.Tests;

/// <summary>
/// The Forest arena's billboards through the whole game with consent granted: the impressions the network raises in
/// the tutorial, the menu and a standard match reach "signage_ad" and the vendor's ad impression, gathered per kind and
/// converted to dollars, each time the game enters the menu or a match.
/// </summary>
[Collection("Engine")]
public sealed class SignageRunTests : IDisposable
{
    // A tester's shorter stretch in view per impression: a match yields a few dozen instead of a handful.
    private const string ShortImpressions = """{"SignageStandInConfig": {"secondsPerImpression": 0.25}}""";

    // The network's currencies in dollars; one it does not list counts at the approximate eCPM of 0.1 per thousand.
    private static double InDollars(SignageImpressionData impression) => impression.currency switch
    {
        "USD" => impression.netRevenue,
        "EUR" => impression.netRevenue * 1.05,
        "GBP" => impression.netRevenue * 1.2,
        "CHF" => impression.netRevenue * 1.11,
        "PLN" => impression.netRevenue / 4.2,
        _ => 0.0001,
    };

    private static bool IsFiller(string lineItem) => lineItem is "sandbox" or "backfill";

    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-signage-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The impressions raised since the last send, and the "signage_ad" events that sent them.</summary>
    private sealed class Send
    {
        public List<SignageImpressionData> Impressions { get; } = [];
        public List<IReadOnlyDictionary<string, object>> Events { get; } = [];
        public bool InMenu { get; set; }
        public bool FromMatch { get; set; }
    }

    [Fact]
    public void A_match_on_Forest_and_the_way_back_send_the_billboards_impressions_batched_in_dollars()
    {
        var pending = new Send();
        var sends = new List<Send>();
        var raised = new List<SignageImpressionData>();
        void OnImpression(SignageImpressionData impression)
        {
            raised.Add(impression);
            pending.Impressions.Add(impression);
            pending.FromMatch |= FlowScriptWaits.IsInState(FlowStates.Match);
        }
        SignageEvents.ImpressionEvent += OnImpression;
        try
        {
            using var game = new FlowRig(folder, consent: "granted", houseAds: false,
                adjustConfig: config => config.Update(JsonParser.ParseJsonToPropertyTree(ShortImpressions, 0, out _)));
            game.ListenToAnalytics();
            // The billboards stay off until the first refresh on entering the tutorial: nothing is raised before this.
            Assert.Empty(raised);
            Core.GetService<Project.Analytics.AnalyticsEventsWrapper>()!.EventSent += (name, payload) =>
            {
                if (name != Project.Analytics.AnalyticsEventsWrapper.AD_SIGNAGE_NAME)
                    return;
                // A send empties the batch at once: the first event of a send closes the impressions raised before it.
                if (pending.Impressions.Count > 0)
                {
                    pending.InMenu = FlowScriptWaits.IsInState(FlowStates.Menu);
                    sends.Add(pending);
                    pending = new Send();
                }
                sends[^1].Events.Add(new Dictionary<string, object>(payload));
            };
            game.PlayTutorial();
            game.PlayStandardMatch();
            game.Until(() => game.Window<GameResultWindow>() is { IsVisible: true }, "the result window", 90);
            var results = game.Window<GameResultWindow>()!;
            game.Until(() => results.IsContinueEnabled && !results.IsRewardsAnimationPlaying, "the count-up and the accepted report", 30);
            results.OnContinueButton();
            game.InState(FlowStates.Menu);
            Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));

            // Each impression as the stand-in's mix draws it.
            var mix = new SignageSdkOptions();
            Assert.All(raised, i =>
            {
                Assert.Contains(i.currency, mix.Currencies);
                Assert.Contains(i.lineItemType, mix.LineItems);
                Assert.InRange(i.netRevenue, mix.MinRevenue, mix.MaxRevenue);
            });
            // The tutorial's, the menu's, then the match's on the way back, all from the loaded arena.
            Assert.True(sends.Count >= 3, $"{sends.Count} sends of {raised.Count} impressions");
            var wayBack = sends[^1];
            Assert.True(wayBack.InMenu && wayBack.FromMatch, "the last send is not the match's on entering the menu");

            var config = Core.GetService<SignageService>()!.Config!;
            var expectedImpressions = new List<(string Unit, double Revenue)>();
            foreach (var send in sends)
            {
                // One entry per format and line item, in the order they first came, their dollars summed.
                var entries = send.Impressions.GroupBy(i => (Format: i.adFormat.name, LineItem: i.lineItemType))
                    .Select(g => (g.Key.Format, g.Key.LineItem, Count: g.Count(), Dollars: g.Sum(InDollars))).ToList();
                var events = entries.Where(e => config.sendCustomImpressionEvent && (config.sendCustomImpressionEventForBackfill || !IsFiller(e.LineItem))).ToList();
                Assert.Equal(events.Select(e => ("Forest", e.Format, "batched", e.LineItem, e.Count, "USD")),
                    send.Events.Select(e => ((string)e["placement_id"], (string)e["ad_format"], (string)e["signage_id"], (string)e["line_item_type"], (int)e["count"], (string)e["currency_code"])));
                Assert.All(events.Zip(send.Events), p => Assert.Equal(p.First.Dollars, (float)p.Second["net_revenue"], 1e-6));
                if (config.sendAdImpressionEvent)
                    expectedImpressions.AddRange(entries.Where(e => !IsFiller(e.LineItem) && e.Dollars > 0).Select(e => (e.Format, e.Dollars)));
            }
            Assert.Contains(wayBack.Events, e => (string)e["ad_format"] == "video");
            Assert.Contains(wayBack.Events, e => (string)e["ad_format"] == "static");

            // With consent the vendor's stream holds them: the game's events and, for paid line items, the ad impressions.
            var vendor = JsonLinesAnalyticsSink.Read(Path.Combine(game.Engine.Storage.PersistentDataPath, "analytics", "devtodev.jsonl"));
            Assert.Equal(sends.Sum(s => s.Events.Count), vendor.Count(r => r.Kind == AnalyticsRecordKind.CustomEvent && r.Name == "signage_ad"));
            var impressions = vendor.Where(r => r.Kind == AnalyticsRecordKind.AdImpression && r.Name == SignageService.NetworkName).ToList();
            Assert.NotEmpty(expectedImpressions);
            Assert.Equal(expectedImpressions.Select(e => ("Forest", e.Unit)), impressions.Select(r => ((string)r["placement"]!, (string)r["unit"]!)));
            Assert.All(expectedImpressions.Zip(impressions), p => Assert.Equal(p.First.Revenue, Convert.ToDouble(p.Second["revenue"], System.Globalization.CultureInfo.InvariantCulture), 1e-9));
        }
        finally
        {
            SignageEvents.ImpressionEvent -= OnImpression;
        }
    }
}
