/*
 * Checks the game's two analytics streams by reading back the files devtodev.jsonl and
 * firebase.jsonl. The first test plays through FlowRig, the second replays recorded input in the
 * same rig, and the third starts the game through GameRun with the consent denied. The first two
 * poll the vendor's file until the closing events are there, since the files grow while the game
 * runs, and only then read the records they compare. The vendor's records keep numbers as numbers
 * while Firebase's copies hold them as text, so one event is checked differently in each stream.
 */
using Project;
using Project.Services;
using Runtime.Input;
using Vendors.Analytics;

namespace EndToEnd.Tests;

/// <summary>The analytics of a first launch and a standard match as the two streams' files hold them, through the real services and server.</summary>
[Collection("Engine")]
public sealed class AnalyticsRunTests : IDisposable
{
    /// <summary>
    /// The order counts: the recorded first launch expects these keys in this sequence after an
    /// event's own.
    /// </summary>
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
        // Reads the file anew on each call, so the polling below sees records as they are added.
        List<AnalyticsRecord> Vendor() => JsonLinesAnalyticsSink.Read(Path.Combine(root, "analytics", "devtodev.jsonl"));
        // Both records are awaited because neither is assumed to come last; the copies compared
        // below are read after this.
        game.Until(() => Vendor().Any(r => r.Name == "game_completed") && Vendor().Any(r => r.Kind == AnalyticsRecordKind.ProgressionFinished), "the match's end in the vendor's stream", 90);
        var vendor = Vendor();
        var firebase = JsonLinesAnalyticsSink.Read(Path.Combine(root, "analytics", "firebase.jsonl"));

        var start = vendor.First(r => r.Kind == AnalyticsRecordKind.Started);
        // The Started record is named by the backend's player ID, which ties the vendor's stream
        // to the account on the server.
        Assert.Equal(Veltrane.Core.GetService<Tarvik.Backend.IBackendService>()!.PlayerId, start.Name);
        Assert.Equal("set", start["applicationKey"]);
        string[] events = ["first_launch", "custom_session", "tutorial_started", "tutorial_completed", "game_start", "round_completed", "game_completed"];
        foreach (var name in events)
        {
            // First throws when no record matches, so an event missing from either stream fails
            // the test as well.
            var atVendor = vendor.First(r => r.Kind == AnalyticsRecordKind.CustomEvent && r.Name == name);
            Assert.All(CommonKeys, key => Assert.NotNull(atVendor[key]));
            Assert.IsType<long>(atVendor["hard_currency_balance"]);
            var atFirebase = firebase.First(r => r.Kind == AnalyticsRecordKind.CustomEvent && r.Name == name);
            Assert.All(CommonKeys, key => Assert.Equal("string", atFirebase.KindOf(key)));
            // The same balance must reach both streams: a long 250 at the vendor has to be the
            // text "250" at Firebase.
            Assert.Equal(atVendor["hard_currency_balance"]!.ToString(), atFirebase["hard_currency_balance"]);
        }
        var completed = firebase.First(r => r.Name == "game_completed");
        // Exactly four decimals after a point, such as "12.3450"; a decimal comma from the
        // machine's culture would fail.
        Assert.Matches(@"^\d+\.\d{4}$", (string)completed["time"]!);
        // A flag keeps its own kind in Firebase's stream, unlike the numbers, which arrive as
        // strings.
        Assert.Equal("bool", completed.KindOf("collisions_balls"));

        Assert.Contains(vendor, r => r.Kind == AnalyticsRecordKind.ProgressionStarted);
        var card = vendor.Where(r => r.Kind == AnalyticsRecordKind.UserProperty).Select(r => r.Name).ToHashSet();
        // The required names come first: the card may hold more properties, but none of these may
        // be missing.
        Assert.Superset(new HashSet<string> { "trophies", "max_trophies", "max_tour", "played_matches", "soft_currency", "hard_currency", "skip_tutorial", "platform" }, card);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    [Fact]
    public void The_recorded_first_launch_sends_the_tutorials_events_in_order_with_their_parameters()
    {
        using var game = new FlowRig(folder, consent: "granted", houseAds: false);
        var script = InputScript.Parse(game.Engine.Resources.LoadText("Scripts/first-launch")!, "first-launch.txt");
        // The script takes its time from the engine's clock and its waits on game states from
        // FlowScriptWaits; it is attached before it becomes an input source.
        script.Attach(game.Engine.Clock, new FlowScriptWaits());
        game.Engine.Input.AddSource(script);
        var root = game.Engine.Storage.PersistentDataPath;
        List<AnalyticsRecord> Vendor() => JsonLinesAnalyticsSink.Read(Path.Combine(root, "analytics", "devtodev.jsonl"));
        var strokes = -1;
        game.Until(() =>
        {
            // The strokes are sampled on each poll while the tutorial is the current state, as
            // that state may be gone once the menu is reached. The last sample is the final count,
            // and -1 would mean that the tutorial was never seen.
            if (game.State is { gameMode: GameModesService.TutorialMode } tutorial)
                strokes = tutorial.GetPlayerSumStrokes(tutorial.GetPlayerID(), -1);
            // A script failure also ends the wait, so the next assertion reports its cause instead
            // of a timeout after 120 seconds.
            return script.Failure is not null || (FlowScriptWaits.IsInState(FlowStates.Menu) && Vendor().Any(r => r.Name == "tutorial_completed"));
        }, "the tutorial holed and its end in the vendor's stream", 120);
        Assert.Null(script.Failure);
        var vendor = Vendor();
        var firebase = JsonLinesAnalyticsSink.Read(Path.Combine(root, "analytics", "firebase.jsonl"));
        Assert.True(strokes > 0, "the tutorial's strokes");

        // Up to the tutorial's end, the first launch's events of the catalogue in its order, each with its own keys
        // and then the common ones; the vendor keeps the numbers, Firebase's copy holds them as text.
        string[] tutorialEvents = ["first_launch", "custom_session", "tutorial_started", "round_completed", "tutorial_completed"];
        // TakeWhile stops before the first tutorial_completed and Append puts that record back, so
        // the part kept ends with it: a, tutorial_completed, b becomes a, tutorial_completed. The
        // filter then drops other kinds of records and custom events outside the list.
        List<AnalyticsRecord> Tutorial(List<AnalyticsRecord> stream) =>
            stream.TakeWhile(r => r.Name != "tutorial_completed").Append(stream.First(r => r.Name == "tutorial_completed"))
                .Where(r => r.Kind == AnalyticsRecordKind.CustomEvent && tutorialEvents.Contains(r.Name)).ToList();
        (string Name, string[] Keys)[] expected =
        [
            ("first_launch", []),
            ("custom_session", ["retention_day", "screen_resolution", "screen_ratio", "core_init_time", "playfab_login_time"]),
            ("tutorial_started", ["tutorialId"]),
            ("round_completed", ["tour_id", "level_id", "attempt", "game_mode", "place", "roundPlace", "points", "finished_time", "is_in_hole", "is_ai", "round_id", "collisions_balls"]),
            ("tutorial_completed", ["tutorialID", "score"]),
        ];
        var strokesText = strokes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (stream, numbersAsText) in new[] { (vendor, false), (firebase, true) })
        {
            var events = Tutorial(stream);
            Assert.Equal(expected.Select(e => e.Name), events.Select(r => r.Name));
            // Zip stops at the shorter sequence, so the comparison of names above must come first:
            // it proves that both have the same length. For tutorial_started the expected keys are
            // tutorialId and then the six common ones.
            foreach (var (record, (_, keys)) in events.Zip(expected))
                Assert.Equal([.. keys, .. CommonKeys], record.Values.Select(v => v.Key));
            var started = events.Single(r => r.Name == "tutorial_started");
            // The start spells its key tutorialId and the completion tutorialID; keys are matched
            // exactly, so each needs its own spelling.
            Assert.Equal("firstTutorial", started["tutorialId"]);
            var round = events.Single(r => r.Name == "round_completed");
            Assert.Equal(GameModesService.TutorialMode, round["game_mode"]);
            // ToString lets one check serve both streams, whether the flag is held as a bool or as
            // text.
            Assert.Equal("True", round["is_in_hole"]?.ToString());
            var completed = events.Single(r => r.Name == "tutorial_completed");
            Assert.Equal("firstTutorial", completed["tutorialID"]);
            var session = events.Single(r => r.Name == "custom_session");
            Assert.Equal("1280x720", session["screen_resolution"]);
            if (numbersAsText)
            {
                Assert.Equal(strokesText, completed["score"]);
                Assert.Equal("0", round["round_id"]);
                Assert.Equal("bool", round.KindOf("is_in_hole"));
                Assert.All(completed.Values, v => Assert.Equal("string", completed.KindOf(v.Key)));
            }
            else
            {
                // The cast matters: the value is compared as an object, and a boxed int does not
                // equal a boxed long of the same number.
                Assert.Equal((long)strokes, completed["score"]);
                Assert.Equal(0L, round["round_id"]);
                Assert.Equal(0L, session["retention_day"]);
            }
        }

        // The vendor's user card gets its defaults once, on the first launch, before the tutorial starts.
        var defaults = vendor.TakeWhile(r => r.Name != "tutorial_started").SkipWhile(r => r.Name != "first_launch")
            .Where(r => r.Kind == AnalyticsRecordKind.UserProperty && r.Name is "played_matches" or "skip_tutorial").ToList();
        // The records run from first_launch up to, but not including, tutorial_started, so a
        // default sent twice in between would lengthen the list and fail. The number is held as a
        // long and the flag as text.
        Assert.Equal([("played_matches", (object)0L), ("skip_tutorial", "False")], defaults.Select(r => (r.Name, r["value"]!)));
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    [Fact]
    public void With_the_consent_denied_firebase_holds_the_consent_and_no_event()
    {
        using var run = new GameRun();
        var result = run.RunUntil("wait backend login 90", 120, "--consent", "denied");
        // The exit code is checked first, as a run that broke off early would also leave no events
        // and let the checks below pass for the wrong reason.
        Assert.True(result.Code == 0, result.ToString());
        var firebase = JsonLinesAnalyticsSink.Read(Path.Combine(run.DataFolder, "analytics", "firebase.jsonl"));
        // Finding the consent record shows that this stream was being written, which gives the
        // absence of events below its meaning.
        Assert.Contains(firebase, r => r is { Kind: AnalyticsRecordKind.Consent, Name: "denied" });
        Assert.DoesNotContain(firebase, r => r.Kind == AnalyticsRecordKind.CustomEvent);
        // The vendor's tracking follows its own consent.
        var vendor = JsonLinesAnalyticsSink.Read(Path.Combine(run.DataFolder, "analytics", "devtodev.jsonl"));
        Assert.Contains(vendor, r => r is { Kind: AnalyticsRecordKind.TrackingAvailability, Name: "denied" });
    }
}
