using System.Numerics;
using Game.Match;
using Halvessa;
using Project;
using Runtime;
using Runtime.Input;
using Tarvik.Backend.Trophies;
using UI.Windows;
using Veltrane;
using Veltrane.States;

namespace EndToEnd.Tests;

/// <summary>
/// The game in this process as <c>dotnet run --project app</c> starts it, headless, with its embedded server, on a
/// data folder of the test's: the same steps as the application's Main. Frames are 1/60 s of game time; waits are
/// bounded by real time, since the login and the match report go over the network.
/// </summary>
public sealed class FlowRig : IDisposable
{
    private readonly Backend backend;
    private readonly IDisposable login;

    /// <param name="debugServer">Start the embedded server with its debug routes (failing functions, held packs).</param>
    /// <param name="applicationVersion">The installed version the game reports; the test host's when null.</param>
    /// <param name="manualClock">Run on the headless engine's manual clock: <see cref="Frames"/> move it by exactly their
    /// time, and neither they nor <see cref="Until"/> faster than real time, so the game's time-outs keep their meaning.</param>
    /// <param name="stepsBeforeLogin">Loader steps of the test's, run in the start-up just before the logins.</param>
    /// <param name="adsOutcome">How the ads end, as the "--ads" switch says.</param>
    /// <param name="tester">As the "--tester" switch: the tester console on, the server with its debug functions.</param>
    /// <param name="consent">What an undecided player answers the consent question with, as "--consent" says; null keeps the packed answer.</param>
    /// <param name="houseAds">False as "--house-ads off": no house-ad queue is asked for, so every ad is mediated.</param>
    /// <param name="debugFunctions">Whether the server answers its debug functions; by default when <paramref name="debugServer"/> or <paramref name="tester"/>.</param>
    /// <param name="serverClock">The embedded server's clock; the wall clock when null.</param>
    /// <param name="fastMatches">Whether the server takes a match report however soon it comes (false: the shipped least times).</param>
    /// <param name="remoteConfigHandler">The remote-configuration handler's type name, as "--remote-config-handler" sets it; null keeps the packed one.</param>
    /// <param name="adjustConfig">Changes to the loaded configuration before the services start.</param>
    /// <param name="beforeGame">Runs once the server answers and before the game starts (remote values set there reach the game's first fetch).</param>
    public FlowRig(string dataFolder, bool debugServer = false, string? applicationVersion = null, bool manualClock = false,
        Func<Tarvik.EventBus.IEventBus, IEnumerable<Tarvik.Systems.Loader.LoaderStep>>? stepsBeforeLogin = null, string adsOutcome = "finished", bool tester = false,
        string? consent = null, string? storeOutcome = null, bool houseAds = true, bool? debugFunctions = null, TimeProvider? serverClock = null,
        bool fastMatches = true, string? remoteConfigHandler = null, Action<Config>? adjustConfig = null, Action<FlowRig>? beforeGame = null)
    {
        Engine = new Engine(new EngineOptions
        {
            Headless = true,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            PersistentDataRoot = dataFolder,
            Clock = manualClock ? null : TimeProvider.System,
            ApplicationVersion = applicationVersion,
            // From this file's place, so a build whose outputs lie outside the repository still reads its content.
            ContentRoot = ContentFolder(),
        });
        Engine.Log.Logged += e =>
        {
            if (e.Type is Runtime.Logging.LogType.Error or Runtime.Logging.LogType.Exception)
                Errors.Add(e.Message);
            else if (e.Type is Runtime.Logging.LogType.Warning)
                Warnings.Add(e.Message);
        };
        Game.GameTypes.Register(Engine);
        Tarvik.CrossPromo.CrossPromoTypes.Register(Engine);
        Tarvik.Backend.BackendTypes.Register(Engine);
        ServiceAvailability.Apply(Engine);
        // The facade keeps the last configuration it loaded (a change an earlier run made to it included); this run reads its own.
        Core.Config = null;
        // Frames of 1/60 s run far faster than real time here: the server takes the matches they play.
        backend = Backend.Start(Engine, null, debugFunctions ?? (debugServer || tester), options =>
        {
            if (fastMatches)
                options.AdjustTitleData = global::Tests.Support.FastMatches.Allow;
            if (serverClock is not null)
                options.TimeProvider = serverClock;
        });
        beforeGame?.Invoke(this);
        GameStart.Attach(Engine, backend.Address, offline: false, playsGame: true);
        login = Framework.Start(Engine, backend.Address, adsOutcome: adsOutcome, storeOutcome: storeOutcome, consent: consent, stepsBeforeLogin: stepsBeforeLogin, tester: tester, houseAds: houseAds,
            remoteConfigHandler: remoteConfigHandler, adjustConfig: adjustConfig);
    }

    /// <summary>The repository's content folder, found from this source file.</summary>
    internal static string ContentFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));

    public Engine Engine { get; }

    public Uri ServerAddress => backend.Address;

    /// <summary>The errors and exceptions the log received.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>The warnings the log received.</summary>
    public List<string> Warnings { get; } = [];

    /// <summary>The analytics events sent since <see cref="ListenToAnalytics"/>, by name.</summary>
    public List<string> AnalyticsEvents { get; } = [];

    /// <summary>The parameters of each event in <see cref="AnalyticsEvents"/>.</summary>
    public List<IReadOnlyDictionary<string, object>> AnalyticsPayloads { get; } = [];

    public GameplayState? Match => (Core.States as StateService)?.CurrentState as GameplayState;

    public GameplayStateData? State => Match?.Cascade is { } cascade ? ProjectDIContainer.Instance?.GetReference<GameplayStateData>(cascade) : null;

    public int Trophies => Core.GetService<ITrophiesService>()?.TotalTrophies ?? -1;

    public void Until(Func<bool> condition, string what, double seconds = 60) =>
        Assert.True(Engine.ManualClock is null ? Engine.RunUntil(condition, TimeSpan.FromSeconds(seconds)) : PacedUntil(condition, TimeSpan.FromSeconds(seconds)),
            $"{what} did not happen within {seconds} s of real time.");

    /// <summary>
    /// Forces a refresh of the given data and runs frames until its reply has been handed out, then 30 more for what
    /// follows from it (the force flag clears when the request is sent, not when it is answered).
    /// </summary>
    public void ForceRefresh(params string[] flags)
    {
        var backend = Core.GetService<Tarvik.Backend.IBackendService>()!;
        var answered = false;
        void Answered(PropertyTree _) => answered = true;
        backend.IntervalDataReceived += Answered;
        try
        {
            backend.IntervalDataForcedFlags.AddRange(flags);
            backend.IntervalDataForceRequest = true;
            Until(() => answered, "the forced refresh's reply");
        }
        finally
        {
            backend.IntervalDataReceived -= Answered;
        }
        Frames(30);
    }

    // Each frame moves the manual clock by the real time since the last one, at most 1/60 s: work off the main
    // thread (the server, the network) keeps up, and no time-out falls due before it would in the game.
    private bool PacedUntil(Func<bool> condition, TimeSpan timeout)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var last = started;
        while (!condition())
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) >= timeout)
                return false;
            Thread.Sleep(1);
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            Engine.Frame((float)Math.Min(System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalSeconds, 1.0 / 60.0));
            last = now;
        }
        return true;
    }

    /// <summary>Runs frames of 1/60 s each. On the manual clock each frame also lasts at least its time in real
    /// time, so the clock never runs ahead of the work off the main thread (the server's answers, the internet
    /// probe) and no time-out falls due early on a busy machine.</summary>
    public void Frames(int count)
    {
        if (Engine.ManualClock is null)
        {
            Engine.RunFrames(count, 1f / 60f);
            return;
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 1; i <= count; i++)
        {
            Engine.RunFrames(1, 1f / 60f);
            var ahead = TimeSpan.FromSeconds(i / 60.0) - System.Diagnostics.Stopwatch.GetElapsedTime(started);
            if (ahead > TimeSpan.Zero)
                Thread.Sleep(ahead);
        }
    }

    /// <summary>Sets a Firebase remote value through the debug server's admin route (before the game's first fetch, so
    /// that fetch brings it).</summary>
    public void SetRemoteValue(string key, string value) => Task.Run(async () =>
    {
        using var http = new HttpClient();
        using var set = await System.Net.Http.Json.HttpClientJsonExtensions.PostAsJsonAsync(http, new Uri(ServerAddress, "Admin/Firebase/SetRemoteConfigValue"),
            new { Key = key, Value = value }, new System.Text.Json.JsonSerializerOptions());
        Assert.True(set.IsSuccessStatusCode, await set.Content.ReadAsStringAsync());
    }).GetAwaiter().GetResult();

    public void InState(string name) => Until(() => FlowScriptWaits.IsInState(name), $"the state '{name}'");

    /// <summary>Starts listening to analytics once the framework runs.</summary>
    public void ListenToAnalytics()
    {
        Until(() => Core.GetService<Project.Analytics.AnalyticsEventsWrapper>() is not null, "the analytics wrapper");
        Core.GetService<Project.Analytics.AnalyticsEventsWrapper>()!.EventSent += (name, payload) =>
        {
            AnalyticsEvents.Add(name);
            AnalyticsPayloads.Add(new Dictionary<string, object>(payload));
        };
    }

    /// <summary>Frames until the round <paramref name="index"/> runs and its ball can be aimed.</summary>
    public void UntilRoundReady(int index) =>
        Until(() => State is { gameState: GameState.ROUND_IN_PROGRESS } state && state.currentRoundIndex == index && InputData is { CanPutt: true, CanPreparePutt: true },
            $"round {index} ready to putt");

    public GameplayPlayerInputData? InputData => Match?.Cascade is { } cascade ? ProjectDIContainer.Instance?.GetReference<GameplayPlayerInputData>(cascade) : null;

    /// <summary>Presses on the local ball, pulls back <paramref name="pixels"/> straight down the screen and lets go, as the mouse would.</summary>
    public void PullBackAndRelease(float pixels)
    {
        var ball = InputData!.BallOnScreenPosition;
        var at = new Vector2(ball.X, ball.Y);
        Input(InputEvent.Move(at.X, at.Y));
        Input(InputEvent.Down(at.X, at.Y, 0));
        for (var step = 1; step <= 10; step++)
            Input(InputEvent.Move(at.X, at.Y - pixels * step / 10f));
        Input(InputEvent.Up(at.X, at.Y - pixels, 0));
        Frames(2);
    }

    /// <summary>A fresh profile's first tutorial: one stroke and the hole, then the menu.</summary>
    public void PlayTutorial()
    {
        InState(FlowStates.Match);
        UntilRoundReady(0);
        PullBackAndRelease(0.5f * 0.24f * 720f);
        Until(() => State!.GetPlayerRoundStrokes(0, 0) == 1, "the tutorial's first stroke");
        Hole();
        InState(FlowStates.Menu);
    }

    /// <summary>From the home page: Play, then every round of the standard match holed after one stroke; returns the match's state.</summary>
    public GameplayStateData PlayStandardMatch()
    {
        Until(() => FlowScriptWaits.IsWindowShown(nameof(MainWindow)), "the home page");
        Window<MainWindow>()!.OnPlayPressed();
        InState(FlowStates.Match);
        var state = State!;
        for (var round = 0; round < state.roundsCount; round++)
        {
            UntilRoundReady(round);
            PullBackAndRelease(100f);
            Until(() => state.GetPlayerRoundStrokes(0, round) == 1, $"round {round}'s stroke");
            Hole();
        }
        return state;
    }

    /// <summary>
    /// The home page after a loading: the camera exactly on the arena's framing, both bars up and the home button
    /// raised and enlarged once its 0.25 s have passed.
    /// </summary>
    public void HomePageFramed()
    {
        var arena = ProjectDIContainer.Instance!.GetReference<LoadedArenaDataHolder>()!.ArenaData!;
        var framing = Core.GetService<Project.Services.GameplayConfigsProviderService>()!.cameraConfig!.GetTransitionCameraConfigurationData("MainWindow", arena.CharacterMenuElementsPosition, arena.CharacterMenuElementsRotation)!;
        var camera = Project.Services.MainCameraController.Instance!.Transform;
        Assert.Equal(framing.Position, camera.Position);
        Frames(16);
        Assert.True(Window<MenuTopHud>() is { IsVisible: true } && Window<MenuBottomHud>() is { IsVisible: true }, "the bars are not up over the home page");
        var home = Window<MenuBottomHud>()!.View!.mainButton!;
        Assert.True(home.IsSelected);
        Assert.Equal((45f, 1.2f), (MathF.Round(home.iconImageRectTransform!.LocalPosition.Y, 2), MathF.Round(home.iconImageRectTransform.LocalScale.X, 2)));
    }

    public void Hole(int playerID = 0) => ProjectEventBus.Instance!.Fire(new GameHitHoleEvent { playerID = playerID });

    public T? Window<T>() where T : class => Core.UI?.GetWindow<T>();

    /// <summary>Frames until no window shows or hides and both bars take input. Until then (the loading window still
    /// fading out over the menu after a match) a press reaches no button, as for a player.</summary>
    public void UntilMenuTakesInput() =>
        Until(() => (Core.UI?.GetWindows<Veltrane.UI.IWindow>() ?? []).All(w => !w.IsInTransition)
            && Window<MenuBottomHud>() is { IsVisible: true, IsEnabled: true } && Window<MenuTopHud>() is { IsVisible: true, IsEnabled: true }, "the menu taking input");

    /// <summary>
    /// Until no window and no history step is changing: the game's buttons take no press meanwhile, and a window's
    /// show can wait on work off the main thread, so a loaded machine stretches it over more frames.
    /// </summary>
    public void UntilUiSettles() =>
        Until(() => Core.UI is not Veltrane.UI.UIService { IsHistoryInTransition: true } && (Core.UI?.GetWindows<Veltrane.UI.IWindow>() ?? []).All(w => !w.IsInTransition),
            "the windows to settle");

    /// <summary>The windows shown or changing now, each with its state, for a wait's message.</summary>
    public static string WindowsNow() =>
        string.Join(", ", (Core.UI?.GetWindows<Veltrane.UI.IWindow>() ?? []).OfType<Veltrane.UI.Window>().Where(w => w.IsVisible || w.IsInTransition)
            .Select(w => $"{w.Key}{(w.IsEnabled ? "" : " disabled")}{(w.IsShowing ? " showing" : "")}{(w.IsHiding ? " hiding" : "")}"));

    /// <summary>What a press at the middle of <paramref name="rect"/> would hit, topmost first, for a wait's message.</summary>
    public static string HitsAt(Runtime.Scenes.RectTransform rect)
    {
        var screen = Runtime.UI.UIGeometry.ScreenRect(rect);
        var point = new Vector2(screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f);
        var hits = Runtime.UI.EventSystem.Current?.RaycastAll(point) ?? [];
        return $"at {point}: " + string.Join(" > ", hits.Take(6).Select(h => h.GameObject?.Name));
    }

    public void Dispose()
    {
        try
        {
            Framework.Stop(Engine);
        }
        finally
        {
            login.Dispose();
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Engine.Dispose();
        }
    }

    private void Input(InputEvent e)
    {
        Engine.Input.Inject(e);
        Frames(1);
    }
}
