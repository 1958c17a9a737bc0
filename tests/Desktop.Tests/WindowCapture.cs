using Runtime;
using Runtime.Desktop;
using Runtime.Hosting;

namespace Desktop.Tests;

/// <summary>The drawing tests' window run: a few frames, the last one captured and judged, the picture thrown away.</summary>
internal static class WindowCapture
{
    /// <summary>
    /// Runs <paramref name="engine"/> in a window for <paramref name="frames"/> frames and hands the last frame to
    /// <paramref name="check"/> (null passes, else what is wrong); fails with the host's output unless the run and
    /// the check passed.
    /// </summary>
    public static void Run(Engine engine, string title, int frames, Func<FrameCapture, string?> check)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"halvessa-{title.Replace(' ', '-').ToLowerInvariant()}-{Environment.ProcessId}.png");
        var output = new StringWriter();
        var exit = new DesktopHost().Run(engine, new HostOptions
        {
            Frames = frames,
            ScreenshotPath = shot,
            Output = output,
            Title = title,
            CaptureCheck = check,
        });
        File.Delete(shot);
        Assert.True(exit == HostExitCode.Ok, output.ToString());
    }
}
