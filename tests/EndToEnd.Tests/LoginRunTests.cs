namespace EndToEnd.Tests;

// Each class runs on its own, beside the others: every run ends on its wait, bounded by real time.

/// <summary>Two runs on one data folder log in to one account, through the player's game services.</summary>
[ParallelSafe]
public sealed class SameAccountAcrossRunsTests
{
    [Fact]
    public void Two_runs_on_one_data_folder_name_the_same_player()
    {
        using var game = new GameRun();
        var first = game.RunUntil("wait backend login 90", 60);
        var second = game.RunUntil("wait backend login 90", 60);
        Assert.True(first.Code == 0, first.ToString());
        Assert.True(second.Code == 0, second.ToString());
        var id = Assert.Single(first.LoggedInAs);
        Assert.Equal([id], second.LoggedInAs);
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "game-services", "player.json")), first.ToString());
    }
}

/// <summary>Without game services the device identity carries the account from run to run.</summary>
[ParallelSafe]
public sealed class DeviceAccountAcrossRunsTests
{
    [Fact]
    public void Two_runs_with_the_sign_in_cancelled_keep_one_device_account()
    {
        using var game = new GameRun();
        var first = game.RunUntil("wait backend login 90", 60, "--game-services", "cancel");
        var second = game.RunUntil("wait backend login 90", 60, "--game-services", "cancel");
        Assert.True(first.Code == 0 && second.Code == 0, first + "\n" + second);
        var id = Assert.Single(first.LoggedInAs);
        Assert.Equal([id], second.LoggedInAs);
        // No game-services player was ever signed in, so the account is the device's.
        Assert.False(File.Exists(Path.Combine(game.DataFolder, "game-services", "player.json")));
    }
}

/// <summary>A backend that does not answer: the game plays on offline and keeps trying.</summary>
[ParallelSafe]
public sealed class OfflineRunTests
{
    [Fact]
    public void A_run_against_a_backend_that_does_not_answer_plays_on_offline_and_waits_for_a_connection_to_try_again()
    {
        using var game = new GameRun();
        // Ends on the work itself: the run fails if the login has not given up within the wait's real time.
        var run = game.RunUntil("wait backend offline 90", 60, "--backend", "http://127.0.0.1:9");
        Assert.True(run.Code == 0, run.ToString());
        Assert.Empty(run.LoggedInAs);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("[Backend] No answer from http://127.0.0.1:9/: ", StringComparison.Ordinal) && l.TrimEnd().EndsWith("playing offline.", StringComparison.Ordinal));
        Assert.Contains("; next try in 5 s.", run.Output);
        // The game's connection probe finds no backend either, so the try that falls due waits for a connection.
        Assert.Contains("[Backend] No connection: the next login waits for one.", run.Output);
    }
}
