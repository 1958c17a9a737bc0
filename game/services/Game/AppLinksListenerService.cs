/*
 * Turns the "openPage" value of an app link into a window, either at once or later through a flag
 * on the user save data. Initialize subscribes to the link event and replays a link that is
 * already present as a launch; both paths meet in ProcessAppLink. A launch, or a moment when the
 * window cannot be shown, only sets the flag; otherwise the window opens after a short delay.
 */
using Runtime.Content;
using Veltrane;
using Veltrane.AppLinks;

namespace Project.Services;

/// <summary>Opens the events page or the battle-pass window when the game is opened through a link ("openPage" "events" or "bp").</summary>
[RegisteredType]
[RequiredServices(typeof(IAppLinksService), typeof(UserSaveDataService), typeof(MenuPagesService))]
public class AppLinksListenerService : ICoreService
{
    public const string OpenPageKey = "openPage";
    public const float OpenDelay = 0.01f;

    private UserSaveDataService? userSaveDataService;
    private IAppLinksService? appLinksService;
    private MenuPagesService? menuPagesService;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        userSaveDataService = Core.GetService<UserSaveDataService>();
        appLinksService = Core.GetService<IAppLinksService>();
        menuPagesService = Core.GetService<MenuPagesService>();
        if (appLinksService is null)
            return;
        appLinksService.AppOpenedWithAppLink += OnAppOpenedWithAppLink;
        // Runs after the service fields are filled, because a launch link is stored on
        // userSaveDataService straight away.
        if (appLinksService.AppLink is { } startedBy)
            OnAppOpenedWithAppLink(startedBy, AppOpenTrigger.Launch);
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        if (appLinksService is not null)
            appLinksService.AppOpenedWithAppLink -= OnAppOpenedWithAppLink;
    }

    public void OnAppOpenedWithAppLink(IAppLink appLink, AppOpenTrigger appOpenTrigger) =>
        ProcessAppLink(appLink?.ParsedQuery?.GetProperty(OpenPageKey)?.Value, appOpenTrigger);

    public void ProcessAppLink(string? page, AppOpenTrigger appOpenTrigger)
    {
        // Matching is exact and case-sensitive; null, as from a link without the key, and unknown
        // pages match no case and do nothing.
        switch (page)
        {
            case "events":
                if (appOpenTrigger == AppOpenTrigger.Launch || !CanShowWindowSpecialEventsImmediately())
                {
                    if (userSaveDataService is not null)
                        userSaveDataService.ForceShowEventsWindow = true;
                    return;
                }
                menuPagesService?.HideAllWindows();
                // The page is set in a later callback, after the windows were hidden above;
                // without a host nothing is scheduled.
                Core.Host?.InvokeAfter(() => menuPagesService?.SetPage(PopupWindowKeys.EventsWindow), OpenDelay);
                return;
            case "bp":
                if (appOpenTrigger == AppOpenTrigger.Launch || !CanShowWindowBattlePassImmediately())
                {
                    if (userSaveDataService is not null)
                        userSaveDataService.ForceShowBattlePassWindow = true;
                    return;
                }
                Core.Host?.InvokeAfter(() => GameWindows.Get<IBattlePassWindow>(PopupWindowKeys.BattlePassWindow)?.Show(openInfoWindow: false), OpenDelay);
                return;
        }
    }

    public bool CanShowWindowSpecialEventsImmediately() => CanOpenNow() && userSaveDataService!.CanShowSpecialEvents();

    public bool CanShowWindowBattlePassImmediately() => CanOpenNow() && userSaveDataService!.CanShowBattlePassButton(0);

    /// <summary>
    /// True needs a container, finished initial loading and no running game state; absent session
    /// data counts as not in a game. The loading test also proves userSaveDataService non-null,
    /// which the callers' "!" relies on, so it must stay ahead of their second condition.
    /// </summary>
    private bool CanOpenNow() =>
        ProjectDIContainer.Instance is { } container && userSaveDataService is { IsInitialLoadingDone: true }
        && container.GetReference<ProjectSessionData>() is not { IsGameState: true };
}
