/*
 * Covers what follows a skillshot: a window for a won reward, a window for a miss and a badge for
 * free entries. The win window leads both of its exits to ClaimPendingReward, which asks the
 * service for the reward and, in the reply, closes the window, plays the rewards animation and
 * refreshes the skillshot page. The lose window clears the last-game flag once shown, so the page
 * does not tell the same result again. The badge recounts whenever the service refreshes its user
 * data.
 */
using System.Globalization;
using Project.Analytics;
using Project.Services;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Skillshot;
using Tarvik.UI;
using UI.Chests;
using UI.Skillshot;
using UI.Sprites;
using Utils;
using Veltrane;

namespace UI.Windows;

[Serializable]
public class SkillshotWinWindowView : BaseWindowView
{
    public OfferItem? rewardItem;
    public Button? continueButton;
}

/// <summary>The reward the last skillshot won; continuing (or the back button) claims it.</summary>
public class SkillshotWinWindow : BaseModalWindow<SkillshotWinWindowView>
{
    private int rewardId;
    private ISkillshotService? skillshotService;
    private AnalyticsEventsWrapper? analyticsEventsWrapper;

    public int RewardId => rewardId;

    public void Show(int rewardIndex, string modeName, bool premium)
    {
        skillshotService ??= Core.GetService<ISkillshotService>();
        analyticsEventsWrapper ??= Core.GetService<AnalyticsEventsWrapper>();
        rewardId = rewardIndex;
        // An index outside the mode's rewards, or an unknown mode, gives null here. The card then
        // keeps its earlier content and the window opens all the same.
        if (skillshotService?.GetMode(modeName, premium)?.rewards.ElementAtOrDefault(rewardIndex)?.reward is { } reward)
            view?.rewardItem?.SetItem(reward, false);
        Show();
    }

    public void ContinueButtonClicked() => ClaimPendingReward();

    public void ProcessBackRequest() => ClaimPendingReward();

    /// <summary>Where the reward's icon shows on the screen, the fly-in's start; zero without one.</summary>
    public System.Numerics.Vector3 GetIconPosition() => view?.rewardItem is { IsAlive: true } item ? UI.Widgets.ParticlesCanvas.OnScreen(item.Transform) : default;

    public void ClaimPendingReward()
    {
        // Without a service there is nothing to ask, so the window stays open.
        if (skillshotService is null)
            return;
        var waiting = Core.UI?.GetOrLoadWindow<WaitingWindow>();
        waiting?.Show(0f);
        // The pending reward and the icon's position are read before the request, because the
        // reply hides this window and the service's record may have changed by then.
        var pending = skillshotService.SkillshotUserData?.pendingReward;
        var position = GetIconPosition();
        skillshotService.SkillshotClaimPendingReward((success, reply) =>
        {
            if (waiting is { IsAlive: true })
                waiting.Hide();
            // The window closes on failure as well; the error is shown in its place.
            Hide();
            if (!success)
                SkillshotEntries.ShowError(reply);
            else if (reply is SkillshotRewardResponse response)
            {
                // A reward that is a chest is passed on under its chest id, and any other reward
                // passes an empty RewardData.
                var chest = ChestsUtils.GetChestData(response.reward) is { } data ? new RewardData { rewardType = "Chest", name = data.chestId } : new RewardData();
                if (pending is not null)
                    analyticsEventsWrapper?.SkillshotReward(pending.premium, pending.modeName ?? "", response.reward?.name ?? "", pending.rewardIndex);
                MoreUtils.ShowRewardsAnimation(response.rewards, chest, position);
            }
            // The page is redrawn after success and failure alike, without resetting its bar.
            if (GameWindows.Find(PopupWindowKeys.SkillshotWindow) is SkillshotWindow page)
                page.RefreshWindow(false);
        });
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }
}

[Serializable]
public class SkillshotLoseWindowView : BaseWindowView
{
    public Button? continueButton;
}

/// <summary>After a skillshot that won nothing; once shown, the last skillshot's result has been told.</summary>
public class SkillshotLoseWindow : BaseModalWindow<SkillshotLoseWindowView>
{
    public void ContinueButtonClicked() => Hide();

    protected override void OnShown()
    {
        base.OnShown();
        // Clearing the flag here, not on continue, means the result counts as told even if the
        // player leaves without pressing the button.
        if (Core.GetService<UserSaveDataService>()?.IsLastGameSkillshot is { } last)
            last.Value = false;
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }
}

/// <summary>The badge of free skillshot entries: one while the page is unlocked and an ad entry can still be earned.</summary>
public sealed class SkillshotFreeEntriesNotificator : Notificator
{
    private ISkillshotService? skillshotService;
    private UserSaveDataService? userSaveDataService;

    protected override void OnInitialize()
    {
        skillshotService = Core.GetService<ISkillshotService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        if (skillshotService is not null)
            skillshotService.SkillshotUserDataRefreshed += UpdateNotifications;
    }

    protected override void OnDeinitialize()
    {
        // Undoes the subscription of OnInitialize; without it the service would go on calling a
        // badge that has been taken down.
        if (skillshotService is not null)
            skillshotService.SkillshotUserDataRefreshed -= UpdateNotifications;
    }

    /// <summary>
    /// A missing config demands int.MaxValue matches and a missing save counts as 0 played, so the
    /// badge stays off until both are known. With 5 required, the fifth played match turns it on.
    /// </summary>
    public bool CheckAvailability() => (userSaveDataService?.PlayedMatchesInTotal ?? 0) >= (skillshotService?.SkillshotConfig?.skillshotRequiredMatches ?? int.MaxValue);

    /// <summary>
    /// The count is 1 however many ads are left: 3 left gives 1, and 0 left gives 0.
    /// </summary>
    public override int GetNotificationsCount() => CheckAvailability() && skillshotService?.SkillshotUserData is { adsLeftToWatch: > 0 } ? 1 : 0;
}
