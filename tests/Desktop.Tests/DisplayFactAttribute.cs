namespace Desktop.Tests;

/// <summary>A test that opens a window: skipped without a display (run it under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24 -noreset\" to open the window.";
    }
}

/// <summary>A test that starts an Xvfb of its own: skipped when Xvfb is not installed (.ci/run installs it).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (PrivateXServer.Executable is null)
            Skip = "Xvfb is not installed: apt-get install xvfb.";
    }
}

/// <summary>Window tests share the one native window, so they never run in parallel.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;
