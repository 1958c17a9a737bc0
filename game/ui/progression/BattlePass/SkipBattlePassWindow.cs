/*
 * Sells one battle-pass level for gems. OnWillShow draws the price from the service's config, and
 * OnUpgradeForGems either sends a player short of gems to the out-of-gems window or asks the
 * service for the level behind a waiting window. UpgradeForGemsCallback takes the reply, redraws
 * the battle-pass and main windows and reports the purchase. Both services are fetched in
 * Initialize, and the price and gem count are read through them on each use.
 */
using System.Globalization;
using Project.Analytics;
using Project.Services;
using Runtime.UI;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Currencies;
using Tarvik.UI;
using UI.Chests;
using Veltrane;
using DefinedStrings = Tarvik.Backend.DefinedStrings;

namespace UI.Windows;

[Serializable]
public class SkipBattlePassWindowView : BaseWindowView
{
    public Label? priceLabel;

    public void SetPriceLabel(string price)
    {
        if (priceLabel is not null)
            priceLabel.Text = price;
    }

    public void SetPriceLabelColor(Runtime.Rendering.Color color)
    {
        if (priceLabel is not null)
            priceLabel.Color = color;
    }
}

/// <summary>Buys the next battle-pass level for gems.</summary>
public class SkipBattlePassWindow : BaseModalWindow<SkipBattlePassWindowView>, Veltrane.UI.IBackRequestHandler
{
    private IBattlePassService? battlePassService;
    private ICurrencyService? currencyService;

    /// <summary>
    /// Zero when the service or its config is missing.
    /// </summary>
    private int Price => battlePassService?.BattlePassConfig?.hardCurrencyCostForLevel ?? 0;

    /// <summary>
    /// Read anew on each use, so the analytics call reports the count held when the reply is
    /// handled, not the one at the click.
    /// </summary>
    private long Gems => currencyService?.GetCurrencyCount(CurrencyDefinedStrings.HardCurrency) ?? 0;

    public void OnUpgradeForGems()
    {
        // Hidden first, so this popup is closed whichever window comes next.
        Hide();
        // With a price of 50, 49 gems end here and exactly 50 go on to the purchase.
        if (Gems < Price)
        {
            Core.UI?.GetOrLoadWindow<OutOfHardCurrencyWindow>()?.Show();
            return;
        }
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        // A missing service goes through the same callback as a failed purchase, which also takes
        // the waiting window down.
        if (battlePassService is not null)
            battlePassService.BuyLevelForHardCurrency(UpgradeForGemsCallback);
        else
            UpgradeForGemsCallback(false, null);
    }

    public void UpgradeForGemsCallback(bool success, object? response)
    {
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
        if (!success || battlePassService?.BattlePassUserData is not { } user)
            return;
        // Only this block depends on the battle-pass window; the main window's panel and the
        // analytics are handled without it.
        if (Core.UI?.GetWindow<BattlePassWindow>() is { } window)
        {
            window.RefreshReward(user.level);
            window.TrySetCurrentLevelIndicator();
            window.RefreshTopBarInfo();
            window.FocusOn(BattlePassScrollFocusTypes.GEM_BUY, true, 0.7f);
        }
        Core.UI?.GetWindow<MainWindow>()?.BattlePassPanelRefresh(false);
        var analytics = Core.GetService<AnalyticsEventsWrapper>();
        analytics?.BattlePassLevel(user.level, user.isPremiumActive ? "premium" : "free");
        analytics?.CurrencyPayment(CurrencyDefinedStrings.HardCurrency, Price, "battle_pass_level", Gems, 1, "battle_pass_level");
    }

    public void OnCloseButton() => Hide();

    public void ProcessBackRequest() => Hide();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        battlePassService = Core.GetService<IBattlePassService>();
        currencyService = Core.GetService<ICurrencyService>();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.SetPriceLabel(Price.ToString(CultureInfo.InvariantCulture));
        // Red only warns: the button still works, and a click then opens the out-of-gems window.
        view?.SetPriceLabelColor(Gems >= Price ? new Runtime.Rendering.Color(1f, 1f, 1f, 1f) : new Runtime.Rendering.Color(1f, 0f, 0f, 1f));
    }
}
