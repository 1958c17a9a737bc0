/*
 * Tests the bars around the menu's pages and the fade layer behind modal windows, with real menu
 * windows over fake services. The constructor swaps the global audio service for a recording one
 * and shows the menu, and Dispose puts the old service back. The counter tests change the fake
 * wallet, let time pass and read labels and recorded sounds: a fall animates by itself, while a
 * rise waits for its particles. The fade tests use two test modals and compare positions among
 * siblings with the layer's count of open modals.
 */
using System.Numerics;
using Project.Services;
using Tarvik.UI;
using UI.Sprites;
using UI.Widgets;
using UI.Windows;
using Veltrane.Audio;

namespace Game.Tests.Menu;

using Core = Veltrane.Core;

/// <summary>The top bar's counters and buttons, the bottom bar's page buttons and the fade layer behind modal windows.</summary>
[Collection("Engine")]
public sealed class MenuBarsTests : IDisposable
{
    private readonly MenuRig rig;
    private readonly RecordingAudio audio;
    /// <summary>
    /// Core.Audio is shared by the whole process, so the service found there is kept and put back
    /// after the test.
    /// </summary>
    private readonly IAudioService? previousAudio;

    public MenuBarsTests()
    {
        rig = new MenuRig(content: c => FadeTestModal.Write(c, "ModalA", "ModalB"), windowTypes: [typeof(FadeTestModal)]);
        // Must be read before the next line replaces it, or Dispose would put the recorder back
        // instead of the earlier service.
        previousAudio = Core.Audio;
        (Core.Audio, audio) = RecordingAudio.Create();
        // Comes after the audio is replaced, so that sounds from the menu's first frames also go
        // to the recorder.
        rig.ShowMenu();
    }

    public void Dispose()
    {
        Core.Audio = previousAudio;
        rig.Dispose();
    }

    private static MenuCurrency Wallet => MenuRig.Service<MenuCurrency>();

    private static MenuTopHud Top => MenuRig.Window<MenuTopHud>();

    private static CurrencyTopBarView Soft => Top.View!.softCurrencyTopBarView!;

    private static CurrencyTopBarView Hard => Top.View!.hardCurrencyTopBarView!;

    /// <summary>
    /// Vertical position of a counter, used to see its bounce and its return to rest.
    /// </summary>
    private static float Y(CurrencyTopBarView counter) => counter.GetTransform()!.LocalPosition.Y;

    [Fact]
    public void A_fall_bounces_and_counts_down_with_the_coin_sound_while_a_rise_when_idle_waits_for_its_fly_in()
    {
        Assert.Equal("1,200<sprite=0>", Soft.LabelText);
        var rest = Y(Soft);
        Wallet.Set("SC", 900);
        rig.Seconds(0.1f);
        Assert.True(Soft.IsAnimating);
        Assert.True(Y(Soft) > rest + 1f, "the counter does not bounce");
        // The range leaves out both ends, so the label must really be between 1,200 and 900 at
        // this moment, neither unchanged nor already finished.
        Assert.InRange(Soft.CurrentDisplayCount, 901, 1199);
        rig.Seconds(1f);
        Assert.False(Soft.IsAnimating);
        Assert.Equal(("900<sprite=0>", rest), (Soft.LabelText, Y(Soft)));
        Assert.Equal(["coinsSound"], audio.Played);

        Wallet.Set("SC", 1200);
        rig.Seconds(1.2f);
        // The wallet is back at 1,200 but the label stays at 900 and no second sound plays,
        // because a rise is shown by the fly-in that brings it.
        Assert.Equal("900<sprite=0>", Soft.LabelText);
        Assert.Single(audio.Played);
    }

    [Fact]
    public void A_blocked_counter_swallows_one_fall_and_a_silenced_one_skips_one_sound()
    {
        Top.BlockCounterUpdate("HC");
        Wallet.Set("HC", 50);
        rig.Seconds(1.2f);
        // The fall to 50 leaves the label at 80 and uses up the block, so the next fall, to 40, is
        // counted down as usual.
        Assert.Equal(("80<sprite=1>", false), (Hard.LabelText, Hard.IsUpdateBlocked));
        Wallet.Set("HC", 40);
        rig.Seconds(1.2f);
        Assert.Equal("40<sprite=1>", Hard.LabelText);
        Assert.Equal(["gemsSound"], audio.Played);

        Top.ChangeCounterSound("SC", true);
        Wallet.Set("SC", 1000);
        rig.Seconds(1.2f);
        Wallet.Set("SC", 800);
        rig.Seconds(1.2f);
        // Two sounds in all: the gem sound from before and one coin sound. The fall to 1,000 was
        // silent and used up the silencing, and the fall to 800 was heard.
        Assert.Equal(("800<sprite=0>", 2), (Soft.LabelText, audio.Played.Count));
        Assert.Equal("coinsSound", audio.Played[^1]);
    }

    [Fact]
    public void A_fly_in_given_no_source_sets_off_from_the_screens_centre_not_its_corner()
    {
        Wallet.Set("SC", 1300);
        // A zero vector means that no source was given. Taken literally it would start the flight
        // in the corner of the screen.
        Top.PlayCurrencyParticlesAndUpdateCounter(Vector3.Zero, "SC", 100, 0f);
        rig.Seconds(0.1f);
        var amount = UI.Widgets.ParticlesCanvas.Instance!.SoftCurrency!.amountTransform!.Position;
        var screen = rig.Engine.Screen;
        Assert.True(MathF.Abs(amount.X - screen.Width / 2f) < 1f, $"the amount shows at x {amount.X:0} of a screen {screen.Width} wide");
    }

    [Fact]
    public void A_fly_in_lands_in_the_hard_counter_which_then_counts_to_the_new_balance_within_the_returned_time()
    {
        Wallet.Set("HC", 130);
        Assert.Equal("80<sprite=1>", Hard.LabelText);
        var duration = Top.PlayCurrencyParticlesAndUpdateCounter(new Vector3(960, 540, 0), "HC", 50, 3f);
        // The returned time covers the flight as well as the counting, so it must exceed the
        // counting time by a clear margin.
        Assert.True(duration >= Hard.animationTime + 0.5f, $"{duration} s leaves no time for the flight");
        // Stops 0.05 s before the counting is due, when the label must still show 80. The next
        // step runs 0.1 s longer than the counting and so ends 0.05 s after it.
        rig.Seconds(duration - Hard.animationTime - 0.05f);
        Assert.Equal("80<sprite=1>", Hard.LabelText);
        rig.Seconds(Hard.animationTime + 0.1f);
        Assert.Equal(("130<sprite=1>", false), (Hard.LabelText, Hard.IsAnimating));
        Assert.Equal(["gemsSound"], audio.Played);
        // A currency without a counter in the bar plays nothing and returns zero, so a caller
        // waiting for that time does not wait.
        Assert.Equal(0f, Top.PlayCurrencyParticlesAndUpdateCounter(Vector3.Zero, "XP", 5, 0f));

        // The reward helpers take the sequence and leave it to run.
        Wallet.Set("HC", 160);
        // The returned sequence is ignored on purpose: it must play and update the counter without
        // being started by the caller.
        Top.GetCurrencyParticlesAndUpdateCounterSequence(new Vector3(960, 540, 0), "HC", 30, 0f);
        rig.Seconds(duration + 0.2f);
        Assert.Equal("160<sprite=1>", Hard.LabelText);
    }

    [Fact]
    public void The_trophies_label_takes_a_new_total_when_the_reward_helpers_top_bar_is_told_to_refresh()
    {
        var label = Top.View!.playerTopBarView!;
        var before = label.TrophiesText;
        MenuRig.Service<MenuTrophies>().TotalTrophies = 1234;
        rig.Seconds(0.2f);
        // The label does not follow the trophies by itself; the new total appears after the
        // explicit refresh below.
        Assert.Equal(before, label.TrophiesText);

        // Code below the screens (the season popups, the debug options) reaches the bar only by its contract and key.
        var hud = Utils.MoreUtils.RewardWindows.TopHud;
        Assert.Same(Top, hud);
        hud!.UpdateTrophiesScore();
        Assert.Equal("1,234" + SpritesProvider.Instance!.GetInlineIconString("Trophies"), label.TrophiesText);
    }

    [Fact]
    public void A_counter_tapped_before_the_shop_unlocks_does_nothing_and_its_plus_is_grey()
    {
        rig.Played(1);
        // The unlock state is read again on this call, so it follows each change of the played
        // matches.
        Top.UpdateCountersForce();
        // The grey material is checked together with the click, so that the look of the plus and
        // what it does cannot drift apart.
        Assert.Same(SpritesProvider.Instance!.GrayscaleMaterial, Soft.plusIcon!.Material);
        rig.Click(Soft.GetTransform()!);
        rig.Seconds(0.5f);
        Assert.Equal("MainWindow", MenuRig.Service<MenuPagesService>().CurrentWindowKey);

        rig.Played(3);
        Top.UpdateCountersForce();
        Assert.Same(SpritesProvider.Instance.FastUiMaterial, Soft.plusIcon.Material);
        rig.Click(Soft.GetTransform()!);
        rig.Seconds(0.5f);
        Assert.Equal("ShopWindow", MenuRig.Service<MenuPagesService>().CurrentWindowKey);
        Assert.Equal(ShopWindowSection.SoftCurrency, MenuRig.Window<ShopWindow>().FocusedSection);
    }

    [Fact]
    public void The_page_buttons_follow_the_pages_and_locked_pages_get_grey_buttons_that_take_no_clicks()
    {
        var bottom = MenuRig.Window<MenuBottomHud>().View!;
        var (main, shop) = (bottom.mainButton!, bottom.shopButton!);
        rig.Seconds(0.3f);
        // The icon's height and scale come out of an animation, so they are compared with a small
        // tolerance.
        Assert.Equal((45f, 1.2f), (main.iconImageRectTransform!.LocalPosition.Y, main.iconImageRectTransform.LocalScale.X), new RoundedPair());
        MenuRig.Service<MenuPagesService>().SetPage("ShopWindow");
        rig.Seconds(0.3f);
        Assert.Equal((45f, 1.2f, 1f), (shop.iconImageRectTransform!.LocalPosition.Y, shop.iconImageRectTransform.LocalScale.X, shop.nameLabel!.TextComponent!.Color.A));
        // The page that was left must go all the way back: icon down, normal size and label fully
        // transparent.
        Assert.Equal((0f, 1f, 0f), (main.iconImageRectTransform.LocalPosition.Y, main.iconImageRectTransform.LocalScale.X, main.nameLabel!.TextComponent!.Color.A));
        Assert.Same(shop.backgroundSprites[1], shop.backgroundImage!.Sprite);

        // Events and guilds are always locked.
        var events = bottom.eventsButton!;
        Assert.False(events.IsActiveButton);
        Assert.Same(SpritesProvider.Instance!.GrayscaleMaterial, events.iconImage!.Material);
        // Clicking a locked button must leave the shop as the current page, while the main button
        // afterwards still works.
        rig.Click(events.GetTransform()!);
        rig.Seconds(0.3f);
        Assert.Equal("ShopWindow", MenuRig.Service<MenuPagesService>().CurrentWindowKey);
        rig.Click(main.GetTransform()!);
        rig.Seconds(0.3f);
        Assert.Equal("MainWindow", MenuRig.Service<MenuPagesService>().CurrentWindowKey);
    }

    [Fact]
    public void The_fade_layer_shows_once_behind_the_topmost_modal_steps_back_when_it_closes_and_hides_after_the_last()
    {
        var fade = MenuRig.Window<MenuFadeWindow>();
        var a = Core.UI.GetOrLoadWindow("ModalA")!;
        var b = Core.UI.GetOrLoadWindow("ModalB")!;
        Assert.True(fade.IsHidden);
        a.Show();
        rig.Seconds(0.3f);
        Assert.True(fade.IsVisible);
        // The layer sits directly below the modal among its siblings, so it covers everything
        // under that modal but not the modal itself.
        Assert.Equal(Index(a) - 1, Index(fade));
        b.Show();
        rig.Seconds(0.3f);
        // Both open modals are counted, but there is one layer, and it has moved up behind the
        // second modal and so above the first.
        Assert.Equal((2, Index(b) - 1), (fade.Semaphore, Index(fade)));
        Assert.True(Index(fade) > Index(a));

        // Shown again while visible: no new count, still behind it.
        b.Show();
        rig.Seconds(0.3f);
        Assert.Equal((2, Index(b) - 1), (fade.Semaphore, Index(fade)));

        b.Hide();
        rig.Seconds(0.3f);
        // Closing the upper modal lowers the count to one and puts the layer back behind the
        // first. It may hide when the count reaches zero, not before.
        Assert.Equal((1, Index(a) - 1), (fade.Semaphore, Index(fade)));
        Assert.True(fade.IsVisible);
        a.Hide();
        rig.Seconds(0.5f);
        Assert.True(fade.IsHidden);
        Assert.Equal(0, fade.Semaphore);
        // The bars and pages never count.
        MenuRig.Service<MenuPagesService>().SetPage("ShopWindow");
        rig.Seconds(0.3f);
        Assert.True(fade.IsHidden);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void Every_menu_template_loads_its_window_under_its_key_with_every_reference_found()
    {
        // Loading a window reports unresolved template references as errors in the rig, so the
        // check after the loop covers all the windows loaded here.
        foreach (var key in MenuRig.MenuWindows.Where(k => k != "SkillshotWindow"))
            Assert.Equal(key, Core.UI.GetOrLoadWindow(key)?.Key);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
        // Every page of the row has its button, and each button names its page.
        var bar = MenuRig.Window<MenuBottomHud>().View!;
        // The order is part of the check, since it is the order of the pages in the row.
        Assert.Equal(["MainWindow", "InventoryWindow", "ShopWindow", "EventsWindow", "TarvikWindow"], bar.Buttons.Select(b => b.windowKey));
        Assert.All(bar.Buttons, b => Assert.True(b.GameObject.ActiveSelf && b.backgroundSprites.Count == 3 && b.backgroundSprites.All(sprite => sprite is not null)));
    }

    private static int Index(Veltrane.UI.IWindow window) => ((Veltrane.UI.Window)window).Transform.GetSiblingIndex();

    /// <summary>
    /// Compares pairs to within 0.01. Values that are nearly equal cannot be given matching hashes
    /// from their digits, so the hash is the same for all pairs and equality decides alone.
    /// </summary>
    private sealed class RoundedPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 0.01f && MathF.Abs(x.Item2 - y.Item2) < 0.01f;

        public int GetHashCode((float, float) obj) => 0;
    }
}
