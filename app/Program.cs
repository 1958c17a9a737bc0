using System.Net.Sockets;
using Runtime;
using Runtime.Desktop;
using Runtime.Hosting;

namespace Halvessa;

/// <summary>
/// The game's composition root: parse the options, make the engine, register the types, start the backend, start
/// the game. The showcase runs its scenes through the same steps (<see cref="Run"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(() => AppOptions.Parse(args), AppOptions.Usage,
        options => options.Help ? CommandLine.Help(AppOptions.Usage, "--match LEVEL") : Run(RecordJitProfile(options), GameFlow.Mode));

    /// <summary>
    /// Most of a start of the build that is not compiled ahead of time is the JIT: the methods the last run compiled
    /// are listed beside the game's assemblies and compiled on other cores at the next start, ahead of their first call.
    /// A folder that cannot be written only leaves that out.
    /// </summary>
    private static AppOptions RecordJitProfile(AppOptions options)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        System.Runtime.ProfileOptimization.StartProfile("Halvessa.jitprofile");
        return options;
    }

    /// <summary>Runs the game with <paramref name="mode"/> showing, to the run's end; returns the exit code.</summary>
    public static int Run(AppOptions options, RunMode mode)
    {
        options = mode.Adjust?.Invoke(options) ?? options;
        Veltrane.Platform.EngineBinding.LoadTypesAhead();
        using var engine = MakeEngine(options);
        // The embedded server builds on a worker while the types register and the game's start-up is laid out; the
        // framework starts once it answers.
        if (StartBackend(engine, options, mode) is not { } backend)
            return HostExitCode.Failed;
        RegisterTypes(engine);
        var stopped = false;
        void Shutdown()
        {
            if (stopped)
                return;
            stopped = true;
            // The embedded backend goes down with the game, so a match report sent at the quit (a match given up)
            // and the quit save have to be answered first.
            Framework.AwaitMatchReports(engine, TimeSpan.FromSeconds(5));
            Framework.AwaitCloudSave(engine, TimeSpan.FromSeconds(10));
            Framework.Stop(engine);
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        try
        {
            return StartGame(engine, backend, options, mode, Shutdown);
        }
        finally
        {
            // A run that failed before its closing line still shuts down.
            Shutdown();
        }
    }

    private static Engine MakeEngine(AppOptions options)
    {
        var engine = new Engine(new EngineOptions
        {
            Headless = options.Headless,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            EchoLog = true,
            LaunchLink = options.AppLink,
            PersistentDataRoot = options.DataDir is { } dir ? Path.GetFullPath(dir) : null,
            // Headless too, network time-outs and retry delays are real seconds: the host paces its frames to this clock.
#pragma warning disable RS0030 // The application is where the engine's clock is chosen.
            Clock = options.Headless ? TimeProvider.System : null,
#pragma warning restore RS0030
        });
        engine.Log.Info($"Halvessa {engine.Device.ApplicationVersion}; data folder {engine.Storage.PersistentDataPath}; content from {engine.Content.Source.Description}.");
        return engine;
    }

    /// <summary>Before any content loads, so levels and templates can name the game's components; the framework finds
    /// the backend's services among the admitted types.</summary>
    private static void RegisterTypes(Engine engine)
    {
        Game.GameTypes.Register(engine);
        Tarvik.CrossPromo.CrossPromoTypes.Register(engine);
        Tarvik.Backend.BackendTypes.Register(engine);
        ServiceAvailability.Apply(engine);
    }

    /// <summary>The backend the game talks to, or null (reported in one line) when it cannot start.</summary>
    private static Backend? StartBackend(Engine engine, AppOptions options, RunMode mode)
    {
        try
        {
            return Backend.Begin(engine, options.Backend, mode.DebugBackend || options.Tester);
        }
        catch (Exception ex) when (CouldNotStart(ex))
        {
            return null;
        }
    }

    /// <summary>Reports a backend that could not start in one line; false for an exception of another kind.</summary>
    private static bool CouldNotStart(Exception ex)
    {
        if (ex is not (Server.Hosting.ServerStartupException or FormatException or IOException or InvalidDataException or SocketException
            or InvalidOperationException or UnauthorizedAccessException or ArgumentException or System.Data.Common.DbException))
            return false;
        // The server's own messages name the file or address and what to do about it.
        Console.Error.WriteLine($"The backend could not start: {FirstLine(ex.Message)}");
        return true;
    }

    /// <summary>The game's services and debug switches, the framework, then what the mode shows, run by the host.</summary>
    private static int StartGame(Engine engine, Backend started, AppOptions options, RunMode mode, Action shutdown)
    {
        var backend = started.Address;
        using var capture = OpenCapture(engine, options.AudioCapture);
        if (options.AudioCapture is not null && capture is null)
            return HostExitCode.Failed;
        if (options.SoundCheck)
            SoundCheck.Start(engine);
        GameStart.Attach(engine, backend, options.Offline, mode.PlaysGame);
        Project.MatchRequests.DebugStartLevel = options.Match;
        ReplaySwitches.Attach(engine, options.ReplayRecord, options.ReplayPlay);
        if (!Scene(() => mode.Prepare?.Invoke(engine, backend)))
            return HostExitCode.Failed;
        // The framework binds the engine and reads its configuration while the server builds, and waits for it
        // before anything that talks to the backend: a server that cannot start ends the run there.
        var notStarted = false;
        void AwaitBackend()
        {
            try
            {
                started.WaitReady();
            }
            catch (Exception ex) when (CouldNotStart(ex))
            {
                notStarted = true;
                throw new OperationCanceledException("The backend could not start.", ex);
            }
        }
        Project.Startup.LoginStartup login;
        try
        {
            login = Framework.Start(engine, backend, options.GameServices, options.Ads, options.Store, options.RemoteConfigHandler,
                options.Consent ?? (!options.Headless && options.Frames is null && options.InputScript is null ? "ask" : null), options.Attribution,
                tester: options.Tester, adsNetwork: options.AdsNetwork, houseAds: options.HouseAds,
                privacy: new Framework.PrivacySwitches(options.ConsentRegion, options.AgeSignal, options.LimitAdTracking), awaitBackend: AwaitBackend);
        }
        catch (OperationCanceledException) when (notStarted)
        {
            return HostExitCode.Failed;
        }
        using var _ = login;
        var waits = new RunWaits(new Project.FlowScriptWaits(), login);
        RunCapture shown = new();
        if (!Scene(() => shown = mode.Start(engine, backend, options)))
            return HostExitCode.Failed;
        waits.SceneReady = shown.Ready;
        if (options.OpenUrls && !options.Headless)
            SystemUrlOpener.Attach(engine);
        IHost host = options.Headless ? new HeadlessHost() : new DesktopHost();
        var exit = host.Run(engine, HostOptionsOf(options, waits, shown) with { Shutdown = shutdown });
        // The recording ends with the run's last frame, not with the frames the shut-down takes.
        capture?.Dispose();
        return exit;
    }

    private static HostOptions HostOptionsOf(AppOptions options, RunWaits waits, RunCapture shown) => new()
    {
        Frames = options.Frames,
        InputScriptPath = options.InputScript ?? shown.InputScript,
        ScreenshotPath = options.Screenshot,
        PhysicsDebug = options.PhysicsDebug,
        CaptureCheckMinimum = CaptureCheckMinimum,
        ScriptWaits = waits,
        CaptureAtScriptLine = options.ScreenshotLine,
        CaptureWhen = shown.Due,
        CaptureCheck = shown.Check,
    };

    /// <summary>Runs a step of the mode; false (reported) when it could not build what the run shows.</summary>
    private static bool Scene(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (SceneStartException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return false;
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
