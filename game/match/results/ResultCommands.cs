using Project;
using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using UI.Windows;

namespace Game.Match;

/// <summary>Freezes the final results (the penalty for balls left out first); ready at once.</summary>
public sealed class GamePreparePlayersResultsCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private LoadedArenaDataHolder? arenaDataHolder = null; // filled by the container (global)

    public override void PerformCommand()
    {
        if (stateData is not null)
            MatchResults.Prepare(stateData, arenaDataHolder);
        isReady = true;
    }
}

/// <summary>Starts loading the three best players onto the podium without holding the queue; the podium counts as loaded when that ends, well or not.</summary>
public sealed class GamePreparePodiumCharactersCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private LoadedArenaDataHolder? arenaDataHolder = null; // filled by the container (global)

    public override void PerformCommand()
    {
        isReady = true;
        if (stateData is not { } state)
            return;
        // Content without characters (a test's own folder) has no podium, and a match of fewer than three players
        // (the tutorial, a match alone) none to fill: the results follow at once.
        if (state.playerScoreResultDatas.Count < 3 || !Runtime.Engine.Current.Resources.Exists(PodiumResultCharactersView.ResourcePath, typeof(Runtime.Content.Template)))
        {
            state.podiumCharactersLoaded = true;
            return;
        }
        _ = Prepare(state, PodiumViews.GetOrCreate(), arenaDataHolder);
    }

    private static async Task Prepare(GameplayStateData state, PodiumResultCharactersView? view, LoadedArenaDataHolder? arena)
    {
        try
        {
            if (view is null)
                throw new InvalidOperationException($"the podium view \"{PodiumResultCharactersView.ResourcePath}\" could not be made");
            var players = state.playerScoreResultDatas.Take(3).Select(r => state.GetPlayerData(r.playerID)).OfType<GameplayPlayerData>().ToList();
            await view.SetPodium(players);
            if (arena?.ArenaData is { } data)
                view.SetPodiumPosition(data.PodiumCharactersViewPosition, data.PodiumCharactersViewRotation);
            view.PositionCharacterControllersOnPodium();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Runtime.Engine.Current.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[GameShowPodiumCharactersCommand] Error preparing podium view: {0}", e));
            Veltrane.Core.GetService<Project.Analytics.AnalyticsEventsWrapper>()?.PodiumCharactersLoadFailed("Failed: " + e);
        }
        finally
        {
            state.podiumCharactersLoaded = true;
        }
    }
}

/// <summary>
/// Holds the queue until the podium has loaded, then shows it: the match HUD hidden (when loaded), the podium on
/// with three different happy reactions, the ball camera off and the main camera on the podium's "ResultWindow" framing.
/// </summary>
public sealed class GameShowPodiumCharactersCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private LoadedArenaDataHolder? arenaDataHolder = null; // filled by the container (global)

    [DIInject]
    private GolfBallCameraController? golfBallCameraController = null; // filled by the container; only with the player's views

    public override void PerformCommand() => TryShow();

    public override bool IsReady()
    {
        if (!isReady)
            TryShow();
        return isReady;
    }

    private void TryShow()
    {
        if (stateData is not { podiumCharactersLoaded: true })
            return;
        MatchPresentation.GetLoadedWindow<GameplayWindow>()?.Hide();
        if (PodiumViews.Current is { } view)
        {
            view.EnableView(true);
            view.PlayPodiumAnimations();
        }
        if (golfBallCameraController is { IsAlive: true } ballCamera)
            ballCamera.SetActive(false);
        PlaceCamera();
        isReady = true;
    }

    private void PlaceCamera()
    {
        var config = Veltrane.Core.GetService<GameplayConfigsProviderService>()?.cameraConfig;
        if (MainCameraController.Instance is { IsAlive: true } camera && arenaDataHolder?.ArenaData is { } arena && config is not null)
            PlacePodiumCamera(camera, config, arena);
    }

    /// <summary>The camera configuration's framing of the podium, under the result screen's menu key (not the window's).</summary>
    public const string PodiumFramingKey = Utils.DefinedStrings.resultWindowKey;

    /// <summary>Puts the camera on the podium's "ResultWindow" framing at once; without that entry the camera stays, with an error naming it.</summary>
    public static bool PlacePodiumCamera(MainCameraController camera, CameraConfig config, ArenaData arena)
    {
        if (config.GetTransitionCameraConfigurationData(PodiumFramingKey, arena.PodiumCharactersViewPosition, arena.PodiumCharactersViewRotation) is not { } framing)
        {
            // Without its framing the podium is shown from wherever the camera is; the match goes on.
            Runtime.Engine.Current.Log.Error($"[GameShowPodiumCharactersCommand] The camera configuration has no \"{PodiumFramingKey}\" entry: the camera stays where it is.");
            return false;
        }
        camera.KillCameraSequence();
        camera.SetPosition(framing.Position);
        camera.SetRotation(framing.Rotation);
        camera.SetFOV(framing.FoV);
        PodiumViews.Current?.SetNamesCamera(camera.Camera);
        return true;
    }
}

/// <summary>The one podium view of the run: made on first need from its resource, hidden, kept across scene loads.</summary>
public static class PodiumViews
{
    private static PodiumResultCharactersView? view;

    public static PodiumResultCharactersView? Current => view is { IsAlive: true } live && live.Engine == Runtime.Engine.Current ? live : null;

    public static PodiumResultCharactersView? GetOrCreate()
    {
        if (Current is { } live)
            return live;
        var engine = Runtime.Engine.Current;
        var template = engine.Resources.Load<Runtime.Content.Template>(PodiumResultCharactersView.ResourcePath);
        if (template?.Instantiate().GetComponent<PodiumResultCharactersView>() is not { } made)
        {
            engine.Log.Error($"[PodiumViews] \"{PodiumResultCharactersView.ResourcePath}\" is missing or has no {nameof(PodiumResultCharactersView)}.");
            return null;
        }
        made.GameObject.KeepAcrossLoads();
        made.Initialize();
        made.EnableView(false);
        return view = made;
    }

    /// <summary>The way back to the menu: the podium's characters and components go, the view hides.</summary>
    public static void Clear()
    {
        if (Current is not { } live)
            return;
        live.ClearComponents();
        live.EnableView(false);
    }
}

/// <summary>What the match asks of the result window, which comes with the match's screens.</summary>
public interface IResultWindow
{
    void EnableContinueButton(bool enabled);
}

/// <summary>
/// Opens the result window (through <see cref="GameShowResultWindowEvent"/>) and holds the queue until the backend
/// has answered the match report, so nothing after it runs before the match is accepted (or refused).
/// </summary>
public sealed class GameShowResultWindowCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    public const string ResultWindowKey = "GameResultWindow";

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    private IResultWindow? resultWindow;

    private bool Answered => stateData is { matchResultReported: true } or { matchReportRefused: true };

    public override void PerformCommand()
    {
        resultWindow = GameWindows.Get<IResultWindow>(ResultWindowKey);
        isReady = Answered;
        resultWindow?.EnableContinueButton(isReady);
        eventBus.Fire(new GameShowResultWindowEvent());
    }

    public override bool IsReady()
    {
        if (!isReady && Answered)
        {
            resultWindow?.EnableContinueButton(true);
            isReady = true;
        }
        return isReady;
    }
}
