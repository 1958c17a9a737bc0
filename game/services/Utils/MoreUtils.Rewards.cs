using System.Numerics;
using Project;
using Project.Analytics;
using Project.Services;
using Runtime.Tweening;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.MysteryRewards;
using UI.Chests;
using Veltrane;
using Veltrane.Audio;
using Veltrane.UI;

namespace Utils;

/// <summary>How a rewarded video ended.</summary>
public enum ShowResult
{
    Finished = 0,
    Failed = 1,
    Canceled = 2,
}

/// <summary>The game's reward windows, by their keys.</summary>
public sealed class GameRewardWindows : IRewardWindows
{
    public IOpenChestWindow? OpenChestWindow => GameWindows.Get<IOpenChestWindow>(PopupWindowKeys.OpenChestWindow);

    public IMenuTopHud? TopHud => GameWindows.Get<IMenuTopHud>(PopupWindowKeys.MenuTopHud);

    public IWaitingWindow? WaitingWindow => GameWindows.Get<IWaitingWindow>(PopupWindowKeys.WaitingWindow);

    public IMessageDialogWindow? MessageDialog => GameWindows.Get<IMessageDialogWindow>(InternetCheckerService.MessageDialogWindowClass);
}

public static partial class MoreUtils
{
    public const string AnyDealMissionType = "AnyDeal";

    /// <summary>Where the reward helpers find their windows; the game's windows unless a caller gives others.</summary>
    public static IRewardWindows RewardWindows { get; set; } = new GameRewardWindows();

    /// <summary>
    /// Shows granted rewards: several chests, one chest, a list in the chest window, or a single currency amount
    /// flying into the top bar; then asks for a save. True when the chest window opened.
    /// </summary>
    public static bool ShowRewardsAnimation(List<RewardData>? rewards, RewardData? chestRewardData = null, Vector3 position = default, Action<bool>? callback = null)
    {
        if (rewards is not { Count: > 0 })
            return false;
        chestRewardData ??= GetRewardChestDataFromRewards(rewards);
        var windows = RewardWindows;
        IOpenChestWindow? window = null;
        if (HasMultipleChests(rewards))
        {
            window = windows.OpenChestWindow;
            window?.SetMultipleChests(GetBoughtChestDataList(rewards)!);
        }
        else if (chestRewardData is { rewardType: Tarvik.Backend.DefinedStrings.RewardTypeChest })
        {
            var merged = MergeDuplicateRewards(rewards)!;
            var chest = Core.GetService<IChestsService>()?.GetChestData(chestRewardData.name ?? "", 1);
            window = windows.OpenChestWindow;
            window?.Show(chest, merged);
            Core.GetService<AnalyticsEventsWrapper>()?.ChestOpenEvent(chest?.chestId ?? chestRewardData.name ?? "", -1);
        }
        else if (!(rewards.Count == 1 && rewards[0].rewardType == Tarvik.Backend.DefinedStrings.RewardTypeCurrency))
        {
            window = windows.OpenChestWindow;
            window?.Show(rewards, null);
        }
        else
        {
            var reward = rewards[0];
            var sequence = windows.TopHud?.GetCurrencyParticlesAndUpdateCounterSequence(position, reward.name ?? "", reward.count, 0f);
            if (callback is not null)
            {
                if (sequence is null)
                    callback(false);
                else
                    sequence.OnComplete(() => callback(false));
            }
            Core.GetService<IAudioService>()?.Play("correct");
        }
        if (window is not null && callback is not null)
        {
            void OnHide()
            {
                window.HideStarted -= OnHide;
                callback(true);
            }
            window.HideStarted += OnHide;
        }
        RequestSave();
        return window is not null;
    }

    /// <summary>The simpler presentation: the chest window for anything but one plain currency amount. True when the window opened.</summary>
    public static bool NEWShowRewardsAnimation(List<RewardData>? rewards, Vector3 position = default, bool forceOpenChestWindow = false)
    {
        if (rewards is not { Count: > 0 })
            return false;
        var windows = RewardWindows;
        if (forceOpenChestWindow || rewards.Any(r => !string.IsNullOrEmpty(r.source)) || !(rewards.Count == 1 && rewards[0].rewardType == Tarvik.Backend.DefinedStrings.RewardTypeCurrency))
        {
            var window = windows.OpenChestWindow;
            window?.Show(rewards.Select(r => new RewardData(r.rewardType, r.name, r.count) { countBeforeAdd = r.countBeforeAdd, countAfterAdd = r.countAfterAdd }).ToList(), null);
            return window is not null;
        }
        windows.TopHud?.GetCurrencyParticlesAndUpdateCounterSequence(position, rewards[0].name ?? "", rewards[0].count, 0f);
        RequestSave();
        return false;
    }

    /// <summary>A "Chest" reward named after the chest the first chest reward came from; null when none came from a chest.</summary>
    public static RewardData? GetRewardChestDataFromRewards(List<RewardData>? rewards) =>
        rewards?.FirstOrDefault(CheckIfRewardFromChest) is { } fromChest ? new RewardData(Tarvik.Backend.DefinedStrings.RewardTypeChest, fromChest.source, 0) : null;

    /// <summary>Two or more chests, or one chest and some other reward that is no mystery reward or extra gold.</summary>
    public static bool HasMultipleChests(List<RewardData>? rewards)
    {
        if (rewards is null)
            return false;
        var chests = new HashSet<string>(StringComparer.Ordinal);
        var others = 0;
        foreach (var reward in rewards)
        {
            if (CheckIfRewardFromChest(reward))
                chests.Add(reward.source!);
            else if (CheckIfMysteryRewardOrExtraGold(reward))
                others++;
        }
        return chests.Count >= 2 || (chests.Count == 1 && others > 0);
    }

    /// <summary>The rewards by the chest they came from, in order of first appearance; those from no chest last, under "".</summary>
    public static Dictionary<string, List<RewardData>>? GetRewardsDictionary(List<RewardData>? rewards)
    {
        if (rewards is not { Count: > 0 })
            return null;
        var byChest = new Dictionary<string, List<RewardData>>(StringComparer.Ordinal);
        var loose = new List<RewardData>();
        foreach (var reward in rewards)
        {
            if (!CheckIfRewardFromChest(reward))
            {
                loose.Add(reward);
                continue;
            }
            if (!byChest.TryGetValue(reward.source!, out var list))
                byChest[reward.source!] = list = new List<RewardData>();
            list.Add(reward);
        }
        if (loose.Count > 0)
            byChest[""] = loose;
        return byChest;
    }

    public static List<BoughtChestData>? GetBoughtChestDataList(List<RewardData>? rewards) =>
        GetRewardsDictionary(rewards)?.Select(entry => new BoughtChestData
        {
            chest = entry.Key.Length == 0 ? null : ChestsUtils.GetChestData(entry.Key),
            chestRewards = entry.Value.Select(Copy).ToList(),
        }).ToList();

    /// <summary>Rewards of the same type, name and source as one, their counts and final amounts summed; the list itself when nothing repeats.</summary>
    public static List<RewardData>? MergeDuplicateRewards(List<RewardData>? rewards)
    {
        if (rewards is not { Count: >= 2 })
            return rewards;
        var merged = new Dictionary<string, RewardData>(StringComparer.Ordinal);
        var order = new List<RewardData>();
        var repeated = false;
        foreach (var reward in rewards)
        {
            var key = reward.rewardType + "|" + reward.name + "|" + (reward.source ?? "");
            if (merged.TryGetValue(key, out var first))
            {
                first.count += reward.count;
                first.countAfterAdd += reward.countAfterAdd;
                repeated = true;
                continue;
            }
            var copy = Copy(reward);
            merged[key] = copy;
            order.Add(copy);
        }
        return repeated ? order : rewards;
    }

    public static bool CheckIfRewardFromChest(RewardData? reward) =>
        reward is { source.Length: > 0 } && ChestsUtils.GetChestData(reward.source) is not null;

    /// <summary>False for the mystery reward and extra gold, true for every other reward (the name reads the other way round).</summary>
    public static bool CheckIfMysteryRewardOrExtraGold(RewardData? reward) =>
        reward?.name is not (DefinedStrings.mysteryReward or DefinedStrings.extraGoldReward);

    /// <summary>
    /// The end of the mystery reward's video: a watched one claims the reward and shows it (and counts toward the video
    /// chest once the server granted it), a failed or cancelled one cancels it on the server. The waiting window is
    /// hidden whatever the reply.
    /// </summary>
    public static void OnRewardedVideoWatched(ShowResult result)
    {
        var windows = RewardWindows;
        var mystery = Core.GetService<IMysteryRewardsService>();
        switch (result)
        {
            case ShowResult.Finished:
                windows.WaitingWindow?.Show(0f);
                if (mystery is null)
                {
                    windows.WaitingWindow?.Hide();
                    return;
                }
                mystery.MysteryRewardsGetReward((success, reply) =>
                {
                    windows.WaitingWindow?.Hide();
                    if (!success)
                    {
                        ShowServerErrorWindow();
                        return;
                    }
                    // The video counts toward the video chest once the server has granted for it (it counts it in the same call).
                    Core.GetService<IFreeRewardsService>()?.NotifyVideoWasWatched();
                    if (reply is not List<RewardData> { Count: > 0 } rewards)
                        return;
                    var parameter = rewards[0].source == DefinedStrings.mysteryReward ? DefinedStrings.mysteryReward : DefinedStrings.extraGoldReward;
                    Core.GetService<IDailyMissionsService>()?.IncreaseMissionProgressLocally(AnyDealMissionType, 1, parameter);
                    windows.OpenChestWindow?.ShowVideoRewards(rewards);
                });
                break;
            case ShowResult.Failed or ShowResult.Canceled:
                if (mystery is null)
                {
                    windows.WaitingWindow?.Hide();
                    return;
                }
                mystery.MysteryRewardsCancelReward((_, _) => windows.WaitingWindow?.Hide());
                break;
        }
    }

    /// <summary>The game's message dialog saying the server could not be reached.</summary>
    public static void ShowServerErrorWindow() =>
        RewardWindows.MessageDialog?.Show("warning", "serverError", ["okText"]);

    private static RewardData Copy(RewardData r) =>
        new(r.rewardType, r.name, r.count) { source = r.source, countBeforeAdd = r.countBeforeAdd, countAfterAdd = r.countAfterAdd };

    private static void RequestSave() => ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent { Force = false });
}
