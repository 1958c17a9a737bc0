namespace EndToEnd.Tests;

/// <summary>The camera demo's intro flight is the game's frame-rate measurement on a device never measured.</summary>
[ParallelSafe]
public sealed class CameraDemoRunTests
{
    private const string ReadyWait = "wait scene ready 90";

    [Fact]
    public void The_first_camera_demo_run_measures_during_the_intro_flight_and_frames_the_arena()
    {
        using var game = new GameRun();
        // A loaded machine can take longer than the flight itself to start the game, so the runs last until the camera
        // holds the main page's framing.
        var run = game.ShowUntil(ReadyWait, 10, "--camera-demo");
        Assert.True(run.Code == 0, run.ToString());
        Assert.Matches(@"Benchmark ended with average fps \d+ \| benchmark length [0-9.]+", run.Output);
        Assert.Contains("[CameraDemo] The main page's framing for 1280x720", run.Output);

        var again = game.ShowUntil(ReadyWait, 10, "--camera-demo");
        Assert.True(again.Code == 0, again.ToString());
        Assert.DoesNotContain("Benchmark ended", again.Output);
        Assert.Contains("[CameraDemo] The main page's framing for 1280x720", again.Output);
    }
}
