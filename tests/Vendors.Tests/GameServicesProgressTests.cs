/*
 * Tests the achievements, best scores and screens of the local game-services platform. The helper
 * builds a platform, signs it in unless told not to, and collects its log lines in a list.
 * Progress is stored in a file named after the player file, so player.json goes with
 * player.progress.json, and tests damage that file or look for it directly. Calling the helper
 * again on the same folder stands for a new run.
 */
using System.Net;
using Vendors.GameServices;

namespace Vendors.Tests;

/// <summary>The stand-in's achievements, scores and screens: kept beside the player file, so they survive runs.</summary>
[ParallelSafe]
public sealed class GameServicesProgressTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvessa-gsp-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Receives the platform's log lines through the Log option.
    /// </summary>
    private readonly List<string> shown = new();

    private GameServicesPlatform Platform(string file = "player.json", bool signIn = true)
    {
        var platform = new GameServicesPlatform(
            new GameServicesOptions { PlayerFile = Path.Combine(folder, file), ServerAddress = new Uri("http://127.0.0.1:9/"), Log = shown.Add },
            new HttpClient(StubHandler.Replying(HttpStatusCode.OK, "{}")), TimeProvider.System);
        // The status is ignored here; a sign-in that failed would show up in the assertions of the
        // test.
        if (signIn)
            platform.SignInSilently(_ => { });
        return platform;
    }

    /// <summary>
    /// Hands one shared callback to several reports and returns their answers in order. The list is
    /// compared straight after, so the answers must come during the calls.
    /// </summary>
    private static List<bool> Report(Action<Action<bool>> report)
    {
        var answers = new List<bool>();
        report(answers.Add);
        return answers;
    }

    private static IReadOnlyList<PlatformAchievement> Achievements(GameServicesPlatform platform)
    {
        IReadOnlyList<PlatformAchievement>? loaded = null;
        platform.LoadAchievements(list => loaded = list);
        // The load answers at once, from the file.
        return loaded!;
    }

    [Fact]
    public void Progress_and_best_scores_survive_a_new_run_and_never_go_back()
    {
        var first = Platform();
        // Reporting 10 after 40 still answers true: a lower value is accepted as a report, not
        // refused as an error.
        Assert.Equal([true, true, true, true], Report(done =>
        {
            first.ReportProgress("ach_first_win", 100, done);
            first.ReportProgress("ach_ten_wins", 40, done);
            first.ReportProgress("ach_ten_wins", 10, done);
            first.ReportScore(120, "lb_trophies", done);
        }));
        // Below the 120 already reported, so the best score read by the next platform must still
        // be 120.
        first.ReportScore(80, "lb_trophies", _ => { });

        var second = Platform();
        // Sorted by id, so the test does not depend on the order of loading. At 40 of 100 the
        // second achievement is listed but not unlocked.
        Assert.Equal([new PlatformAchievement("ach_first_win", true), new PlatformAchievement("ach_ten_wins", false)], Achievements(second).OrderBy(a => a.Id));
        Assert.Equal(120, second.GetBestScore("lb_trophies"));
        // A board without a score gives null, which keeps it apart from a best score of zero.
        Assert.Null(second.GetBestScore("lb_other"));
    }

    [Fact]
    public void Signed_out_there_is_nothing_to_load_report_or_show()
    {
        var platform = Platform(signIn: false);
        Assert.Empty(Achievements(platform));
        // Each report is still answered, with false, so a caller waiting for its callback is not
        // left hanging.
        Assert.Equal([false, false], Report(done =>
        {
            platform.ReportProgress("ach_first_win", 100, done);
            platform.ReportScore(1, "lb_trophies", done);
        }));
        platform.ShowAchievementsUI();
        platform.ShowLeaderboardsUI();
        Assert.Null(platform.LastShownScreen);
        Assert.Empty(shown);
        // Reports made while signed out must not be stored for a later sign-in either.
        Assert.False(File.Exists(Path.Combine(folder, "player.progress.json")));
    }

    [Fact]
    public void A_damaged_progress_file_is_reported_and_left_alone()
    {
        // Signing in comes first because it creates the folder; WriteAllText would fail without
        // one.
        var platform = Platform();
        var file = Path.Combine(folder, "player.progress.json");
        File.WriteAllText(file, "[ not progress");
        Assert.Empty(Achievements(platform));
        Assert.Equal([false], Report(done => platform.ReportScore(5, "lb_trophies", done)));
        Assert.Contains("player.progress.json", platform.LastError);
        // The refused score must not have replaced the damaged file, as that would erase the
        // earlier progress.
        Assert.Equal("[ not progress", File.ReadAllText(file));
    }

    [Fact]
    public void Another_players_progress_does_not_count_for_this_one()
    {
        var platform = Platform();
        platform.ReportScore(50, "lb_trophies", _ => { });
        // Removes only the player and leaves the progress file in place. The next sign-in makes a
        // player with a new id, and the stored 50 must not be credited to it.
        File.Delete(Path.Combine(folder, "player.json"));
        var newcomer = Platform();
        Assert.NotEqual(platform.PlayerId, newcomer.PlayerId);
        Assert.Null(newcomer.GetBestScore("lb_trophies"));
    }

    [Fact]
    public void A_desktop_records_and_logs_the_screen_it_was_asked_to_show()
    {
        var platform = Platform();
        platform.ShowAchievementsUI();
        Assert.Equal("achievements", platform.LastShownScreen);
        // One board is recorded with its id after a colon, while the list of all boards is
        // recorded as the bare word "leaderboards".
        platform.ShowLeaderboardUI("lb_trophies");
        Assert.Equal("leaderboard:lb_trophies", platform.LastShownScreen);
        platform.ShowLeaderboardsUI();
        Assert.Equal("leaderboards", platform.LastShownScreen);
        // One log line for each of the three requests, so none was dropped or logged twice.
        Assert.Equal(3, shown.Count);
        Assert.All(shown, line => Assert.Contains("a desktop has none to open", line));
    }

    public void Dispose()
    {
        // A test that stays signed out may leave no folder to delete.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
