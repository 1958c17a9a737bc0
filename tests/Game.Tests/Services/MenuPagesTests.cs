/*
 * Exercises the menu's page services against fake windows in a running engine. The constructor
 * clears the static fakes, writes window templates into the rig's content folder and starts the
 * services; the tests then drive MenuPagesService and UiExtensionService and read the result from
 * the windows, the current page key or the fake's log. Showing and hiding take time, so visibility
 * is checked only after a run of frames, whereas the current key is read straight after a call.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Tarvik.UI;
using Veltrane.UI;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>The menu's pages: switching, locks for new players, swiping neighbours, back handling and bulk hiding.</summary>
[Collection("Engine")]
public sealed class MenuPagesTests : IDisposable
{
    /// <summary>
    /// A row of four invented keys with C in preview is the smallest that gives a preview page a
    /// neighbour on both sides and still leaves two ends to test.
    /// </summary>
    private const string Ui = """
        "uiExtension": { "menuWindows": ["A", "B", "C", "D"], "windowsInPreview": ["C"], "ScreenChangeSwipeThreshold": 0.2 }
        """;

    private readonly GameRig rig;

    public MenuPagesTests()
    {
        // The log and the remote values are static and would carry over from an earlier test, so
        // they are cleared before the rig starts services that may read them.
        FakePopupWindow.Log.Clear();
        FakeFirebaseRemoteConfig.Reset();
        rig = new GameRig(SaveDataServiceTests.NoTimeServer + ", " + Ui,
            [typeof(IUIService), typeof(PlayFabPlayerProfileService), typeof(FakeFirebaseRemoteConfig), typeof(FirebaseWrapperService),
             typeof(DevToDevAnalyticsService), typeof(UserSaveDataService), typeof(FakeSkillshotService), typeof(MenuPagesService), typeof(UiExtensionService)],
            beforeStart: engine => engine.Types.Register([typeof(FakePopupWindow), typeof(FakeHudWindow)]),
            content: content =>
            {
                // Windows are loaded from template files, so these must exist before a test asks
                // for a window. The three HUD keys get their own template because they share one
                // fake class.
                FakePopupWindow.WriteTemplates(content);
                foreach (var key in new[] { "MenuTopHud", "LoadingWindow", "RoundHud" })
                    File.WriteAllText(Path.Combine(content, "Resources", "Windows", key + ".json"), FakeHudWindow.Template(key));
            });
    }

    public void Dispose()
    {
        // The engine goes first, so its services are gone before the remote values they use are
        // reset.
        rig.Dispose();
        FakeFirebaseRemoteConfig.Reset();
    }

    private static MenuPagesService Pages => Core.GetService<MenuPagesService>()!;

    private static UiExtensionService Extension => Core.GetService<UiExtensionService>()!;

    [Fact]
    public void Swiping_skips_preview_pages_unless_preview_content_is_on_and_a_page_outside_the_row_has_no_neighbours()
    {
        var ui = Extension;
        // With C skipped, the right of B is D and the left of D is B. An end of the row gives an
        // empty string and not a wrap to the other side.
        Assert.Equal(("D", "B", "", ""), (ui.GetRightMenuPage("B"), ui.GetLeftMenuPage("D"), ui.GetRightMenuPage("D"), ui.GetLeftMenuPage("A")));
        Assert.Equal(("", ""), (ui.GetRightMenuPage("Z"), ui.GetLeftMenuPage("Z")));
        Assert.True(ui.IsWindowInPreview("C"));
        Assert.Equal(0.2f, ui.GetScreenChangeSwipeThreshold());

        // Set while the services are already running, so the neighbours must be worked out from
        // the current remote value and not from one kept at start.
        FakeFirebaseRemoteConfig.Values["SHOW_PREVIEW_CONTENT"] = "TRUE";

        Assert.Equal(("C", "C"), (ui.GetRightMenuPage("B"), ui.GetLeftMenuPage("D")));
    }

    [Fact]
    public void A_page_switch_hides_the_current_page_shows_the_new_one_and_announces_it_while_repeats_empty_keys_and_a_block_do_nothing()
    {
        var changes = new List<string>();
        Pages.OnPageChanged += changes.Add;
        Pages.SetPage("MainWindow");
        rig.Frames(40);
        Pages.SetPage("ShopWindow");
        rig.Frames(40);

        Assert.True(Core.UI!.GetWindow("ShopWindow")!.IsVisible);
        Assert.True(Core.UI.GetWindow("MainWindow")!.IsHidden);
        // A repeat, an empty key, null and a blocked switch follow one another, and the list below
        // must still hold only the two real changes.
        Pages.SetPage("ShopWindow");
        Pages.SetPage("");
        Pages.SetPage(null);
        Pages.Blocked = true;
        Pages.SetPage("MainWindow");
        Assert.Equal(["MainWindow", "ShopWindow"], changes);
        Assert.Equal("ShopWindow", Pages.CurrentWindowKey);

        Pages.Blocked = false;
        // Unlike SetPage, this changes the page and hides the old one without raising
        // OnPageChanged, so the count stays at 2.
        Pages.UpdatePage("InventoryWindow");
        rig.Frames(40);
        Assert.Equal("InventoryWindow", Pages.CurrentWindowKey);
        Assert.True(Core.UI.GetWindow("ShopWindow")!.IsHidden);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void Events_and_Tarvik_pages_never_unlock_while_the_shop_and_inventory_open_at_their_thresholds()
    {
        // A new player has the main page, and an empty key also counts as unlocked.
        Assert.Equal((true, true, false, false), (Pages.IsPageUnlocked("MainWindow"), Pages.IsPageUnlocked(""), Pages.IsPageUnlocked("ShopWindow"), Pages.IsPageUnlocked("SkillshotWindow")));
        // A hundred matches are enough to pass the thresholds of the three pages checked next, so
        // a page still locked afterwards does not depend on matches played.
        for (var i = 0; i < 100; i++)
            Core.GetService<UserSaveDataService>()!.AddMatchOnArena(0);

        Assert.Equal((true, true, true), (Pages.IsPageUnlocked("ShopWindow"), Pages.IsPageUnlocked("InventoryWindow"), Pages.IsPageUnlocked("SkillshotWindow")));
        Assert.Equal((false, false), (Pages.IsPageUnlocked("EventsWindow"), Pages.IsPageUnlocked("TarvikWindow")));
    }

    [Fact]
    public void Back_goes_from_the_shop_to_the_main_page_and_from_the_wheel_to_the_shop_unless_it_spins_and_the_main_page_is_left_to_the_caller()
    {
        Pages.SetPage("ShopWindow");
        Assert.True(Pages.TryHandleBackRequest());
        Assert.Equal("MainWindow", Pages.CurrentWindowKey);
        // False means the request was not handled: on the main page, what back does is up to the
        // caller.
        Assert.False(Pages.TryHandleBackRequest());

        Pages.SetPage("LuckyWheelWindow");
        var wheel = (FakePopupWindow)Core.UI!.GetWindow("LuckyWheelWindow")!;
        wheel.Spinning = true;
        // While the wheel spins the request is still reported as handled, so the caller does
        // nothing with it, yet the page stays.
        Assert.True(Pages.TryHandleBackRequest());
        Assert.Equal("LuckyWheelWindow", Pages.CurrentWindowKey);
        wheel.Spinning = false;
        Assert.True(Pages.TryHandleBackRequest());
        Assert.Equal("ShopWindow", Pages.CurrentWindowKey);
    }

    [Fact]
    public void Opening_the_shop_focuses_its_section_first()
    {
        Pages.OpenShop(ShopWindowSection.Chests);

        // The constructor emptied the log, so this also proves that the section was focused
        // exactly once.
        Assert.Equal(["ShopWindow: focus Chests"], FakePopupWindow.Log);
        Assert.Equal("ShopWindow", Pages.CurrentWindowKey);
    }

    [Fact]
    public void Hiding_the_huds_without_the_top_bar_keeps_it_and_the_loading_window_and_with_it_hides_every_hud()
    {
        // ToList loads the windows once and keeps them; a lazy query would ask for them again at
        // each use below.
        var huds = new[] { "MenuTopHud", "LoadingWindow", "RoundHud" }.Select(k => Core.UI!.GetOrLoadWindow(k)!).ToList();
        foreach (var hud in huds)
            hud.Show();
        rig.Frames(40);

        Extension.HideAllHuds(false);
        rig.Frames(40);
        // The order follows the keys above: the top bar and the loading window stay, and the round
        // HUD goes.
        Assert.Equal([true, true, false], huds.Select(h => h.IsVisible));

        Extension.HideAllHuds(true);
        rig.Frames(40);
        Assert.All(huds, h => Assert.False(h.IsVisible));
    }

    [Fact]
    public void Hiding_all_windows_hides_the_visible_focusable_ones()
    {
        Pages.SetPage("ShopWindow");
        // Shown directly and not through the page service, so hiding has to look at the visible
        // windows and not just at the current page.
        var popup = (FakePopupWindow)Core.UI!.GetOrLoadWindow("SpecialOfferWindow")!;
        popup.Show();
        rig.Frames(40);

        Pages.HideAllWindows();
        rig.Frames(40);

        Assert.False(popup.IsVisible);
        Assert.False(Core.UI!.GetWindow("ShopWindow")!.IsVisible);
    }
}
