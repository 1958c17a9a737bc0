using Project.Services;
using Runtime.Scenes;
using Veltrane;

namespace Project;

/// <summary>
/// What the application flow's loading steps do for the game services until that flow exists: the project context
/// and cascade once the framework has started, and the end of the initial loading (the ball-collision setting's
/// first value, the first-launch flag, the save lock, the offline window's permission).
/// </summary>
public static class ProjectBootstrap
{
    public const string ContextName = "ProjectContext";
    public const string CascadeName = "ProjectSystemsCascade";

    /// <summary>
    /// The project container and bus with the session and loaded-arena records and the windows' visibility service, and the project cascade, all kept
    /// across scene loads; those already running are reused.
    /// </summary>
    public static ProjectDIContainer CreateProjectContext(Runtime.Engine engine)
    {
        var container = engine.FindObjectOfType<ProjectDIContainer>();
        if (container is not { IsAlive: true })
        {
            var context = new GameObject(ContextName);
            context.KeepAcrossLoads();
            container = context.AddComponent<ProjectDIContainer>();
            container.Initialize();
            var bus = context.AddComponent<ProjectEventBus>();
            bus.Initialize();
            // The project's loaders (into the match, back to the menu) report to the loading window too.
            bus.Register<Tarvik.Systems.Loader.LoaderProgressEvent>(UI.Windows.LoadingWindow.OnLoaderProgress);
        }
        if (container.GetReference<ProjectSessionData>() is null)
            container.Register(new ProjectSessionData());
        if (container.GetReference<ProjectSessionData>() is { CoreInitTime: < 0f } session)
            session.CoreInitTime = engine.Time.RealtimeSinceStartup;
        if (container.GetReference<LoadedArenaDataHolder>() is null)
            container.Register(new LoadedArenaDataHolder());
        // The main camera stops drawing under full-screen windows through this service.
        if (container.GetReference<Tarvik.UI.WindowsVisibilityService>() is not { } visibility)
            container.Register(visibility = new Tarvik.UI.WindowsVisibilityService());
        visibility.Initialize();
        if (ProjectSystemsCascadeController.Instance is not { IsAlive: true } && engine.FindObjectOfType<ProjectSystemsCascadeController>() is null)
        {
            var cascade = new GameObject(CascadeName).AddComponent<ProjectSystemsCascadeController>();
            cascade.IsDestroyableOnLoad = false;
        }
        return container;
    }

    /// <summary>Whether the services that keep stored values have their data (or none of them runs).</summary>
    public static bool IsDataReady() =>
        Core.GetService<UserSaveDataService>() is not { IsDataLoaded: false } && Core.GetService<GameControlsService>() is not { IsDataLoaded: false };

    /// <summary>
    /// The end of the initial loading: gives the ball-collision setting its first value once, reports the first
    /// launch (with the vendor's first user card) and clears its flag, reports the session, saves when stored values
    /// changed, unlocks saving and allows the offline window.
    /// </summary>
    public static void EndInitialLoading()
    {
        var changed = Core.GetService<GameControlsService>()?.ApplyInitialBallsCollisions() ?? false;
        var analytics = Core.GetService<Project.Analytics.AnalyticsEventsWrapper>();
        var devToDev = Core.GetService<Project.Analytics.DevToDevAnalyticsService>();
        if (Core.GetService<UserSaveDataService>() is { } saves)
        {
            if (saves.FirstLaunch is { Value: true } firstLaunch)
            {
                analytics?.FirstLaunch();
                devToDev?.InitializeUserPropertiesWithDefaultValues();
                firstLaunch.Value = false;
                changed = true;
            }
            saves.IsInitialLoadingDone = true;
        }
        ReportSession(analytics, devToDev);
        if (Core.GetService<SaveDataService>() is { } save)
        {
            if (changed)
                save.TrySaveData(false);
            save.Unlock();
        }
        if (Core.GetService<InternetCheckerService>() is { } checker)
            checker.IsBlockingOverlayAllowed = true;
    }

    /// <summary>
    /// "custom_session" (whole days since the player was created, the start-up's and the login's times), and the
    /// vendor's A/B test and platform properties, at every start.
    /// </summary>
    private static void ReportSession(Project.Analytics.AnalyticsEventsWrapper? analytics, Project.Analytics.DevToDevAnalyticsService? devToDev)
    {
        var session = ProjectDIContainer.Instance?.GetReference<ProjectSessionData>();
        var now = Tarvik.Backend.LiveOpsDates.Now();
        var created = Core.GetService<UserSaveDataService>()?.PlayerCreationDate?.Value ?? now;
        var retentionDay = Math.Max(0, (int)Math.Floor((now - created).TotalDays));
        analytics?.CustomSession(retentionDay, Math.Max(0f, session?.CoreInitTime ?? 0f), Math.Max(0f, session?.PlayfabLoginTime ?? 0f));
        if (devToDev is null)
            return;
        var test = Core.GetService<Tarvik.Backend.ABTests.IABTestsService>()?.GetParticipatedTests().FirstOrDefault(t => !string.IsNullOrEmpty(t.assignedVariant));
        devToDev.UpdateUserProperty(Project.Analytics.DevToDevAnalyticsService.abTestNameUserDataKey, test?.name ?? "-");
        devToDev.UpdateUserProperty(Project.Analytics.DevToDevAnalyticsService.abTestGroupUserDataKey, test?.assignedVariant ?? "-");
        devToDev.UpdateUserProperty(Project.Analytics.DevToDevAnalyticsService.platformUserDataKey, Project.Analytics.DevToDevAnalyticsService.DesktopPlatform);
    }
}
