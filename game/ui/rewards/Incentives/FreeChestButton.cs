/*
 * Drives the free chest button through its claimable, countdown and calculating looks and claims
 * the chest on a click. Initialize subscribes to the service's data event and draws the first
 * look; Deinitialize ends the subscription. Update rewrites the countdown each frame and enters
 * the calculating state when a clock runs out, until the next user data event clears it. SetLook
 * alone changes isCollectableState, which ClaimFreeChest checks before it asks the service.
 */
using System.Globalization;
using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.SpecialChests;
using UI.Chests;
using UI.Widgets;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// The free chest of the day: claimable, counting down to the next chest (or the next day once all are claimed), or
/// calculating while a clock has run out and the server's new data have not arrived.
/// </summary>
public class FreeChestButton : CustomButton
{
    public RectTransform? frameRect;
    public OfferItem? offerItem;
    public Image? background;
    public FrameBumpAnimation? chestImageAnimation;
    public LocalizedTextLabel? todayFreeChestLabel;
    public LocalizedTextLabel? timeLeftLabel;
    public GameObject? notificationObject;
    public Sprite? readyToOpenBackground;
    public Sprite? countdownBackground;

    private bool isInitialized;
    private bool isCollectableState;
    /// <summary>
    /// Set by Update when a clock runs out and cleared by OnSpecialChestDataUpdate. While it is
    /// set, Update does not apply the calculating look again.
    /// </summary>
    private bool isCalculatingRewards;
    private Sequence? collectableSequence;
    private ISpecialChestsService? specialChestsService;
    /// <summary>
    /// Carries the chest from the request to the reply handler.
    /// </summary>
    private Tarvik.Backend.RewardData? claimedChest;

    public bool IsCollectableState => isCollectableState;

    public bool IsCalculatingRewards => isCalculatingRewards;

    public void Initialize()
    {
        specialChestsService = Core.GetService<ISpecialChestsService>();
        // Pair each call with Deinitialize: a repeated Initialize would add the handler a second
        // time.
        if (specialChestsService is not null)
            specialChestsService.SpecialChestsUserDataUpdated += OnSpecialChestDataUpdate;
        Refresh(false);
        isInitialized = true;
    }

    public void Deinitialize()
    {
        if (!isInitialized)
            return;
        if (specialChestsService is not null)
            specialChestsService.SpecialChestsUserDataUpdated -= OnSpecialChestDataUpdate;
        isInitialized = false;
    }

    public void OnSpecialChestDataUpdate(bool userDataUpdated)
    {
        if (!userDataUpdated)
            return;
        isCalculatingRewards = false;
        // The frame is animated only while the button is on screen; otherwise the new look is
        // applied without the scaling.
        Refresh(IsActiveAndEnabled);
    }

    public void Refresh(bool anim)
    {
        if (specialChestsService?.GetCurrentFreeChest() is { } chest)
            offerItem?.SetItem(chest, false);
        SetLook(specialChestsService?.IsFreeChestReadyToClaim() ?? false, anim);
    }

    private void SetLook(bool collectable, bool anim)
    {
        isCollectableState = collectable;
        Interactable = collectable;
        // The previous sequence is ended and the scale reset first, so that two sequences do not
        // drive the frame at once and an interrupted one does not leave it shrunk.
        collectableSequence?.Complete(false);
        collectableSequence = Tweens.Sequence();
        if (frameRect is not null)
            frameRect.LocalScale = System.Numerics.Vector3.One;
        if (anim && frameRect is not null)
            collectableSequence.Append(frameRect.TweenScale(0f, 0.2f));
        // Placed between shrinking and growing, so the background and the notification change
        // while the frame has no size. The text is set only for a claimable chest; Update writes
        // the countdown and the calculating text.
        collectableSequence.AppendCallback(() =>
        {
            if (collectable)
                timeLeftLabel?.SetText("collect");
            if (background is not null && (collectable ? readyToOpenBackground : countdownBackground) is { } sprite)
                background.Sprite = sprite;
            notificationObject?.SetActive(collectable);
        });
        if (anim && frameRect is not null)
            collectableSequence.Append(frameRect.TweenScale(1f, 0.2f));
        if (chestImageAnimation is not null)
        {
            chestImageAnimation.Enabled = collectable;
            chestImageAnimation.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        var max = specialChestsService?.GetMaxFreeChestsPerDay() ?? 0;
        var claimed = specialChestsService?.GetClaimedFreeChests() ?? 0;
        // Shows what is left out of the daily maximum: 1 claimed of 3 gives "2" and "3".
        todayFreeChestLabel?.SetParameter((max - claimed).ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        base.Update();
        if (!isInitialized || specialChestsService is null)
            return;
        var interval = specialChestsService.GetFreeChestsIntervalTimeLeft();
        if (interval > TimeSpan.Zero)
        {
            // A claimable chest needs no clock, so the "collect" text stays.
            if (specialChestsService.IsFreeChestReadyToClaim())
                return;
            var refresh = specialChestsService.GetFreeChestRefreshTimeLeft();
            var all = specialChestsService.AllFreeChestsClaimed();
            if (all || refresh > TimeSpan.Zero)
            {
                // Once all chests are claimed only the interval matters; before that the nearer
                // clock is shown. With an interval of 5 hours and a refresh of 2, the label counts
                // 2 hours, or 5 if all are claimed.
                timeLeftLabel?.SetTextDirectly(NumbersUtility.GetFormattedTimeLeft(all || interval < refresh ? interval : refresh, true));
                return;
            }
        }
        if (isCalculatingRewards)
            return;
        // A clock ran out: wait for the server's data, which the service asks for in the next timed refresh.
        isCalculatingRewards = true;
        timeLeftLabel?.SetText("calculating");
        // The argument is read before SetLook changes the field, so the frame is animated only
        // when the button was claimable until now.
        SetLook(false, isCollectableState);
        // Written again because SetLook ends the previous sequence, whose callback may still put
        // "collect" on the label.
        timeLeftLabel?.SetText("calculating");
    }

    public override void OnClicked()
    {
        base.OnClicked();
        ClaimFreeChest();
    }

    public void ClaimFreeChest()
    {
        if (specialChestsService is null || !isCollectableState)
            return;
        // The reply moves the current chest on: the opening is the one claimed.
        claimedChest = specialChestsService.GetCurrentFreeChest();
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        specialChestsService.ClaimFreeChest(OnClaimFreeChest);
    }

    public void OnClaimFreeChest(bool success, object? response)
    {
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
        if (!success || response is not SpecialChestsClaimFreeChestResponse reply)
        {
            MoreUtils.ShowServerErrorWindow();
            return;
        }
        // The remembered chest comes first; the service's current one serves only when none was
        // remembered.
        MoreUtils.ShowRewardsAnimation(reply.rewards, claimedChest ?? specialChestsService?.GetCurrentFreeChest(), default);
        Refresh(false);
        Core.UI?.GetWindow<MainWindow>()?.UpdateIncentivesRewardsButton();
    }
}
