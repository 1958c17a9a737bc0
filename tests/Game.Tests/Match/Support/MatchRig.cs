using Game.Match;
using Game.Tests.Support;
using Project;
using Project.Analytics;
using Project.Services;
using Runtime.Physics;
using Runtime.Scenes;
using Tarvik.Addressables;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems.Commands;
using Veltrane;
using Veltrane.Localization;
using Veltrane.UI;

namespace Game.Tests.Match.Support;

using Core = Veltrane.Core;

/// <summary>
/// A headless game with the services a match reads, the project context and cascade, and a test arena of three
/// levels built on the test course; <see cref="Start"/> runs a match through the real creation, initialization and
/// opening operations with balls built in code. Frames are 1/60 s.
/// </summary>
public sealed class MatchRig : IDisposable
{
    public const string ArenaId = "TestArena";
    public static readonly string[] Levels = ["Level1", "Level2", "Level3"];

    /// <summary>The services every match rig starts, before a test's own.</summary>
    public static readonly Type[] CoreServices =
    [
        typeof(AddressablesService), typeof(ArenasManagementService), typeof(PlayFabPlayerProfileService), typeof(UserSaveDataService),
        typeof(SaveDataService), typeof(GameModesService), typeof(GameplayConfigsProviderService), typeof(GameControlsService), typeof(ReplayService),
        typeof(AnalyticsConfigsProviderService), typeof(DevToDevAnalyticsService), typeof(AnalyticsEventsWrapper),
    ];

    /// <summary>The window service and the localization service, for tests that watch the match's windows and texts.</summary>
    public static readonly Type[] Presentation = [typeof(IUIService), typeof(ILocalizationService)];

    /// <summary>The backend facade over the real server and the services of a match's report and rewards.</summary>
    public static readonly Type[] Backend =
    [
        typeof(SignedOutGameServices), typeof(Veltrane.PlayFab.PlayFabClientHost), typeof(Tarvik.Backend.PlayFab.PlayFabBackendService),
        typeof(Tarvik.Backend.Trophies.PlayFab.PlayFabTrophiesService), typeof(Tarvik.Backend.Progression.PlayFab.PlayFabProgressionService),
        typeof(Tarvik.Backend.BattlePass.PlayFab.PlayFabBattlePassService), typeof(Tarvik.Backend.Matchmaking.PlayFab.PlayFabMatchmakingService),
    ];

    /// <summary>The nodes the backend services read, for a server at <paramref name="address"/>.</summary>
    public static string BackendNodes(Uri address) => $$"""
        "PlayFabSettings": { "titleId": "HALV", "serverAddress": "{{address}}", "requestTimeoutSeconds": 20 },
        "BackendClientConfig": { "serverVersion": 1, "allowCompression": true },
        "PlayFabBattlePassConfig": { "battlePassConfig": { "maxTokens": 30, "tokensRegenerationValue": 1, "tokenRegenerationTime": 1200, "matchesForTokenUsage": 3, "forceSeason": -1 } }
        """;

    private readonly List<CommandExecutedEvent> executed = new();

    public MatchRig(Type[] services, string nodes = "", string? gameModes = null, TimeProvider? clock = null, bool firstTutorialFinished = true,
        int seed = 0, string? arenas = null, Action<string>? content = null, Action<Runtime.Engine>? beforeStart = null, string? localization = null)
    {
        Game = new GameRig(string.Join(", ", new[] { localization ?? Localization, gameModes ?? GameModes(), arenas ?? Arenas, nodes }.Where(n => n.Length > 0)),
            [.. CoreServices, .. services],
            copy: ["Resources/GameSystemsCascade.json", "Resources/Levels", "Resources/Configs", "Resources/Balls", "Resources/Prefabs", "Resources/Windows/AnnouncerWindow.json",
                "Resources/Windows/BlackWindow.json", "Resources/Windows/GameplayWindow.json", "Resources/Windows/GameResultWindow.json", "Resources/UI/Results", "Resources/UI/Chests", "Resources/UI/Hud", "Resources/Game", "Resources/Fonts", "Resources/Course",
                "Resources/UI/PredefinedWindows", "Resources/Localization", "Resources/Windows/GameDrawOpponentsWindow.json",
                "Resources/Windows/CustomMessageDialogWindow.json", "Resources/UI/Sprites", "Resources/UI/Avatars", "Resources/UI/Art", "Resources/UI/Components", "Resources/UI/Icons", "Resources/SpritesProvider", "Resources/SpritesProvider.json", "Resources/DevToDevSDK.json"],
            clock: clock, seed: seed, content: content, beforeStart: beforeStart);
        try
        {
            Core.GetService<UserSaveDataService>()!.FirstTutorialFinished!.Value = firstTutorialFinished;
            Container = ProjectBootstrap.CreateProjectContext(Game.Engine);
            Bus = ProjectEventBus.Instance!;
            Container.GetReference<LoadedArenaDataHolder>()!.ArenaData = Core.GetService<ArenasManagementService>()!.GetArenaData(ArenaId);
            Bus.Register<CommandExecutedEvent>(e => executed.Add(e));
            Frames(1);
        }
        catch
        {
            Game.Dispose();
            throw;
        }
    }

    public GameRig Game { get; }

    public IDIContainer Container { get; }

    public IEventBus Bus { get; }

    public LogCapture Log => Game.Log;

    /// <summary>The errors logged, less trusted time's (the rig has no time server).</summary>
    public List<string> Errors => Game.Log.Errors.Where(e => !e.StartsWith("[ServerDateTime]", StringComparison.Ordinal)).ToList();

    public Runtime.Engine Engine => Game.Engine;

    public GameSystemsCascadeController? Cascade { get; private set; }

    public GameplayStateData State => Container.GetReference<GameplayStateData>(Cascade)!;

    public GameplayArenaLevelsData LevelsData => Container.GetReference<GameplayArenaLevelsData>(Cascade)!;

    public GolfBallsController Balls => Container.GetReference<GolfBallsController>(Cascade)!;

    /// <summary>The commands finished so far, by type name, in order.</summary>
    public List<string> ExecutedCommands => executed.Select(e => e.Command!.GetType().Name).ToList();

    public List<AbstractCommand> ExecutedCommandObjects => executed.Select(e => e.Command!).ToList();

    public void ClearExecuted() => executed.Clear();

    public void Frames(int count) => Game.Engine.RunFrames(count, 1f / 60f);

    /// <summary>Frames of 1/60 s until the condition holds, at most <paramref name="seconds"/> of match time.</summary>
    public void Until(Func<bool> condition, string what, float seconds = 30f)
    {
        for (var frame = 0; !condition(); frame++)
        {
            Assert.True(frame < seconds * 60, $"{what} did not happen within {seconds} s of frames.");
            Frames(1);
        }
    }

    /// <summary>Frames until the condition holds, bounded by 30 s of real time (work off the main thread, a server).</summary>
    public void UntilReal(Func<bool> condition, string what) => Game.Until(condition, what);

    /// <summary>
    /// Fires the start request and runs the into-match operations: the cascade, the levels, balls built in code in
    /// start order, the pool, the initialization and the opening commands. The other players are bots that play
    /// only with <paramref name="bots"/>; otherwise they stay idle for the test to move.
    /// </summary>
    public void Start(int players = 3, int rounds = 3, string mode = GameModesService.StandardMode, string[]? levels = null, Action<GameplayPlayerData>? player = null,
        Func<int, GolfBallController>? ball = null, bool playerViews = false, bool bots = false)
    {
        var request = new StartGameRequestEvent { PlayersCount = players, RoundsCount = rounds, ArenaId = ArenaId, gameMode = mode, MatchId = OpenMatch(mode) };
        for (var i = 0; i < players; i++)
        {
            var data = new GameplayPlayerData { playerID = i, playerName = i == 0 ? "Me" : "Bot " + i, isAI = bots && i > 0 };
            player?.Invoke(data);
            request.PlayersStartData.playersGameplayData.Add(data);
        }
        Bus.Fire(request);
        Cascade = MatchLifecycle.CreateCascade(Container);
        MatchLifecycle.RegisterLevels(Container, Cascade, levels ?? Levels.Take(rounds));
        var controllers = MatchLifecycle.CreateControllers(Container, Cascade, Enumerable.Range(0, players).Select(ball ?? BuildBall));
        if (playerViews)
            MatchLifecycle.CreatePlayerViews(Container, Cascade, controllers);
        MatchLifecycle.CreatePool(Container);
        MatchLifecycle.Initialize(Cascade);
        MatchLifecycle.QueueOpening(Bus, Container, Cascade);
        MatchLifecycle.QueueOpeningAfterLoading(Bus, Container, Cascade, rounds);
    }

    /// <summary>
    /// A standard match is opened by the search first, as Play does, so its report is one the backend counts; empty
    /// when no matchmaking service runs or the search fails (not logged in, say).
    /// </summary>
    public string OpenMatch(string mode = GameModesService.StandardMode)
    {
        if (mode != GameModesService.StandardMode || Core.GetService<Tarvik.Backend.Matchmaking.IMatchmakingService>() is not { } matchmaking)
            return "";
        (bool Success, object? Reply)? answer = null;
        matchmaking.FindMatch((success, reply) => answer = (success, reply), new Dictionary<string, string> { ["gameMode"] = "Standard" });
        UntilReal(() => answer is not null, "the search's answer");
        return answer!.Value.Reply is Tarvik.Backend.Matchmaking.FoundMatch found ? found.matchId : "";
    }

    /// <summary>Frames until the round <paramref name="index"/> runs.</summary>
    public void UntilRound(int index) => Until(() => State.currentRoundIndex == index && State.gameState == GameState.ROUND_IN_PROGRESS, $"round {index}'s start");

    public void Shot(int playerID, float power = 0.5f) =>
        Bus.Fire(new GameHitBallEvent { playerID = playerID, worldDirection = new System.Numerics.Vector3(0f, 0f, 1f), power = power });

    public void Hole(int playerID) => Bus.Fire(new GameHitHoleEvent { playerID = playerID });

    /// <summary>Frames until the round timer is at or below <paramref name="seconds"/>.</summary>
    public void UntilTimer(float seconds) => Until(() => State.roundTimer <= seconds, $"the clock at {seconds} s", 70f);

    /// <summary>A ball from the game's ball template.</summary>
    public GolfBallController TemplateBall(int index)
    {
        var ball = Engine.Resources.Load<Runtime.Content.Template>("Balls/GolfBall")!.Instantiate();
        ball.Name = "Ball " + index;
        return ball.GetComponent<GolfBallController>()!;
    }

    public static GolfBallController BuildBall(int index)
    {
        var ball = new GameObject("Ball " + index) { Layer = 3 };
        var collider = ball.AddComponent<SphereCollider>();
        collider.Radius = 0.05f;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        var mover = ball.AddComponent<GolfBallMoveController>();
        mover.rb = body;
        mover.ballCollider = collider;
        var controller = ball.AddComponent<GolfBallController>();
        controller.ballMoveController = mover;
        return controller;
    }

    /// <summary>Logs in on the server with the device id, then runs the application start, as the login at start-up does.</summary>
    public void LogIn(string deviceId)
    {
        var client = Core.GetService<Veltrane.PlayFab.PlayFabClientHost>()!.Client!;
        Vendors.PlayFab.LoginResult? reply = null;
        Vendors.PlayFab.PlayFabError? error = null;
        client.LoginWithAndroidDeviceID(new Vendors.PlayFab.LoginWithAndroidDeviceIDRequest
        {
            AndroidDeviceId = deviceId,
            CreateAccount = true,
            InfoRequestParameters = new Vendors.PlayFab.GetPlayerCombinedInfoRequestParams { GetUserAccountInfo = true, GetTitleData = true },
        }, r => reply = r, e => error = e);
        UntilReal(() => reply != null || error != null, "the device login");
        Assert.True(error == null, error?.GenerateErrorReport());
        var completion = Core.GetService<Tarvik.Backend.PlayFab.PlayFabBackendService>()!.CompleteLoginAsync(
            new Veltrane.PlayFab.LoginResult { IsSuccessful = true, PlayFabLoginResult = reply }, null);
        UntilReal(() => completion.IsCompleted, "the application start");
        Assert.True(completion.Result.Result.IsSuccessful, "The application start failed: " + string.Join("\n", Errors));
    }

    public void Dispose() => Game.Dispose();

    public static string GameModes(string standardStake = """{ "roundTime": 60, "shortRoundTime": 15, "availableArenas": [ { "ArenaId": "TestArena" } ] }""") => $$"""
        "GameModesConfig": { "modes": [
          { "Name": "StandardMode", "Stakes": [ {{standardStake}} ] },
          { "Name": "Skillshot", "Stakes": [ { "availableArenas": [ { "ArenaId": "TestArena" } ] } ] },
          { "Name": "TutorialMode", "Stakes": [ { "availableArenas": [ { "ArenaId": "TestArena" } ] } ] } ] }
        """;

    /// <summary>The test arena over the given level templates (each level named as its template), one after another.</summary>
    public static string ArenaOf(params string[] templates) => $$"""
        "ArenasConfig": { "ArenaLevelsPrefabsPath": "Levels/", "Arenas": [
            { "ArenaId": "TestArena", "SceneName": "TestArena", "BallNotInHolePoints": 10,
              "AvailableLevels": [ {{string.Join(", ", templates.Select(t => $"{{ \"levelName\": \"{t}\" }}"))}} ] } ],
          "ArenasLevels": [ {{string.Join(", ", templates.Select((t, i) => $"{{ \"Name\": \"{t}\", \"PrefabName\": \"{t}\", \"SpawnPosition\": {{ \"X\": {i * 100}, \"Y\": 0, \"Z\": 0 }} }}"))}} ] }
        """;

    private const string Arenas = """
        "ArenasConfig": { "ArenaLevelsPrefabsPath": "Levels/", "Arenas": [
            { "ArenaId": "TestArena", "SceneName": "TestArena", "BallNotInHolePoints": 10,
              "AvailableLevels": [ { "levelName": "Level1" }, { "levelName": "Level2" }, { "levelName": "Level3" } ] } ],
          "ArenasLevels": [
            { "Name": "Level1", "PrefabName": "TestCourse", "SpawnPosition": { "X": 0, "Y": 0, "Z": 0 } },
            { "Name": "Level2", "PrefabName": "TestCourse", "SpawnPosition": { "X": 100, "Y": 0, "Z": 0 } },
            { "Name": "Level3", "PrefabName": "TestCourse", "SpawnPosition": { "X": 200, "Y": 0, "Z": 0 } } ] }
        """;

    private const string Localization = """
        "localization": { "defaultLanguage": "English", "languages": [ { "name": "English", "isSupported": true, "cultureInfoName": "en-US" } ],
          "languageTranslationsCollection": { "english": { "ready": "Ready?", "start": "Go!", "roundFormat": "Round {0} of {1}",
            "timeOut": "Time's up!", "holeIn": "In the hole in {0}!", "youAreReady": "You are ready!", "arenaFormat": "Arena {0}" } } }
        """;
}
