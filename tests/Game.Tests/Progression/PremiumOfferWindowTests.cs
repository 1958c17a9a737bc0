/*
 * Drives the premium offer window from a battle pass service filled in by hand and compares its
 * price labels with the expected text or key. Config and user data are set before the menu and
 * window are shown. xUnit builds a new instance for each case, so no case sees another's rig.
 */
using Game.Tests.Menu;
using Game.Tests.Shop;
using Tarvik.Backend.BattlePass;
using UI.Windows;

namespace Game.Tests.Progression;

/// <summary>The premium offer's price labels, with the store's fake catalogue (the pass at "1,200.00 JPY", no plus product).</summary>
[Collection("Engine")]
public sealed class PremiumOfferWindowTests : IDisposable
{
    private readonly MenuRig rig = new(services: [typeof(StoreFake)], content: root =>
        File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", "BattlePassPremiumInfoWindow.json"), Path.Combine(root, "Resources", "Windows", "BattlePassPremiumInfoWindow.json")));

    public void Dispose() => rig.Dispose();

    [Theory]
    // sold for gems, premium active → the pass's label, whether it is a key, the plus's label
    [InlineData(false, false, "1,200 JPY", false, "$$$")]
    [InlineData(true, false, "500 <sprite=1>", false, "$$$")]
    [InlineData(true, true, "bought", true, "bought")]
    [InlineData(false, true, "bought", true, "bought")]
    public void The_prices_read_the_stores_text_the_gem_cost_or_bought(bool forGems, bool active, string price, bool isKey, string plus)
    {
        var battlePass = MenuRig.Service<MenuBattlePass>();
        // The cost of 500 gives the second case its "500 <sprite=1>"; an active premium shows
        // "bought" whichever way it is sold.
        battlePass.BattlePassConfig = new BattlePassConfig { isPremiumForHardCurrency = forGems, hardCurrencyCostForPremium = 500 };
        battlePass.BattlePassUserData = new BattlePassUserData { isPremiumActive = active };
        rig.ShowMenu();
        var window = MenuRig.Window<BattlePassPremiumInfoWindow>();
        window.Show(false);
        rig.Seconds(0.4f);
        var view = window.View!;
        // Bought cases compare the localization key, so the translated wording does not matter.
        string Shown(Veltrane.Localization.LocalizedTextLabel label) => isKey ? label.Text.Entry.localizedStringKey : label.Text.Value;
        Assert.Equal(price, Shown(view.priceLabel!));
        // Sold for gems and not yet active, the plus label is not compared.
        if (!forGems || active)
            Assert.Equal(plus, Shown(view.pricePlusLabel!));
    }
}
