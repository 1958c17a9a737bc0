using Runtime;
using Runtime.Desktop;
using Runtime.Hosting;

namespace Halvessa;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return HostExitCode.Usage;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return HostExitCode.Ok;
        }

        using var engine = new Engine(new EngineOptions
        {
            Headless = options.Headless,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            EchoLog = true,
        });
        var course = DemoCourse.Build(engine);
        IHost host = options.Headless ? new HeadlessHost() : new DesktopHost();
        return host.Run(engine, new HostOptions
        {
            Frames = options.Frames,
            InputScriptPath = options.InputScript,
            ScreenshotPath = options.Screenshot,
            CaptureCheck = course.CheckCapture,
        });
    }
}
