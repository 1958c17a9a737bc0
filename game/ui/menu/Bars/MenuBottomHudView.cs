/*
 * Connects the bottom bar's page buttons and badges to the services that change them. Initialize
 * looks up the services, sets up the buttons and badges and then subscribes; Deinitialize takes
 * the same subscriptions off again. Between the two, inventory and soft currency changes refresh
 * the component badges, and a page change to the shop is passed on to its badge. Page locks are
 * not followed by event: they are read when CheckButtonLocks is called, which MenuBottomHud does
 * each time it is about to show.
 */
using Project.Services;
using Runtime.Scenes;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Inventory;
using Tarvik.UI;
using UI.Widgets;
using Veltrane;

namespace UI.Windows;

/// <summary>The bottom bar's five page buttons and the badges over them.</summary>
[Serializable]
public class MenuBottomHudView : BaseWindowView
{
    public MenuBottomButton? mainButton;
    public MenuBottomButton? inventoryButton;
    public MenuBottomButton? shopButton;
    public MenuBottomButton? eventsButton;
    public MenuBottomButton? tarvikButton;

    /// <summary>The shop's badge (an <see cref="IShopNotificationBadge"/>); absent until the shop screens place one.</summary>
    public Component? shopNotifications;
    public NotificatorView? shopAvailableCountNotificatorView;
    public NotificatorView? newComponentsNotificatorView;
    public NewComponentsBadgeNotificator? newComponentsNotificator;
    public NotificatorView? skillshotNotificatorView;
    public Notificator? skillshotFreeEntriesNotificator;
    public NotificatorView? upgradeComponentsCountNotificatorView;

    /// <summary>
    /// Looked up in Initialize and kept, so that Deinitialize unsubscribes from the same instances.
    /// Each may be null, and its events are then skipped.
    /// </summary>
    [NonSerialized] private MenuPagesService? menuPagesService;
    [NonSerialized] private IInventoryService? inventoryService;
    [NonSerialized] private ICurrencyService? currencyService;
    /// <summary>
    /// Checked only by OnInventoryChanged; direct calls and currency changes still refresh the
    /// badges while it is set.
    /// </summary>
    [NonSerialized] private bool blockInventoryNotificationUpdate;

    /// <summary>
    /// Null when the component is absent, destroyed or does not implement the interface, so callers
    /// need only a null check.
    /// </summary>
    public IShopNotificationBadge? ShopBadge => shopNotifications is { IsAlive: true } and IShopNotificationBadge badge ? badge : null;

    /// <summary>
    /// Built anew on each read, leaving out buttons that are unset or destroyed by then.
    /// </summary>
    public IEnumerable<MenuBottomButton> Buttons =>
        new[] { mainButton, inventoryButton, shopButton, eventsButton, tarvikButton }.Where(b => b is { IsAlive: true })!;

    public override void Initialize()
    {
        base.Initialize();
        menuPagesService = Core.GetService<MenuPagesService>();
        inventoryService = Core.GetService<IInventoryService>();
        currencyService = Core.GetService<ICurrencyService>();
        // Buttons and badges are set up before the subscriptions below, so no handler here reaches
        // one that is not ready.
        foreach (var button in Buttons)
            button.Initialize();
        ShopBadge?.Initialize();
        newComponentsNotificatorView?.Initialize(false);
        upgradeComponentsCountNotificatorView?.Initialize(false);
        shopAvailableCountNotificatorView?.Initialize(true);
        skillshotNotificatorView?.Initialize(true);
        if (ShopBadge is { } badge)
            badge.NotificationShown += OnShopNotificationShown;
        // New components colour the inventory button, which SetHighlighted ignores while the
        // inventory page is selected.
        if (newComponentsNotificator is { IsAlive: true } news)
            news.NotificationShown += HighlightInventoryButton;
        if (currencyService is not null)
            currencyService.OnCurrencyChanged += OnCurrencyChanged;
        if (inventoryService is not null)
            inventoryService.OnInventoryChanged += OnInventoryChanged;
        if (menuPagesService is not null)
            menuPagesService.OnPageChanged += OnPageChanged;
    }

    public override void Deinitialize()
    {
        foreach (var button in Buttons)
            button.Deinitialize();
        if (ShopBadge is { } badge)
            badge.NotificationShown -= OnShopNotificationShown;
        if (newComponentsNotificator is { IsAlive: true } news)
            news.NotificationShown -= HighlightInventoryButton;
        if (currencyService is not null)
            currencyService.OnCurrencyChanged -= OnCurrencyChanged;
        if (inventoryService is not null)
            inventoryService.OnInventoryChanged -= OnInventoryChanged;
        if (menuPagesService is not null)
            menuPagesService.OnPageChanged -= OnPageChanged;
        base.Deinitialize();
    }

    /// <summary>Locked pages get a grey button that takes no clicks; the main page is never locked.</summary>
    public void CheckButtonLocks()
    {
        // Without a pages service these count as locked, which leaves only the main button usable.
        foreach (var button in new[] { inventoryButton, shopButton, eventsButton, tarvikButton })
            if (button is { IsAlive: true })
                button.SetButtonActive(menuPagesService?.IsPageUnlocked(button.windowKey) ?? false);
        if (mainButton is { IsAlive: true } main)
            main.SetButtonActive(true);
        // The shop's news wait for the shop itself.
        if (shopAvailableCountNotificatorView is { IsAlive: true } shopNews)
            shopNews.GameObject.SetActive(menuPagesService?.IsPageUnlocked(PopupWindowKeys.ShopWindow) ?? false);
    }

    public void UpdateAllNotifications()
    {
        UpdateShopNotifications();
        UpdateComponentsNotifications(true, true);
        UpdateSkillshotNotifications();
    }

    public void UpdateShopNotifications() => ShopBadge?.UpdateNotification();

    public void UpdateSkillshotNotifications() => skillshotNotificatorView?.UpdateNotifications();

    /// <summary>
    /// The two badges refresh separately because their causes differ: a currency change can affect
    /// what is affordable but brings no new component.
    /// </summary>
    public void UpdateComponentsNotifications(bool updateNewNotification, bool updateUpgradeNotification)
    {
        if (updateNewNotification)
            newComponentsNotificatorView?.UpdateNotifications();
        if (updateUpgradeNotification)
            upgradeComponentsCountNotificatorView?.UpdateNotifications();
    }

    /// <summary>
    /// Inventory changes that arrive during a block are dropped, not queued. Lifting it refreshes
    /// nothing, so the badges stay as they were until the next change or an explicit update.
    /// </summary>
    public void BlockUpdateComponentsNotification(bool block) => blockInventoryNotificationUpdate = block;

    public void ResetNotifications(bool hideCounter) => ShopBadge?.ResetNotifications(hideCounter);

    /// <summary>
    /// Answers for the shop badge alone; the component and skillshot badges are not asked.
    /// </summary>
    public bool IsAnyNotificationDisplayed() => ShopBadge?.IsAnyNotificationDisplayed() ?? false;

    private static void OnShopNotificationShown()
    {
    }

    private void HighlightInventoryButton() => inventoryButton?.SetHighlighted();

    private void OnCurrencyChanged(string currency, long count)
    {
        // Only the soft currency matters here, and only to the upgrade count; other currencies
        // leave the badges untouched.
        if (string.Equals(currency, CurrencyDefinedStrings.SoftCurrency, StringComparison.Ordinal))
            UpdateComponentsNotifications(false, true);
    }

    private void OnInventoryChanged()
    {
        if (!blockInventoryNotificationUpdate)
            UpdateComponentsNotifications(true, true);
    }

    private void OnPageChanged(string key)
    {
        // Other pages need no call here, since each button follows its own window through the UI
        // service.
        if (key == PopupWindowKeys.ShopWindow)
            ShopBadge?.OnShopShown();
    }
}
