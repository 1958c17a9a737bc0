using System.Collections;
using Game.Match;
using Project.Services;
using Runtime.Content;
using Runtime.Scenes;
using Tarvik.EventBus;
using UI.Windows;
using Veltrane;
using Veltrane.States;

namespace Project;

/// <summary>
/// The match: its loading runs the into-match steps in the order the match relies on (the cascade and its
/// contexts holder, the levels with the first one placed, "GameplayControllers" with one ball per player, the aim
/// view, the ball camera and the pause trigger, the ball-collision state, the pool, "initializeGameplay"); entering
/// it queues the opening commands. A <see cref="LoadMenuRequestEvent"/> leads back to the menu: a started standard
/// match left before its end is forfeited, the match's resources are cleared, the kept start request is consumed.
/// </summary>
[RegisteredType]
public sealed class GameplayState : State
{
    private GameSystemsCascadeController? cascade;
    private StartGameRequestEvent? request;
    private IEventBus? bus;
    private bool leaving;
    private string arenaMusic = "";

    /// <summary>The running match's cascade, null outside a match.</summary>
    public GameSystemsCascadeController? Cascade => cascade;

    protected override IEnumerator ProcessLoad()
    {
        leaving = false;
        // The menu character is kept across loads: it waits hidden until the menu comes back.
        Startup.MenuCharacterLoading.SetActive(false);
        Podium.MenuComponentesView.ShowCurrent(false);
        var container = ProjectDIContainer.Instance ?? throw new InvalidOperationException("The match needs the project container: the start-up state makes it.");
        bus = ProjectEventBus.Instance ?? throw new InvalidOperationException("The match needs the project bus: the start-up state makes it.");
        // The match's loading starts: the application is in the game until the menu is back.
        if (container.GetReference<ProjectSessionData>() is { } session)
            session.IsGameState = true;
        if (Core.GetService<InternetCheckerService>() is { } checker)
            checker.IsBlockingOverlayAllowed = false;
        Core.GetService<UiExtensionService>()?.HideAllHuds(true);
        if (Core.UI?.GetWindow<MainWindow>() is { IsHidden: false } menu)
            menu.HideWithoutTransition();
        request = (bus as EventBus)?.GetCollector().GetFirstEventWithType<StartGameRequestEvent>();
        if (request is null)
            Runtime.Engine.Current.Log.Error("[GameplayState] No StartGameRequestEvent is kept in the project bus's collector: the match has nobody to play.");
        var arena = Core.GetService<ArenasManagementService>()?.GetArenaData(request?.ArenaId);
        if (container.GetReference<LoadedArenaDataHolder>() is { } holder && arena is not null)
            holder.ArenaData = arena;
        arenaMusic = arena?.arenaMusic ?? "";
        if (arena is { IsArenaFromBundle: true })
            Core.GetService<Game.Services.AddressablesServiceCustom>()?.LoadPackSounds(arena.SceneName);
        if (Core.GetService<UserSaveDataService>()?.IsLastGameSkillshot is { } skillshot)
            skillshot.Value = request?.gameMode == GameModesService.SkillshotMode;

        // The scene is loaded: its camera becomes the main camera the match aims and follows with.
        FlowCamera.Ensure();
        MenuBackground.LeaveForMatch(container.GetReference<LoadedArenaDataHolder>());
        Ads.Signage.ArenaSignage.Attach(container.GetReference<LoadedArenaDataHolder>());
        cascade = MatchLifecycle.CreateCascade(container);
        yield return null;
        MatchLifecycle.RegisterLevels(container, cascade, request is null ? [] : MatchRequests.Levels(request), container.GetReference<ProjectSessionData>()?.NextMatchSeed() ?? 0);
        yield return null;
        var players = request?.PlayersStartData.playersGameplayData ?? [];
        var controllers = MatchLifecycle.CreateControllers(container, cascade, players.Select(MatchBalls.Create).ToList());
        MatchLifecycle.CreatePlayerViews(container, cascade, controllers);
        Core.GetService<GameControlsService>()?.RefreshBallCollisionState();
        MatchLifecycle.CreatePool(container);
        yield return null;
        // "initializeGameplay": ready one frame after the cascade has initialised.
        MatchLifecycle.Initialize(cascade);
        yield return null;
    }

    protected override void OnEntered(IState? previousState)
    {
        if (cascade is null || bus is null || ProjectDIContainer.Instance is not { } container)
            return;
        bus.Register<LoadMenuRequestEvent>(OnLoadMenuRequested);
        Ads.Signage.ArenaSignage.Refresh(container.GetReference<LoadedArenaDataHolder>(), gameplay: true);
        MatchLifecycle.QueueOpening(bus, container, cascade);
        // The rest of the opening follows once the loading window has gone (at once when none is up).
        var rounds = request?.RoundsCount ?? 1;
        var match = cascade;
        if (Core.UI?.GetWindow<Veltrane.UI.ILoadingWindow>() is Veltrane.UI.UIElement { IsHidden: false } loading)
        {
            void OnLoadingHidden()
            {
                loading.Hidden -= OnLoadingHidden;
                if (!leaving && cascade == match && ProjectEventBus.Instance is { } current)
                    MatchLifecycle.QueueOpeningAfterLoading(current, container, match, rounds);
            }
            loading.Hidden += OnLoadingHidden;
        }
        else
        {
            MatchLifecycle.QueueOpeningAfterLoading(bus, container, cascade, rounds);
        }
        if (arenaMusic.Length > 0)
            Core.GetService<BackgroundMusicService>()?.Play(arenaMusic);
    }

    protected override void OnExit(IState? nextState)
    {
        bus?.Unregister<LoadMenuRequestEvent>(OnLoadMenuRequested);
        if (!leaving)
            ClearResources();
    }

    /// <summary>Back is ignored while the result window is up (it is left with Continue); otherwise the state's default.</summary>
    public override void ProcessBackRequest()
    {
        if (Core.UI?.GetWindow<GameResultWindow>() is { IsHidden: false })
            return;
        base.ProcessBackRequest();
    }

    private void OnLoadMenuRequested(LoadMenuRequestEvent e)
    {
        e.IsDestroyed = true;
        if (leaving)
            return;
        leaving = true;
        ClearResources();
        Core.States?.SwitchState(FlowStates.Menu);
    }

    /// <summary>
    /// The way back: the forfeit of a started standard match left before its end, then "clearingResources", and the
    /// kept start request consumed so the next match never reads it, and the handed-over load handles released.
    /// </summary>
    private void ClearResources()
    {
        if (ProjectDIContainer.Instance is not { } container || bus is null)
            return;
        if (cascade is not null)
        {
            var state = container.GetReference<GameplayStateData>(cascade);
            MatchForfeit.ForfeitIfRunning(state, container.GetReference<GameplayTutorialData>(cascade));
            if (arenaMusic.Length > 0)
                Core.GetService<BackgroundMusicService>()?.Stop(arenaMusic);
            MatchLifecycle.TearDown(container, bus);
        }
        if (Core.UI?.GetWindow<GameResultWindow>() is { IsHidden: false } results)
            results.HideWithoutTransition();
        if (request is not null)
            request.IsDestroyed = true;
        if (container.GetReference<ProjectSessionData>() is { } session)
            new Startup.ClearResourcesLoaderStep(bus, session, clearAssetHandles: true).PerformStep();
        cascade = null;
        request = null;
    }
}
