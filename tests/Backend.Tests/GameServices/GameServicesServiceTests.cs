/*
 * Checks the Android game-services service over its desktop platform: signing in, asking for
 * codes, reporting scores and achievements, opening screens and choosing the player file. Start
 * builds a game from configuration nodes and attaches counters to four of the service's events.
 * The tests then call the service, pump or settle the fixture, and compare the counters with what
 * the platform recorded. Each test disposes the fixture it got, since Start hands over its
 * ownership.
 */
using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.GameServices;
using Veltrane.GameServices.Android;

namespace Backend.Tests.GameServices;

/// <summary>The game-services service over the desktop stand-in: sign-in at start or on request, codes, and the
/// leaderboards and achievements by the game's names.</summary>
[Collection("Engine")]
public sealed class GameServicesServiceTests
{
    /// <summary>
    /// "Trophies" appears twice with different ids, so the tests can tell which entry the name
    /// resolves to.
    /// </summary>
    private static readonly JsonArray Leaderboards = new(
        new JsonObject { ["Name"] = "Trophies", ["Id"] = "lb_old" },
        new JsonObject { ["Name"] = "Trophies", ["Id"] = "lb_trophies" },
        new JsonObject { ["Name"] = "Wins", ["Id"] = "lb_wins" });

    private static readonly JsonArray Achievements = new(new JsonObject { ["Name"] = "FirstWin", ["Id"] = "ach_first_win" });

    /// <summary>
    /// Counts rather than flags, so that an event raised twice is noticed.
    /// </summary>
    private sealed class Counts
    {
        public int Succeeded;
        public int Failed;
        public int AchievementsShown;
        public int AchievementsFailed;
    }

    /// <summary>
    /// Builds a game with the given sign-in outcome and returns it with the service and its
    /// counters. The static arrays are cloned because a JSON node can have only one parent, and
    /// every call puts them into a new tree.
    /// </summary>
    private static (FacadeFixture Fixture, AndroidGameServicesService Service, Counts Counts) Start(string outcome = "success", bool manual = false, string? playerFile = null)
    {
        var nodes = LoginNodes.GameServices(new JsonObject(), outcome, manual, Leaderboards.DeepClone().AsArray(), Achievements.DeepClone().AsArray());
        if (playerFile is not null)
            nodes["GameServicesPlatform"]!["playerFile"] = playerFile;
        var f = new FacadeFixture(new FacadeOptions { OtherNodes = nodes, GameServices = typeof(AndroidGameServicesService) });
        var service = Core.GetService<AndroidGameServicesService>()!;
        var counts = new Counts();
        // The handlers are attached after the fixture has started. The silent sign-in is still
        // caught, because its answer arrives while the test pumps.
        service.LogInSuccessful += () => counts.Succeeded++;
        service.LogInFailed += () => counts.Failed++;
        service.GetAchievementsSuccessful += () => counts.AchievementsShown++;
        service.GetAchievementsFailed += () => counts.AchievementsFailed++;
        return (f, service, counts);
    }

    [Fact]
    public void At_start_the_player_is_signed_in_silently_unless_sign_in_is_manual()
    {
        var (f, service, counts) = Start();
        using (f)
        {
            f.Pump(() => counts.Succeeded == 1, what: "the silent sign-in");
            Assert.True(service.IsLoggedIn);
            Assert.StartsWith("g", service.PlayerID);
            Assert.Equal("Player", service.DisplayName);
        }

        // The second game starts only after the first one's using block has disposed it, because
        // both are reached through the static Core.
        var (manual, manualService, manualCounts) = Start(manual: true);
        using (manual)
        {
            // Settling gives an unwanted silent sign-in time to happen, so the checks below do not
            // pass merely by being early.
            manual.Settle();
            Assert.False(manualService.IsLoggedIn);
            Assert.Equal((AndroidGameServicesService.NoID, AndroidGameServicesService.NoDisplayName), (manualService.PlayerID, manualService.DisplayName));
            // No identity is written to disk until the player signs in.
            Assert.False(File.Exists(LoginNodes.PlayerFile(manual.Folder)));
            manualService.LogIn();
            manual.Pump(() => manualCounts.Succeeded == 1, what: "the sign-in");
            Assert.True(manualService.IsLoggedIn);
            Assert.Equal(0, manualCounts.Failed);
        }
    }

    [Fact]
    public void A_cancelled_sign_in_fails_once_and_nothing_succeeds()
    {
        // Manual sign-in leaves the explicit LogIn as the one attempt, so exactly one failure can
        // be expected.
        var (f, service, counts) = Start("cancel", manual: true);
        using (f)
        {
            service.LogIn();
            f.Pump(() => counts.Failed > 0, what: "the sign-in's failure");
            // Keeps running after the first failure, so that a repeated failure or a late success
            // would reach the counters.
            f.Settle();
            Assert.Equal((1, 0), (counts.Failed, counts.Succeeded));
            Assert.False(service.IsLoggedIn);
        }
    }

    [Fact]
    public void A_code_asked_for_while_signed_out_is_the_empty_text_at_once()
    {
        var (f, service, _) = Start(manual: true);
        using (f)
        {
            string? code = null;
            // Nothing is pumped between the request and the check, so the callback has to run
            // inside the call; otherwise the code would still be null.
            service.RequestServerSideAccess(true, c => code = c);
            Assert.Equal("", code);
        }
    }

    [Fact]
    public void Scores_and_progress_go_to_the_platform_ids_of_the_games_names_the_last_entry_winning()
    {
        var (f, service, counts) = Start();
        using (f)
        {
            f.Pump(() => counts.Succeeded == 1, what: "the silent sign-in");
            // The score 42 must land on "lb_trophies", the later of the two entries, and leave
            // "lb_old" without a score.
            service.ReportScore(42, "Trophies");
            // A name missing from the configuration is dropped: it raises no error here and is not
            // passed on as if it were an id.
            service.ReportScore(7, "Unknown");
            service.ReportAchievement("FirstWin", 100);
            service.ReportAchievement("Unknown", 100);
            f.Settle();
            var platform = service.Platform!;
            Assert.Equal(42, platform.GetBestScore("lb_trophies"));
            Assert.Null(platform.GetBestScore("lb_old"));
            Assert.Null(platform.GetBestScore("Unknown"));
            // Reached is asked by platform id, unmapped.
            Assert.True(service.IsAchievementReached("ach_first_win"));
            Assert.False(service.IsAchievementReached("FirstWin"));
            Assert.False(service.IsAchievementReached("Unknown"));
        }
    }

    [Fact]
    public void Screens_open_only_signed_in_and_achievements_are_never_fetched()
    {
        var (f, service, counts) = Start(manual: true);
        using (f)
        {
            service.ShowAchievements();
            service.GetAchievements();
            // Signed out, the two calls together show nothing and raise a single failure.
            Assert.Equal((0, 1), (counts.AchievementsShown, counts.AchievementsFailed));
            Assert.False(service.IsAchievementReached("ach_first_win"));

            service.LogIn();
            f.Pump(() => counts.Succeeded == 1, what: "the sign-in");
            service.ShowAchievements();
            Assert.Equal(("achievements", 1), (service.Platform!.LastShownScreen, counts.AchievementsShown));
            // ShowLeaderboard runs first in each pass to change the last screen, so "leaderboards"
            // has to come from this pass's scope and cannot be left over from the one before.
            foreach (var scope in Enum.GetValues<TimeScope>())
            {
                service.ShowLeaderboard("lb_wins");
                service.ShowLeaderboards(scope);
                Assert.Equal("leaderboards", service.Platform.LastShownScreen);
            }
            service.ShowLeaderboard("lb_wins");
            Assert.Equal("leaderboard:lb_wins", service.Platform.LastShownScreen);
        }
    }

    [Fact]
    public void A_player_file_outside_the_persistent_data_is_refused_for_the_default_one()
    {
        // The configured path climbs out of the game's folder. The sign-in must still succeed,
        // with the error logged and the player kept in the default file.
        var (f, service, counts) = Start(playerFile: "../../outside.json");
        using (f)
        {
            f.Pump(() => counts.Succeeded == 1, what: "the silent sign-in");
            Assert.Contains(f.Log.Errors, e => e.Contains("\"GameServicesPlatform/playerFile\" is '../../outside.json'", StringComparison.Ordinal));
            Assert.True(File.Exists(LoginNodes.PlayerFile(f.Folder)));
            Assert.False(File.Exists(Path.Combine(f.Folder, "..", "outside.json")));
        }
    }

    /// <summary>
    /// The first three rows use the short configuration words, and "Canceled" is the enum member's
    /// own name. So "cancel" and "Canceled" have to give the same status.
    /// </summary>
    [Theory]
    [InlineData("success", Vendors.GameServices.SignInStatus.Success)]
    [InlineData("cancel", Vendors.GameServices.SignInStatus.Canceled)]
    [InlineData("error", Vendors.GameServices.SignInStatus.InternalError)]
    [InlineData("Canceled", Vendors.GameServices.SignInStatus.Canceled)]
    public void The_sign_in_outcome_is_read_by_its_short_or_full_name(string text, Vendors.GameServices.SignInStatus status)
        => Assert.Equal(status, AndroidGameServicesService.ParseOutcome(text));
}
