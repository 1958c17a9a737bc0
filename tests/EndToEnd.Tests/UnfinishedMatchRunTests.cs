/*
 * Plays the game through GameRun and judges it by what it printed and by its exit code. One test
 * lets a scripted run end while a match is on; the other kills a run in a match and then starts a
 * second one on the same GameRun, so that the second start meets what the first left behind.
 */
namespace EndToEnd.Tests;

/// <summary>A standard match that a run does not finish is given up: at the quit, or at the next start after a kill.</summary>
[ParallelSafe]
public sealed class UnfinishedMatchRunTests
{
    /// <summary>
    /// Empty entries are dropped so that a final newline does not count as the last line, and
    /// TrimEnd removes a carriage return. Output without any text throws here.
    /// </summary>
    private static string LastLine(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].TrimEnd();

    [Fact]
    public void A_quit_in_a_match_reports_it_before_the_backend_stops_and_the_closing_line_comes_last()
    {
        using var game = new GameRun();
        var run = game.RunUntil("wait state match 120\nwait event GameStartRoundEvent 120", 30, "--match", "Forest02");
        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains("[Match] Left before its end: the match is given up", run.Output);
        Assert.Contains("[Matchmaking] Report ", run.Output);
        Assert.Matches(@"^Ran \d+ frames; 0 exceptions and 0 errors logged\.$", LastLine(run.Output));
    }

    [Fact]
    public void A_match_a_killed_run_left_is_given_up_at_the_next_start()
    {
        using var game = new GameRun();
        var killed = game.RunUntilKilled("[Match] StandardMode match started", "--match", "Forest02");
        // The killed run must not have reported by itself, or the report below would prove nothing
        // about the next start.
        Assert.DoesNotContain("[Matchmaking] Report ", killed);

        var next = game.RunUntil("wait backend login 90", 120);
        Assert.True(next.Code == 0, next.ToString());
        Assert.True(next.Output.Contains("unfinished: it is given up", StringComparison.Ordinal), next.ToString());
        Assert.Matches(@"\[Matchmaking\] Report [0-9a-f]{32} \(place 0, 0 is first\) accepted", next.Output);
        Assert.Matches(@"^Ran \d+ frames; 0 exceptions and 0 errors logged\.$", LastLine(next.Output));
    }
}
