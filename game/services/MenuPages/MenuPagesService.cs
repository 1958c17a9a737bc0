using Runtime.Content;
using Tarvik.Backend.Skillshot;
using Tarvik.UI;
using Veltrane;

namespace Project.Services;

/// <summary>
/// The menu's row of full-screen pages: the current page, switching pages, which pages a new player may open, the
/// back button on pages and clearing stacked windows away.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(UserSaveDataService))]
public class MenuPagesService : ICoreService
{
    private UserSaveDataService? userSaveDataService;
    private ISkillshotService? skillshotService;
    private string currentWindowKey = "";

    public bool IsInitialized { get; private set; }

    /// <summary>While true, <see cref="SetPage"/> does nothing (the player turns the menu character).</summary>
    public bool Blocked { get; set; }

    public string CurrentWindowKey => currentWindowKey;

    /// <summary>Raised by <see cref="SetPage"/> with the new page's key.</summary>
    public event Action<string>? OnPageChanged;

    public void Initialize()
    {
        userSaveDataService = Core.GetService<UserSaveDataService>();
        skillshotService = Core.GetService<ISkillshotService>();
        IsInitialized = true;
    }

    public void Deinitialize() => IsInitialized = false;

    public void SetPage(string? windowKey)
    {
        if (string.IsNullOrEmpty(windowKey) || windowKey == currentWindowKey || Blocked)
            return;
        HideCurrentPage();
        currentWindowKey = windowKey;
        Core.UI.GetOrLoadWindow(windowKey)?.Show();
        OnPageChanged?.Invoke(windowKey);
    }

    /// <summary>Records a page that showed itself: hides the current page and makes this one current, without an event.</summary>
    public void UpdatePage(string? windowKey)
    {
        if (string.IsNullOrEmpty(windowKey) || windowKey == currentWindowKey)
            return;
        HideCurrentPage();
        currentWindowKey = windowKey;
    }

    public bool IsPageUnlocked(string? windowKey)
    {
        var played = userSaveDataService?.PlayedMatchesInTotal ?? 0;
        var tutorial = userSaveDataService?.TutorialConfig;
        return windowKey switch
        {
            PopupWindowKeys.InventoryWindow => tutorial is not null && played >= tutorial.MatchesRequiredForInventory,
            PopupWindowKeys.ShopWindow => tutorial is not null && played >= tutorial.MatchesRequiredForShop,
            PopupWindowKeys.SkillshotWindow => SkillshotRequiredMatches() is { } required && played >= required,
            PopupWindowKeys.EventsWindow or PopupWindowKeys.TarvikWindow => false,
            _ => true,
        };
    }

    /// <summary>Focuses the shop on a section, then switches to the shop page.</summary>
    public void OpenShop(ShopWindowSection section)
    {
        GameWindows.Get<IShopWindow>(PopupWindowKeys.ShopWindow)?.FocusOnElement(section);
        SetPage(PopupWindowKeys.ShopWindow);
    }

    public void HideAllWindows() => WindowHiding.HideAllWindows();

    /// <summary>Handles the back button on a page; false when the caller handles it.</summary>
    public bool TryHandleBackRequest()
    {
        switch (currentWindowKey)
        {
            case PopupWindowKeys.ShopWindow or PopupWindowKeys.SkillshotWindow or PopupWindowKeys.InventoryWindow
                or PopupWindowKeys.TarvikWindow or PopupWindowKeys.SpecialEventWindow:
                SetPage(PopupWindowKeys.MainWindow);
                return true;
            case PopupWindowKeys.LuckyWheelWindow:
                // A press during a spin is consumed and ignored.
                if (GameWindows.Find(PopupWindowKeys.LuckyWheelWindow) is ILuckyWheelWindow { IsSpinning: false })
                    SetPage(PopupWindowKeys.ShopWindow);
                return true;
            default:
                return false;
        }
    }

    private int? SkillshotRequiredMatches()
    {
        skillshotService ??= MissingServices.Need<ISkillshotService>("the skillshot page's lock");
        return skillshotService?.SkillshotConfig?.skillshotRequiredMatches;
    }

    private void HideCurrentPage()
    {
        if (currentWindowKey.Length > 0 && Core.UI?.GetWindow(currentWindowKey) is { } current)
            current.Hide();
    }
}
