/*
 * Drives the game's match report against a local server that is told to fail the next report
 * calls, and checks when the report is resent, what outlives a restart and what is counted. Each
 * test starts its own backend, builds a rig on its address and logs in under a new device id. It
 * then opens a match, since the report goes out under that match's id. The back-off test runs on a
 * manual clock and waits with Pump; the others wait with the rig's UntilReal.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Game.Match;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using Runtime.Time;
using Tarvik.Backend.Matchmaking;
using Tarvik.Backend.Matchmaking.PlayFab;
using Veltrane;

namespace Game.Tests.Match;

/// <summary>The match report against the real server: resent on failures with back-off, kept across runs, counted once.</summary>
[Collection("Engine")]
public sealed class MatchReportRetryTests
{
    /// <summary>
    /// A claim for place 0, the win, which the tests below expect to be worth 35 trophies. It is
    /// shared by the tests, so one that needs another claim copies it.
    /// </summary>
    private static readonly Dictionary<string, string> Params = MatchRewards.BuildMatchParams(0, "3,1,0,0,1,0,0,0");

    /// <summary>
    /// Makes the server fail the next count calls of the report function. A count of 0 ends what is
    /// left of an earlier, larger count.
    /// </summary>
    private static void FailNext(LocalBackend backend, int count)
    {
        using var http = new HttpClient();
        using var response = http.PostAsJsonAsync(new Uri(backend.Address, "Admin/FailFunction"),
            new { Name = MatchmakingDefinedStrings.ReportFunction, Count = count, ErrorMessage = "The database is down." }, new System.Text.Json.JsonSerializerOptions()).GetAwaiter().GetResult();
        // Without this check a rejected admin call would leave the server healthy, and the test
        // would fail later for a misleading reason.
        Assert.True(response.IsSuccessStatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>Frames of no time until the condition holds (at most 10 s of real time): only the test moves the clock.</summary>
    private static void Pump(MatchRig rig, Func<bool> condition, string what)
    {
        // The limit is on the system clock because the test's own clock stands still here and
        // would never reach it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what} did not happen within 10 s.");
            rig.Engine.Frame(0f);
            // The server answers in real time, so the loop yields a little between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Looked up at each use, so that code after a restart does not hold on to the service it had
    /// before.
    /// </summary>
    private static IMatchmakingService Matchmaking => Core.GetService<IMatchmakingService>()!;

    private static int TotalTrophies(MatchRig rig)
    {
        var data = Core.GetService<Tarvik.Backend.Trophies.ITrophiesService>()!;
        return data.TotalTrophies;
    }

    [Fact]
    public void Three_failures_then_success_make_four_sends_1_2_and_4_s_apart_with_one_report_id()
    {
        using var backend = LocalBackend.StartNew(debug: true);
        var clock = new ManualTimeProvider();
        using var rig = new MatchRig([.. MatchRig.Backend, .. MatchRig.Presentation], MatchRig.BackendNodes(backend.Address), clock: clock);
        rig.LogIn("device-" + Guid.NewGuid().ToString("N"));
        var matchId = rig.OpenMatch();
        // Sends one to three fail and announce waits of 1, 2 and 4 s; the fourth gets through.
        FailNext(backend, 3);
        var failures = new List<(string Id, TimeSpan Delay)>();
        var accepted = new List<string>();
        Matchmaking.ReportFailed += (report, _, delay) => failures.Add((report.ReportId, delay));
        Matchmaking.ReportAccepted += (report, _) => accepted.Add(report.ReportId);
        (bool Success, object? Reply)? answer = null;

        Matchmaking.ReportMatch((success, reply) => answer = (success, reply), Params, matchId);
        foreach (var delay in new[] { 1, 2, 4 })
        {
            // Taken before the wait: 1, 2, then 3 on the passes of this loop.
            var sent = failures.Count + 1;
            Pump(rig, () => failures.Count == sent, $"failure {sent}");
            Assert.Equal(TimeSpan.FromSeconds(delay), failures[^1].Delay);
            // Not a moment before its time on the clock.
            clock.Advance(TimeSpan.FromSeconds(delay) - TimeSpan.FromMilliseconds(100));
            // Frames, a real pause and frames again give a resend that came too early time to go
            // out and be noticed. The clock is still 100 ms short, at 0.9 s of the first wait for
            // example.
            rig.Engine.RunFrames(30, 0f);
            Thread.Sleep(50);
            rig.Engine.RunFrames(30, 0f);
            Assert.Equal(sent, failures.Count);
            Assert.Empty(accepted);
            // The last 100 ms make the resend due; the next pass, or the wait after the loop, sees
            // its outcome.
            clock.Advance(TimeSpan.FromMilliseconds(100));
        }
        Pump(rig, () => answer is not null, "the accepted report");
        Assert.True(answer!.Value.Success);
        Assert.Equal(35, Assert.IsType<MatchReportReply>(answer.Value.Reply).rewards.trophies);
        var id = Assert.Single(accepted);
        // The id has to stay the same over all four sends, as the server uses it to count a match
        // once.
        Assert.All(failures, f => Assert.Equal(id, f.Id));
        Assert.Empty(Matchmaking.PendingReports);
        Assert.Equal(35, TotalTrophies(rig));
        // Failures that are retried must not leave any window on screen.
        Assert.DoesNotContain(Core.GetService<Veltrane.UI.IUIService>()!.GetWindows<Veltrane.UI.IWindow>(), w => w.IsVisible);
    }

    [Fact]
    public void A_report_pending_when_the_game_closes_goes_out_after_the_next_login_and_counts_once()
    {
        using var backend = LocalBackend.StartNew(debug: true);
        var device = "device-" + Guid.NewGuid().ToString("N");
        using var rig = new MatchRig(MatchRig.Backend, MatchRig.BackendNodes(backend.Address));
        rig.LogIn(device);
        var matchId = rig.OpenMatch();
        // Far more failures than the test can use up, so the report is still pending when the game
        // restarts.
        FailNext(backend, 1000);
        var failed = 0;
        Matchmaking.ReportFailed += (_, _, _) => failed++;
        Matchmaking.ReportMatch(null, Params, matchId);
        rig.UntilReal(() => failed > 0, "the failed send");
        var id = Assert.Single(Matchmaking.PendingReports).ReportId;

        rig.Game.Restart();
        // The server has to be healthy again before the login below, which sets off the resend.
        FailNext(backend, 0);
        Assert.Equal(matchId, id);
        Assert.Equal(id, Assert.Single(Matchmaking.PendingReports).ReportId);
        var accepted = new List<string>();
        // Subscribed again after the restart and before the login, so the acceptance cannot be
        // missed.
        Matchmaking.ReportAccepted += (report, _) => accepted.Add(report.ReportId);
        rig.LogIn(device);
        rig.UntilReal(() => accepted.Count > 0, "the resent report");
        Assert.Equal([id], accepted);
        Assert.Empty(Matchmaking.PendingReports);
        Assert.Equal(35, TotalTrophies(rig));

        // Sent once more (a reply lost on the way, say): the server answers as before and counts nothing.
        rig.Game.Restart();
        rig.LogIn(device);
        Assert.Equal(35, TotalTrophies(rig));
    }

    [Fact]
    public void A_refused_report_ends_its_retries_and_is_dropped_with_the_reason_logged()
    {
        using var backend = LocalBackend.StartNew(debug: true);
        using var rig = new MatchRig(MatchRig.Backend, MatchRig.BackendNodes(backend.Address));
        rig.LogIn("device-" + Guid.NewGuid().ToString("N"));
        (bool Success, object? Reply)? answer = null;
        // Copied to keep the shared claim intact. Place 9 lies outside the places 0 to 5 that the
        // server accepts.
        var claim = new Dictionary<string, string>(Params) { ["place"] = "9" };
        Matchmaking.ReportMatch((success, reply) => answer = (success, reply), claim, rig.OpenMatch());
        rig.UntilReal(() => answer is not null, "the refusal");
        // A refusal reaches the callback as false with the server's error text in place of a
        // reply.
        Assert.Equal((false, (object?)"matchReportRefused"), answer!.Value);
        Assert.Empty(Matchmaking.PendingReports);
        Assert.Contains(rig.Log.Errors, e => e.Contains("refused report", StringComparison.Ordinal) && e.Contains("place=9", StringComparison.Ordinal));
        Assert.Equal(0, TotalTrophies(rig));
    }
}
