/*
 * Holds window names as compile-time strings, each spelled exactly like its constant, so that code
 * loading a window or waiting for one shares a single spelling. The match is by exact text, case
 * included: PopupQueueService moves on only when the hidden window's Key equals the awaited
 * string.
 */
namespace Project.Services;

/// <summary>The keys of the windows the game services show: each window's class name and template name.</summary>
public static class PopupWindowKeys
{
    public const string NewArenaUnlockedWindow = "NewArenaUnlockedWindow";
    public const string TierWeekEndsHudWindow = "TierWeekEndsHudWindow";
    public const string SeasonResultWindow = "SeasonResultWindow";
    public const string TierPositionChangeHudWindow = "TierPositionChangeHudWindow";
    public const string VictoryChestWindow = "VictoryChestWindow";
    public const string OpenChestWindow = "OpenChestWindow";
    public const string RemoveAdsWindow = "RemoveAdsWindow";
    public const string UpsellingOfferWindow = "UpsellingOfferWindow";
    public const string IncentivesRewardWindow = "IncentivesRewardWindow";
    public const string SpecialOfferWindow = "SpecialOfferWindow";
    public const string BattlePassWindow = "BattlePassWindow";
    public const string LuckyWheelWindow = "LuckyWheelWindow";
    public const string ShopWindow = "ShopWindow";
    public const string MainWindow = "MainWindow";
    public const string SkillshotWindow = "SkillshotWindow";
    public const string EventsWindow = "EventsWindow";
    public const string InventoryWindow = "InventoryWindow";
    public const string TarvikWindow = "TarvikWindow";
    public const string SpecialEventWindow = "SpecialEventWindow";
    public const string MenuTopHud = "MenuTopHud";
    /// <summary>
    /// InternetCheckerService compares the top window's type name with its own LoadingWindowClass,
    /// which repeats this text; a rename must change both, or the offline window could cover the
    /// loading window.
    /// </summary>
    public const string LoadingWindow = "LoadingWindow";
    public const string WaitingWindow = "WaitingWindow";
    public const string BlackWindow = "BlackWindow";
    public const string DownloaderWindow = "DownloaderWindow";
    /// <summary>
    /// InternetCheckerService loads this key as an IWaitForInternetWindow and keeps the result;
    /// while the load gives null, each later check that may show the window tries again.
    /// </summary>
    public const string WaitForInternetWindow = "WaitForInternetWindow";
    public const string SkillshotInfoWindow = "SkillshotInfoWindow";
    public const string SkillshotTryAgainWindow = "SkillshotTryAgainWindow";
    public const string CrossPromoWindow = "CrossPromoWindow";
}
