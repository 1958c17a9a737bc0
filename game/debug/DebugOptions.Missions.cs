/*
 * Drives upselling offers, daily missions, mystery rewards and several battle-pass cheats, and
 * holds the BattlePass helper that every pass command here uses. A command asks its service to act
 * and handles the answer in a callback, where the untyped reply is checked for the expected type
 * before use. The upselling and pass commands cover the screen with the waiting window until that
 * callback runs. After a pass operation the helper refreshes whichever pass windows exist, so they
 * show the new state without being reopened.
 */
using System.ComponentModel;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.MysteryRewards;
using Tarvik.Backend.Upselling;
using Tarvik.Backend.Upselling.PlayFab;
using UI.Windows;
using Veltrane;

namespace Game.Debug;

/// <summary>"Upselling", "Daily Missions", "Mystery Rewards" and the rest of "BattlePass".</summary>
public sealed partial class DebugOptions
{
    [Category("Upselling")]
    public void ActivateOffer()
    {
        var hide = Waiting();
        Core.GetService<IUpsellingService>()?.ActivateOffer((success, reply) =>
        {
            hide();
            // Three outcomes: success with rewards plays the reward animation, success without
            // them just hides the window, and failure logs an error.
            if (success && reply is UpsellingClaimRewardResponse { Rewards: { } rewards })
                ShowRewards(rewards);
            else if (!success)
                Error("Trying activate upselling failure");
        });
    }

    [Category("Upselling")]
    public void ResetUpsellingOffer()
    {
        var hide = Waiting();
        // Kept in a variable because the callback needs the same service again to reach its seen
        // flag.
        var upselling = Core.GetService<IUpsellingService>();
        upselling?.ResetUserData((success, _) =>
        {
            hide();
            if (!success)
            {
                Error("Upselling reset userData failure");
                return;
            }
            // The seen flag is a member of the concrete class, not reached through the interface.
            // With another implementation the cast gives null and this step is skipped, while the
            // save below is still requested.
            if ((upselling as PlayFabUpsellingService)?.upsellingOfferWindowSeen is { } seen)
                seen.Value = false;
            // Requested after the flag is cleared, so the save comes after that change.
            RequestSave();
            Info("Upselling userData reset success");
        });
    }

    [Category("Upselling")]
    public int GemsToRecharge { get; set; }

    [Category("Upselling")]
    public void AddGemsToRecharge()
    {
        var hide = Waiting();
        Core.GetService<IUpsellingService>()?.AddGemsToRecharge(GemsToRecharge, (success, _) =>
        {
            hide();
            if (success)
                Info("Upselling gems recharge success");
            else
                Error("Trying recharge gems upselling failure");
        });
    }

    [Category("Daily Missions")]
    [DisplayName("ResetUserData")]
    public void DailyMissionResetUserData()
    {
        Info("[DPCDailyMissionsCheats] ResetUserData");
        // LogResult ignores the reply, so what follows "response: " is just True or False.
        Core.GetService<IDailyMissionsService>()?.ResetUserData(LogResult("[DPCDailyMissionsCheats] ResetUserData response: "));
    }

    /// <summary>The mission progress of a deal rises only when the server gave the reward.</summary>
    [Category("Mystery Rewards")]
    public void MysteryRewardsGetReward() =>
        Core.GetService<IMysteryRewardsService>()?.MysteryRewardsGetReward((success, reply) =>
        {
            // A successful call whose reply is not a reward list counts as a failure too, and
            // leaves before any mission progress is added.
            if (!success || reply is not List<RewardData> rewards)
            {
                Error("[DPCMysteryRewardsCheats] Failed to get mystery rewards.");
                return;
            }
            // Progress rises by 1 for each answered request, whatever the list's length: three
            // rewards in one reply still add 1.
            Core.GetService<IDailyMissionsService>()?.IncreaseMissionProgressLocally("AnyDeal", 1, "mysteryReward");
            var text = new System.Text.StringBuilder("[DPCMysteryRewardsCheats] Mystery Rewards:\n");
            foreach (var reward in rewards)
                text.Append(reward.rewardType).Append(' ').Append(reward.name).Append(' ').Append(Invariant(reward.count)).Append('\n');
            Info(text.ToString());
        });

    [Category("Mystery Rewards")]
    public void MysteryRewardsCancelReward() =>
        Core.GetService<IMysteryRewardsService>()?.MysteryRewardsCancelReward((success, _) => Info(success ? "success" : "fail"));

    /// <summary>The reset record's four counts, one line each (the pending reward's count empty when none is pending).</summary>
    [Category("Mystery Rewards")]
    public void DebugMysteryRewardsReset() =>
        Core.GetService<IMysteryRewardsService>()?.DebugMysteryRewardsReset((success, reply) =>
        {
            // A failed call or an unexpected reply type ends here with nothing logged.
            if (!success || reply is not MysteryRewardsUserData data)
                return;
            Info(Invariant(data.mysteryCounter));
            Info(Invariant(data.extraGoldThisInterval));
            Info(Invariant(data.mysteryRewardsThisInterval));
            // With no pending reward the fourth line is the word "null", so it can be told apart
            // from a pending reward whose count is 0.
            Info(data.pendingReward is { } pending ? Invariant(pending.count) : "null");
        });

    /// <summary>
    /// Passes season: true, so the windows reload their season instead of just the bar and rows.
    /// </summary>
    [Category("BattlePass")]
    public void OnResetUserDataDebug() => BattlePass(service => service.ResetUserDataDebug, season: true);

    [Category("BattlePass")]
    public void OnAddExperienceDebug() => BattlePass(service => service.AddExperienceDebug);

    [Category("BattlePass")]
    public void OnClaimFreeRewardsDebug() => BattlePass(service => service.ClaimFreeRewardsDebug);

    [Category("BattlePass")]
    public void OnClaimPremiumRewardsDebug() => BattlePass(service => service.ClaimPremiumRewardsDebug);

    [Category("BattlePass")]
    public void OnMaxLevelDebug() => BattlePass(service => service.MaxLevelDebug);

    /// <summary>
    /// The operation is called in two steps: given the service it returns a function, and that
    /// function takes the completion callback. This lets methods with only a callback be passed by
    /// name, while one with more arguments is wrapped in a lambda, as OnSetLevelDebug does.
    /// </summary>
    private static void BattlePass(Func<IBattlePassService, Action<Action<bool, object?>?>> operation, bool season = false)
    {
        // Checked before Waiting(), so a missing service never leaves the waiting window on
        // screen.
        if (Core.GetService<IBattlePassService>() is not { } service)
            return;
        var hide = Waiting();
        // Both callback arguments are ignored: the refresh and the hide run on failure as well,
        // and no result is logged.
        operation(service)((_, _) =>
        {
            if (season)
                RefreshBattlePassSeason();
            else
                RefreshBattlePass();
            hide();
        });
    }

    /// <summary>The pass refresh: the open battle-pass window's bar and rows, scrolled to the gem row.</summary>
    private static void RefreshBattlePass()
    {
        // GetWindow may give null, and then there is nothing to refresh; the window is not loaded
        // for this purpose, unlike GetOrLoadWindow elsewhere.
        if (Core.UI?.GetWindow<BattlePassWindow>() is not { } window)
            return;
        window.RefreshTopBarInfo();
        // Done before FocusOn, so the scroll works on the updated rows.
        window.RefreshRewards();
        window.FocusOn(Project.Services.BattlePassScrollFocusTypes.GEM_BUY, true, 1f);
    }

    /// <summary>The season refresh: the open battle-pass window's season and the premium information's.</summary>
    private static void RefreshBattlePassSeason()
    {
        // The two windows are handled independently; either one can be missing without stopping
        // the other's refresh.
        Core.UI?.GetWindow<BattlePassWindow>()?.RefreshSeason();
        Core.UI?.GetWindow<BattlePassPremiumInfoWindow>()?.OnSeasonChange();
    }
}
