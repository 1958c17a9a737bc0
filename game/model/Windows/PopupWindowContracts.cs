using Tarvik.Backend.SpecialOffers;
using Veltrane.UI;

namespace Project.Services;

// What the game services call on the menu's popup windows. Each window is reached through the window service by
// its key (its class name, also the name of its template under "Windows/") and implements the contract here.

/// <summary>The new-arena popup ("NewArenaUnlockedWindow").</summary>
public interface INewArenaUnlockedWindow
{
    void Show(string arenaName, int venueId);
}

/// <summary>The league-week end popup ("TierWeekEndsHudWindow"); when done it calls <c>PopupQueueService.SetWaitForWindow</c>, then <paramref name="onHidden"/>.</summary>
public interface ITierWeekEndsHudWindow
{
    void Show(Action<IWindow> onHidden);
}

/// <summary>The season end popup ("SeasonResultWindow"), as <see cref="ITierWeekEndsHudWindow"/>.</summary>
public interface ISeasonResultWindow
{
    void Show(Action<IWindow> onHidden);
}

/// <summary>The ranking-rise popup ("TierPositionChangeHudWindow").</summary>
public interface ITierPositionChangeHudWindow
{
    void Show();
}

/// <summary>The victory or support chest popup ("VictoryChestWindow"); it calls one of the two callbacks when the player decides.</summary>
public interface IVictoryChestWindow
{
    void Show(string chestName, string videoPlacement, Action onRejected, Action onRewardClaimed);
}

/// <summary>The remove-ads popup ("RemoveAdsWindow"); <paramref name="callback"/> runs when it closes.</summary>
public interface IRemoveAdsWindow
{
    void Show(Action callback);
}

/// <summary>The upselling popup ("UpsellingOfferWindow"); <paramref name="callback"/> runs when it closes.</summary>
public interface IUpsellingOfferWindow
{
    void Show(Action callback);
}

/// <summary>The daily and free rewards window ("IncentivesRewardWindow").</summary>
public interface IIncentivesRewardWindow
{
    void Show(IncentivesRewardWindowState state, bool loginGift);
}

/// <summary>The special-offers popup ("SpecialOfferWindow").</summary>
public interface ISpecialOfferWindow
{
    void Show(List<SpecialOffersUserOfferData> offersToShow, bool progression, bool cyclic);
}

/// <summary>The battle-pass window ("BattlePassWindow").</summary>
public interface IBattlePassWindow
{
    /// <summary>Shows it; with <paramref name="openInfoWindow"/> the premium pass's info window opens over it.</summary>
    void Show(bool openInfoWindow);

    /// <summary>Scrolls the reward list to the row chosen from the player's progress; <paramref name="animSpeed"/> is the scroll's duration in seconds, ignored (callers pass -1) when not animated.</summary>
    void FocusOn(BattlePassScrollFocusTypes whatToFocusOn, bool animate, float animSpeed);

    /// <summary>After battle-pass experience was granted: refreshes at once while the window is up, else on its next show.</summary>
    void TryRefreshAfterTokensAdd();
}

/// <summary>The lucky-wheel page ("LuckyWheelWindow").</summary>
public interface ILuckyWheelWindow
{
    bool IsSpinning { get; }

    /// <summary>Where the player came from ("shop" from the shop's wheel block).</summary>
    string Source { get; set; }
}

/// <summary>The shop page ("ShopWindow").</summary>
public interface IShopWindow
{
    void FocusOnElement(ShopWindowSection section);
}

/// <summary>What <see cref="IBattlePassWindow.FocusOn"/> scrolls to.</summary>
public enum BattlePassScrollFocusTypes
{
    LOWEST_POSSIBLE = 0,
    GEM_BUY = 1,
    FREE_REWARD = 2,
    PREMIUM_REWARD = 3,
}

/// <summary>The tab of <see cref="IIncentivesRewardWindow"/>.</summary>
public enum IncentivesRewardWindowState
{
    Free = 0,
    Daily = 1,
}

/// <summary>A section of the shop.</summary>
public enum ShopWindowSection
{
    RemoveAds = 0,
    SpecialOffers = 1,
    PremiumPass = 2,
    Components = 3,
    Chests = 4,
    LuckyWheel = 5,
    SoftCurrency = 6,
    HardCurrency = 7,
}

/// <summary>The ad policy's remove-ads rule; the advertising core's interstitials proxy implements it.</summary>
public interface IInterstitialsProxyService
{
    bool CanShowRemoveAdsWindow();

    /// <summary>Interstitials are on for the player (off for a payer where the configuration says so, in review mode, or with ads off).</summary>
    bool IsInterstitialsEnabled();

    /// <summary>Records the showing for its own schedule.</summary>
    void OnRemoveAdsWindowShown();
}

/// <summary>The opponent search: billboard taps do not pass it.</summary>
public interface IGameDrawOpponentsWindow
{
}

/// <summary>The start-up promotion of another app ("CrossPromoWindow"); false when it has nothing ready to show.</summary>
public interface ICrossPromoWindow
{
    bool TryShow();

    /// <summary>It has an app to show whose picture is still downloading.</summary>
    bool IsPicturePending { get; }
}
