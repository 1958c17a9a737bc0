/*
 * Gives menu code one place to drive the home page's controls without knowing where each was
 * placed. A hosted control is not cached: reading its property searches its slot again through
 * Hosted, so a control placed or removed later is picked up on the next read. Initialize and
 * Deinitialize pass the page's lifecycle on to hosted controls, and the refresh and enable methods
 * do nothing when their target is absent. Refreshes that animate hand their sequence back to the
 * caller, and null means there is nothing to wait for.
 */
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.SpecialOffers;
using Tarvik.UI;
using UI.Widgets;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The home page's controls: Play above the bottom bar, the leaderboards, daily-missions and ball-collision buttons,
/// and one named slot per control of the other screens (battle pass, trophy road, incentives, offers, the
/// cross-promotion square). A hosted control is any component in its slot that implements the control's contract;
/// an empty slot is skipped, and particles bound for its control fly to the slot.
/// </summary>
[Serializable]
public class MainWindowView : BaseWindowView
{
    public RectTransform? playButtonTransform;
    public Button? playButton;
    public GameObject? changeBallsCollisionButton;
    public GameObject? leaderBoardsButton;
    public NotificationButton? dailyMissionsButton;
    public Image? dailyMissionsButtonBackground;

    public RectTransform? battlePassButtonSlot;
    public RectTransform? battlePassIndicatorSlot;
    public RectTransform? trophyRoadButtonSlot;
    public RectTransform? incentivesRewardsButtonSlot;
    public RectTransform? specialOffersSlot;
    public RectTransform? embeddedSquareSlot;

    /// <summary>
    /// Each read walks the slot's components, so take it into a local when using the control more
    /// than once, as BattlePassIndicatorRefresh does.
    /// </summary>
    public IIncentivesRewardsButton? IncentivesRewardsButton => Hosted<IIncentivesRewardsButton>(incentivesRewardsButtonSlot);

    public ITrophyRoadButtonView? TrophyRoadButtonView => Hosted<ITrophyRoadButtonView>(trophyRoadButtonSlot);

    public IBattlePassIndicator? BattlePassIndicator => Hosted<IBattlePassIndicator>(battlePassIndicatorSlot);

    public IBattlePassMainButton? BattlePassMainButton => Hosted<IBattlePassMainButton>(battlePassButtonSlot);

    public ISpecialOfferButtonsController? SpecialOfferButtonsController => Hosted<ISpecialOfferButtonsController>(specialOffersSlot);

    public IEmbeddedSquareAdPlayer? EmbeddedSquareAdPlayer => Hosted<IEmbeddedSquareAdPlayer>(embeddedSquareSlot);

    public override void Initialize()
    {
        // The base is set up before the hosted controls and, in Deinitialize, torn down after
        // them.
        base.Initialize();
        IncentivesRewardsButton?.Initialize();
        TrophyRoadButtonView?.Initialize();
        BattlePassIndicator?.Initialize();
        BattlePassMainButton?.Initialize();
        EmbeddedSquareAdPlayer?.Initialize();
    }

    public override void Deinitialize()
    {
        IncentivesRewardsButton?.Deinitialize();
        BattlePassIndicator?.Deinitialize();
        BattlePassMainButton?.Deinitialize();
        EmbeddedSquareAdPlayer?.Deinitialize();
        base.Deinitialize();
    }

    public Button? GetPlayButton() => playButton;

    public RectTransform? GetPlayButtonTransform() => playButtonTransform;

    /// <summary>The battle-pass button, or its slot while the button is not placed.</summary>
    public RectTransform? GetBattlePassButton() => BattlePassMainButton?.ButtonRT ?? battlePassButtonSlot;

    /// <summary>
    /// Falls back to the slot both when no control is hosted and when the hosted one has a null
    /// ButtonRT, so a particle target remains as long as the slot is assigned.
    /// </summary>
    public RectTransform? GetTrophyRoadButton() => TrophyRoadButtonView?.ButtonRT ?? trophyRoadButtonSlot;

    /// <summary>
    /// This button is assigned directly and has no slot to fall back on, so callers must handle
    /// null.
    /// </summary>
    public RectTransform? GetDailyMissionsButton() => dailyMissionsButton is { IsAlive: true } button ? button.GameObject.RectTransform : null;

    /// <summary>
    /// The two flags go to UpdateBattlePassTokens in the opposite order; both are bool, so the
    /// compiler would not catch a mix-up.
    /// </summary>
    public Sequence? BattlePassIndicatorRefresh(bool withAnim, bool canUpdateTimer, float delay)
    {
        if (BattlePassIndicator is not { } indicator)
            return null;
        // The indicator gets its will-show call before its tokens update, on each refresh.
        indicator.OnWillShow();
        return indicator.UpdateBattlePassTokens(canUpdateTimer, withAnim, delay);
    }

    public Sequence? BattlePassPanelRefresh(bool withAnim) => BattlePassMainButton?.Refresh(withAnim);

    public Sequence? TrophyRoadButtonRefresh(bool withAnim)
    {
        if (TrophyRoadButtonView is not { } view)
            return null;
        // Only the animated path yields a sequence. Otherwise the view is refreshed at once and
        // null is returned, the same result as for an empty slot.
        if (withAnim)
            return view.PlayUpdateProgress(0f);
        view.Refresh();
        return null;
    }

    public void UpdateIncentivesRewardsButton() => IncentivesRewardsButton?.UpdateState(false);

    public void EnableIncentivesRewardsButton(bool enabled) => IncentivesRewardsButton?.SetEnabled(enabled);

    public void LeaderboardsButtonEnable(bool enabled) => SetActive(leaderBoardsButton, enabled);

    public void DailyMissionsButtonEnable(bool enabled)
    {
        if (dailyMissionsButton is { IsAlive: true } button)
            button.SetActive(enabled);
    }

    public void DailyMissionsSetBackgroundButton(Runtime.UI.Sprite? sprite)
    {
        // A null sprite keeps the background already shown.
        if (dailyMissionsButtonBackground is { IsAlive: true } background && sprite is not null)
            background.Sprite = sprite;
    }

    public void DailyMissionsRefreshNotification(int count)
    {
        if (dailyMissionsButton is { IsAlive: true } button)
            button.RefreshNotifications(count);
    }

    public void EnableChangeCollisionButton(bool enabled) => SetActive(changeBallsCollisionButton, enabled);

    public void EmbeddedSquareOnWillShow() => EmbeddedSquareAdPlayer?.OnWillShow();

    /// <summary>Hides every offer button, or shows the current offers not used yet.</summary>
    public void UpdateSpecialOffers(bool canBeActive)
    {
        if (SpecialOfferButtonsController is not { } controller)
            return;
        if (!canBeActive)
        {
            controller.HideAllButtons();
            return;
        }
        // Without the service the list is empty, and UpdateView still runs with it.
        var offers = Core.GetService<ISpecialOffersService>()?.GetCurrentOffers(progression: true, cyclic: true) ?? new List<SpecialOffersUserOfferData>();
        // Work on a copy, because the removals below would otherwise edit the list the service
        // returned.
        offers = offers.ToList();
        for (var i = 0; i < offers.Count; i++)
        {
            if (offers[i].Used)
            {
                offers.RemoveAt(i);
                // Removal shifts later offers down, so step back to test the one that moved in.
                // With used, used, open: index 0 is removed twice, then the open offer is checked
                // at 0 and kept.
                i--;
            }
        }
        controller.UpdateView(offers, crossPromoShown: false);
    }

    private static void SetActive(GameObject? target, bool active)
    {
        // The pattern rejects null as well as an object that is no longer alive.
        if (target is { IsAlive: true })
            target.SetActive(active);
    }

    private static T? Hosted<T>(RectTransform? slot) where T : class
    {
        if (slot is not { IsAlive: true })
            return null;
        // The first component matching the contract wins, so a second one in the same slot is
        // ignored.
        foreach (var component in slot.GameObject.GetComponentsInChildren<Component>(true))
            if (component is T hosted)
                return hosted;
        return null;
    }
}
