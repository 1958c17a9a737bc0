using Project.Services;
using Veltrane;

namespace Project;

/// <summary>
/// A link that could not open its screen when it came (at launch, in a match, before the feature unlocked) is kept by
/// the link listener's flags; the menu opens it on the first entry able to: the events page instead of the home page,
/// or the battle-pass window with its premium info. A flag whose feature is still locked waits for a later entry.
/// </summary>
public static class MenuDeferredLinks
{
    /// <summary>Opens what a waiting link asked for; true when something opened.</summary>
    public static bool TryOpen()
    {
        if (Core.GetService<UserSaveDataService>() is not { } saves)
            return false;
        if (saves.ForceShowEventsWindow && saves.CanShowSpecialEvents() && Core.GetService<MenuPagesService>() is { } pages)
        {
            saves.ForceShowEventsWindow = false;
            pages.SetPage(PopupWindowKeys.EventsWindow);
            return true;
        }
        if (saves.ForceShowBattlePassWindow && saves.CanShowBattlePassButton(0))
        {
            saves.ForceShowBattlePassWindow = false;
            if (GameWindows.Get<IBattlePassWindow>(PopupWindowKeys.BattlePassWindow) is not { } window)
                return false;
            window.Show(openInfoWindow: true);
            return true;
        }
        return false;
    }
}
