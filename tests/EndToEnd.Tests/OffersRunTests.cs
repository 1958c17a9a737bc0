using Project;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.SpecialOffers;
using Tarvik.Backend.Upselling;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>
/// The special offers, the recharge ladder and the lucky wheel through the whole game and its embedded server, on a
/// profile of five matches: the start-up's popups offer the recharge, then the first arena's offer; the offer is
/// bought from the home page's button, the recharge offer and a gem pack in the shop, and the free wheel spin for a
/// video; each leaves the server's records as the screens show them.
/// </summary>
[Collection("Engine")]
public sealed class OffersRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-offers-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A forced refresh of the records from the server.</summary>
    private static void Refresh(FlowRig game)
    {
        game.ForceRefresh("UserData", "CurrencyData");
    }

    [Fact]
    public void The_start_up_offers_the_recharge_then_the_offer_and_both_and_the_wheel_s_free_spin_are_granted_by_the_server()
    {
        using (var first = new FlowRig(folder))
        {
            first.PlayTutorial();
            first.Until(() => FlowScriptWaits.IsWindowShown(nameof(MainWindow)), "the home page");
            var saves = Core.GetService<UserSaveDataService>()!;
            saves.MatchesInArena!.Value = new Dictionary<int, int> { [0] = 5 };
            saves.RefreshPlayedMatchesInTotal(false);
            ProjectEventBus.Instance!.Fire(new DataSaveAllRequestEvent { Force = true });
            first.Frames(60);
        }

        // Without house ads the wheel's video is the mediated stand-in's, which "--ads finished" plays to its end: the
        // run does not hang on which provider a pattern picks nor on a house ad's download and decoding.
        using var game = new FlowRig(folder, storeOutcome: "finished", houseAds: false);
        game.ListenToAnalytics();
        game.InState(FlowStates.Menu);
        // The popups of the start-up, in order, each closed by its own back handling.
        var popups = new List<string>();
        game.Until(() =>
        {
            if (Core.UI?.GetCurrentFocusedWindow() is not Veltrane.UI.IWindow { IsVisible: true, IsInTransition: false } popup)
                return popups.Count > 0 && Core.GetService<PopupQueueService>() is not { IsIdle: false };
            popups.Add(popup.GetType().Name);
            if (popup is SpecialOfferWindow offers)
                Assert.Equal(["offer_arena_0"], offers.View!.CurrentOffers.Select(o => o.OfferId));
            Core.RequestBack();
            game.Frames(30);
            return false;
        }, "the start-up's popups");
        var recharge = popups.IndexOf(nameof(UpsellingOfferWindow));
        var offer = popups.IndexOf(nameof(SpecialOfferWindow));
        Assert.True(recharge >= 0 && offer > recharge, "popups: " + string.Join(", ", popups));
        Assert.Single(game.AnalyticsEvents, e => e == "offer_interaction");
        Refresh(game);
        var offersService = Core.GetService<ISpecialOffersService>()!;
        Assert.Contains(offersService.GetShownOffers(), s => s.OfferId == "offer_arena_0");

        // The home page's button opens the shop on the offer; its card buys it.
        var main = game.Window<MainWindow>()!;
        var buttons = (SpecialOfferButtonsController)main.view!.SpecialOfferButtonsController!;
        var button = buttons.Shown.Single(b => b.CurrentOffer?.OfferId == "offer_arena_0");
        button.OnClick();
        game.Until(() => game.Window<ShopWindow>() is { IsVisible: true, IsInTransition: false }, "the shop");
        var section = game.Window<ShopWindow>()!.View!.specialOffersSection!;
        var card = section.SpecialOfferDisplays.Single(d => d.GameObject.ActiveSelf && d.GetCurrentOffer()?.OfferId == "offer_arena_0");
        card.TryBuy();
        game.Until(() => offersService.GetCurrentOffers(true, true).FirstOrDefault(o => o.OfferId == "offer_arena_0") is null or { BuyCount: 1 }, "the offer bought");
        Refresh(game);
        Assert.True(offersService.GetCurrentOffers(true, true).FirstOrDefault(o => o.OfferId == "offer_arena_0") is null or { BuyCount: 1, Used: true });
        Assert.Contains(offersService.GetPurchaseHistory(), p => p.ItemId is "offer_arena_0" or "halvessa_offer_arena_0");
        Assert.Contains("buy", game.AnalyticsPayloads.Where(p => p.TryGetValue("interaction_type", out _)).Select(p => (string)p["interaction_type"]));
        CloseRewards(game);

        // The recharge offer: bought and level 0 claimed at once; a 500-gem pack moves it by 500.
        var upselling = Core.GetService<IUpsellingService>()!;
        section.upsellingOfferPanel!.OnOfferPressed();
        game.Until(() => upselling.UpsellingUserData is { UpsellingOfferActive: true, RechargeLevel: 1 }, "the recharge offer bought and level 0 claimed");
        CloseRewards(game);
        var pack = game.Window<ShopWindow>()!.View!.hardCurrencySection!.hardCurrencyButtons.Single(b => b.StoreItemKey == "halvessa_gems_500");
        pack.TryBuy();
        game.Until(() => upselling.UpsellingUserData?.CurrentGems == 500, "the gems counted towards the recharge");
        Refresh(game);
        Assert.Equal(500, upselling.UpsellingUserData!.CurrentGems);
        // 500 of the 300 gems level 1 needs: it is claimed.
        CloseRewards(game);
        section.upsellingOfferPanel.OnOfferPressed();
        game.Until(() => upselling.UpsellingUserData is { RechargeLevel: 2 }, "recharge level 1 claimed");

        // The wheel's free spin for a video: the server's sector, and one video more on both sides.
        CloseRewards(game);
        var free = Core.GetService<IFreeRewardsService>()!;
        var videos = free.GetWatchedVideosCount();
        Core.GetService<MenuPagesService>()!.SetPage(PopupWindowKeys.LuckyWheelWindow);
        game.Until(() => game.Window<LuckyWheelWindow>() is { IsVisible: true, IsInTransition: false }, "the wheel page");
        var wheel = game.Window<LuckyWheelWindow>()!;
        var outcomes = new List<Ads.Services.AdvertisementResult>();
        var ads = Core.GetService<Ads.Services.VideoAdsWrapperService>()!;
        ads.AdRequestEnded += outcomes.Add;
        wheel.OnSpinForVideoClicked();
        game.Until(() => outcomes.Count > 0, "the wheel's video's end", 60);
        ads.AdRequestEnded -= outcomes.Add;
        Assert.Equal([Ads.Services.AdvertisementResult.Finished], outcomes);
        Assert.True(wheel.IsSpinning, "the watched video started no spin");
        game.Until(() => game.AnalyticsEvents.Contains("lucky_wheel_rewards"), "the spin's end", 60);
        Assert.Equal(0f, LuckyWheelSpinOff(wheel), 1);
        Assert.Equal(videos + 1, free.GetWatchedVideosCount());
        Refresh(game);
        Assert.Equal(videos + 1, free.GetWatchedVideosCount());

        // The premium tab without a premium token opens the token shop; the small pack brings one token.
        CloseRewards(game);
        var tokens = Core.GetService<Tarvik.Backend.LuckyWheel.ILuckyWheelService>()!;
        wheel.ChangeTab(LuckyWheelWindowView.PremiumTabIndex);
        wheel.OnSpinForPremiumTokenClicked();
        game.Until(() => game.Window<LuckyWheelBuyTokensWindow>() is { IsVisible: true, IsInTransition: false }, "the token shop");
        game.Window<LuckyWheelBuyTokensWindow>()!.SmallPackBuyClick();
        game.Until(() => tokens.GetTokens(true) == 1, "the premium token");
        Assert.Single(game.AnalyticsEvents, e => e == "lucky_wheel_premium_tokens_bought");
        game.Until(() => game.Window<LuckyWheelBuyTokensWindow>() is { IsHidden: true }, "the token shop closed");
    }

    /// <summary>The won sector's angle from the pointer, the idle sway taken out.</summary>
    private static float LuckyWheelSpinOff(LuckyWheelWindow window)
    {
        var view = window.View!.ActiveView!;
        var a = (view.WheelAngle - 45f * view.CurrentWheelIndex) % 360f;
        return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
    }

    /// <summary>The windows the rewards opened, closed by their own back handling.</summary>
    private static void CloseRewards(FlowRig game)
    {
        game.Frames(30);
        game.Until(() =>
        {
            if (Core.UI?.GetCurrentFocusedWindow() is not Veltrane.UI.IWindow { IsVisible: true } popup)
                return true;
            if (!popup.IsInTransition)
                Core.RequestBack();
            game.Frames(30);
            return false;
        }, "the rewards' windows closed");
    }
}
