using Chests.UI.Windows;
using Game.Tests.Fakes;
using Game.Tests.Menu;
using Tarvik.Backend.Shop;
using UI.Chests;

namespace Game.Tests.Rewards.Chests;

using Core = Veltrane.Core;

/// <summary>The unlock popup over a fake shop: the price when buying, none for information, and the purchases it asks for.</summary>
[Collection("Engine")]
public sealed class UnlockChestWindowTests : IDisposable
{
    private readonly MenuRig rig = new(content: OpenChestWindowTests.Copy, services: [typeof(OpenChestWindowTests.FakeChests), typeof(FakeShop)], windowTypes: [typeof(UnlockChestWindow)]);

    public void Dispose() => rig.Dispose();

    /// <summary>Gold costs 150 gems at any level; Silver has no price.</summary>
    public sealed class FakeShop : FakeFeature, IShopService
    {
        public List<string> Bought { get; } = new();

        public ShopConfig? ShopConfig { get; } = new() { chestPrices = new() { ["Gold"] = [150] } };

        public void BuyChestForHardCurrency(string chestId, Action<bool, object?>? callback) => Bought.Add(chestId);

        public int GetChestHardCurrencyCost(string chestId, int chestLevel) => ShopConfig!.chestPrices.TryGetValue(chestId, out var prices) ? prices[0] : -1;

        public event Action<bool>? ShopUserDataUpdated { add { } remove { } }

        public VideoForCurrencyData? GetVideoForCurrencyData(string currencyCode) => null;

        public int GetVideosWatched(string currencyCode) => 0;

        public TimeSpan GetVideoForCurrencyResetTimeLeft() => TimeSpan.MaxValue;

        public void VideoWatchedForCurrency(string currencyCode, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    }

    [Theory]
    // chest, buying, gems → price panel shown, price text, a purchase asked for
    [InlineData("Gold", true, 200, true, "150", true)]
    [InlineData("Gold", false, 200, false, "150", false)]
    [InlineData("Gold", true, 100, true, "150", false)]
    // no price: not for sale, whatever the caller asked, and the buy asks nothing of the server
    [InlineData("Silver", true, 1000, false, "", false)]
    public void The_popup_sells_a_chest_with_a_price_to_a_player_with_the_gems(string chestId, bool buying, long gems, bool panel, string price, bool bought)
    {
        MenuRig.Service<MenuCurrency>().AddCurrencyToLocalState("HC", gems - MenuRig.Service<MenuCurrency>().GetCurrencyCount("HC"), "test");
        var window = MenuRig.Window<UnlockChestWindow>();
        window.Show(ChestsUtils.GetChestData(chestId), buying);
        rig.Seconds(0.5f);
        Assert.True(window.IsVisible);
        Assert.Equal((panel, price), (window.view!.BuyPanelShown, window.view.PriceText));
        // Shown for information, the popup has no buy button to press.
        if (buying)
            window.TryBuyChest();
        Assert.Equal(bought ? [chestId] : [], MenuRig.Service<FakeShop>().Bought);
        Assert.Equal(chestId == "Silver", rig.Errors.Any(e => e.Contains("not for sale", StringComparison.Ordinal)));
    }
}
