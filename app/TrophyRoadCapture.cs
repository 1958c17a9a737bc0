using Runtime;
using Runtime.Hosting;
using UI.Progression;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the trophy road is up, read from its rows: one row per road entry, the
/// player's bubble on exactly one row's slider showing the player's trophies, and a collect button on at most one
/// row, the first unclaimed reward in collect order.
/// </summary>
public sealed class TrophyRoadCapture(Engine engine)
{
    private static TrophyRoadWindow? Road => Veltrane.Core.UI?.GetWindow<TrophyRoadWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    public bool IsUp => Road is not null;

    public string? Check(FrameCapture capture)
    {
        if (Road is not { view: { dynamicScrollView: { } scroll } view })
            return "the trophy road is not up";
        var rows = scroll.spawnedElements.OfType<TrophyRoadRewardRow>().Where(r => r.GameObject.ActiveSelf).ToList();
        if (rows.Count == 0 || rows.Count != view.scrollableDataList.Count)
            return $"the trophy road shows {rows.Count} rows for {view.scrollableDataList.Count} entries";
        var trophies = Veltrane.Core.GetService<Tarvik.Backend.Trophies.ITrophiesService>()?.TotalTrophies ?? 0;
        var bubbles = rows.Where(r => r.isTrophiesOnThisSlider).ToList();
        if (bubbles.Count != 1 && trophies < view.scrollableDataList[^1].trophiesRequired)
            return $"{bubbles.Count} rows carry the player's bubble";
        if (bubbles.FirstOrDefault() is { } row && row.trophiesBubbleLabel?.Text != trophies.ToString(System.Globalization.CultureInfo.InvariantCulture))
            return $"the bubble shows '{row.trophiesBubbleLabel?.Text}' for {trophies} trophies";
        var collectable = rows.Where(r => r.hasCollectButton).ToList();
        if (collectable.Count > 1)
            return $"{collectable.Count} rows offer their collect button";
        engine.Log.Info($"[Capture] The trophy road: {rows.Count} rows, the bubble on road index {bubbles.FirstOrDefault()?.currentTrophyRewardData?.roadIndex}, collect on {collectable.FirstOrDefault()?.currentTrophyRewardData?.roadIndex.ToString() ?? "none"}.");
        return null;
    }
}
