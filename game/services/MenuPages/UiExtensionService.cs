using Runtime.Content;
using Veltrane;
using Veltrane.UI;
using Veltrane.UI.Internal;

namespace Project.Services;

/// <summary>The menu's layout configuration ("uiExtension"): page neighbours for swiping, preview pages, and hiding HUDs in bulk.</summary>
[RegisteredType]
[RequiredServices(typeof(UserSaveDataService))]
public class UiExtensionService : ICoreService
{
    private UserSaveDataService? userSaveDataService;
    private bool isSwipingBlocked;

    public bool IsInitialized { get; private set; }

    public UiConfigExtension? Config { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        Config = Core.Config?.GetDeserializedPropertyTree<UiConfigExtension>(UiConfigExtension.ConfigKey) ?? new UiConfigExtension();
        userSaveDataService = Core.GetService<UserSaveDataService>();
    }

    public void Deinitialize()
    {
        Config = null;
        IsInitialized = false;
    }

    /// <summary>The next page to the right for swiping; the empty string when there is none.</summary>
    public string GetRightMenuPage(string windowKey) => Neighbour(windowKey, +1);

    /// <summary>The next page to the left for swiping; the empty string when there is none.</summary>
    public string GetLeftMenuPage(string windowKey) => Neighbour(windowKey, -1);

    public bool IsWindowInPreview(string windowKey) => Config?.windowsInPreview?.Contains(windowKey) ?? false;

    public float GetScreenChangeSwipeThreshold() => Config?.ScreenChangeSwipeThreshold ?? 0.15f;

    public void UpdateSwipingLock(bool locked) => isSwipingBlocked = locked;

    public bool IsSwipingBlocked() => isSwipingBlocked;

    public void HideAllWindows() => WindowHiding.HideAllWindows();

    /// <summary>Hides every visible HUD window without hierarchy events; without <paramref name="withTopHud"/> the top bar and the loading window stay.</summary>
    public void HideAllHuds(bool withTopHud)
    {
        if (Core.UI is not { } ui)
            return;
        foreach (var hud in ui.GetWindows<HudWindow>().ToList())
        {
            if (!hud.IsVisible)
                continue;
            if (!withTopHud && hud.Key is PopupWindowKeys.MenuTopHud or PopupWindowKeys.LoadingWindow)
                continue;
            hud.Hide(new HideCallArgs { TriggerHierarchyEvents = false });
        }
    }

    private string Neighbour(string windowKey, int step)
    {
        var pages = Config?.menuWindows;
        var index = pages?.IndexOf(windowKey) ?? -1;
        if (pages is null || index < 0)
            return "";
        var preview = userSaveDataService?.CanShowPreviewContent() ?? false;
        for (var i = index + step; i >= 0 && i < pages.Count; i += step)
            if (preview || !IsWindowInPreview(pages[i]))
                return pages[i];
        return "";
    }
}
