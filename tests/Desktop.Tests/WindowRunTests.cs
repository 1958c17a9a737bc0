namespace Desktop.Tests;

/// <summary>The game's window under a display, one run at a time.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly AppProcess app = new();
    private readonly AppProcess showcase = new(AppProcess.Showcase);

    public void Dispose()
    {
        app.Dispose();
        showcase.Dispose();
    }

    [DisplayFact]
    public void A_window_run_says_in_one_line_when_it_has_no_sound_device_and_the_native_library_stays_quiet()
    {
        // The frames count from the first match (a fresh profile's tutorial) on: a loaded machine can take longer than
        // them to start the game.
        var run = app.Run(["--frames", "30", "--screenshot", Path.Combine(app.DataHome, "course.png"), "--input-script", Script(app, "wait state match 120")]);

        Assert.True(run.Code == 0, run.ToString());
        Assert.DoesNotContain("ALSA lib", run.All);
        if (!Runtime.Desktop.LinuxAudio.HasDevice())
            Assert.Single(run.Output.Split('\n'), l => l.EndsWith("No audio device: the game runs silent.", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void A_screenshot_too_small_to_check_is_refused_with_its_size_not_judged_wrong()
    {
        // The course draws once it has loaded (the game's start-up shows nothing for a moment), however long that takes.
        var run = showcase.Run(["--course", "--frames", "10", "--width", "10", "--height", "10", "--screenshot", Path.Combine(showcase.DataHome, "tiny.png"), "--input-script", Script(showcase, "wait scene ready 90")]);

        Assert.True(run.Code == 1, run.ToString());
        Assert.Contains("screenshot is too small to check what it shows", run.Output);
        Assert.DoesNotContain("marker", run.Output);
    }

    private static string Script(AppProcess process, string text)
    {
        var path = Path.Combine(process.DataHome, "wait.txt");
        File.WriteAllText(path, text + "\n");
        return path;
    }
}
