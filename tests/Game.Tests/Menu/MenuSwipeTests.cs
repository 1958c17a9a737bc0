using Game.Tests.Fakes;
using Project.Services;
using UI.Windows;

namespace Game.Tests.Menu;

using Core = Veltrane.Core;

/// <summary>Moving between the menu's pages by pointer swipes over the home page (row: shop, inventory, main, events, skillshot).</summary>
[Collection("Engine")]
public sealed class MenuSwipeTests : IDisposable
{
    private readonly MenuRig rig;

    public MenuSwipeTests()
    {
        // The skillshot page is stood in for: only the page switch is watched here.
        rig = new MenuRig(content: c => File.WriteAllText(Path.Combine(c, "Resources", "Windows", "SkillshotWindow.json"), FakeHudWindow.Template("SkillshotWindow")),
            windowTypes: [typeof(FakeHudWindow)]);
        MenuRig.Service<FakeSkillshotService>().SkillshotConfig!.skillshotRequiredMatches = 3;
        rig.ShowMenu();
    }

    public void Dispose() => rig.Dispose();

    private static string Current => MenuRig.Service<MenuPagesService>().CurrentWindowKey;

    private float Width => rig.Engine.Screen.Width;

    /// <summary>A swipe across the middle of the screen, by fractions of its width (positive: the finger moves left).</summary>
    private void Swipe(float leftward, float up = 0f)
    {
        var y = rig.Engine.Screen.Height * 0.5f;
        var x = Width * 0.5f;
        rig.Drag(x + Width * leftward / 2f, y - up * Width / 2f, x - Width * leftward / 2f, y + up * Width / 2f);
        rig.Seconds(0.4f);
    }

    [Fact]
    public void A_long_enough_horizontal_swipe_moves_one_unlocked_page_over_and_skips_preview_pages()
    {
        Swipe(0.10f);
        Assert.Equal("MainWindow", Current);
        Swipe(-0.10f);
        Assert.Equal("MainWindow", Current);
        // Leftward: the events page is in preview, so the skillshot page comes in.
        Swipe(0.20f);
        Assert.Equal("SkillshotWindow", Current);
        MenuRig.Service<MenuPagesService>().SetPage("MainWindow");
        rig.Seconds(0.4f);
        Swipe(-0.20f);
        Assert.Equal("InventoryWindow", Current);
        Swipe(-0.20f);
        Assert.Equal("ShopWindow", Current);
        Swipe(-0.20f);
        Assert.Equal("ShopWindow", Current);
        Assert.True(Core.UI!.GetWindow("MainWindow")!.IsHidden);
    }

    [Fact]
    public void A_mostly_vertical_swipe_never_changes_the_page_however_long()
    {
        Swipe(0.4f, up: 0.5f);
        Swipe(-0.4f, up: -0.45f);
        Assert.Equal("MainWindow", Current);
    }

    [Fact]
    public void A_locked_neighbour_stops_the_swipe_even_with_an_unlocked_page_beyond_it()
    {
        rig.Played(0);
        Swipe(-0.3f);
        Assert.Equal("MainWindow", Current);

        // With preview content the locked events page is the neighbour: the skillshot page beyond it is not tried.
        rig.Played(3);
        FakeFirebaseRemoteConfig.Values["SHOW_PREVIEW_CONTENT"] = "TRUE";
        Swipe(0.3f);
        Assert.Equal("MainWindow", Current);
    }

    [Fact]
    public void No_swipe_is_taken_while_input_is_blocked()
    {
        MenuRig.Service<InputBlockingService>().BlockInput();
        Swipe(0.3f);
        Assert.Equal("MainWindow", Current);
        MenuRig.Service<InputBlockingService>().UnblockInput();
        Swipe(0.3f);
        Assert.Equal("SkillshotWindow", Current);
    }
}

/// <summary>The bottom bar while a page's window is not made yet.</summary>
[Collection("Engine")]
public sealed class MenuMissingPageTests
{
    [Fact]
    public void A_page_whose_window_is_not_made_yet_has_no_button_and_nothing_fails()
    {
        using var rig = new MenuRig(without: ["TarvikWindow"]);
        rig.ShowMenu();
        var bar = MenuRig.Window<MenuBottomHud>().View!;
        Assert.False(bar.tarvikButton!.GameObject.ActiveSelf);
        Assert.True(bar.eventsButton!.GameObject.ActiveSelf);
        // Reported once for the process's life, so an earlier test may have said it already.
        Assert.True(rig.Game.Log.Warnings.Count(w => w.Contains("'Windows/TarvikWindow'")) <= 1);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }
}
