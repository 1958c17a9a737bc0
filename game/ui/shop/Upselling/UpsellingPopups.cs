using Project;
using Project.Services;
using Runtime.Scenes;
using Tarvik.Backend.Upselling;
using Tarvik.UI;
using Veltrane;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>
/// The close action a popup takes from the queue, run exactly once: on the close button, or after a detour through
/// the shop when the player is back on the home page.
/// </summary>
public sealed class PopupCloseAction
{
    private Action? onCloseCallback;
    private MenuPagesService? watched;

    public bool Pending => onCloseCallback is not null;

    public void Set(Action? callback) => onCloseCallback = callback;

    /// <summary>Runs the action if it is still held; it is cleared first, so no path runs it twice.</summary>
    public void Run()
    {
        Unwatch();
        var callback = onCloseCallback;
        onCloseCallback = null;
        callback?.Invoke();
    }

    /// <summary>Waits for the home page: the action runs when the menu page becomes "MainWindow".</summary>
    public void WatchPages()
    {
        Unwatch();
        watched = Core.GetService<MenuPagesService>();
        if (watched is not null)
            watched.OnPageChanged += OnPageChanged;
    }

    public void OnPageChanged(string windowKey)
    {
        if (windowKey == PopupWindowKeys.MainWindow)
            Run();
    }

    private void Unwatch()
    {
        if (watched is not null)
            watched.OnPageChanged -= OnPageChanged;
        watched = null;
    }

    /// <summary>
    /// The shop, once it shows, scrolls to where the recharge is served: its gem packs when the offer is bought (gems
    /// count toward it), else the recharge panel. One-shot: the first window shown ends the watch, shop or not.
    /// </summary>
    public static void FocusShopOnArrival()
    {
        if (Core.UI is not { } ui)
            return;
        void OnWindowShownFocus(IWindow window)
        {
            ui.WindowShown -= OnWindowShownFocus;
            if (window.Key != PopupWindowKeys.ShopWindow || ui.GetWindow<ShopWindow>() is not { } shop)
                return;
            if (Core.GetService<IUpsellingService>()?.IsOfferActive() == true)
                shop.FocusOnElement(ShopWindowSection.HardCurrency);
            else
                shop.FocusOnUpsellingOffer();
        }
        ui.WindowShown += OnWindowShownFocus;
    }
}

[Serializable]
public class RemoveAdsWindowView : BaseWindowView
{
    public UpsellingOfferPanel? upsellingOfferPanel;
}

/// <summary>The remove-ads popup for players who see interstitials, with the recharge panel.</summary>
public class RemoveAdsWindow : BaseModalWindow<RemoveAdsWindowView>, IRemoveAdsWindow, IBackRequestHandler
{
    private readonly PopupCloseAction closeAction = new();
    private MenuPagesService? menuPagesService;

    public RemoveAdsWindowView? View => view;

    public bool CloseActionPending => closeAction.Pending;

    public void Show(Action callback)
    {
        closeAction.Set(callback);
        Show();
    }

    /// <summary>The shop's special offers, the queue's action waiting for the home page.</summary>
    public void GoToShop()
    {
        menuPagesService ??= Core.GetService<MenuPagesService>();
        menuPagesService?.HideAllWindows();
        closeAction.WatchPages();
        menuPagesService?.OpenShop(ShopWindowSection.SpecialOffers);
    }

    public void OnOfferPressed()
    {
        closeAction.WatchPages();
        (menuPagesService ??= Core.GetService<MenuPagesService>())?.SetPage(PopupWindowKeys.ShopWindow);
        PopupCloseAction.FocusShopOnArrival();
        Hide();
    }

    public void CloseButton()
    {
        Hide();
        closeAction.Run();
    }

    public void ProcessBackRequest() => CloseButton();

    protected override void Initialize()
    {
        base.Initialize();
        menuPagesService = Core.GetService<MenuPagesService>();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        base.Deinitialize();
        view?.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.upsellingOfferPanel?.RefreshUpsellingPanel();
    }
}

[Serializable]
public class UpsellingOfferWindowView : BaseWindowView
{
    public UpsellingOfferPanel? upsellingOfferPanel;
    public GameObject? removeAdsParent;

    public void Prepare()
    {
        upsellingOfferPanel?.RefreshUpsellingPanel();
        SpecialOfferContentItems.Show(removeAdsParent, Core.GetService<IInterstitialsProxyService>()?.IsInterstitialsEnabled() == true);
        if (Core.GetService<IUpsellingService>()?.upsellingOfferWindowSeen is { } seen)
            seen.Value = true;
        ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent());
    }

    public void OnRechargePressed()
    {
        Core.Audio?.PredefinedSounds?.ButtonClick.Play();
        Core.GetService<MenuPagesService>()?.SetPage(PopupWindowKeys.ShopWindow);
        PopupCloseAction.FocusShopOnArrival();
    }
}

/// <summary>The recharge offer's popup; its recharge button leads to the shop.</summary>
public class UpsellingOfferWindow : BaseModalWindow<UpsellingOfferWindowView>, IUpsellingOfferWindow, IBackRequestHandler
{
    private readonly PopupCloseAction closeAction = new();

    public UpsellingOfferWindowView? View => view;

    public bool CloseActionPending => closeAction.Pending;

    public void Show(Action callback)
    {
        closeAction.Set(callback);
        Show();
    }

    public void Refresh() => view?.Prepare();

    public void OnRechargePressed()
    {
        closeAction.WatchPages();
        view?.OnRechargePressed();
        Hide();
    }

    public void CloseButton()
    {
        Hide();
        closeAction.Run();
    }

    public void ProcessBackRequest() => CloseButton();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        base.Deinitialize();
        view?.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.Prepare();
    }
}
