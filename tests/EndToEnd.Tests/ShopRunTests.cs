using Project.Services;
using Runtime.Input;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Shop;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>
/// The shop through the whole game and its embedded server, on a profile past the shop's lock: the top bar's gem
/// counter opens it on the gem packs; a gem pack bought through the store stand-in, a coin pack for gems, three videos
/// for coins (the fourth grey), a "Silver" chest through the unlock window and the deal in slot 0 from its card each
/// leave the balances the server's; with the store failing nothing changes.
/// </summary>
[Collection("Engine")]
public sealed class ShopRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-shop-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void Click(FlowRig game, Runtime.Scenes.RectTransform rect)
    {
        game.UntilUiSettles();
        var screen = UIGeometry.ScreenRect(rect);
        var (x, y) = (screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f);
        game.Engine.Input.Inject(InputEvent.Move(x, y));
        game.Frames(1);
        game.Engine.Input.Inject(InputEvent.Down(x, y, 0));
        game.Frames(2);
        game.Engine.Input.Inject(InputEvent.Up(x, y, 0));
        game.Frames(2);
    }

    private static ShopWindow OpenOnGems(FlowRig game)
    {
        var saves = Core.GetService<UserSaveDataService>()!;
        saves.MatchesInArena!.Value = new Dictionary<int, int> { [0] = 3 };
        saves.RefreshPlayedMatchesInTotal(false);
        var top = game.Window<MenuTopHud>()!;
        top.UpdateCountersForce();
        game.Frames(5);
        // The popups the menu owes after the tutorial's match go first, by their own back handling.
        game.Until(() =>
        {
            if (Core.UI?.GetCurrentFocusedWindow() is not { } popup)
                return Core.GetService<PopupQueueService>() is not { IsIdle: false };
            Core.RequestBack();
            game.Frames(30);
            return false;
        }, "the menu without popups");
        game.UntilMenuTakesInput();
        Click(game, top.View!.hardCurrencyTopBarView!.GetTransform()!);
        game.Until(() => game.Window<ShopWindow>() is { IsVisible: true, IsInTransition: false }, $"the shop (page {Core.GetService<MenuPagesService>()?.CurrentWindowKey}, over it {Core.UI?.GetCurrentFocusedWindow()?.GetType().Name})");
        game.Until(() => game.Window<ShopWindow>() is { View.Focusing: false, View.WillFocus: false }, "the shop's scroll to its gems");
        return game.Window<ShopWindow>()!;
    }

    /// <summary>A forced refresh of the records and the wallet, then the local balances.</summary>
    private static (long Coins, long Gems) ServerBalances(FlowRig game)
    {
        game.ForceRefresh("UserData", "CurrencyData");
        var wallet = Core.GetService<ICurrencyService>()!;
        return (wallet.SoftCurrency, wallet.HardCurrency);
    }

    [Fact]
    public void Gems_for_money_coins_for_gems_and_coins_for_videos_agree_with_the_server()
    {
        using var game = new FlowRig(folder);
        game.PlayTutorial();
        var shop = OpenOnGems(game);
        var view = shop.View!;
        var viewport = UIGeometry.ScreenRect(view.pageScroll!.ViewRect);
        var gems = UIGeometry.ScreenRect((Runtime.Scenes.RectTransform)view.hardCurrencySection!.Transform);
        Assert.InRange(gems.Y, viewport.Y - 2, viewport.YMax + 2);
        var wallet = Core.GetService<ICurrencyService>()!;
        var (coins, hard) = (wallet.SoftCurrency, wallet.HardCurrency);

        // The 500-gem pack: paid in the store, validated, granted once.
        var pack = view.hardCurrencySection.hardCurrencyButtons.Single(b => b.StoreItemKey == "halvessa_gems_500");
        Click(game, (Runtime.Scenes.RectTransform)pack.Transform);
        game.Until(() => wallet.HardCurrency == hard + 500, "the 500 gems");
        Assert.Equal((coins, hard + 500), ServerBalances(game));

        // A coin pack for gems: its price leaves, its coins arrive.
        var packs = Core.GetService<ICurrencyService>()!.GetSoftCurrencyPacks();
        var first = view.softCurrencySection!.softCurrencyButtons[0];
        shop.FocusOnElement(ShopWindowSection.SoftCurrency);
        game.Until(() => !view.Focusing && !view.WillFocus, "the coin packs");
        Click(game, (Runtime.Scenes.RectTransform)first.Transform);
        game.Until(() => wallet.SoftCurrency == coins + packs[0].amount, "the coin pack");
        Assert.Equal((coins + packs[0].amount, hard + 500 - packs[0].price), ServerBalances(game));

        // Coins for a video, three times; the fourth is grey and its tap asks nothing.
        var video = view.softCurrencySection.GetComponentInChildren<VideoForCurrencyButton>()!;
        var shopService = Core.GetService<IShopService>()!;
        for (var i = 1; i <= 3; i++)
        {
            // The video's own screens and the waiting window are gone before the next tap.
            game.Until(() => Core.UI?.GetCurrentFocusedWindow() is null && video.CurrentAvailable && !video.Pressed, $"the video button ready for video {i} (over it {Core.UI?.GetCurrentFocusedWindow()?.GetType().Name})");
            game.Frames(30);
            Click(game, (Runtime.Scenes.RectTransform)video.Transform);
            game.Until(() => shopService.GetVideosWatched("SC") == i, $"video {i}");
        }
        game.Frames(10);
        Assert.False(video.CurrentAvailable);
        Click(game, (Runtime.Scenes.RectTransform)video.Transform);
        game.Frames(30);
        Assert.Equal(3, shopService.GetVideosWatched("SC"));
        var (coinsNow, gemsNow) = (coins + packs[0].amount + 450, hard + 500 - packs[0].price);
        Assert.Equal((coinsNow, gemsNow), ServerBalances(game));

        // A "Silver" chest: the unlock window sells it, and the chest window opens on it.
        var silver = view.chestsSection!.chests.Single(c => c.chestName == "Silver");
        var price = Core.GetService<IShopService>()!.GetChestHardCurrencyCost("Silver", 1);
        shop.FocusOnElement(ShopWindowSection.Chests);
        game.Until(() => !view.Focusing && !view.WillFocus, "the chests");
        Click(game, (Runtime.Scenes.RectTransform)silver.Transform);
        game.Until(() => game.Window<Chests.UI.Windows.UnlockChestWindow>() is { IsVisible: true, IsInTransition: false }, "the unlock window");
        game.Window<Chests.UI.Windows.UnlockChestWindow>()!.TryBuyChest();
        game.Until(() => game.Window<Chests.UI.Windows.OpenChestWindow>() is { IsVisible: true }, "the chest window");
        game.Until(() => wallet.HardCurrency == gemsNow - price, "the chest's price");

        // The deal in slot 0: a component for coins, its price paid once.
        var afterChest = ServerBalances(game);
        Assert.Equal(gemsNow - price, afterChest.Gems);
        var deal = Core.GetService<Tarvik.Backend.DailyDeals.IDailyDealsService>()!.GetDailyDealUserSlot(0)!;
        Assert.Equal(("Item", "SC"), (deal.rewardData!.rewardType, deal.currency));
        game.Until(() =>
        {
            if (Core.UI?.GetCurrentFocusedWindow() is null)
                return true;
            Core.RequestBack();
            game.Frames(30);
            return false;
        }, "the chest window closed");
        shop.FocusOnElement(ShopWindowSection.Components);
        game.Until(() => !view.Focusing && !view.WillFocus, "the deals");
        Click(game, (Runtime.Scenes.RectTransform)view.componentsSection!.componentItems[0].Transform);
        game.Until(() => Core.GetService<Tarvik.Backend.DailyDeals.IDailyDealsService>()!.GetDailyDealUserSlot(0)!.buyCount == 1, "the deal bought from its card");
        game.Frames(30);
        Assert.Equal((afterChest.Coins - deal.price, afterChest.Gems), ServerBalances(game));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_failed_store_purchase_changes_nothing()
    {
        using var game = new FlowRig(folder, storeOutcome: "failed");
        game.PlayTutorial();
        var view = OpenOnGems(game).View!;
        var wallet = Core.GetService<ICurrencyService>()!;
        var before = (wallet.SoftCurrency, wallet.HardCurrency);
        Click(game, (Runtime.Scenes.RectTransform)view.hardCurrencySection!.hardCurrencyButtons[1].Transform);
        game.Frames(120);
        Assert.Equal(before, (wallet.SoftCurrency, wallet.HardCurrency));
        Assert.Equal(before, ServerBalances(game));
    }
}
