using Runtime;
using Runtime.Hosting;
using UI.Windows;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the battle pass, the daily missions or the incentive rewards are up, read from
/// the windows' state. The battle pass: rows laid out, the marker on the current level's row and the downloaded
/// banner with pixels of its own. The daily missions: one entry per configured slot. The incentive rewards on the Free
/// tab: the free chest, and the video chest with one mark per video while it fills.
/// </summary>
public sealed class ProgressionCapture(Engine engine)
{
    public bool IsUp => BattlePass is not null || Missions is not null || Incentives is not null;

    private static BattlePassWindow? BattlePass => Veltrane.Core.UI?.GetWindow<BattlePassWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    private static DailyMissionsWindow? Missions => Veltrane.Core.UI?.GetWindow<DailyMissionsWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    private static IncentivesRewardWindow? Incentives => Veltrane.Core.UI?.GetWindow<IncentivesRewardWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    public string? Check(FrameCapture capture)
    {
        _ = engine;
        if (Incentives is { View: { } incentives })
            return IncentivesCheck(incentives);
        if (Missions is { View: { } missions })
            return missions.dailyMissionEntries.Count == 0 ? "the daily missions show no slot" : null;
        if (BattlePass is { View: { } view })
            return BattlePassCheck(view);
        return null;
    }

    private static string? BattlePassCheck(BattlePassWindowView view)
    {
        if (view.progressRoadRows.Count == 0)
            return "the battle pass shows no row";
        var level = Veltrane.Core.GetService<Tarvik.Backend.BattlePass.IBattlePassService>()?.BattlePassUserData?.level ?? 0;
        if (view.currentLevelParent is not { } marker || !marker.GameObject.ActiveSelf)
            return "the current level's marker is hidden";
        var row = view.progressRoadRows.FirstOrDefault(r => r.currentData?.rewardIndex == level);
        if (row is null || System.Numerics.Vector3.Distance(row.LevelIndicatorPosition, marker.Position) > 1f)
            return $"the marker is not on the row of level {level}";
        if (view.seasonThumbnailImage is not { } banner || !banner.GameObject.ActiveInHierarchy || banner.Texture is not { Width: > 0 } texture)
            return "the season's banner is not shown";
        var opaque = 0;
        for (var i = 3; i < texture.Pixels.Length; i += 4)
            if (texture.Pixels[i] > 0)
                opaque++;
        return opaque == 0 ? "the season's banner has no pixels" : null;
    }

    private static string? IncentivesCheck(IncentivesRewardWindowView view)
    {
        if (view.CurrentState != Project.Services.IncentivesRewardWindowState.Free || view.freeRewardsView is not { } free)
            return null;
        if (free.freeChestButton is not { } chest || !chest.GameObject.ActiveInHierarchy)
            return "the Free tab shows no free chest";
        if (free.videoChestPanel is not { } video)
            return "the Free tab shows no video chest";
        var required = Veltrane.Core.GetService<Tarvik.Backend.FreeRewards.IFreeRewardsService>()?.GetRequiredVideosCount() ?? 0;
        return !video.IsReady && video.DividerCount != required ? $"the video chest's bar has {video.DividerCount} marks for {required} videos" : null;
    }
}
