using Runtime;

namespace Halvessa;

/// <summary>
/// The game as a player starts it. A picture of it is judged by what is on the screen: an ad of the emulated network
/// or the ads tester, the tester console, the consent sheet, the no-internet overlay when the backend is out of reach, a held putt, the menu, the settings
/// window or an equipment screen, the chest window, the match's hand hint.
/// </summary>
public static class GameFlow
{
    public static RunMode Mode { get; } = new() { Start = Start };

    private static RunCapture Start(Engine engine, Uri backend, AppOptions options)
    {
        var offline = new OfflineCapture(engine, null, options.Offline);
        var aim = new AimCapture(engine);
        var menu = new MenuCapture(engine);
        var settings = new SettingsCapture(engine);
        var hand = new HandCapture(engine);
        var ads = new AdsCapture(engine);
        var houseAds = new HouseAdsCapture(engine);
        var webViews = new WebViewCapture(engine);
        var inventory = new InventoryCapture(engine);
        var tester = new TesterCapture(engine);
        var chests = new ChestCapture(engine);
        var consent = new ConsentSheetCapture(engine);
        var shop = new ShopCapture(engine);
        var offers = new OffersCapture(engine);
        var profileWindows = new ProfileWindowsCapture(engine);
        var trophyRoad = new TrophyRoadCapture(engine);
        var leagues = new LeaguesCapture(engine);
        var progression = new ProgressionCapture(engine);
        // The tester console covers everything under it; an ad, the ads tester, the chest window, the settings
        // window or an equipment screen covers the home page, whose own check would judge them instead. The hand is
        // judged only in a picture taken at a script's line, a moment the script chose for it: at a frame count the
        // gesture can be anywhere along its move or fading out.
        var judgeHand = options.ScreenshotLine is not null;
        return new RunCapture
        {
            Due = options.ScreenshotLine is null ? offline.Due : null,
            Check = c => webViews.IsUp ? webViews.Check(c) : tester.IsUp ? tester.Check(c) : houseAds.IsUp ? houseAds.Check(c) : houseAds.IsPromoUp ? houseAds.CheckPromo(c) : ads.IsUp ? ads.Check(c) : consent.IsUp ? consent.Check(c) : chests.IsUp ? chests.Check(c) : offers.IsUp ? offers.Check(c) : shop.IsUp ? shop.Check(c) : trophyRoad.IsUp ? trophyRoad.Check(c) : leagues.IsUp ? leagues.Check(c) : profileWindows.IsUp ? profileWindows.Check(c) : progression.IsUp ? progression.Check(c)
                : offline.Check(c) ?? aim.Check(c) ?? (settings.IsUp ? settings.Check(c) : inventory.IsUp ? inventory.Check(c) : menu.Check(c) ?? houseAds.CheckPlacements(c)) ?? (judgeHand ? hand.Check(c) : null),
        };
    }
}
