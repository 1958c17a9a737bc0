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
    /// The end of the initial loading: gives the ball-collision setting its first value once, clears the first-launch
    /// flag, saves when either changed stored values, unlocks saving and allows the offline window.
    /// </summary>
    public static void EndInitialLoading()
    {
        var changed = Core.GetService<GameControlsService>()?.ApplyInitialBallsCollisions() ?? false;
        if (Core.GetService<UserSaveDataService>() is { } saves)
        {
            if (saves.FirstLaunch is { Value: true } firstLaunch)
            {
                firstLaunch.Value = false;
                changed = true;
            }
            saves.IsInitialLoadingDone = true;
        }
        if (Core.GetService<SaveDataService>() is { } save)
        {
            if (changed)
                save.TrySaveData(false);
            save.Unlock();
        }
        if (Core.GetService<InternetCheckerService>() is { } checker)
            checker.IsBlockingOverlayAllowed = true;
    }
}
