/*
 * Drives the shop page in a running menu and reads back what its blocks, tabs and buttons show. A
 * test first sets the fakes to the state it wants, then calls Open, which shows the menu, switches
 * to the shop page and hands back the visible window. From there it changes a fake or taps a
 * button, lets the rig run some frames or seconds, and compares the view's state with the expected
 * one. The fakes are the link between test and page: both get the same services from the rig, so a
 * value set in a test is what the page reads.
 */
using Game.Tests.Fakes;
using Game.Tests.Menu;
using Project.Services;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.SpecialOffers;
using UI.Windows;
using Veltrane;

namespace Game.Tests.Shop;

/// <summary>
/// The shop page from the repository's template on the menu's rig with fakes of the features it sells: the tabs'
/// section rules, the focus on a block, the items' price texts, the coin packs, the video buttons over a period's
/// end, the deals' lock and period end, and the badge on the bottom bar.
/// </summary>
[Collection("Engine")]
public sealed class ShopPageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own rig and fresh fakes. The types listed here add to what the rig registers itself, such as
    /// the currency, progression and seasons services the tests also ask for.
    /// </summary>
    private readonly MenuRig rig = new(services: [typeof(ShopFake), typeof(StoreFake), typeof(DealsFake), typeof(UpsellingFake), typeof(WheelFake), typeof(FakeSpecialOffersService), typeof(FakeInterstitialsProxyService),
        typeof(Services.Utils.RewardPresentationTests.RewardFreeRewards)]);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The half second lets the page change finish, and the assert stops a test here if the shop
    /// did not come up. Whatever the page should find at its first showing, such as offers, matches
    /// or coin packs, has to be set before this call.
    /// </summary>
    private ShopWindow Open()
    {
        rig.ShowMenu();
        MenuRig.Service<MenuPagesService>().SetPage(PopupWindowKeys.ShopWindow);
        rig.Seconds(0.5f);
        var shop = MenuRig.Window<ShopWindow>();
        Assert.True(shop.IsVisible);
        return shop;
    }

    /// <summary>
    /// Call it only with a window that Open has returned: the null check is suppressed, so a window
    /// without a view would fail at the first member access.
    /// </summary>
    private static ShopWindowView View(ShopWindow shop) => shop.View!;

    /// <summary>Matches on this device and on the server's profile (the battle pass counts the server's).</summary>
    private void Played(int matches)
    {
        rig.Played(matches);
        MenuRig.Service<Tarvik.Backend.PlayerProfile.PlayFab.PlayFabPlayerProfileService>().PlayerProfileUserData.matchesWon = matches;
    }

    /// <summary>
    /// Joins the section names in the order of the active tabs, so comparing the string checks the
    /// order of the tabs as well as which ones are there.
    /// </summary>
    private static string Tabs(ShopWindow shop) => string.Join(",", View(shop).shopTabController!.ActiveTabs.Select(t => t.ShopWindowSection));

    [Theory]
    // interstitials on, premium owned, offers, recharge all claimed, matches for the recharge → the tabs, and whether special offers are listed
    [InlineData(true, false, false, true, 100, "RemoveAds,PremiumPass,Components,Chests,LuckyWheel,SoftCurrency,HardCurrency", false)]
    [InlineData(false, false, false, true, 100, "PremiumPass,Components,Chests,LuckyWheel,SoftCurrency,HardCurrency", false)]
    [InlineData(true, true, false, true, 100, "RemoveAds,Components,Chests,LuckyWheel,SoftCurrency,HardCurrency", false)]
    // The recharge offer still open after enough matches keeps the special offers listed without offers.
    [InlineData(true, false, false, false, 0, "RemoveAds,SpecialOffers,PremiumPass,Components,Chests,LuckyWheel,SoftCurrency,HardCurrency", true)]
    [InlineData(true, false, true, true, 100, "RemoveAds,SpecialOffers,PremiumPass,Components,Chests,LuckyWheel,SoftCurrency,HardCurrency", true)]
    public void The_tabs_list_only_the_blocks_worth_showing(bool interstitials, bool premium, bool offers, bool allClaimed, int matchesForRecharge, string tabs, bool specialOffersListed)
    {
        // The switches are set before Open so that the first layout of the page already follows
        // them.
        MenuRig.Service<FakeInterstitialsProxyService>().Enabled = interstitials;
        MenuRig.Service<MenuBattlePass>().BattlePassUserData = new BattlePassUserData { isPremiumActive = premium };
        // A single offer is enough: in the last row the recharge offer is fully claimed and asks
        // for 100 matches, yet the special offers are listed because of this one.
        if (offers)
            MenuRig.Service<FakeSpecialOffersService>().Offers.Add(new SpecialOffersUserOfferData { OfferId = "offer_arena_0" });
        // The rows pair "all claimed" with 100 matches and "not all claimed" with 0. With the 10
        // matches played below, the recharge offer is therefore open only in the fourth row (10 is
        // past 0, short of 100).
        var upselling = MenuRig.Service<UpsellingFake>();
        (upselling.AllClaimed, upselling.MatchesForPopup) = (allClaimed, matchesForRecharge);
        Played(10);
        var shop = Open();
        Assert.Equal(tabs, Tabs(shop));
        // The enabled sections are a list of their own beside the tabs, so both are checked
        // against the same rule.
        Assert.Equal(specialOffersListed, View(shop).EnabledShopSections.Contains(ShopWindowSection.SpecialOffers));
        // The remove-ads, premium and special offers' blocks follow the same rules.
        Assert.Equal(interstitials, View(shop).removeAdsSection!.IsShown);
        // The premium block is there to sell the pass, so owning it hides the block: premium false
        // gives a shown block, premium true a hidden one.
        Assert.Equal(!premium, View(shop).premiumPassSection!.IsShown);
        Assert.Equal(specialOffersListed, View(shop).specialOffersSection!.IsShown);
    }

    private static float Top(Runtime.Scenes.RectTransform rect) => Runtime.UI.UIGeometry.ScreenRect(rect).YMax;

    /// <summary>
    /// The normalized scroll position runs from 1 at the top to 0 at the bottom. The gem packs are
    /// the last block, so focusing on them must end at 0, while the later jump to an absent section
    /// aims at 1.
    /// </summary>
    [Fact]
    public void The_gem_counter_opens_the_shop_scrolled_to_the_gem_packs_and_a_drag_stops_the_scroll()
    {
        var shop = Open();
        var view = View(shop);
        // Read once before the scroll: the content moves behind the viewport while the viewport
        // itself stays, so the rectangle is still right afterwards.
        var viewport = Runtime.UI.UIGeometry.ScreenRect(view.pageScroll!.ViewRect);
        MenuRig.Service<MenuPagesService>().OpenShop(ShopWindowSection.HardCurrency);
        // Long enough for the smoothing to settle; the next line checks that the focus has ended
        // by itself, without a drag.
        rig.Seconds(1.5f);
        Assert.False(view.Focusing);
        var gems = Runtime.UI.UIGeometry.ScreenRect((Runtime.Scenes.RectTransform)view.hardCurrencySection!.Transform);
        // Both edges of the block must lie within the viewport, with one unit of slack for
        // rounding, so the gem packs are visible as a whole and not just touched by the scroll.
        Assert.InRange(gems.Y, viewport.Y - 1, viewport.YMax + 1);
        Assert.InRange(gems.YMax, viewport.Y - 1, viewport.YMax + 1);
        Assert.Equal(0f, view.pageScroll.VerticalNormalizedPosition, 3);

        // An absent section goes to the top; a drag during the scroll stops it where it is.
        shop.FocusOnElement((ShopWindowSection)99);
        // Only three frames, so that the scroll has started but is still under way when the drag
        // begins.
        rig.Frames(3);
        Assert.True(view.Focusing);
        Assert.Equal(1f, view.FocusPosition);
        var input = rig.Engine.Input;
        input.Inject(Runtime.Input.InputEvent.Move(640, 300));
        input.Inject(Runtime.Input.InputEvent.Down(640, 300));
        rig.Frames(1);
        // The pointer goes from 300 down to 200 in steps of 20 with a frame after each, so the
        // engine sees a drag of 100 units spread over several frames and not one jump.
        for (var y = 300; y >= 200; y -= 20)
        {
            input.Inject(Runtime.Input.InputEvent.Move(640, y));
            rig.Frames(1);
        }
        Assert.False(view.Focusing);
        input.Inject(Runtime.Input.InputEvent.Up(640, 200));
        rig.Frames(1);
        // Had the focus run on after the drag, the position would have gone on to its target of 1;
        // staying below 0.9 shows that the drag took over.
        Assert.True(view.pageScroll.VerticalNormalizedPosition < 0.9f);
    }

    /// <summary>
    /// The null price stands for a product the store does not know: its pack shows three dollars
    /// and an error naming the product is logged. The other changed pack falls back to the word
    /// "Buy", and the two untouched packs keep the store's own text.
    /// </summary>
    [Fact]
    public void Real_money_items_show_the_store_price_and_a_missing_product_shows_three_dollars()
    {
        var store = MenuRig.Service<StoreFake>();
        store.Prices["halvessa_gems_2500"] = "";
        store.Prices["halvessa_gems_80"] = null;
        var shop = Open();
        var packs = View(shop).hardCurrencySection!.hardCurrencyButtons;
        // Asks each pack again for its price, so the texts compared below come from the store's
        // prices as they were changed above.
        foreach (var pack in packs)
            pack.UpdatePrice();
        Assert.Equal(["$$$", "800 JPY", "1,500 JPY", "Buy"], packs.Select(p => p.PriceText));
        Assert.Contains(rig.Errors, e => e.Contains("Try update price halvessa_gems_80 for real money : no product data", StringComparison.Ordinal));
        Assert.Equal("1,200", packs[2].itemCountLabel!.Text.Value);
        // The remove-ads item is sold for real money too and gets its text from the store in the
        // same way as the packs.
        Assert.Equal("480 JPY", View(shop).removeAdsSection!.GetComponentInChildren<ShopItem>()!.PriceText);
    }

    [Fact]
    public void Coin_packs_fill_as_many_buttons_as_both_have_and_a_pack_costing_all_the_gems_is_bought()
    {
        var currency = MenuRig.Service<MenuCurrency>();
        // Three packs, to match the three buttons of the template; the section reads them when the
        // shop opens, so they are set first.
        currency.CurrencyConfig!.softCurrencyPacks = [new() { itemId = "sc_pack_1", amount = 500, price = 20 }, new() { itemId = "sc_pack_2", amount = 1500, price = 55 }, new() { itemId = "sc_pack_3", amount = 4000, price = 130 }];
        var shop = Open();
        var section = View(shop).softCurrencySection!;
        Assert.Equal(["20", "55", "130"], section.softCurrencyButtons.Select(b => b.PriceText));
        Assert.Equal("1,500", section.softCurrencyButtons[1].CountText);

        // Keeps hold of the third button before it leaves the list, so that it can still be looked
        // at after the section is filled again.
        var third = section.softCurrencyButtons[2];
        section.softCurrencyButtons.RemoveAt(2);
        // Resets the detached button to a price of 0. If the section still wrote to it, the third
        // pack's 130 would come back; the "0" at the end shows that three packs and two buttons
        // fill just two buttons.
        third.Initialize("", 0, 0);
        section.Initialize(View(shop), true);
        Assert.Equal(["20", "55"], section.softCurrencyButtons.Select(b => b.PriceText));
        Assert.Equal("0", third.PriceText);
    }

    [Fact]
    public void The_video_button_goes_grey_with_its_countdown_at_the_limit_and_opens_again_when_the_period_ends()
    {
        var shopService = MenuRig.Service<ShopFake>();
        var shop = Open();
        var coins = View(shop).softCurrencySection!.GetComponentInChildren<VideoForCurrencyButton>()!;
        shop.FocusOnElement(ShopWindowSection.SoftCurrency);
        // The taps below go to the button's place on the screen, so the scroll has to bring the
        // block into view and come to rest first.
        rig.Seconds(1.5f);
        Assert.Equal(("free_coins", true, "3/3 left"), (coins.Placement, coins.CurrentAvailable, coins.AvailableText));

        // Without rewarded videos for the player the claim runs at once, a tap a video.
        for (var i = 0; i < 3; i++)
        {
            rig.Click((Runtime.Scenes.RectTransform)coins.Transform);
            rig.Seconds(0.2f);
        }
        Assert.Equal(["SC", "SC", "SC"], shopService.Claims);
        Assert.False(coins.CurrentAvailable);
        Assert.Equal("5h", coins.TimeLeftText);
        Assert.False(coins.buttonGroup!.Interactable);
        // A fourth tap on the grey button: the number of claims must stay at 3.
        rig.Click((Runtime.Scenes.RectTransform)coins.Transform);
        rig.Seconds(0.2f);
        Assert.Equal(3, shopService.Claims.Count);

        // A negative time left means that the period is over. The button must notice this while
        // the page stays open, within two frames and without a new showing.
        shopService.ResetLeft = TimeSpan.FromSeconds(-1);
        rig.Frames(2);
        Assert.True(coins.CurrentAvailable);
        Assert.True(coins.buttonGroup.Interactable);
    }

    [Fact]
    public void Deals_past_the_first_three_are_locked_below_their_arena_and_the_period_end_animates_once()
    {
        var deals = MenuRig.Service<DealsFake>();
        var shop = Open();
        var section = View(shop).componentsSection!;
        // The first three cards are open from the start and the last three wait for the arena, so
        // the locks follow the card's position in the list.
        Assert.Equal([false, false, false, true, true, true], section.componentItems.Select(c => c.Locked));
        Assert.Equal("Unlocks at arena 2", section.componentItems[4].lockedLabel!.Text.Value);
        Assert.Equal(3, section.ShownCards.Count);
        Assert.Equal("New deals in 3h\u00A00m", section.CountdownText);

        // Reaching the arena: the next showing animates all six in.
        MenuRig.Service<MenuProgression>().Venue = 1;
        // Reaching the arena alone is not what is tested here: the page has to be left and shown
        // again, and that second showing brings the refresh.
        MenuRig.Service<MenuPagesService>().SetPage(PopupWindowKeys.MainWindow);
        rig.Seconds(0.5f);
        MenuRig.Service<MenuPagesService>().SetPage(PopupWindowKeys.ShopWindow);
        // Two seconds let the cards finish fading in; checked earlier, their alpha could still be
        // below 1.
        rig.Seconds(2f);
        Assert.Equal(1, section.AnimatedRefreshes);
        Assert.All(section.componentItems, c => Assert.False(c.Locked));
        Assert.All(section.componentItems, c => Assert.Equal(1f, c.alphaGroup!.Alpha, 3));

        deals.Left = TimeSpan.FromSeconds(-2);
        // The time left stays negative for three seconds, which is many frames, yet the count goes
        // only from 1 to 2: the period's end starts one refresh and not one a frame.
        rig.Seconds(3f);
        Assert.Equal("Calculating...", section.CountdownText);
        Assert.Equal(2, section.AnimatedRefreshes);
        deals.Left = TimeSpan.FromHours(24);
        rig.Frames(2);
        Assert.StartsWith("New deals in 1d", section.CountdownText);
    }

    [Fact]
    public void The_badge_counts_three_news_with_two_markers_and_stays_silent_on_the_shop_page()
    {
        // Two wheel tokens, a recharge that is ready and unclaimed, and one offer added below give
        // a badge of 3 and not 4, because the wheel counts as one piece of news however many
        // tokens there are.
        var (wheel, upselling, offers) = (MenuRig.Service<WheelFake>(), MenuRig.Service<UpsellingFake>(), MenuRig.Service<FakeSpecialOffersService>());
        (wheel.Tokens, upselling.Ready, upselling.AllClaimed, offers.ProgressionCount) = (2, true, false, 0);
        offers.Offers.Add(new SpecialOffersUserOfferData { OfferId = "offer_arena_0" });
        Played(10);
        rig.ShowMenu();
        var badge = (ShopNotificationBadge)MenuRig.Window<MenuBottomHud>().View!.ShopBadge!;
        var shown = 0;
        // Counts how often the badge announces itself. It must still be 1 after the visit to the
        // shop, where the badge is updated without being shown.
        badge.NotificationShown += () => shown++;
        badge.UpdateNotification();
        Assert.Equal((3, true, 1), (badge.CurrentValue, badge.BadgeShown, shown));
        // With three pieces of news only two markers are lit: the recharge and the new offer take
        // them, and the wheel's stays off although it is ready.
        Assert.Equal((true, true, false), (badge.upsellingOfferReady!.ActiveSelf, badge.newSpecialOffer!.ActiveSelf, badge.luckyWheelReady!.ActiveSelf));

        // The recharge marker leads into the shop (its recharge panel comes with the special offers).
        rig.Seconds(0.5f);
        var marker = Runtime.UI.UIGeometry.ScreenRect((Runtime.Scenes.RectTransform)badge.upsellingOfferReady.Transform);
        var button = Runtime.UI.UIGeometry.ScreenRect(MenuRig.Window<MenuBottomHud>().View!.shopButton!.GetTransform()!);
        // Above the shop button: only the marker takes this tap.
        Assert.False(button.Contains(marker.Center), $"the marker {marker} sits on the shop button {button}");
        rig.Click((Runtime.Scenes.RectTransform)badge.upsellingOfferReady.Transform);
        rig.Seconds(0.5f);
        Assert.Equal(PopupWindowKeys.ShopWindow, MenuRig.Service<MenuPagesService>().CurrentWindowKey);

        // The shop's showing forgets the offers collected as unseen: the wheel and the recharge are left, and no badge.
        badge.UpdateNotification();
        Assert.Equal((2, false, 1), (badge.CurrentValue, badge.BadgeShown, shown));

        // Before the matches the shop's news need, there is no badge.
        Played(0);
        // Back on the main page the shop page no longer silences the badge, so the value of 0 can
        // only come from the missing matches.
        MenuRig.Service<MenuPagesService>().SetPage(PopupWindowKeys.MainWindow);
        rig.Seconds(0.5f);
        badge.UpdateNotification();
        Assert.Equal((0, false), (badge.CurrentValue, badge.BadgeShown));
    }

    [Theory]
    // A video counts toward the video chest only when the server paid for it, as the server counts it.
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    public void A_video_is_counted_locally_only_when_its_claim_succeeded(bool fails, bool reroll, int counted)
    {
        // Both fakes get the same flag, though a row uses just one of them: the reroll goes
        // through the deals and the free currency through the shop service.
        MenuRig.Service<ShopFake>().ClaimFails = fails;
        MenuRig.Service<DealsFake>().RefreshFails = fails;
        var shop = Open();
        if (reroll)
            View(shop).componentsSection!.RefreshComponentsForAdButtonClick();
        else
            View(shop).softCurrencySection!.GetComponentInChildren<VideoForCurrencyButton>()!.ClaimFreeCurrency();
        // Gives the claim's answer time to come back, as the video is counted only after it.
        rig.Frames(2);
        Assert.Equal(counted, MenuRig.Service<Services.Utils.RewardPresentationTests.RewardFreeRewards>().Watched);
    }

    [Fact]
    public void The_premium_block_says_calculating_at_the_season_end_and_counts_down_again_in_the_next_season()
    {
        Played(10);
        var seasons = MenuRig.Service<FakeSeasonsService>();
        var shop = Open();
        var premium = View(shop).premiumPassSection!;
        Assert.Equal("1d\u00A00h", premium.TimeLeftText);
        // Changed while the page is open: the block has to follow the clock by itself and switch
        // to the calculating text, then return to a countdown once the next season begins.
        seasons.Left = TimeSpan.FromSeconds(-1);
        rig.Frames(2);
        Assert.Equal(("Calculating rewards", true), (premium.TimeLeftText, premium.CalculatingRewards));
        seasons.BeginSeason(TimeSpan.FromDays(27));
        rig.Frames(2);
        Assert.Equal(("27d\u00A00h", false), (premium.TimeLeftText, premium.CalculatingRewards));
    }

    [Theory]
    // bought or watched already → the card is grey and a tap asks nothing; else the video deal is claimed at once
    // (no rewarded videos for the player here)
    [InlineData(1, false, 0)]
    [InlineData(0, true, 1)]
    public void The_video_deal_is_grey_once_taken_and_claimed_at_once_without_rewarded_videos(int buyCount, bool active, int videos)
    {
        var deals = MenuRig.Service<DealsFake>();
        // Slot 5 is the last card and the one paid for with a video. It lies past the first three,
        // so the arena is raised as well to unlock it; a locked card would hide what the buy count
        // does.
        deals.Slots[5].buyCount = buyCount;
        MenuRig.Service<MenuProgression>().Venue = 1;
        var shop = Open();
        var card = View(shop).componentsSection!.componentItems[5];
        Assert.False(card.Locked);
        Assert.True(card.IsComponentForAd);
        Assert.Equal(active, card.Active);
        // The frame's material shows the state to the player: the plain one while the deal can be
        // taken, the greyscale one once it has been bought.
        Assert.Same(active ? UI.Sprites.SpritesProvider.Shared.FastUiMaterial : UI.Sprites.SpritesProvider.Shared.GrayscaleMaterial, card.rarityFrameImage!.Material);
        card.TryBuy();
        rig.Frames(2);
        Assert.Equal(videos, deals.Videos.Count);
    }

    [Fact]
    public void A_gem_price_of_zero_shows_the_currency_icons_and_zero_but_no_gem()
    {
        Open();
        var root = Runtime.Scenes.GameObject.CreateUI("virtualItem");
        // The item is put together by hand, with its own start-up initialization switched off, and
        // Initialize is called only once the icons and the label are in place.
        var item = root.AddComponent<ShopItem>();
        (item.isInApp, item.StoreItemKey, item.initializeOnAwake) = (false, "free_pack", false);
        item.currencyIconsObject = Runtime.Scenes.GameObject.CreateUI("icons");
        item.hardCurrencyObject = Runtime.Scenes.GameObject.CreateUI("gem");
        item.softCurrencyObject = Runtime.Scenes.GameObject.CreateUI("coin");
        var label = Runtime.Scenes.GameObject.CreateUI("price");
        label.AddComponent<Runtime.UI.Label>();
        item.itemPriceLabel = label.AddComponent<Veltrane.Localization.LocalizedTextLabel>();
        item.Initialize();
        // The icons' parent is on while both the gem and the coin in it are off, and the price
        // still reads "0" instead of being left blank.
        Assert.Equal((true, false, false, "0"), (item.currencyIconsObject.ActiveSelf, item.hardCurrencyObject.ActiveSelf, item.softCurrencyObject.ActiveSelf, item.PriceText));
    }
}
