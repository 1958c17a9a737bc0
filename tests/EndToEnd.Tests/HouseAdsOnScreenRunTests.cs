using Ads.Services;
using Project;
using Project.Services;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Skillshot;
using UI.Skillshot;
using Veltrane.Advertisements;
using Veltrane.CrossPromo.AdvertisementsProvider;
using Veltrane.CrossPromo.AdvertisementsProvider.MoreGames;
using Runtime.Input;
using UI.Windows;
using Veltrane;
using Veltrane.CrossPromo;
using Veltrane.CrossPromo.Android;
using Vendors.AndroidModules;
using Veltrane.Native;
using Sdk = Vendors.LevelPlay.LevelPlay;

namespace EndToEnd.Tests;

/// <summary>
/// House ads on screen through the whole game and its embedded server, with consent: after the third match the
/// server's pattern "cm" makes Continue's interstitial a house ad of the "default" queue, which the module's
/// stand-in plays to its end before the menu comes back, and the server records its impression once with the
/// selector's reason and the video's asset parameters; after the cooldown mediation has its turn, then a house ad
/// again, whose tap follows the click's redirects to the store stand-in.
/// </summary>
[Collection("Engine")]
public sealed class HouseAdsOnScreenRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-house-screen-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void ContinueToMenu(FlowRig game, Action? beforeMenu = null)
    {
        game.Until(() => game.Window<GameResultWindow>() is { IsVisible: true }, "the result window", 90);
        var results = game.Window<GameResultWindow>()!;
        game.Until(() => results.IsContinueEnabled && !results.IsRewardsAnimationPlaying, "the count-up and the accepted report", 30);
        beforeMenu?.Invoke();
        results.OnContinueButton();
    }

    /// <summary>The server's tracking hits, read on a thread of its own so the game's thread stays the engine's.</summary>
    private static string TrackingHits(Uri server)
    {
        var text = "";
        Exception? failure = null;
        var reader = new Thread(() =>
        {
            try
            {
                using var http = new HttpClient();
                text = http.GetStringAsync(new Uri(server, "Admin/CrossPromo/Tracking")).ContinueWith(t => t.Result, TaskScheduler.Default).Result;
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        reader.Start();
        reader.Join();
        Assert.True(failure is null, failure?.ToString());
        return text;
    }

    private static List<(string Kind, string Creative, string Query)> Hits(FlowRig game) =>
        System.Text.Json.JsonDocument.Parse(TrackingHits(game.ServerAddress)).RootElement.GetProperty("data").GetProperty("hits").EnumerateArray()
            .Select(h => (h.GetProperty("kind").GetString() ?? "", h.GetProperty("creative").GetString() ?? "", h.GetProperty("query").GetString() ?? ""))
            // The server lists the latest first.
            .Reverse().ToList();

    // The home page's house-ad icons count impressions of their own beside the fullscreen ads'.
    private static bool IsFullscreenImpression((string Kind, string Creative, string Query) hit) =>
        hit.Kind == "impression" && (hit.Query.Contains("interstitial", StringComparison.Ordinal) || hit.Query.Contains("rewarded", StringComparison.Ordinal));

    /// <summary>Frames on the result window until an interstitial may show again (the first 120 s of a run, then the cooldown).</summary>
    private static void UntilInterstitialAllowed(FlowRig game)
    {
        var interstitials = Core.GetService<InterstitialsProxyService>()!;
        while (interstitials.IsInterstitialOnCooldown())
            game.Frames(60);
    }

    private static void Tap(FlowRig game, float x, float y)
    {
        game.Engine.Input.Inject(InputEvent.Move(x, y));
        game.Frames(1);
        game.Engine.Input.Inject(InputEvent.Down(x, y, 0));
        game.Frames(1);
        game.Engine.Input.Inject(InputEvent.Up(x, y, 0));
        game.Frames(1);
    }

    [Fact]
    public void The_house_interstitial_plays_to_its_end_the_next_one_after_its_cooldown_is_mediated_and_a_tap_on_the_third_reaches_the_store()
    {
        // The server's debug routes list the tracking hits it recorded.
        using var game = new FlowRig(folder, debugServer: true, consent: "granted");
        game.PlayTutorial();
        var module = ((DesktopJavaBridge)JavaBridge.Current).CrossPromotion;
        for (var match = 0; match < 3; match++)
        {
            game.PlayStandardMatch();
            ContinueToMenu(game, match < 2 ? null : () => UntilInterstitialAllowed(game));
        }
        game.Until(() => module.Fullscreen is { Kind: WebViewKind.Interstitial, ShownAt: not null }, "the house interstitial on screen", 60);
        var shown = module.Fullscreen!;
        Assert.NotNull(shown.VideoPath);
        game.Until(() => shown.Closed, "the house interstitial's end", 120);
        Assert.True(shown.VideoEnded, "the interstitial closed before its video ended");
        game.InState(FlowStates.Menu);

        var impression = Assert.Single(Hits(game), IsFullscreenImpression);
        Assert.Contains("af_sub3=pattern-fill", impression.Query, StringComparison.Ordinal);
        Assert.Contains("af_ad_id=", impression.Query, StringComparison.Ordinal);
        Assert.Contains("af_ad=", impression.Query, StringComparison.Ordinal);

        // "cm": once the cooldown from the house ad's end has run out, mediation has its turn.
        var interstitials = Core.GetService<InterstitialsProxyService>()!;
        game.PlayStandardMatch();
        ContinueToMenu(game, () =>
        {
            Assert.True(interstitials.IsInterstitialOnCooldown(), "the house interstitial started no cooldown");
            UntilInterstitialAllowed(game);
        });
        game.Until(() => Sdk.Fullscreen is { Format: "INTERSTITIAL" }, "the mediated interstitial on screen", 60);
        Assert.Null(module.Fullscreen);
        game.InState(FlowStates.Menu);
        Assert.Single(Hits(game), IsFullscreenImpression);

        // The pattern starts over: a house ad again, and a tap on its video follows the click's redirects to the store.
        game.PlayStandardMatch();
        ContinueToMenu(game, () => UntilInterstitialAllowed(game));
        game.Until(() => module.Fullscreen is { Kind: WebViewKind.Interstitial, ShownAt: not null }, "the second house interstitial on screen", 60);
        var tapped = module.Fullscreen!;
        Tap(game, 640f, 360f);
        game.Until(() => module.StoreCalls.Count > 0, "the store opened by the tap", 30);
        var store = Assert.Single(module.StoreCalls);
        var clicks = Hits(game).Where(h => h.Kind == "click").ToList();
        var click = Assert.Single(clicks);
        var sent = Assert.IsType<ClickTargetAndroid>(Core.GetService<CrossPromoService>()!.ClickTargets[0]).Sent;
        Assert.Equal(2, sent.Count);
        Assert.Contains("/CrossPromo/Track/click/" + click.Creative + "?", sent[0], StringComparison.Ordinal);
        Assert.Contains("/CrossPromo/Track/hop/" + click.Creative + "?", sent[1], StringComparison.Ordinal);
        Assert.Matches(@"^OpenDeeplinkWithIntent\(com\.android\.vending, https://play\.google\.com/store/apps/details\?id=com\.nembrik\.[a-z]+, false, com\.nembrik\.halvessa\)$", store);
        Assert.Contains(click.Creative.Split('_')[0], store, StringComparison.Ordinal);
        // The tap takes nothing from the ad: it plays on to its end.
        game.Until(() => tapped.Closed, "the tapped interstitial's end", 120);
        Assert.True(tapped.VideoEnded);
        game.InState(FlowStates.Menu);
        Assert.Equal(2, Hits(game).Count(IsFullscreenImpression));
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    /// <summary>Rewarded videos by "mcm": the victory chest's is mediation's, the skillshot's next a house ad closed early;
    /// the pattern goes on with mediation twice, then a house ad watched to its end.</summary>
    [Fact]
    public void The_second_rewarded_video_is_a_house_ad_that_grants_nothing_closed_early_and_its_entry_when_watched_to_the_end()
    {
        using var game = new FlowRig(folder, debugServer: true, consent: "granted");
        game.PlayTutorial();
        var module = ((DesktopJavaBridge)JavaBridge.Current).CrossPromotion;
        game.PlayStandardMatch();
        ContinueToMenu(game);
        game.InState(FlowStates.Menu);

        var rewarded = Core.GetService<IAdvertisementsService>()!.GetRewardedController()!;
        var results = new List<(bool Success, bool Rewarded, string Provider)>();
        rewarded.Finished += r => results.Add((r.WasSuccess, r.WasRewarded, r.ProviderType?.Name ?? ""));
        // "mcm": the victory chest's video is mediation's.
        var chests = Core.GetService<IChestsService>()!;
        game.Until(() => chests.ChestsUserData is { currentAdChest: "Victory" }, "the pending victory chest");
        var window = GameWindows.Get<VictoryChestWindow>(PopupWindowKeys.VictoryChestWindow)!;
        if (!window.IsVisible)
            window.Show("Victory", "victory_chest", () => { }, () => { });
        game.Until(() => window.IsVisible, "the chest offer");
        window.OpenForVideo();
        game.Until(() => Sdk.Fullscreen is { Format: "REWARDED" }, "the mediated rewarded video on screen", 60);
        Assert.Null(module.Fullscreen);
        game.Until(() => window.IsHidden, "the chest opened", 60);

        // Then a house ad; the device's back closes it before its reward time, and no entry comes.
        var skillshot = Core.GetService<ISkillshotService>()!;
        game.Until(() => skillshot.SkillshotUserData is { adsLeftToWatch: > 1 }, "two skillshot videos left to watch");
        var entries = skillshot.SkillshotUserData!.adChargesLeft;
        Assert.Equal((true, true), (results[0].Success, results[0].Rewarded));
        Assert.DoesNotContain("CrossPromo", results[0].Provider, StringComparison.Ordinal);
        // The controller prepares its next ad a moment after a show, by the pattern's next letter.
        game.Until(() => rewarded.CurrentProvider is CrossPromoRewardedProvider { IsReady: true }, "the house rewarded video prepared", 30);
        var focused = Core.UI!.GetCurrentFocusedWindow();
        bool? granted = null;
        SkillshotEntries.WatchVideo(g => granted = g);
        game.Until(() => module.Fullscreen is { Kind: WebViewKind.Rewarded, ShownAt: not null }, "the house rewarded video on screen", 60);
        var closed = module.Fullscreen!;
        game.Frames(120);
        // The page holds the back key while it is up, as the module's activity takes it from the game's.
        var ui = Assert.IsType<Veltrane.UI.UIService>(Core.UI);
        Assert.True(ui.IsBackKeyClaimed);
        game.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.Escape));
        game.Frames(1);
        game.Engine.Input.Inject(InputEvent.KeyRelease(KeyCode.Escape));
        game.Until(() => results.Count == 2, "the closed video's result", 30);
        Assert.True(closed.Closed && !closed.VideoEnded);
        Assert.Contains((closed.AdId, "hidden", "false"), module.Sent);
        Assert.False(results[1].Rewarded);
        Assert.Contains("CrossPromo", results[1].Provider, StringComparison.Ordinal);
        game.Frames(30);
        Assert.Null(granted);
        Assert.Equal(entries, skillshot.SkillshotUserData!.adChargesLeft);
        // The back key was the page's alone: the window under it is still up (the game's dialog for a video without its
        // reward comes over it).
        Assert.True(focused is Veltrane.UI.IWindow { IsVisible: true }, $"{focused} was closed by the back key");
        Assert.False(ui.IsBackKeyClaimed);
        game.InState(FlowStates.Menu);

        // The closed house ad was shown, so the pattern goes on ("mcm" loops): mediation twice, each asked for soon after
        // the last video, then a house ad again.
        var mediation = rewarded.Providers.Single(p => p is not ICrossPromoProvider);
        var house = rewarded.Providers.OfType<CrossPromoRewardedProvider>().Single();
        game.Until(() => mediation.IsReady && !rewarded.IsShowing, "mediation's next rewarded video loaded", 30);
        SkillshotEntries.WatchVideo(g => granted = g);
        game.Until(() => Sdk.Fullscreen is { Format: "REWARDED" }, "the mediated rewarded video after the house ad", 60);
        Assert.Null(module.Fullscreen);
        game.Until(() => granted is not null, "the mediated video's entry", 60);
        Assert.True(granted);
        Assert.DoesNotContain("CrossPromo", results[2].Provider, StringComparison.Ordinal);
        game.InState(FlowStates.Menu);
        game.Until(() => mediation.IsReady && !rewarded.IsShowing, "mediation's next rewarded video loaded again", 30);
        rewarded.Show("pattern");
        game.Until(() => results.Count == 4, "the second mediated video's end", 60);
        Assert.DoesNotContain("CrossPromo", results[3].Provider, StringComparison.Ordinal);
        granted = null;
        game.Until(() => house.IsReady && !rewarded.IsShowing, "the next house rewarded video prepared", 30);
        SkillshotEntries.WatchVideo(g => granted = g);
        game.Until(() => module.Fullscreen is { Kind: WebViewKind.Rewarded, ShownAt: not null }, "the second house rewarded video on screen", 60);
        var watched = module.Fullscreen!;
        Assert.NotSame(closed, watched);
        game.Until(() => watched.VideoEnded, "the rewarded video's end", 120);
        Assert.Null(granted);
        game.Until(() => granted is not null, "the watched video's entry", 60);
        Assert.True(granted);
        Assert.True(watched.Closed);
        Assert.Contains((watched.AdId, "hidden", "true"), module.Sent);
        Assert.Equal((true, true), (results[4].Success, results[4].Rewarded));
        Assert.Contains("CrossPromo", results[4].Provider, StringComparison.Ordinal);
        Assert.Equal(entries + 2, skillshot.SkillshotUserData!.adChargesLeft);
        // Both house videos were on screen, each impressed once.
        Assert.Equal(2, Hits(game).Count(IsFullscreenImpression));
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    /// <summary>
    /// Without mediation's fills every ad is a house ad: where the pattern names house ads they are "pattern-fill",
    /// where it names mediation the house ad takes its place as "pre-fill", since no mediated ad has finished.
    /// </summary>
    [Fact]
    public void Without_fills_every_interstitial_and_rewarded_video_is_a_house_ad_and_those_in_mediations_place_are_tagged_pre_fill()
    {
        using var game = new FlowRig(folder, debugServer: true, consent: "granted", adsOutcome: "nofill");
        game.PlayTutorial();
        var module = ((DesktopJavaBridge)JavaBridge.Current).CrossPromotion;
        var mediated = false;
        var kinds = new List<WebViewKind>();
        void Watch(WebViewKind kind, string what)
        {
            game.Until(() => module.Fullscreen is { ShownAt: not null } || Sdk.Fullscreen is not null, what, 90);
            mediated |= Sdk.Fullscreen is not null;
            var view = Assert.IsType<ShownWebView>(module.Fullscreen);
            kinds.Add(view.Kind);
            game.Until(() => view.Closed, what + "'s end", 120);
            Assert.True(view.VideoEnded, what + " closed before its video ended");
        }
        for (var match = 0; match < 3; match++)
        {
            game.PlayStandardMatch();
            ContinueToMenu(game, match < 2 ? null : () => UntilInterstitialAllowed(game));
        }
        Watch(WebViewKind.Interstitial, "the first interstitial");
        game.InState(FlowStates.Menu);

        // The victory chest's video, mediation's by "mcm".
        var chests = Core.GetService<IChestsService>()!;
        game.Until(() => chests.ChestsUserData is { currentAdChest: "Victory" }, "the pending victory chest");
        var window = GameWindows.Get<VictoryChestWindow>(PopupWindowKeys.VictoryChestWindow)!;
        if (!window.IsVisible)
            window.Show("Victory", "victory_chest", () => { }, () => { });
        game.Until(() => window.IsVisible, "the chest offer");
        window.OpenForVideo();
        Watch(WebViewKind.Rewarded, "the chest's video");
        game.Until(() => window.IsHidden, "the chest opened", 60);
        Assert.Equal("", chests.ChestsUserData!.currentAdChest);

        // The next interstitial, mediation's by "cm".
        game.PlayStandardMatch();
        ContinueToMenu(game, () => UntilInterstitialAllowed(game));
        Watch(WebViewKind.Interstitial, "the second interstitial");
        game.InState(FlowStates.Menu);

        Assert.False(mediated, "a mediated ad showed without fills");
        Assert.Equal([WebViewKind.Interstitial, WebViewKind.Rewarded, WebViewKind.Interstitial], kinds);
        var reasons = Hits(game).Where(IsFullscreenImpression)
            .Select(h => System.Text.RegularExpressions.Regex.Match(h.Query, "[?&]af_sub3=([^&]*)").Groups[1].Value).ToList();
        Assert.Equal(["pattern-fill", "pre-fill", "pre-fill"], reasons);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    /// <summary>
    /// The settings' more-games page under fullscreen ads: a house interstitial covers it and it is on screen again
    /// when that ad closes, without a second "shown" or impression; a mediated one draws over it; the page's own
    /// close then ends the more-games unit's show.
    /// </summary>
    [Fact]
    public void The_more_games_page_comes_back_after_a_house_interstitial_over_it_and_lies_under_a_mediated_one()
    {
        using var game = new FlowRig(folder, consent: "granted");
        game.PlayTutorial();
        var module = ((DesktopJavaBridge)JavaBridge.Current).CrossPromotion;
        var ads = Core.GetService<IAdvertisementsService>()!;
        var moreGames = Assert.IsAssignableFrom<IAdUnitController<IMoreGamesAdResult>>(ads.GetCrossPromoMoreGamesController());
        var pageResults = new List<IMoreGamesAdResult>();
        moreGames.Show(pageResults.Add, SettingsWindow.MoreGamesPlacement);
        game.Until(() => module.Fullscreen is { Kind: WebViewKind.MoreGames, ShownAt: not null }, "the more-games page", 60);
        var page = module.Fullscreen!;
        var overlay = game.Engine.FindObjectOfType<CrossPromotionOverlay>()!;
        game.Frames(2);
        Assert.Equal(CrossPromotionOverlay.PageSortingOrder, overlay.FullscreenSortingOrder);
        int PageEvents(string id) => module.Sent.Count(e => e.AdId == page.AdId && e.EventId == id);
        Assert.Equal((1, 1), (PageEvents("shown"), PageEvents("impression")));

        // "cm": a house interstitial, which covers the page and gives it back when it ends.
        var interstitial = ads.GetInterstitialController()!;
        var interstitials = new List<IInterstitialAdResult>();
        interstitial.Finished += interstitials.Add;
        interstitial.Show("intst_after_game");
        game.Until(() => module.Fullscreen is { Kind: WebViewKind.Interstitial, ShownAt: not null }, "the house interstitial over the page", 60);
        Assert.Same(page, module.Covered);
        game.Frames(2);
        Assert.Equal(CrossPromotionOverlay.SortingOrder, overlay.FullscreenSortingOrder);
        game.Until(() => interstitials.Count == 1, "the house interstitial's end", 120);
        Assert.True(interstitials[0].WasSuccess);
        game.Frames(2);
        Assert.Same(page, module.Fullscreen);
        Assert.Same(page, overlay.DrawnFullscreen);
        Assert.Equal(CrossPromotionOverlay.PageSortingOrder, overlay.FullscreenSortingOrder);
        Assert.Equal((1, 1, 0), (PageEvents("shown"), PageEvents("impression"), PageEvents("hidden")));
        Assert.Empty(pageResults);

        // Then mediation's: its ad draws over the page, which is still there after it.
        game.Until(() => interstitial.CurrentProvider is not ICrossPromoProvider && interstitial.IsReady, "the mediated interstitial prepared", 30);
        interstitial.Show("intst_after_game");
        game.Until(() => Sdk.Fullscreen is { Format: "INTERSTITIAL" }, "the mediated interstitial over the page", 60);
        Assert.True(Vendors.LevelPlay.SimulatedAdOverlay.SortingOrder > overlay.FullscreenSortingOrder, "the page draws over the mediated ad");
        game.Until(() => interstitials.Count == 2, "the mediated interstitial's end", 60);
        Assert.True(interstitials[1].WasSuccess);
        game.Frames(2);
        Assert.Same(page, module.Fullscreen);
        Assert.Empty(pageResults);

        // The page's close ends the unit's show.
        overlay.CloseButton!.OnClick.Invoke();
        game.Until(() => pageResults.Count == 1, "the more-games page's end", 30);
        Assert.Null(module.Fullscreen);
        Assert.Equal(1, PageEvents("hidden"));
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }
}
