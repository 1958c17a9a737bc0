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
            Console.WriteLine();
            Console.WriteLine(GameFolders.Describe());
            return HostExitCode.Ok;
        }

        using var engine = new Engine(new EngineOptions
        {
            Headless = options.Headless,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            EchoLog = true,
            LaunchLink = options.AppLink,
            PersistentDataRoot = options.LinkConflictDemo ? LinkConflictDemo.CreateDataFolder() : options.DataDir is { } dir ? Path.GetFullPath(dir) : null,
            // Headless too, network time-outs and retry delays are real seconds: the host paces its frames to this clock.
#pragma warning disable RS0030 // The application is where the engine's clock is chosen.
            Clock = options.Headless ? TimeProvider.System : null,
#pragma warning restore RS0030
        });
        engine.Log.Info($"Halvessa {engine.Device.ApplicationVersion}; data folder {engine.Storage.PersistentDataPath}; content from {engine.Content.Source.Description}.");
        // Before any content loads, so levels and templates can name the game's components; the framework finds
        // the backend's services among the admitted types.
        Game.GameTypes.Register(engine);
        Tarvik.Backend.BackendTypes.Register(engine);
        ServiceAvailability.Apply(engine);
        Backend backend;
        LinkConflictDemo? conflictDemo = null;
        try
        {
            backend = Backend.Start(engine, options.Backend, debug: options.LinkConflictDemo);
            if (options.LinkConflictDemo)
            {
                // After everything, the engine's last saves included.
                var folder = engine.Storage.PersistentDataPath;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => LinkConflictDemo.DeleteDataFolder(folder);
                conflictDemo = LinkConflictDemo.Prepare(engine, backend.Address);
            }
        }
        catch (Exception ex) when (ex is Server.Hosting.ServerStartupException or FormatException or IOException or InvalidDataException
            or InvalidOperationException or UnauthorizedAccessException or ArgumentException or System.Data.Common.DbException)
        {
            // The server's own messages name the file or address and what to do about it.
            Console.Error.WriteLine($"The backend could not start: {FirstLine(ex.Message)}");
            return HostExitCode.Failed;
        }
        using var capture = OpenCapture(engine, options.AudioCapture);
        if (options.AudioCapture is not null && capture is null)
            return HostExitCode.Failed;
        try
        {
            if (options.SoundCheck)
                SoundCheck.Start(engine);
            // The game's own flow runs unless a demo, a level or the course takes the screen.
            var playsGame = !(options.UIDemo || options.WindowsDemo || options.WidgetsDemo || options.ModelDemo || options.CharactersDemo || options.DownloadsDemo || options.StatesDemo || options.CameraDemo || options.StoreDemo
                || options.Level is not null || options.Course || conflictDemo is not null);
            GameStart.Attach(engine, backend.Address, options.Offline, playsGame);
            Project.MatchRequests.DebugStartLevel = options.Match;
            if (options.StatesDemo)
                StatesDemo.Configure(engine);
            ReplaySwitches.Attach(engine, options.ReplayRecord, options.ReplayPlay);
            // The store demo's sheet waits for the player, as the desktop's does.
            using var login = Framework.Start(engine, backend.Address, options.GameServices, options.Ads, options.StoreDemo ? null : options.Store, options.RemoteConfigHandler,
                options.Consent, options.Attribution);
            var waits = new RunWaits(new Project.FlowScriptWaits(), login);
            var hostOptions = new HostOptions
            {
                Frames = options.Frames,
                InputScriptPath = options.InputScript,
                ScreenshotPath = options.Screenshot,
                PhysicsDebug = options.PhysicsDebug,
                CaptureCheckMinimum = CaptureCheckMinimum,
                ScriptWaits = waits,
                CaptureAtScriptLine = options.ScreenshotLine,
            };
            if (options.UIDemo)
            {
                var demo = Runtime.UI.Demo.UIDemo.Build(engine);
                hostOptions = hostOptions with
                {
                    InputScriptPath = options.InputScript ?? Runtime.UI.Demo.UIDemo.FindInputScript(engine),
                    CaptureCheck = demo.CheckCapture,
                };
            }
            else if (options.WindowsDemo)
            {
                var demo = Halvessa.WindowsDemo.Start(engine);
                hostOptions = hostOptions with
                {
                    InputScriptPath = options.InputScript ?? Halvessa.WindowsDemo.FindInputScript(engine),
                    CaptureCheck = demo.CheckCapture,
                };
            }
            else if (options.WidgetsDemo)
            {
                var demo = Halvessa.WidgetsDemo.Start(engine);
                hostOptions = hostOptions with
                {
                    InputScriptPath = options.InputScript ?? Halvessa.WidgetsDemo.FindInputScript(engine),
                    CaptureCheck = demo.CheckCapture,
                };
            }
            else if (options.ModelDemo)
            {
                hostOptions = hostOptions with { CaptureCheck = Halvessa.ModelDemo.Build(engine).CheckCapture };
            }
            else if (options.CharactersDemo)
            {
                var demo = CharactersDemo.Start(engine);
                hostOptions = hostOptions with { CaptureWhen = () => demo.Ready, CaptureCheck = demo.CheckCapture };
                waits.SceneReady = () => demo.Ready;
            }
            else if (options.DownloadsDemo)
            {
                hostOptions = hostOptions with { CaptureCheck = DownloadsDemo.Start(engine, backend.Address).CheckCapture };
            }
            else if (options.CameraDemo)
            {
                var demo = CameraDemo.Start(engine);
                hostOptions = hostOptions with { CaptureWhen = () => demo.Ready, CaptureCheck = demo.CheckCapture };
                waits.SceneReady = () => demo.Ready;
            }
            else if (options.ConsentDialog)
            {
                var demo = ConsentDialogDemo.Start(engine);
                hostOptions = hostOptions with { CaptureWhen = () => demo.Ready, CaptureCheck = demo.CheckCapture };
                waits.SceneReady = () => demo.Ready;
            }
            else if (options.StoreDemo)
            {
                var demo = StoreDemo.Start(engine);
                hostOptions = hostOptions with { CaptureWhen = () => demo.Ready, CaptureCheck = demo.CheckCapture };
                waits.SceneReady = () => demo.Ready;
            }
            else if (options.StatesDemo)
            {
                // The demo draws only windows; nothing else is checked in its picture.
            }
            else if (options.Level is { } levelName)
            {
                LevelScene level;
                try
                {
                    level = LevelScene.Load(engine, levelName);
                }
                catch (InvalidOperationException ex)
                {
                    Console.Error.WriteLine(ex.Message);
                    return HostExitCode.Failed;
                }
                // The overlay's lines cover the pixels the check reads.
                hostOptions = hostOptions with { CaptureCheck = options.PhysicsDebug ? null : level.CheckCapture };
            }
            else if (conflictDemo is not null)
            {
                CourseScene.Load(engine);
                hostOptions = hostOptions with { CaptureCheck = conflictDemo.CheckCapture };
            }
            else if (options.Course)
            {
                // The course with the game's services around it: an unreachable backend brings the no-internet overlay.
                var course = CourseScene.Load(engine);
                var offline = new OfflineCapture(engine, course.CheckCapture, options.Offline);
                hostOptions = hostOptions with { CaptureWhen = offline.Due, CaptureCheck = offline.Check };
                waits.SceneReady = () => course.Operation.IsDone;
            }
            else if (options.MatchCapture == MatchCapture.Podium)
            {
                var podium = PodiumCapture.Start(engine);
                hostOptions = hostOptions with { CaptureWhen = podium.Due, CaptureCheck = podium.Check };
            }
            else if (options.SkillshotPage)
            {
                var page = SkillshotPageCapture.Start(engine);
                hostOptions = hostOptions with { CaptureWhen = page.Due, CaptureCheck = page.Check };
            }
            else if (options.MatchCapture is { } moment)
            {
                var opening = new MatchCapture(engine, moment);
                hostOptions = hostOptions with { CaptureWhen = opening.Due, CaptureCheck = opening.Check };
            }
            else
            {
                var offline = new OfflineCapture(engine, null, options.Offline);
                var aim = new AimCapture(engine);
                var menu = new MenuCapture(engine);
                var settings = new SettingsCapture(engine);
                var hand = new HandCapture(engine);
                // The settings window covers the home page, whose own check would judge the panel instead.
                hostOptions = hostOptions with { CaptureWhen = options.ScreenshotLine is null ? offline.Due : null,
                    CaptureCheck = c => offline.Check(c) ?? aim.Check(c) ?? (settings.IsUp ? settings.Check(c) : menu.Check(c)) ?? hand.Check(c) };
            }
            if (options.OpenUrls && !options.Headless)
                SystemUrlOpener.Attach(engine);
            IHost host = options.Headless ? new HeadlessHost() : new DesktopHost();
            var exit = host.Run(engine, hostOptions);
            // The recording ends with the run's last frame, not with the frames the shut-down takes.
            capture?.Dispose();
            return exit;
        }
        finally
        {
            // The embedded backend goes down with the game, so the quit save has to be answered first.
            Framework.AwaitCloudSave(engine, TimeSpan.FromSeconds(10));
            Framework.Stop(engine);
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();

        }
    }

    /// <summary>The capture for --audio-capture, or null (reported) when the file cannot be written.</summary>
    private static Runtime.Audio.AudioCapture? OpenCapture(Engine engine, string? path)
    {
        if (path is null)
            return null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
            var capture = engine.Audio.Capture(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), leaveOpen: false);
            Console.WriteLine($"Recording the game's sound to {full}.");
            return capture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Cannot record the sound to '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>The smallest screenshot the scenes' checks judge: below it the model demo's cap, then the UI demo's
    /// samples blur away, and a narrow window leaves the course's marker outside the picture.</summary>
    private static readonly (int Width, int Height) CaptureCheckMinimum = (640, 360);

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
