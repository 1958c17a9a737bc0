using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>A run that quits leaves its reminders in the desktop's pending set.</summary>
[ParallelSafe]
public sealed class NotificationsRunTests
{
    [Fact]
    public void A_states_demo_run_that_quits_leaves_the_coming_back_reminder_ten_days_ahead()
    {
        using var game = new GameRun();
        var before = DateTime.Now;
        // The quit schedules the reminders once the main state, the trusted time and the player's data are there,
        // however long the start and the login took.
        var run = game.ShowUntil("wait state main 90\nwait backend login 90\nwait backend time 90", 30, "--states-demo");
        var after = DateTime.Now;
        Assert.True(run.Code == 0, run.ToString());

        var path = Path.Combine(game.DataFolder, "notifications", "scheduled.json");
        Assert.True(File.Exists(path), run.ToString());
        var pending = JsonDocument.Parse(File.ReadAllText(path)).RootElement.EnumerateArray().ToList();
        var backs = pending.Where(p => p.GetProperty("text").GetString() == "The course misses you. Come back for a round!").ToList();
        Assert.True(backs.Count == 1, run.ToString());
        var back = backs[0];
        var fire = back.GetProperty("fireTime").GetDateTime();
        Assert.InRange(fire, before.AddMinutes(14400), after.AddMinutes(14400));
        Assert.Equal(("Halvessa", "halvessa", 1), (back.GetProperty("title").GetString(), back.GetProperty("channel").GetString(), back.GetProperty("badge").GetInt32()));
    }
}
