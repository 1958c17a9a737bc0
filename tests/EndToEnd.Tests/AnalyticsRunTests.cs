using Vendors.Analytics;

namespace EndToEnd.Tests;

/// <summary>The analytics of a first launch and a standard match as the two streams' files hold them, through the real services and server.</summary>
[Collection("Engine")]
public sealed class AnalyticsRunTests : IDisposable
{
    private static readonly string[] CommonKeys = ["trophies", "rank", "hard_currency_balance", "soft_currency_balance", "ab_test_name", "ab_test_group"];

    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_first_launch_and_a_standard_match_reach_the_vendor_and_firebase_with_the_common_parameters_and_the_user_card()
    {
        using var game = new FlowRig(folder, consent: "granted", houseAds: false);
        game.PlayTutorial();
        game.PlayStandardMatch();
        var root = game.Engine.Storage.PersistentDataPath;
        List<AnalyticsRecord> Vendor() => JsonLinesAnalyticsSink.Read(Path.Combine(root, "analytics", "devtodev.jsonl"));
        game.Until(() => Vendor().Any(r => r.Name == "game_completed") && Vendor().Any(r => r.Kind == AnalyticsRecordKind.ProgressionFinished), "the match's end in the vendor's stream", 90);
        var vendor = Vendor();
        var firebase = JsonLinesAnalyticsSink.Read(Path.Combine(root, "analytics", "firebase.jsonl"));

        var start = vendor.First(r => r.Kind == AnalyticsRecordKind.Started);
        Assert.Equal(Veltrane.Core.GetService<Tarvik.Backend.IBackendService>()!.PlayerId, start.Name);
        Assert.Equal("set", start["applicationKey"]);
        string[] events = ["first_launch", "custom_session", "tutorial_started", "tutorial_completed", "game_start", "round_completed", "game_completed"];
        foreach (var name in events)
        {
            var atVendor = vendor.First(r => r.Kind == AnalyticsRecordKind.CustomEvent && r.Name == name);
            Assert.All(CommonKeys, key => Assert.NotNull(atVendor[key]));
            Assert.IsType<long>(atVendor["hard_currency_balance"]);
            var atFirebase = firebase.First(r => r.Kind == AnalyticsRecordKind.CustomEvent && r.Name == name);
            Assert.All(CommonKeys, key => Assert.Equal("string", atFirebase.KindOf(key)));
            Assert.Equal(atVendor["hard_currency_balance"]!.ToString(), atFirebase["hard_currency_balance"]);
        }
        var completed = firebase.First(r => r.Name == "game_completed");
        Assert.Matches(@"^\d+\.\d{4}$", (string)completed["time"]!);
        Assert.Equal("bool", completed.KindOf("collisions_balls"));

        Assert.Contains(vendor, r => r.Kind == AnalyticsRecordKind.ProgressionStarted);
        var card = vendor.Where(r => r.Kind == AnalyticsRecordKind.UserProperty).Select(r => r.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "trophies", "max_trophies", "max_tour", "played_matches", "soft_currency", "hard_currency", "skip_tutorial", "platform" }, card);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    [Fact]
    public void With_the_consent_denied_firebase_holds_the_consent_and_no_event()
    {
        using var run = new GameRun();
        var result = run.RunUntil("wait backend login 90", 120, "--consent", "denied");
        Assert.True(result.Code == 0, result.ToString());
        var firebase = JsonLinesAnalyticsSink.Read(Path.Combine(run.DataFolder, "analytics", "firebase.jsonl"));
        Assert.Contains(firebase, r => r is { Kind: AnalyticsRecordKind.Consent, Name: "denied" });
        Assert.DoesNotContain(firebase, r => r.Kind == AnalyticsRecordKind.CustomEvent);
        // The vendor's tracking follows its own consent.
        var vendor = JsonLinesAnalyticsSink.Read(Path.Combine(run.DataFolder, "analytics", "devtodev.jsonl"));
        Assert.Contains(vendor, r => r is { Kind: AnalyticsRecordKind.TrackingAvailability, Name: "denied" });
    }
}
