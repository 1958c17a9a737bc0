using System.Collections;
using Project.Services;
using Tarvik.UI;
using UI.Windows;
using Veltrane;
using Veltrane.States;

namespace Project;

/// <summary>
/// The menu: the arena's scene behind the home page (fetched first when it is not on the device). Its loading
/// records the arena in the loaded-arena holder and makes the scene's camera the main camera controller's, which
/// carries the arena's lights while its menu props show; entering it leaves the game state, allows the offline window
/// again, shows both bars and <see cref="MainWindow"/> as after a loading, queues the popups owed after the start-up
/// when it comes straight from there, opens what a deferred link asked for and, after a skillshot, switches to the
/// skillshot page.
/// </summary>
[Runtime.Content.RegisteredType]
public sealed class MainState : State
{
    protected override IEnumerator ProcessLoad()
    {
        if (ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>() is { } holder)
        {
            var answered = false;
            ArenaContent.ChooseMenuArena(arena =>
            {
                holder.ArenaData = arena ?? holder.ArenaData;
                answered = true;
            });
            while (!answered)
                yield return null;
        }
        yield return null;
        // The arena scene is loaded: its camera becomes the main camera the menu frames and the match follows with.
        var camera = FlowCamera.Ensure();
        MenuBackground.Prepare(ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>(), camera);
        Ads.Signage.ArenaSignage.Attach(ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>());
        yield return Startup.MenuCharacterLoading.Load(ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>());
        yield return Startup.MenuComponentesLoading.Load(ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>());
    }

    protected override void OnEntered(IState? previousState)
    {
        if (ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { } session)
            session.IsGameState = false;
        if (Core.GetService<InternetCheckerService>() is { } checker)
            checker.IsBlockingOverlayAllowed = true;
        MenuHuds.LoadAndShow();
        Ads.Signage.ArenaSignage.Refresh(ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>(), gameplay: false);
        Core.UI.GetOrLoadWindow<MainWindow>()?.Show(afterLoader: true);
        MenuInitialPopups.TryQueue(previousState);
        MenuDeferredLinks.TryOpen();
        // After a skillshot the menu opens on its page.
        if (Core.GetService<UserSaveDataService>()?.IsLastGameSkillshot is { Value: true } && Core.GetService<MenuPagesService>() is { } pages)
        {
            // The page the skillshot was started from is still the current one: it shows again.
            if (pages.CurrentWindowKey == PopupWindowKeys.SkillshotWindow)
                Core.UI.GetOrLoadWindow(PopupWindowKeys.SkillshotWindow)?.Show();
            else
                pages.SetPage(PopupWindowKeys.SkillshotWindow);
        }
    }

    protected override void OnUnloaded()
    {
        base.OnUnloaded();
        // The menu's own pictures go with it; the shared ones stay cached.
        UI.Sprites.SpritesProvider.Instance?.CleanCachedHolders(false);
    }

    protected override void OnExit(IState? nextState)
    {
        if (Core.UI?.GetWindow<MainWindow>() is { } window && !window.IsHidden)
            window.HideWithoutTransition();
        MenuHuds.Hide();
    }

    /// <summary>
    /// Back is ignored while input is blocked or a window that must be answered holds the focus (the loading and
    /// waiting windows, the message dialog, the league-week and tier popups); otherwise the menu page takes it, else the focused window hides.
    /// </summary>
    public override void ProcessBackRequest()
    {
        if (Core.GetService<InputBlockingService>() is { IsInputBlocked: true })
            return;
        if (Core.UI?.GetCurrentFocusedWindow() is Veltrane.UI.ILoadingWindow or WaitingWindow or CustomMessageDialogWindow
            or ITierWeekEndsHudWindow or ITierPositionChangeHudWindow)
            return;
        if (Core.GetService<MenuPagesService>()?.TryHandleBackRequest() == true)
            return;
        base.ProcessBackRequest();
    }
}
