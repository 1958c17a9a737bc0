/*
 * Two modal popups for a player who can't pay: one for missing coins, one for missing gems. For
 * coins, Show stores the caller's callback and works out the gem price, Exchange spends the gems
 * through the currency service, and OnHardToSoftExchanged closes the popup and, on success, runs
 * the callback. Both popups reach the shop's gem section through the static ToGemShop. The price,
 * the coin count and the callback stay in the window's fields between Show and the reply, and
 * hiding the window drops the callback.
 */
using System.Globalization;
using Project;
using Project.Analytics;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Currencies;
using Tarvik.UI;
using UI.Chests;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

[Serializable]
public class OutOfSoftCurrencyWindowView : BaseWindowView
{
    public LocalizedTextLabel? priceLabel;
    public RectTransform? buttonTransform;
}

/// <summary>
/// Coins short: the popup offers the missing coins for whole gems at the configured rate; once the exchange has
/// succeeded the caller finishes its purchase. Without the gems it leads to the gem section of the shop.
/// </summary>
public class OutOfSoftCurrencyWindow : BaseModalWindow<OutOfSoftCurrencyWindowView>, Veltrane.UI.IBackRequestHandler
{
    public const string ExchangeItemId = "hard_to_soft_exchange";

    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    private int priceInGems;
    private int coinsNeeded;
    private ICurrencyService? currencyService;
    private Action? callback;

    public int PriceInGems => priceInGems;

    public int CoinsNeeded => coinsNeeded;

    /// <summary>The gems <paramref name="coinsNeeded"/> coins cost, rounded up in single precision; a rate of 0 gives no price (int.MinValue).</summary>
    public static int Price(int coinsNeeded, int rate)
    {
        // The cast keeps the fraction for Ceiling: 1001 coins at a rate of 100 give 10.01 and so
        // 11 gems, where integer division would give 10. A rate of 0 yields infinity, or NaN for 0
        // coins, and both fail the finite test.
        var quotient = MathF.Ceiling(coinsNeeded / (float)rate);
        return float.IsFinite(quotient) ? (int)quotient : int.MinValue;
    }

    public bool Show(int coinsNeeded, Action? callbackOnSuccess)
    {
        Show();
        callback = callbackOnSuccess;
        // A missing service or config counts as rate 0, whose int.MinValue price makes Exchange do
        // nothing.
        var rate = currencyService?.CurrencyConfig?.hardCurrencyToSoftExchangeRatio ?? 0;
        this.coinsNeeded = coinsNeeded;
        priceInGems = Price(coinsNeeded, rate);
        RefreshPrice();
        return true;
    }

    public void Exchange()
    {
        if (priceInGems < 1)
            return;
        if ((currencyService?.HardCurrency ?? 0) >= priceInGems)
        {
            GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
            // The service can't be null here: without it the balance counts as 0, which never
            // reaches a price of at least 1.
            currencyService!.ExchangeHardCurrencyForSoftCurrency(priceInGems, OnHardToSoftExchanged);
            return;
        }
        ToGemShop();
    }

    public void OnCloseButton() => Core.RequestBack();

    public void ProcessBackRequest() => Hide();

    /// <summary>Every menu window away, then the shop at its gems, unless a match is on.</summary>
    public static void ToGemShop()
    {
        var pages = Core.GetService<MenuPagesService>();
        pages?.HideAllWindows();
        // The windows are hidden by now, so during a match the call closes them and stops.
        if (ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { IsGameState: true })
            return;
        pages?.OpenShop(ShopWindowSection.HardCurrency);
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        currencyService = Core.GetService<ICurrencyService>();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        callback = null;
        base.Deinitialize();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        callback = null;
    }

    private void RefreshPrice()
    {
        if (view?.priceLabel is not { IsAlive: true } label)
            return;
        label.SetTextDirectly(priceInGems.ToString("N0", CultureInfo.InvariantCulture));
        if (label.TextComponent is { } text)
            text.Color = (currencyService?.HardCurrency ?? 0) >= priceInGems ? White : Red;
    }

    private void OnHardToSoftExchanged(bool success, object? response)
    {
        // Taken before Hide, because OnHidden clears the field and the callback would be lost.
        var then = callback;
        Hide();
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
        if (!success)
            return;
        // Reported before the callback, so the gem balance is read before the caller spends
        // anything on its own purchase.
        Core.GetService<AnalyticsEventsWrapper>()?.CurrencyPayment(CurrencyDefinedStrings.HardCurrency, priceInGems, "exchange", currencyService?.HardCurrency ?? 0, coinsNeeded, ExchangeItemId);
        then?.Invoke();
    }
}

[Serializable]
public class OutOfHardCurrencyWindowView : BaseWindowView
{
}

/// <summary>Gems short: the popup only sends the player to the gem section of the shop.</summary>
public class OutOfHardCurrencyWindow : BaseModalWindow<OutOfHardCurrencyWindowView>, Veltrane.UI.IBackRequestHandler
{
    public void OpenShop() => OutOfSoftCurrencyWindow.ToGemShop();

    public void OnCloseButton()
    {
        Hide();
        Core.RequestBack();
    }

    public void ProcessBackRequest() => Hide();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }
}
