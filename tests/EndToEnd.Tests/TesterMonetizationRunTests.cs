/*
 * Boots the game through FlowRig and drives the tester console's sections as a tester would: open
 * a section, press its buttons by their text, then wait until labels or services show the result.
 * One test covers the rewarded ad and a purchase that first succeeds and then fails; the other
 * covers the house ads, pattern selector, user journey and LevelPlay sections. Each test must
 * start the game and open the console before it uses Open, Press or the label helpers. The shared
 * "Engine" collection keeps these tests from running in parallel with others that use the static
 * Core.
 */
using Runtime.UI.Elements;
using Tarvik.Backend;
using Tarvik.Backend.Currencies;
using Veltrane;
using Veltrane.Advertisements;
using Veltrane.Advertisements.Dummy;
using Veltrane.Advertisements.TesterGUI;
using Veltrane.Purchases;
using Veltrane.TesterGUI;
using Sdk = Vendors.LevelPlay.LevelPlay;

namespace EndToEnd.Tests;

/// <summary>The tester console's ads and purchases sections in the real game with its embedded server (--tester).</summary>
[Collection("Engine")]
public sealed class TesterMonetizationRunTests : IDisposable
{
    /// <summary>
    /// Used for the text of the purchase button and for the expected log lines, so both must carry
    /// the same product id.
    /// </summary>
    private const string Gems = "halvessa_gems_80";

    /// <summary>
    /// Given to FlowRig as its data folder and deleted in Dispose, so each test begins with an
    /// empty one.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-tester-money-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Looked up at each use instead of being stored, because the service belongs to the running
    /// game; it is only valid once that game has started it.
    /// </summary>
    private static TesterGUIService Console => Core.GetService<TesterGUIService>()!;

    /// <summary>F1 opens the console, as a tester does once the launcher has decided.</summary>
    private static void OpenConsole(FlowRig game)
    {
        game.Until(() => Core.GetService<Veltrane.TesterGUI.Launcher.TesterGUILauncherService>() is { IsTracking: true }, "the launcher's decision", 30);
        game.Engine.Input.Inject(Runtime.Input.InputEvent.KeyPress(Runtime.Input.KeyCode.F1));
        // The frame between press and release lets the game see the key down before it goes up.
        game.Frames(1);
        game.Engine.Input.Inject(Runtime.Input.InputEvent.KeyRelease(Runtime.Input.KeyCode.F1));
        game.Until(() => Console.IsVisible, "the console shown");
    }

    private static Foldout Open(FlowRig game, string name)
    {
        // Sections are found by their exact name, and First throws if none matches, so a renamed
        // section fails here.
        var foldout = Console.Binding!.Sections.First(s => s.Section.Name == name).Factory.Foldout!;
        foldout.value = true;
        // Gives the opened section a few frames before the caller queries its contents.
        game.Frames(3);
        return foldout;
    }

    /// <summary>
    /// Sends the click straight to the first button with exactly this text, so neither layout nor
    /// pointer position matters; a missing button throws.
    /// </summary>
    private static void Press(VisualElement root, string text) =>
        root.Query<Button>().First(b => b.text == text).SendEvent(new ClickEvent());

    /// <summary>
    /// Keeps only the labels that start with the arrow and cuts the arrow and the space after it:
    /// "← PurchaseUpdated:Failed [x]" becomes "PurchaseUpdated:Failed [x]".
    /// </summary>
    private static List<string> Incoming(Foldout log) =>
        log.Query<Label>().Select(l => l.text).Where(t => t.StartsWith('←')).Select(t => t[2..]).ToList();

    private static long ServerGems(FlowRig game)
    {
        // Refreshes the currency data first, so the balance read next is not simply the one held
        // before the purchase.
        game.ForceRefresh("CurrencyData");
        return Core.GetService<ICurrencyService>()!.HardCurrency;
    }

    [Fact]
    public void The_console_shows_the_rewarded_unit_and_buys_gems_through_the_server_then_fails_as_chosen()
    {
        using var game = new FlowRig(folder, tester: true);
        game.PlayTutorial();
        game.Until(() => Core.GetService<InAppPurchasesService>() is { IsProductsInitialized: true }, "the store's products");
        OpenConsole(game);

        // The rewarded unit: prepared, shown on the stand-in's overlay, its callback logged with its result's text.
        var ads = Open(game, "Advertisements Tester");
        // Single demands exactly one advertisements section and one rewarded unit in it; a second
        // of either would throw.
        var rewarded = Console.ToolFoldouts!.OfType<AdvertisementsFoldout>().Single().SubElements.OfType<AdvertisementsControllerFoldout<IRewardedAdResult>>().Single();
        var unit = (Foldout)rewarded.GetPanelElement()!;
        Press(unit, "Prepare()");
        var controller = Core.GetService<IAdvertisementsService>()!.GetAdUnitController<IRewardedAdResult>()!;
        game.Until(() => controller.IsReady, "the rewarded unit ready", 30);
        Press(unit, "Show()");
        // Any of three signs counts as the ad being on screen: the SDK's fullscreen ad, a showing
        // dummy overlay, or the controller's own state.
        game.Until(() => Sdk.Fullscreen is not null || game.Engine.FindObjectsOfType<AdvertisementsDummyUI>().Any(ad => ad.IsShowing) || controller.IsShowing, "the rewarded ad on screen", 15);
        // Waits for a callback with either outcome, so an unrewarded show fails at the assertion
        // below with its log lines instead of timing out here.
        game.Until(() => Incoming(rewarded.LogPanel!.Foldout!).Any(l => l.StartsWith("ShowResult Callback: Rewarded WasRewarded:", StringComparison.Ordinal)), "the show's callback", 60);
        Assert.Contains(Incoming(rewarded.LogPanel!.Foldout!), l => l.StartsWith("ShowResult Callback: Rewarded WasRewarded:True Result: Result: WasSuccess: True", StringComparison.Ordinal));
        ads.value = false;

        // 80 gems bought through the server, the log in the purchase's order; then set to fail as cancelled.
        var before = ServerGems(game);
        var purchases = Open(game, "In App Purchases");
        Assert.Contains("No subscription products found.", purchases.Query<Label>().Select(l => l.text));
        var consumables = purchases.Query<Foldout>().First(f => f.text.StartsWith("Consumables (", StringComparison.Ordinal));
        var log = consumables.Query<Foldout>().First(f => f.text.StartsWith("Logs: Consumables", StringComparison.Ordinal));
        Press(consumables, "Purchase " + Gems);
        game.Until(() => Incoming(log).Count == 3, "the purchase's three steps", 30);
        Assert.Equal([$"PurchaseValidationSucceeded [{Gems}]", $"PurchaseUpdated:Succeeded [{Gems}]", $"PurchaseFinalizationSucceeded [{Gems}]"], Incoming(log));
        // Compared with the balance read before the purchase, so gems already owned after the
        // tutorial do not matter.
        Assert.Equal(before + 80, ServerGems(game));

        // The dropdowns are addressed by position: the first chooses the outcome, the second the
        // failure reason.
        var choices = consumables.Query<DropdownField>().ToList();
        choices[0].value = "Failed";
        choices[1].value = nameof(PurchaseFailureReason.UserCancelled);
        Press(consumables, "Purchase " + Gems);
        // The log still holds the three lines of the successful purchase, so the failure's single
        // line is the fourth, at index 3.
        game.Until(() => Incoming(log).Count == 4, "the failed purchase", 30);
        Assert.Equal($"PurchaseUpdated:Failed [{Gems}]", Incoming(log)[3]);
        // Still 80 above the start, not 160: the failed purchase granted nothing.
        Assert.Equal(before + 80, ServerGems(game));
        // Only errors that name these two section classes fail the test; others are tolerated
        // here.
        Assert.DoesNotContain(game.Errors, e => e.Contains("InAppFoldout", StringComparison.Ordinal) || e.Contains("AdvertisementsControllerFoldout", StringComparison.Ordinal));
    }

    private static List<string> Labels(VisualElement root) => root.Query<Label>().Select(l => l.text).ToList();

    [Fact]
    public void The_house_ads_the_pattern_selector_the_user_journey_and_levelplay_sections_read_the_running_game()
    {
        using var game = new FlowRig(folder, tester: true);
        game.PlayTutorial();
        OpenConsole(game);
        // The call without an argument and the one with the offline queue's name are both awaited,
        // since the steps below check one queue and then the other.
        game.Until(() => Project.FlowScriptWaits.AreHouseAdsReady() && Project.FlowScriptWaits.AreHouseAdsReady(Veltrane.CrossPromo.CrossPromoConfigNode.OfflineQueueName),
            "the house ads of both queues", 60);

        // House ads straight from their service: availability per queue, the banner's hide before a show, an interstitial shown.
        var promo = Open(game, "Cross-Promotion");
        // Pressed before any banner is shown, so it logs "No Banner", the line from which the log
        // is compared below.
        Press(promo, "Hide Banner");
        Press(promo, "Check Interstitial Availability");
        promo.Query<DropdownField>().First().value = Veltrane.CrossPromo.CrossPromoConfigNode.OfflineQueueName;
        // Confirms that the dropdown changed the section's queue before the rewarded check relies
        // on it.
        Assert.Equal(Veltrane.CrossPromo.CrossPromoConfigNode.OfflineQueueName, Console.ToolFoldouts!.OfType<Veltrane.Advertisements.CrossPromoProvider.CrossPromoTesterGUIFoldout>().Single().Placement);
        Press(promo, "Check Rewarded Availability");
        Press(promo, "Show Interstitial");
        game.Until(() => Labels(promo).Contains("[CrossPromoTesterGUI] Interstitial Shown"), "the house interstitial shown", 30);
        // Skips everything before "No Banner" and takes four labels, which must appear in the
        // order of the presses above.
        Assert.Equal(["No Banner", "[CrossPromo] Interstitial available? True", "[CrossPromo] Rewarded available? True", "[CrossPromoTesterGUI] Interstitial Shown"],
            Labels(promo).SkipWhile(l => l != "No Banner").Take(4));
        promo.value = false;

        // The interstitial's pattern, loaded by the selector the game uses.
        game.Until(() => Veltrane.Advertisements.Selectors.PatternSelectorBase.ParameterDict.ContainsKey(Veltrane.CrossPromo.AdUnit.Interstitial), "the interstitial's pattern", 60);
        var patterns = Open(game, "Pattern Selector");
        // Empty labels, the section's own title and the fold arrow are passed over to reach the
        // first label of the content.
        Assert.Equal("Loaded Patterns:", Labels(patterns).First(l => l.Length > 0 && l != "Pattern Selector" && l != "▾"));
        Assert.Contains(patterns.Query<Foldout>(), f => f.text == "Interstitial");
        Assert.Contains("Timeout", Labels(patterns));
        patterns.value = false;

        var journey = Open(game, "User Journey");
        // Either source of the user id is accepted.
        Assert.Contains(Labels(journey), l => l is "User Id (User Journey)" or "User Id (Attribution Service)");
        journey.value = false;

        var levelPlay = Open(game, "LevelPlay");
        Assert.Contains("sim-int-b", Labels(levelPlay));
        Assert.Contains("SimNet A 1.4.0", Labels(levelPlay));
        Press(levelPlay, "Validate Integration");
        // The button's effect is read from the SDK class's list of calls, not from a label.
        Assert.Contains("ValidateIntegration()", Vendors.LevelPlay.LevelPlay.Calls);
    }
}
