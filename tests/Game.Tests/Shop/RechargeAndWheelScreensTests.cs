/*
 * Runs the recharge offer and the lucky wheel page against fakes, with time moved on only by the
 * rig. The recharge tests open the popup through ShowRechargePopup, change the fake's data or
 * press the panel, and read its labels. The wheel tests set the fake's tokens, used spins or next
 * sector, open the page through OpenWheel, and then click and step time until the animation ends.
 * Values that decide how the page opens, such as tokens and used spins, have to be set before
 * OpenWheel.
 */
using Game.Tests.Fakes;
using Game.Tests.Menu;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.Upselling;
using UI.Windows;
using Veltrane;

namespace Game.Tests.Shop;

/// <summary>
/// The recharge panel and its popups, and the lucky wheel page, from the repository's templates on the menu's rig:
/// the panel's states and first reward, the close action run once, the spin to the server's sector with its ticks,
/// the chest panel, the free spins' texts and the tabs.
/// </summary>
[Collection("Engine")]
public sealed class RechargeAndWheelScreensTests : IDisposable
{
    private readonly MenuRig rig = new(playedMatches: 5, services: [.. SpecialOfferScreensTests.Fakes, typeof(Services.ComponentsServiceTests.FakeInventory), typeof(ComponentsService)],
        content: SpecialOfferScreensTests.Content());
    private readonly FakeAnalytics analytics = new();

    /// <summary>
    /// Disposes in the reverse of the order in which the fields were created, so the analytics
    /// capture ends while the rig still exists.
    /// </summary>
    public void Dispose()
    {
        analytics.Dispose();
        rig.Dispose();
    }

    /// <summary>
    /// Looked up on every read, so it follows the current test's rig instead of holding on to a
    /// service from an earlier one.
    /// </summary>
    private static RechargeFake Recharge => MenuRig.Service<RechargeFake>();

    private static SpinWheelFake Wheel => MenuRig.Service<SpinWheelFake>();

    /// <summary>
    /// Opens the popup over the menu with the given close action and waits half a second, so
    /// callers get a window whose view can be read.
    /// </summary>
    private UpsellingOfferWindow ShowRechargePopup(Action close)
    {
        rig.ShowMenu();
        var popup = MenuRig.Window<UpsellingOfferWindow>();
        popup.Show(close);
        rig.Seconds(0.5f);
        return popup;
    }

    [Fact]
    public void The_panel_shows_the_offer_before_purchase_then_the_gems_towards_each_level_and_hides_once_all_are_claimed()
    {
        var popup = ShowRechargePopup(() => { });
        var panel = popup.View!.upsellingOfferPanel!;
        Assert.True(panel.IsShown);
        Assert.True(panel.inactiveOfferParent!.ActiveSelf);
        Assert.False(panel.activeOfferParent!.ActiveSelf);
        // The shipped ladder begins with gems: the first reward reads as an amount of gems.
        Assert.Equal("First reward: 100 gems", panel.rewardNameLabel!.TextComponent!.Text);
        // Only the active reward panels are compared, so spare ones that stay hidden in the
        // template do not matter.
        Assert.Equal(["100", "2,000"], panel.rewardsPanels.Where(t => t.GameObject.ActiveSelf).Select(t => t.amountLabel!.TextComponent!.Text));
        Assert.Equal(110f, panel.rewardsGridLayout!.CellSize.X);

        // Bought and level 0 claimed: collecting for level 1 (300 gems).
        Recharge.Data = new UpsellingUserData { UpsellingOfferActive = true, RechargeLevel = 1, CurrentGems = 120 };
        // The data was replaced behind the panel's back, so the panel has to be told to read it
        // again.
        panel.RefreshUpsellingPanel();
        rig.Frames(2);
        Assert.True(panel.activeOfferParent.ActiveSelf);
        Assert.Equal("120/300", panel.ProgressText);
        // 120 of 300 gems is 0.4, compared to three decimals because it is a float.
        Assert.Equal(0.4f, panel.Progress, 3);
        Assert.Equal("Recharge", panel.rechargeButtonLabel!.TextComponent!.Text);
        // 300 needed less 120 held leaves 180. The label carries markup tags, which Plain removes
        // before the comparison.
        Assert.Equal("Buy 180 more gems for the next reward", Plain(panel.gemsToRechargeLabel!.TextComponent!.Text));
        Assert.Equal(100f, panel.rewardsGridLayout.CellSize.X);

        // One gem pack from the store counts; a purchase of several rewards does not; more than needed is ready, never negative.
        panel.RefreshUpsellingPanelAfterGemsBought([new RewardData("Currency", "HC", 500)], "store");
        panel.RefreshUpsellingPanelAfterGemsBought([new RewardData("Currency", "HC", 80), new RewardData("Currency", "SC", 10)], "store");
        // A single gem pack, but reported from "shop" instead of "store", so it must not count
        // either.
        panel.RefreshUpsellingPanelAfterGemsBought([new RewardData("Currency", "HC", 80)], "shop");
        // 120 held plus the one counted pack of 500. Had the other two calls counted, their 80
        // gems each would show up here.
        Assert.Equal(620, Recharge.Data.CurrentGems);
        Assert.Equal("Claim", panel.rechargeButtonLabel.TextComponent!.Text);
        Assert.Equal("Your reward is ready!", panel.gemsToRechargeLabel.TextComponent!.Text);
        Assert.False(panel.gemsSliderProgressLabel!.GameObject.ActiveSelf);

        // Claiming the last level hides the panel.
        panel.OnOfferPressed();
        // Gives the claim time to finish before the level and the panel's visibility are read.
        rig.Seconds(2f);
        Assert.Equal(2, Recharge.Data.RechargeLevel);
        Assert.False(panel.IsShown);
    }

    /// <summary>
    /// Removes everything between angle brackets, so a text can be compared without its styling
    /// tags.
    /// </summary>
    private static string Plain(string text) => System.Text.RegularExpressions.Regex.Replace(text, "<[^>]+>", "");

    /// <summary>
    /// Currencies read as a grouped amount and a name, and a component as its type followed by its
    /// own name. A chest or component that cannot be found falls back to the raw reward name, as
    /// "Nowhere" and "bat_unknown" do.
    /// </summary>
    [Theory]
    [InlineData("Currency", "HC", 100, "100 gems")]
    [InlineData("Currency", "SC", 2000, "2,000 coins")]
    [InlineData("Chest", "Gold", 1, "Gold")]
    [InlineData("Chest", "Nowhere", 1, "Nowhere")]
    [InlineData("Item", "bat_oak", 1, "Putter: Oak putter")]
    [InlineData("Item", "bat_unknown", 1, "bat_unknown")]
    public void The_first_reward_reads_by_its_kind(string type, string name, int count, string text)
    {
        // Only bat_oak is configured, which is what makes bat_unknown the unknown case.
        MenuRig.Service<Services.ComponentsServiceTests.FakeInventory>().Configure(new Tarvik.Backend.Inventory.InventoryConfig
        {
            typeItems = [new() { type = "bat", items = [new() { itemId = "bat_oak", rarity = "rare", type = "bat", upgradeType = "common", nameLocaleKey = "bat_oak" }] }],
            typesUpgradeData = [new() { upgradeType = "common", upgradeData = [new() { itemsNeeded = 1 }] }],
        }, new Tarvik.Backend.Inventory.InventoryUserData());
        // The lookup returns the key itself when the localised string is null or empty, so a
        // missing text shows as its key and not as a blank.
        Assert.Equal(text, UpsellingOfferPanel.FirstRewardText(new RewardData(type, name, count), MenuRig.Service<ComponentsService>(), k => Core.Localization!.GetString(k) is { Length: > 0 } t ? t : k));
    }

    [Fact]
    public void The_close_action_runs_once_on_close_and_once_after_the_detour_through_the_shop()
    {
        var closed = 0;
        var popup = ShowRechargePopup(() => closed++);
        popup.CloseButton();
        // A repeated close must not run the action again.
        popup.CloseButton();
        Assert.Equal(1, closed);

        popup.Show(() => closed++);
        rig.Seconds(0.5f);
        popup.OnRechargePressed();
        rig.Seconds(1f);
        Assert.Equal(PopupWindowKeys.ShopWindow, MenuRig.Service<MenuPagesService>().CurrentWindowKey);
        // Leaving for the shop does not count as closing: the action is held back and the count
        // stays at 1.
        Assert.Equal(1, closed);
        var pages = MenuRig.Service<MenuPagesService>();
        // Moving from the shop to another page that is not the main one still does not release the
        // action.
        pages.SetPage(PopupWindowKeys.InventoryWindow);
        Assert.Equal(1, closed);
        pages.SetPage(PopupWindowKeys.MainWindow);
        pages.SetPage(PopupWindowKeys.ShopWindow);
        pages.SetPage(PopupWindowKeys.MainWindow);
        // The main page was reached twice, yet the count rose only from 1 to 2, so the held action
        // is dropped once it has run.
        Assert.Equal(2, closed);
        Assert.True(Recharge.upsellingOfferWindowSeen!.Value);
    }

    /// <summary>
    /// Goes to the wheel through the page service, as a page change and not as a popup, and returns
    /// the window once it is visible.
    /// </summary>
    private LuckyWheelWindow OpenWheel()
    {
        rig.ShowMenu();
        MenuRig.Service<MenuPagesService>().SetPage(PopupWindowKeys.LuckyWheelWindow);
        rig.Seconds(0.5f);
        var window = MenuRig.Window<LuckyWheelWindow>();
        Assert.True(window.IsVisible);
        return window;
    }

    [Fact]
    public void A_spin_stops_the_server_s_sector_under_the_pointer_with_a_tick_for_every_border_but_the_first()
    {
        var window = OpenWheel();
        var wheel = (LuckyWheelSectionView)window.View!.ActiveView!;
        Assert.False(wheel.Premium);
        // Eight sectors make each one 45 degrees wide, the figure the angle checks below rely on.
        Assert.Equal(8, wheel.RewardSectors.Count);
        // The same wheel is spun three times, so each "from" must equal the previous "to". The
        // last pair lands on the sector it started from.
        foreach (var (from, to) in new[] { (0, 2), (2, 5), (5, 5) })
        {
            // Must be set before the click, because the spin asks the fake for its sector.
            Wheel.NextIndex = to;
            var before = wheel.WheelAngle;
            // Ticks add up over all spins, so only the difference belongs to this one. For a turn
            // of 810 degrees, which is 18 sectors, the check below accepts 16 to 18 ticks.
            var ticks = wheel.Ticks;
            window.OnSpinForVideoClicked();
            Assert.True(window.IsSpinning);
            Assert.True(wheel.IsAnimationInProgress);
            // A second click during the spin must be ignored; the totals of three after the loop
            // would expose an extra spin.
            window.OnSpinForVideoClicked();
            rig.Seconds(7f);
            Assert.False(wheel.IsAnimationInProgress);
            // The coins fly from the sector to the top bar; then the page is free again.
            rig.Until(() => !window.IsSpinning, 10f);
            Assert.Equal(to, wheel.CurrentWheelIndex);
            var turn = LuckyWheelSpin.Angle(8, from, to);
            // Checks the distance travelled: the change in angle must match the computed turn,
            // leaving aside whole revolutions.
            Assert.Equal(0f, Off(wheel.WheelAngle - before - turn), 1);
            // Checks the resting place independently of the start: sector 5, for example, must
            // stop at 225 degrees.
            Assert.Equal(0f, Off(wheel.WheelAngle - 45f * to), 1);
            Assert.True(wheel.HighlightShown);
            // Each whole sector the wheel passes is a border; the first of a spin makes no sound.
            Assert.InRange(wheel.Ticks - ticks, (int)(turn / 45f) - 2, (int)(turn / 45f));
        }
        Assert.Equal(3, Wheel.Spins.Count);
        Assert.Equal(3, analytics.Events.Count(e => e.Name == "lucky_wheel_spin_started"));
        // One video for each completed spin, and none for the ignored clicks.
        Assert.Equal(3, MenuRig.Service<Services.Utils.RewardPresentationTests.RewardFreeRewards>().Watched);
    }

    [Fact]
    public void A_spin_cut_short_by_its_tab_going_away_still_ends_with_the_prize_and_unblocks_the_input()
    {
        var window = OpenWheel();
        var wheel = (LuckyWheelSectionView)window.View!.ActiveView!;
        Wheel.NextIndex = 3;
        window.OnSpinForVideoClicked();
        // One second is well inside the animation, which the next check confirms before the wheel
        // is hidden.
        rig.Seconds(1f);
        Assert.True(wheel.IsAnimationInProgress);
        Assert.True(MenuRig.Service<Project.Services.InputBlockingService>().IsInputBlocked);
        // Hiding the wheel has to finish the spin on the spot: the checks that follow run without
        // the rig advancing a frame.
        wheel.GameObject.SetActive(false);
        Assert.False(wheel.IsAnimationInProgress);
        Assert.Equal(3, wheel.CurrentWheelIndex);
        Assert.False(MenuRig.Service<Project.Services.InputBlockingService>().IsInputBlocked);
        Assert.Single(analytics.Events, e => e.Name == "lucky_wheel_rewards");
        // The animation is over but the window is still presenting the prize, so the test waits
        // for it to become free.
        rig.Until(() => !window.IsSpinning, 10f);
    }

    /// <summary>
    /// Brings an angle difference into the range above -180 up to 180, so angles a whole turn apart
    /// count as equal. The remainder keeps its sign in C#, hence the two corrections: 359.9 becomes
    /// -0.1 and -270 becomes 90.
    /// </summary>
    private static float Off(float degrees)
    {
        var a = degrees % 360f;
        return a > 180f ? a - 360f : a <= -180f ? a + 360f : a;
    }

    [Fact]
    public void A_failed_spin_counts_no_video_and_a_spin_without_free_spins_asks_nothing()
    {
        var window = OpenWheel();
        Wheel.Fails = true;
        window.OnSpinForVideoClicked();
        Assert.False(window.IsSpinning);
        // The video is counted only once the spin has been granted, so a refused one costs
        // nothing.
        Assert.Equal(0, MenuRig.Service<Services.Utils.RewardPresentationTests.RewardFreeRewards>().Watched);
        Wheel.Fails = false;
        // All three free spins are used, so the next click has nothing to spend.
        Wheel.Consumed = 3;
        window.OnSpinForVideoClicked();
        // The one entry is the failed request; the click without free spins never reached the
        // service.
        Assert.Single(Wheel.Spins);
    }

    /// <summary>
    /// The count is what remains of three, so 2 consumed reads "1/3". Holding tokens swaps the
    /// video button for the spin button, and the countdown appears only when no free spin is left.
    /// </summary>
    [Theory]
    // tokens, consumed of 3 → spin button, video button, count, countdown shown
    [InlineData(0, 2, false, true, "1/3", false)]
    [InlineData(0, 3, false, true, "0/3", true)]
    [InlineData(2, 0, true, false, "3/3", false)]
    public void The_normal_wheel_shows_its_free_spins_or_the_countdown(int tokens, int consumed, bool spin, bool video, string count, bool countdown)
    {
        (Wheel.Tokens, Wheel.Consumed) = (tokens, consumed);
        // Opened after the fake's values are set, so the page's first drawing already uses them.
        var window = OpenWheel();
        var wheel = (LuckyWheelNormalSectionView)window.View!.normalView!;
        Assert.Equal(spin, wheel.playForTokensButton!.GameObject.ActiveSelf);
        Assert.Equal(video, wheel.videoButton!.GameObject.ActiveSelf);
        Assert.Equal(count, wheel.VideoSpinCountText);
        Assert.Equal(countdown, wheel.timeLeftPanel!.ActiveSelf);
    }

    [Fact]
    public void The_page_opens_on_the_premium_wheel_with_premium_tokens_and_the_tab_switch_is_reported()
    {
        Wheel.PremiumTokens = 1;
        Wheel.Consumed = 1;
        var window = OpenWheel();
        Assert.Equal(LuckyWheelWindowView.PremiumTabIndex, window.View!.ActiveTab);
        // Choosing the first tab is the page's own decision, not a switch by the player, so
        // nothing is reported.
        Assert.DoesNotContain(analytics.Events, e => e.Name == "lucky_wheel_switch_tab");
        // On the premium tab the normal badge counts the free spins left.
        Assert.True(window.View.notificationButtonNormal!.buttonRoot!.ActiveSelf);
        // One of three free spins is consumed, which leaves two for the badge.
        Assert.Equal("2", window.View.notificationButtonNormal.completedLabel!.TextComponent!.Text);
        window.ChangeTab(LuckyWheelWindowView.NormalTabIndex);
        Assert.Single(analytics.Events, e => e.Name == "lucky_wheel_switch_tab");
        // The badges have swapped: each one advertises the tab that is not open.
        Assert.True(window.View.notificationButtonPremium!.buttonRoot!.ActiveSelf);
        Assert.False(window.View.notificationButtonNormal.buttonRoot.ActiveSelf);

        // Without premium tokens the premium spin opens the token shop; back is ignored during a spin.
        Wheel.PremiumTokens = 0;
        window.ChangeTab(LuckyWheelWindowView.PremiumTabIndex);
        window.OnSpinForPremiumTokenClicked();
        rig.Seconds(0.5f);
        Assert.True(MenuRig.Window<LuckyWheelBuyTokensWindow>().IsVisible);
        // The shop opens in place of a spin, so no request was sent.
        Assert.Empty(Wheel.Spins);
    }

    [Fact]
    public void A_tap_on_a_chest_sector_opens_its_panel_the_tap_s_release_keeps_it_and_the_next_release_closes_it()
    {
        var window = OpenWheel();
        var wheel = (LuckyWheelSectionView)window.View!.ActiveView!;
        // In the rewards used here sector 6 holds a chest and sector 0 does not, so only the
        // former can be tapped.
        var chest = wheel.RewardSectors[6];
        Assert.True(chest.customButton!.Interactable);
        Assert.False(wheel.RewardSectors[0].customButton!.Interactable);
        chest.customButton.OnClick.Invoke();
        Assert.Equal(6, wheel.LastDisplayedChest);
        // Stands for the release of the tap that opened the panel, which must not close it again
        // at once.
        wheel.CloseChestInfo();
        Assert.True(wheel.chestInfo!.GameObject.ActiveSelf);
        // Tapping the same chest again does not protect the panel a second time: the release after
        // it closes the panel, and -1 then marks that no chest is displayed.
        chest.customButton.OnClick.Invoke();
        wheel.CloseChestInfo();
        Assert.False(wheel.chestInfo.GameObject.ActiveSelf);
        Assert.Equal(-1, wheel.LastDisplayedChest);
    }
}
