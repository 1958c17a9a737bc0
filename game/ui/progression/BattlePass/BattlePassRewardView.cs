/*
 * Draws one battle-pass reward and handles its tap. SetupReward stores the data and hides a cell
 * of the wrong kind; RefreshStandardReward draws the picture, then UpdateAppearance picks the
 * locked, collected or ready look from the user's level, pass and claims. Only the ready look can
 * set isInteractable, which decides whether CollectReward sends a claim or opens the explanation.
 * A claim's reply comes to CollectRewardCallback, which refreshes this row and the next, at once
 * or after the reward animation.
 */
using System.Numerics;
using Project;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using UI.Chests;
using UI.Sprites;
using UI.Widgets;
using UI.Windows;
using Veltrane;
using Tarvik.UI;
using Utils;
using Veltrane.Localization;
using DefinedStrings = Tarvik.Backend.DefinedStrings;

namespace ProgressRoad;

/// <summary>
/// One reward cell of a battle-pass row (free, premium or repeatable): its reward's picture and amount, and the
/// locked, collected or ready look. A tap on a cell that can be collected claims it; any other tap explains it.
/// </summary>
public class BattlePassRewardView : Component
{
    public RectTransform? rectTransform;
    public GameObject? standardRewardParent;
    public Image? internalBackgroundImage;
    public Image? rewardIconImage;
    public Image? outfitIconImage;
    public Label? amountLabel;
    public GameObject? lockImageObject;
    public GameObject? collectedImageObject;
    public CustomButton? button;
    public ScaleAnimation? scaleAnimation;
    public GameObject? raysImage;
    public GameObject? premiumChestGlow;
    public GameObject? premiumChestRaysGlow;
    public GameObject? premiumChestBg;
    public Transform? emoteParent;
    public GameObject? imageFadeObject;
    public GameObject? goldFrameObject;
    public GameObject? collectButtonObject;
    public GameObject? collectRaysObject;
    public GameObject? collectButtonEffect;
    public GameObject? repeatableRewardsNotificationParent;
    public LocalizedTextLabel? repeatableRewardsNotificationLabel;
    public LocalizedTextLabel? repeatableRewardsInfoLabel;
    public LocalizedTextLabel? getProPassLabel;
    public LocalizedTextLabel? maxRepeatableRewardsLabel;
    /// <summary>
    /// Selects the track: which reward of the row is shown, which claimed list is consulted and
    /// which track a claim goes to.
    /// </summary>
    public bool isPremium;
    /// <summary>
    /// Must match the entry's own flag, or SetupReward hides the cell.
    /// </summary>
    public bool isRepeatable;
    /// <summary>
    /// Size of a cell whose collect button shows; 1.1 makes it a tenth larger than its neighbours.
    /// </summary>
    public float readyToCollectScaleFactor = 1.1f;

    [NonSerialized] public BattlePassRewardData? rewardData;
    private BattlePassWindow? _battlePassWindow;
    private IBattlePassService? battlePassService;
    /// <summary>
    /// Cleared on each redraw and set by SetReadyToCollect, so it follows the look last drawn.
    /// </summary>
    private bool isInteractable;

    /// <summary>True while the collect button shows: a tap claims.</summary>
    public bool IsInteractable => isInteractable;

    public RewardData? Reward => isPremium ? rewardData?.premiumReward : rewardData?.normalReward;

    public RectTransform? GetTransform() => rectTransform;

    public void SetupReward(BattlePassRewardData data)
    {
        rewardData = data;
        // Looked up again on each call until the window is found, then kept.
        _battlePassWindow ??= Core.UI?.GetWindow<BattlePassWindow>();
        battlePassService ??= Core.GetService<IBattlePassService>();
        GameObject.SetActive(isRepeatable == data.isRepeatable);
        // The labels below exist for the repeatable reward; level cells need nothing more than the
        // stored data here.
        if (!isRepeatable || battlePassService is not { } battlePass)
            return;
        var season = battlePass.GetCurrentSeasonRewardsData();
        repeatableRewardsInfoLabel?.SetParameterRaw(0, NumbersUtility.GetFormattedNumber(season.repeatableExperienceNeeded, true));
        // Claimed against the season's maximum, such as "3/10"; without user data the claimed
        // count is 0.
        maxRepeatableRewardsLabel?.SetTextDirectly($"{battlePass.BattlePassUserData?.claimedRepeatables ?? 0}/{season.maxRepeatableRewards}");
        getProPassLabel?.SetText(battlePass.BattlePassUserData is { isPremiumActive: true } ? "proPassUnlocked" : "getProPassBonusChests");
    }

    public void Refresh() => RefreshStandardReward();

    public void RefreshStandardReward()
    {
        if (rewardData is null)
            return;
        // The button stays usable on locked and collected cells too, because a tap there opens the
        // explanation.
        if (button is not null)
            button.Interactable = true;
        Show(standardRewardParent, true);
        if (!SetRewardVisuals())
            return;
        // Reset before the look is chosen: the locked and collected looks do not touch it, and
        // UpdateAppearance returns early without user data, so an old true would let a tap send a
        // claim.
        isInteractable = false;
        UpdateAppearance();
    }

    /// <summary>Draws the reward; false when its type has no look, which hides the cell.</summary>
    public bool SetRewardVisuals()
    {
        // An entry may lack a reward on this track; the cell then hides and the caller stops.
        if (Reward is not { } reward)
        {
            GameObject.SetActive(false);
            return false;
        }
        // A count of 0 shows no number at all rather than "0".
        if (amountLabel is not null)
            amountLabel.Text = reward.count == 0 ? "" : NumbersUtility.GetFormattedNumber(reward.count, false);
        // These extras are switched off first because the cell may have shown another kind of
        // reward before; the chest case turns its background on again where it applies.
        Show(premiumChestGlow, false);
        Show(premiumChestRaysGlow, false);
        Show(premiumChestBg, false);
        Show(outfitIconImage?.GameObject, false);
        var sprites = SpritesProvider.Instance;
        switch (reward.rewardType)
        {
            case DefinedStrings.RewardTypeChest:
                Show(rewardIconImage?.GameObject, true);
                if (ChestsUtils.GetChestData(reward.name) is { } chest && rewardIconImage is not null)
                    rewardIconImage.Sprite = sprites?.GetChestIconSprite(chest.icon);
                // Decided by the chest's name alone, with matching case: a name containing
                // "Premium" gets the background, "premium" does not.
                Show(premiumChestBg, reward.name?.Contains("Premium", StringComparison.Ordinal) == true);
                break;
            case DefinedStrings.RewardTypeCurrency:
                Show(rewardIconImage?.GameObject, true);
                // The amount takes part in choosing the picture, so the same currency can look
                // different by count.
                SetIcon(sprites?.GetCurrencySprite(reward.name ?? "", reward.count));
                break;
            case DefinedStrings.RewardTypeItem:
                // A rarity name such as "rare" stands for any part of that rarity and gets a card
                // picture; other names are looked up as item ids.
                SetIcon(RarityCard(reward.name) is { } card ? sprites?.GetRarityPartSprite(card)
                    : Core.GetService<IInventoryService>()?.GetItemData(reward.name ?? "") is { } item ? sprites?.GetComponentSprite(item.icon) : null);
                Show(rewardIconImage?.GameObject, true);
                break;
            case DefinedStrings.RewardTypeVanity:
                Show(rewardIconImage?.GameObject, true);
                SetIcon(Core.GetService<IVanityService>()?.GetVanityData(reward.name ?? "") is { } vanity ? sprites?.GetVanitySprite(vanity.itemId) : null);
                break;
            default:
                GameObject.SetActive(false);
                return false;
        }
        return true;
    }

    /// <summary>"card_common" and the like for a card of a rarity; null for an item id.</summary>
    public static string? RarityCard(string? name) => name is "common" or "rare" or "epic" or "legendary" ? "card_" + name : null;

    /// <summary>
    /// The order of tests matters: the missing pass comes before the level, and the level before
    /// the claim. At level 5, index 5 counts as reached and index 6 is locked.
    /// </summary>
    public void UpdateAppearance()
    {
        if (rewardData is null || battlePassService?.BattlePassUserData is not { } user)
            return;
        var level = user.level;
        var index = rewardData.rewardIndex;
        // Without the pass a premium cell is locked at any level; the fade is added only while the
        // level is also out of reach.
        if (isPremium && !user.isPremiumActive)
            SetLocked(level < index);
        else if (level < index)
            SetLocked(true);
        else if (battlePassService.IsRewardCollected(index, isPremium))
            SetCollected();
        else
            SetReadyToCollect(CanCollectInOrder(isPremium ? user.claimedPremiumRewards : user.claimedFreeRewards, index));
        if (rewardIconImage is not null)
            rewardIconImage.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Rewards of a track are claimed in order: the first, or one whose previous level is claimed.</summary>
    public static bool CanCollectInOrder(SerializedBoolList? claimed, int index) =>
        index == 0 || (claimed is not null && claimed.Count >= index && claimed[index - 1]);

    /// <summary>
    /// The fade separates "level not reached" from "only the pass is missing". The lock object is
    /// also read by CollectReward to choose the explanation, so it is more than decoration.
    /// </summary>
    public void SetLocked(bool fadeBackground)
    {
        SetCollectButton(false);
        Show(lockImageObject, true);
        Show(imageFadeObject, fadeBackground);
        Show(collectedImageObject, false);
        Show(raysImage, false);
        Show(goldFrameObject, false);
        Quiet();
        SetRewardScale(1f);
    }

    /// <summary>
    /// CollectReward reads the collected mark to tell the popup that the reward was claimed, so it
    /// must be on here and off in the other looks.
    /// </summary>
    public void SetCollected()
    {
        SetCollectButton(false);
        Show(lockImageObject, false);
        Show(imageFadeObject, false);
        Show(collectedImageObject, true);
        Show(raysImage, false);
        Show(goldFrameObject, false);
        Quiet();
        SetRewardScale(1f);
    }

    /// <summary>
    /// With false the cell has rays and frame but no button: the level is reached, yet an earlier
    /// reward is unclaimed. With claims true, true, false, index 2 gets the button since claim 1 is
    /// true; index 3 does not.
    /// </summary>
    public void SetReadyToCollect(bool shouldShowCollectButton)
    {
        SetCollectButton(shouldShowCollectButton);
        Show(lockImageObject, false);
        Show(imageFadeObject, false);
        Show(collectedImageObject, false);
        Show(raysImage, true);
        Show(goldFrameObject, true);
        if (isPremium)
            Show(premiumChestRaysGlow, false);
        if (scaleAnimation is not null)
            scaleAnimation.Enabled = false;
        // Has to follow SetCollectButton, which switches this notification off when the button is
        // hidden.
        Show(repeatableRewardsNotificationParent, isRepeatable);
        // The repeatable cell keeps its size; the enlargement marks level cells.
        if (!isRepeatable)
            SetRewardScale(shouldShowCollectButton ? readyToCollectScaleFactor : 1f);
        isInteractable = shouldShowCollectButton;
        if (isRepeatable)
            repeatableRewardsNotificationLabel?.SetTextDirectly((battlePassService?.GetNotCollectedRepeatables() ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The cell's tap: the list scrolls to the row, then a claim or the reward's explanation.</summary>
    public void CollectReward()
    {
        if (rewardData is null)
            return;
        (_battlePassWindow ??= Core.UI?.GetWindow<BattlePassWindow>())?.FocusOnIndex(rewardData.scrollIndex, true, 0.5f);
        // Not claimable now: the lock and collected objects tell the popup which reason to give. A
        // cell without a lock object counts as unlocked.
        if (!isInteractable)
        {
            if (Reward is { } reward)
                Core.UI?.GetOrLoadWindow<BattlePassRewardInfoWindow>()?.ShowRewardInfo(reward, isPremium, unlocked: lockImageObject is not { ActiveSelf: true },
                    collected: collectedImageObject is { ActiveSelf: true });
            return;
        }
        // Shown before the request and hidden first thing in CollectRewardCallback, whatever the
        // result.
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        // The claim goes by rewardIndex, while scrolling and redrawing rows go by scrollIndex; the
        // two are not interchangeable.
        battlePassService?.CollectReward(rewardData.rewardIndex, isPremium, CollectRewardCallback);
    }

    public void OnPremiumPassButton() => Core.UI?.GetOrLoadWindow<BattlePassPremiumInfoWindow>()?.Show(true);

    public void CollectRewardCallback(bool success, object? response)
    {
        // Comes before the checks, so a failed claim or a destroyed cell does not leave the
        // waiting window open.
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
        // The reply arrives later, when the cell may have been destroyed or emptied.
        if (!success || rewardData is not { } data || !IsAlive)
            return;
        var reward = Reward;
        // A response of another type becomes null, and the animation then has just the cell's own
        // reward to go by.
        var rewards = response as List<RewardData>;
        var position = rectTransform?.Position ?? Transform.Position;
        // False means no animation will call back, so the rows are refreshed now; otherwise
        // OnShowRewardsFinished does it when the animation ends.
        if (!MoreUtils.ShowRewardsAnimation(rewards, reward, position, OnShowRewardsFinished))
            RefreshRows(data);
        ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent());
        Core.UI?.GetWindow<MainWindow>()?.BattlePassPanelRefresh(false);
        if (reward is not null)
        {
            // Chests are reported as 1 whatever their count; other types report the count itself.
            var amount = reward.rewardType == DefinedStrings.RewardTypeChest ? 1 : reward.count;
            Core.GetService<Project.Analytics.AnalyticsEventsWrapper>()?.BattlePassCollect(reward.rewardType ?? "", reward.name ?? "", amount, data.rewardIndex, isPremium ? "premium" : "free");
        }
        if (!isPremium && data.rewardIndex == FreeRewardAttributionIndex)
            Core.GetService<Veltrane.Attribution.IAttributionService>()?.SendEvent(FreeRewardAttributionEvent);
    }

    /// <summary>The attribution event of the 35th level's free reward.</summary>
    public const string FreeRewardAttributionEvent = "bp_reward_free_35";
    /// <summary>
    /// 0-based, so it is the row that displays 35.
    /// </summary>
    public const int FreeRewardAttributionIndex = 34;

    /// <summary>
    /// Rows are redrawn before scrolling, so the list moves to cells already in their new state.
    /// </summary>
    public void OnShowRewardsFinished(bool windowOpened)
    {
        if (rewardData is not { } data)
            return;
        RefreshRows(data);
        (_battlePassWindow ??= Core.UI?.GetWindow<BattlePassWindow>())?.FocusOn(isPremium ? BattlePassScrollFocusTypes.PREMIUM_REWARD : BattlePassScrollFocusTypes.FREE_REWARD, true, 0.7f);
    }

    // The next row's collect button depends on this claim.
    private void RefreshRows(BattlePassRewardData data)
    {
        var window = _battlePassWindow ??= Core.UI?.GetWindow<BattlePassWindow>();
        window?.RefreshReward(data.scrollIndex);
        window?.RefreshReward(data.scrollIndex + 1);
    }

    /// <summary>
    /// A missing sprite leaves the current picture in place.
    /// </summary>
    private void SetIcon(Runtime.UI.Sprite? sprite)
    {
        if (rewardIconImage is not null && sprite is not null)
            rewardIconImage.Sprite = sprite;
    }

    private void SetCollectButton(bool shown)
    {
        Show(collectRaysObject, shown);
        Show(collectButtonObject, shown);
        Show(collectButtonEffect, shown);
        // Hiding the button also hides the repeatable counter; showing the button does not bring
        // it back, which is left to SetReadyToCollect.
        if (!shown)
            Show(repeatableRewardsNotificationParent, false);
    }

    private void Quiet()
    {
        if (scaleAnimation is not null)
            scaleAnimation.Enabled = false;
    }

    /// <summary>
    /// Scales the common parent, so picture, amount and whatever else lies under it grow together.
    /// </summary>
    private void SetRewardScale(float scale)
    {
        if (standardRewardParent is { IsAlive: true } parent)
            parent.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private static void Show(GameObject? target, bool shown)
    {
        // Accepts unassigned and destroyed objects, and calls SetActive only on a real change, so
        // repeated refreshes do not toggle objects already in the wanted state.
        if (target is { IsAlive: true } && target.ActiveSelf != shown)
            target.SetActive(shown);
    }
}
