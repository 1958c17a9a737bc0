namespace Desktop.Tests;

/// <summary>
/// The game's window when no window can be made: exit code 1 and one line naming the display and what to do,
/// never the native crash (exit 139) that Raylib would end in.
/// </summary>
public sealed class WindowStartTests : IDisposable
{
    private readonly AppProcess app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void A_display_that_cannot_be_opened_ends_the_run_with_exit_code_1_and_its_name()
    {
        var display = UnusedDisplay();

        var run = app.Run(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.True(run.Code == 1, run.ToString());
        var line = Assert.Single(run.Output.Split('\n'), l => l.StartsWith("Cannot open a window", StringComparison.Ordinal));
        Assert.Contains($"'{display}' cannot be opened", line);
    }

    [Fact]
    public void No_display_at_all_is_named_too()
    {
        var run = app.Run(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.Code == 1, run.ToString());
        Assert.Contains("Cannot open a window: DISPLAY is not set", run.Output);
    }

    [XvfbFact]
    public void A_display_without_OpenGL_ends_the_run_with_exit_code_1_and_its_name()
    {
        using var server = PrivateXServer.Start("-extension", "GLX");

        var run = app.Run(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["XAUTHORITY"] = server.Authority });

        Assert.True(run.Code == 1, run.ToString());
        Assert.Contains($"the display '{server.Display}' has no GLX extension", run.Output);
    }

    /// <summary>A display number no X server holds here (no lock file, no socket).</summary>
    private static string UnusedDisplay()
    {
        for (var n = 4000; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
                return ":" + n;
    }
}
