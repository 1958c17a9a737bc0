/*
 * Shows special offers in the popup, on the home page and in the shop, and checks what the cards
 * display and what is reported about them. Offers are made by the fake service's helper and then
 * take one of two ways: handed straight to a popup, card or button controller, or put into the
 * service's list, where Raise tells the open screens that it has changed. The rig runs on window
 * templates that Content copies in before the menu starts, and the fake analytics collects the
 * events that Seen filters. The second class reuses the same fakes and content with a shop
 * template whose blocks are in another order.
 */
using Game.Tests.Fakes;
using Game.Tests.Menu;
using Game.Tests.Rewards.Chests;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.SpecialOffers;
using UI.Windows;
using Veltrane;

namespace Game.Tests.Shop;

/// <summary>
/// The special offers on screen from the repository's templates on the menu's rig: the offer card's badge, limit,
/// time, layouts and grey; the popup's pages and seen reports; the home page's buttons; the shop's offers block, its
/// scroll positions wherever the block sits, and the pictures' file names.
/// </summary>
[Collection("Engine")]
public sealed class SpecialOfferScreensTests : IDisposable
{
    /// <summary>
    /// Public and static because the test class with the moved block builds its rig from the same
    /// list; a service added here reaches both.
    /// </summary>
    public static readonly Type[] Fakes =
    [
        typeof(OffersFake), typeof(RechargeFake), typeof(SpinWheelFake), typeof(StoreFake), typeof(ShopFake), typeof(DealsFake), typeof(FakeInterstitialsProxyService),
        typeof(Services.Utils.RewardPresentationTests.RewardFreeRewards), typeof(OpenChestWindowTests.FakeChests), typeof(AnalyticsConfigsProviderService), typeof(AnalyticsEventsWrapper),
    ];

    /// <summary>
    /// File names without their extension. Each needs a template of that name in the repository's
    /// windows folder, or the copy below throws and no test of either class starts.
    /// </summary>
    public static readonly string[] Windows = ["SpecialOfferWindow", "UpsellingOfferWindow", "RemoveAdsWindow", "LuckyWheelWindow", "LuckyWheelBuyTokensWindow"];

    /// <summary>The windows of these screens copied into the rig's content, and the shop's template changed by <paramref name="shop"/>.</summary>
    public static Action<string> Content(Func<string, string>? shop = null) => content =>
    {
        foreach (var window in Windows)
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window + ".json"), Path.Combine(content, "Resources", "Windows", window + ".json"), overwrite: true);
        if (shop is not null)
        {
            // The shop's template is not among the copied windows, so the rig's content must
            // already hold it. It is read, passed through the change and written back in the rig's
            // copy, which leaves the repository's file as it is.
            var path = Path.Combine(content, "Resources", "Windows", "ShopWindow.json");
            File.WriteAllText(path, shop(File.ReadAllText(path)));
        }
    };

    private readonly MenuRig rig;
    private readonly FakeAnalytics analytics;

    /// <summary>
    /// The constructor xUnit uses, as it takes a single public one without arguments it cannot
    /// supply; the private one does the work.
    /// </summary>
    public SpecialOfferScreensTests() : this(null)
    {
    }

    private SpecialOfferScreensTests(Func<string, string>? shop)
    {
        // Five matches are enough for special offers to appear, while three are not, as the home
        // page's rows show. Tests that need the other side of the limit change the count
        // themselves.
        rig = new MenuRig(playedMatches: 5, services: Fakes, content: Content(shop));
        analytics = new FakeAnalytics();
    }

    public void Dispose()
    {
        // Taken down in the reverse order of the constructor: the analytics were set up on top of
        // the running rig.
        analytics.Dispose();
        rig.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so it gives the service of the rig that is running now and not one
    /// kept from an earlier test.
    /// </summary>
    private static OffersFake Offers => MenuRig.Service<OffersFake>();

    /// <summary>
    /// Returns the ids in the order they were sent and keeps duplicates, so an offer reported twice
    /// shows up twice in the comparison.
    /// </summary>
    private List<string> Seen(string source) => analytics.Events.Where(e => e.Name == "offer_interaction" && (string)e.Parameters["source"] == source && (string)e.Parameters["interaction_type"] == "seen")
        .Select(e => (string)e.Parameters["offer_id"]).ToList();

    private static SpecialOfferDisplay Card(SpecialOfferWindow popup, int i) => popup.View!.DisplayedSpecialOffers[i];

    /// <summary>
    /// One card is given offer after offer, so each step also checks that nothing is left over from
    /// the one before: a badge, a limit panel, the last-chance text or the grey.
    /// </summary>
    [Fact]
    public void A_card_shows_the_badge_the_buy_limit_and_the_time_and_greys_a_used_offer_until_the_next_offer()
    {
        rig.ShowMenu();
        var popup = MenuRig.Window<SpecialOfferWindow>();
        // The three multipliers stand for the three looks of the badge: 1 has none, 3 has a plain
        // "x3", and 6 has "x6" with rays.
        var offers = new[] { 1, 3, 6 }.Select(m => OffersFake.Offer("offer_x" + m, multiplier: m)).ToList();
        // A limit of 3 with 1 bought shows "2/3": what is left, out of the limit. The other two
        // offers have no limit text, and their panel is hidden.
        offers[1].OfferData!.BuyLimit = 3;
        offers[1].BuyCount = 1;
        popup.Show(offers.Take(1).ToList(), true, false);
        rig.Seconds(0.5f);
        var card = Card(popup, 0);
        foreach (var (offer, badge, rays, limit) in new[] { (offers[0], false, false, ""), (offers[1], true, false, "2/3"), (offers[2], true, true, "") })
        {
            card.SetOffer(offer, false);
            Assert.Equal(badge, card.valueLabel!.GameObject.ActiveSelf);
            if (badge)
                Assert.Equal("x" + offer.OfferData!.ValueMultiplier, card.valueLabel.Text);
            Assert.Equal(rays, card.valueLabel.RaysActive);
            Assert.Equal(limit.Length > 0, card.availablePanel!.ActiveSelf);
            if (limit.Length > 0)
                Assert.Equal(limit, card.availableCountLabel!.Text);
        }
        // The expected text is worked out with the game's own formatter and clock from the offer's
        // end, so it does not depend on how long the helper's offers last.
        Assert.Equal("Ends in " + Utils.NumbersUtility.GetFormattedTimeLeft(offers[2].EndDateTime - LiveOpsDates.Now(), true), card.timeLeftLabel!.TextComponent!.Text);

        // Out of time and not used: the last chance; used: grey but for the shine, and no buying.
        var late = OffersFake.Offer("offer_late");
        late.EndDateTime = LiveOpsDates.Now() - TimeSpan.FromSeconds(5);
        card.SetOffer(late, false);
        Assert.Equal("Last chance!", card.timeLeftLabel.TextComponent!.Text);
        var gray = UI.Sprites.SpritesProvider.Shared.GrayscaleMaskableMaterial;
        // The text component is kept while its material is swapped, so the same reference can be
        // checked for grey after the used offer and for its return to normal afterwards.
        var name = card.nameLabel!.TextComponent!;
        var used = OffersFake.Offer("offer_used");
        used.Used = true;
        card.SetOffer(used, false);
        Assert.Same(gray, name.Material);
        Assert.NotSame(gray, card.blinkImage!.Material);
        // With the raycast target off the card takes no taps, which is what keeps a used offer
        // from being bought; the next usable offer has to switch it on again.
        Assert.False(card.raycastTarget!.ActiveSelf);
        card.SetOffer(offers[0], false);
        Assert.NotSame(gray, name.Material);
        Assert.True(card.raycastTarget.ActiveSelf);
    }

    [Fact]
    public void The_layouts_follow_the_contents_and_the_offer_s_own_list_is_never_folded()
    {
        rig.ShowMenu();
        var popup = MenuRig.Window<SpecialOfferWindow>();
        // Two gem rewards with a card reward between them: the layout adds the gems up to 100 + 50
        // = 150 in one item and puts the card in the grid beside it.
        var mixed = OffersFake.Offer("offer_mixed", rewards: [new RewardData("Currency", "HC", 100), new RewardData("Item", "rare", 2), new RewardData("Currency", "HC", 50)]);
        var cardsOnly = OffersFake.Offer("offer_cards", rewards: [new RewardData("Item", "epic", 1), new RewardData("Item", "rare", 3), new RewardData("Item", "common", 5)]);
        var plain = OffersFake.Offer("offer_plain", rewards: [new RewardData("Currency", "SC", 1000), new RewardData("Chest", "Gold", 1)]);
        popup.Show([mixed], true, false);
        rig.Seconds(0.5f);
        var card = Card(popup, 0);
        Assert.True(card.contentItemWithCards!.GameObject.ActiveSelf);
        Assert.True(card.contentCardGrid!.GameObject.ActiveSelf);
        Assert.False(card.contentItems!.GameObject.ActiveSelf);
        Assert.Equal("150", card.contentItemWithCards.primaryOfferItem!.otherItem!.itemCountLabel!.Text);
        // One kind of card fills only the first row; the offer with three kinds below needs both.
        Assert.Equal([true, false], card.contentCardGrid.offerRows.Select(r => r.GameObject.ActiveSelf));
        // The sum is made for display only. The offer must keep its three rewards and the first
        // one its 100, since the same object is used again outside the card.
        Assert.Equal(3, mixed.OfferData!.Rewards.Count);
        Assert.Equal(100, mixed.OfferData.Rewards[0].count);

        card.SetOffer(cardsOnly, false);
        Assert.False(card.contentItemWithCards.GameObject.ActiveSelf);
        Assert.Equal([true, true], card.contentCardGrid.offerRows.Select(r => r.GameObject.ActiveSelf));
        card.SetOffer(plain, false);
        Assert.True(card.contentItems.GameObject.ActiveSelf);
        Assert.False(card.contentCardGrid.GameObject.ActiveSelf);
        // Two rewards use two of the three containers and one of the two pluses, as a plus stands
        // only between two items.
        Assert.Equal([true, true, false], card.contentItems.offerItemContainers.Select(c => c.GameObject.ActiveSelf));
        Assert.Equal([true, false], card.contentItems.offerItemPluses.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void The_popup_pages_three_offers_two_at_a_time_and_reports_the_last_page_as_seen()
    {
        rig.ShowMenu();
        var popup = MenuRig.Window<SpecialOfferWindow>();
        var offers = Enumerable.Range(0, 3).Select(i => OffersFake.Offer("offer_" + i)).ToList();
        Offers.Offers.AddRange(offers);
        popup.Show(offers, true, false);
        rig.Seconds(0.5f);
        // Cards without an offer stay in the list but are switched off, so only the active ones
        // are compared.
        Assert.Equal(["offer_0", "offer_1"], popup.View!.DisplayedSpecialOffers.Where(c => c.GameObject.ActiveSelf).Select(c => c.GetCurrentOffer()!.OfferId));
        // With a further page waiting, the close button turns the page instead of closing: three
        // offers at two a page make one turn here, and the second press closes the popup.
        popup.CloseButton();
        rig.Seconds(0.5f);
        Assert.True(popup.IsVisible);
        Assert.Equal(["offer_2"], popup.View.DisplayedSpecialOffers.Where(c => c.GameObject.ActiveSelf).Select(c => c.GetCurrentOffer()!.OfferId));
        Assert.False(Card(popup, 1).GameObject.ActiveSelf);
        Assert.False(Card(popup, 1).bgImage!.Enabled);
        // Turning the page reports nothing; the report is sent on closing, and then only for the
        // offer on the last page.
        Assert.Empty(Seen("popup"));
        popup.CloseButton();
        rig.Seconds(0.5f);
        Assert.False(popup.IsVisible);
        Assert.Equal(["offer_2"], Seen("popup"));
        Assert.Equal(1, Offers.SeenCalls);

        // Opened for a look: nothing seen is sent, the service still hears of it.
        popup.ForceOpenDebug(offers[0].OfferData!);
        rig.Seconds(0.5f);
        popup.CloseButton();
        rig.Seconds(0.5f);
        Assert.Equal(["offer_2"], Seen("popup"));
        Assert.Equal(2, Offers.SeenCalls);
    }

    [Fact]
    public void An_offer_that_leaves_the_service_while_the_popup_is_open_stays_grey_and_cannot_be_bought()
    {
        rig.ShowMenu();
        var popup = MenuRig.Window<SpecialOfferWindow>();
        var offers = Enumerable.Range(0, 2).Select(i => OffersFake.Offer("offer_" + i)).ToList();
        Offers.Offers.AddRange(offers);
        popup.Show(offers, true, false);
        rig.Seconds(0.5f);
        // The offer is gone from the service but not from the popup. Raise is answered at once, so
        // no frame has to pass before the checks.
        Offers.Offers.RemoveAt(1);
        Offers.Raise();
        Assert.True(Card(popup, 0).raycastTarget!.ActiveSelf);
        // The card keeps its offer rather than going empty, and becomes grey and untappable in
        // place.
        Assert.Equal("offer_1", Card(popup, 1).GetCurrentOffer()!.OfferId);
        Assert.False(Card(popup, 1).raycastTarget!.ActiveSelf);
        Assert.True(Card(popup, 1).GrayscaleApplied);
    }

    [Theory]
    // played, cross-promotion → the offers the top, middle and bottom right and the top left buttons show
    [InlineData(5, false, "cyclic,event,progression5,-")]
    [InlineData(5, true, "event,-,-,cyclic")]
    [InlineData(3, false, "-,-,-,-")]
    public void The_home_page_shows_the_best_offer_of_each_group_in_the_free_slots(int played, bool crossPromo, string shown)
    {
        rig.Played(played);
        var main = rig.ShowMenu();
        var controller = (SpecialOfferButtonsController)main.view!.SpecialOfferButtonsController!;
        // Two progression offers compete and the one with priority 5 wins over 3. The "Bundle"
        // slot belongs to none of the groups, so its offer is not shown in any row.
        var offers = new List<SpecialOffersUserOfferData>
        {
            OffersFake.Offer("progression3", priority: 3), OffersFake.Offer("progression5", priority: 5),
            // A cyclic offer whose slot names an event is cyclic.
            OffersFake.Offer("cyclic", slot: "EventWeekend", cyclicHours: 168), OffersFake.Offer("event", slot: "EventSummer"),
            OffersFake.Offer("other", slot: "Bundle"),
        };
        // Cross-promotion takes room on the right: the event moves up to the top right, the cyclic
        // offer goes to the top left and the progression offer is left out.
        controller.UpdateView(offers, crossPromo);
        // A button that is hidden or has no offer reads as a dash, so the string shows empty
        // places too.
        string Of(SpecialOfferButton? b) => b is { IsShown: true, CurrentOffer: { } o } ? o.OfferId : "-";
        Assert.Equal(shown, string.Join(",", new[] { controller.topRight, controller.middleRight, controller.bottomRight, controller.topLeft }.Select(Of)));
        Assert.False(controller.bottomLeft!.IsShown);
        // Only the rows with the cyclic offer at the top right check the timer there; it is offer
        // number 2 in the list above, counted from 0.
        if (shown.StartsWith("cyclic", StringComparison.Ordinal))
            Assert.Equal(Utils.NumbersUtility.GetFormattedTimeLeft(offers[2].EndDateTime - LiveOpsDates.Now(), true), controller.topRight!.TimerText);
    }

    [Fact]
    public void An_offer_button_opens_the_shop_on_its_offer_and_the_shop_reports_each_unseen_offer_once()
    {
        var offer = OffersFake.Offer("offer_arena_0");
        // Added before the menu is shown, so that the home page finds it in the service and gives
        // it the top right button.
        Offers.Offers.Add(offer);
        var main = rig.ShowMenu();
        var controller = (SpecialOfferButtonsController)main.view!.SpecialOfferButtonsController!;
        Assert.Equal("offer_arena_0", controller.topRight!.CurrentOffer?.OfferId);
        controller.topRight.OnClick();
        // Covers both the change to the shop page and the scroll to the offer that follows it.
        rig.Seconds(1.5f);
        var shop = MenuRig.Window<ShopWindow>();
        Assert.True(shop.IsVisible);
        Assert.Single(analytics.Events, e => e.Name == "offer_interaction" && (string)e.Parameters["source"] == "icon" && (string)e.Parameters["interaction_type"] == "clicked");
        Assert.Equal(["offer_arena_0"], Seen("shop"));
        var section = shop.View!.specialOffersSection!;
        var card = section.SpecialOfferDisplays.Single(d => d.GameObject.ActiveSelf);
        Assert.Equal("offer_arena_0", card.GetCurrentOffer()!.OfferId);
        // The page has scrolled so that the card's top is at the viewport's top.
        var viewport = Runtime.UI.UIGeometry.ScreenRect(shop.View.pageScroll!.ViewRect);
        var top = Runtime.UI.UIGeometry.ScreenRect(card.GameObject.RectTransform!).YMax;
        // Up to three units of difference are allowed, as the scroll eases towards its target and
        // need not land on it exactly.
        Assert.True(Math.Abs(top - viewport.YMax) < 3, $"the card's top at {top}, the viewport's at {viewport.YMax}, the scroll at {shop.View.pageScroll.VerticalNormalizedPosition}");
        Assert.Contains("SpecialOffers", ShopTabs(shop));

        // Leaves the shop and comes back: the list of seen offers must still hold one entry, so a
        // second showing does not report the offer again.
        MenuRig.Service<MenuPagesService>().SetPage(PopupWindowKeys.MainWindow);
        rig.Seconds(0.5f);
        MenuRig.Service<MenuPagesService>().SetPage(PopupWindowKeys.ShopWindow);
        rig.Seconds(0.5f);
        Assert.Equal(["offer_arena_0"], Seen("shop"));
    }

    private static List<string> ShopTabs(ShopWindow shop) => shop.View!.shopTabController!.ActiveTabs.Select(t => t.ShopWindowSection.ToString()).ToList();

    [Fact]
    public void The_offers_block_keeps_its_cards_in_step_with_the_offers_and_empties_before_enough_matches()
    {
        Offers.Offers.AddRange(Enumerable.Range(0, 3).Select(i => OffersFake.Offer("offer_" + i)));
        rig.ShowMenu();
        MenuRig.Service<MenuPagesService>().SetPage(PopupWindowKeys.ShopWindow);
        rig.Seconds(0.5f);
        var section = MenuRig.Window<ShopWindow>().View!.specialOffersSection!;
        string Shown() => string.Join(",", section.SpecialOfferDisplays.Where(d => d.GameObject.ActiveSelf).Select(d => d.GetCurrentOffer()!.OfferId));
        Assert.Equal("offer_0,offer_1,offer_2", Shown());
        // A copy is needed, because the service's own list is shortened and cleared before the
        // three offers are put back.
        var kept = Offers.Offers.ToList();
        Offers.Offers.RemoveRange(1, 2);
        Offers.Raise();
        Assert.Equal("offer_0", Shown());
        Offers.Offers.Clear();
        Offers.Offers.AddRange(kept);
        Offers.Raise();
        Assert.Equal("offer_0,offer_1,offer_2", Shown());
        // The offers went from three to one and back to three, and there are still three cards:
        // the hidden ones are used again instead of new ones being added.
        Assert.Equal(3, section.SpecialOfferDisplays.Count);
        // The recharge panel below the cards, as long as it is due.
        Assert.True(section.UpsellingShown);
        // Y grows upwards here, so the smaller value puts the panel below the third card.
        Assert.True(section.upsellingOfferRect!.AnchoredPosition.Y < section.SpecialOfferDisplays[2].GameObject.RectTransform!.AnchoredPosition.Y);

        // Before the matches special offers need: no cards, the recharge panel alone when it is due.
        rig.Played(MenuRig.Service<UserSaveDataService>().TutorialConfig.MatchesRequiredForSpecialOffers - 1);
        MenuRig.Service<RechargeFake>().MatchesForPopup = 0;
        // Neither the match count nor the recharge fake's limit announces its change, so the block
        // is told to update by hand.
        section.UpdateOffersList();
        Assert.Equal("", Shown());
        Assert.True(section.UpsellingShown);
        Assert.True(section.IsShown);
        // With 100 matches asked for, the recharge panel is no longer due either. Nothing is left
        // in the block, so it hides and its tab goes with it.
        MenuRig.Service<RechargeFake>().MatchesForPopup = 100;
        section.UpdateOffersList();
        Assert.False(section.IsShown);
        Assert.DoesNotContain("SpecialOffers", ShopTabs(MenuRig.Window<ShopWindow>()));
    }
}

/// <summary>The shop's special-offers block laid out fourth: the scroll positions follow the blocks actually above it.</summary>
[Collection("Engine")]
public sealed class ShopOffersBlockMovedTests : IDisposable
{
    /// <summary>
    /// The same rig as above but for the template, which is rewritten before the menu loads it;
    /// scroll code that assumed a fixed place for the block would miss here.
    /// </summary>
    private readonly MenuRig rig = new(playedMatches: 5, services: SpecialOfferScreensTests.Fakes, content: SpecialOfferScreensTests.Content(MoveOffersBlock));

    public void Dispose() => rig.Dispose();

    /// <summary>The template with the special-offers block moved from second to fourth place in the scroll.</summary>
    private static string MoveOffersBlock(string json)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(json)!;
        // Searches depth first and returns the first node with the id, or null if there is none; a
        // node without children simply ends its branch.
        static System.Text.Json.Nodes.JsonObject? Find(System.Text.Json.Nodes.JsonNode node, string id)
        {
            if ((string?)node["id"] == id)
                return node.AsObject();
            foreach (var child in node["children"]?.AsArray() ?? [])
                if (child is not null && Find(child, id) is { } hit)
                    return hit;
            return null;
        }
        var blocks = Find(root["root"]!, "scrollContent")!["children"]!.AsArray();
        var offers = blocks.First(b => (string?)b!["id"] == "specialOffersSection")!;
        // The block must be removed first, because a JSON node that still has a parent cannot be
        // inserted again. The 3 therefore counts without it: from A, offers, B, C, D the list
        // becomes A, B, C, D and then A, B, C, offers, D.
        blocks.Remove(offers);
        blocks.Insert(3, offers);
        return root.ToJsonString();
    }

    [Fact]
    public void An_offer_and_the_recharge_panel_are_scrolled_to_the_viewport_s_top_wherever_the_block_sits()
    {
        var offers = MenuRig.Service<OffersFake>();
        offers.Offers.AddRange(Enumerable.Range(0, 3).Select(i => OffersFake.Offer("offer_" + i)));
        rig.ShowMenu();
        MenuRig.Service<MenuPagesService>().SetPage(PopupWindowKeys.ShopWindow);
        rig.Seconds(0.5f);
        var shop = MenuRig.Window<ShopWindow>();
        var view = shop.View!;
        // Counted from 0, so 3 is the fourth place; this also confirms that the changed template
        // is the one in use.
        Assert.Equal(3, view.GetSectionScrollIndex(ShopWindowSection.SpecialOffers));
        var section = view.specialOffersSection!;
        var viewport = Runtime.UI.UIGeometry.ScreenRect(view.pageScroll!.ViewRect);
        // The elements are given as functions so that they are looked up after the scroll. The
        // order goes to the second card, down to the panel below the cards and back up to the
        // first, which tests scrolling in both directions.
        foreach (var (focus, element) in new (Action, Func<Runtime.Scenes.RectTransform>)[]
                 {
                     (() => shop.FocusSpecialOffer("offer_1"), () => section.SpecialOfferDisplays[1].GameObject.RectTransform!),
                     (() => shop.FocusOnUpsellingOffer(), () => section.upsellingOfferRect!),
                     (() => shop.FocusSpecialOffer("offer_0"), () => section.SpecialOfferDisplays[0].GameObject.RectTransform!),
                 })
        {
            focus();
            rig.Seconds(2f);
            var top = Runtime.UI.UIGeometry.ScreenRect(element()).YMax;
            Assert.True(Math.Abs(top - viewport.YMax) < 3, $"the element's top at {top}, the viewport's at {viewport.YMax}");
        }
        // An id without a card gives an offset of 0 instead of an exception.
        Assert.Equal(0f, section.GetOfferOffset("no_such_offer"));
    }
}
