using Project.Services;
using Tarvik.Backend.Progression;
using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace Project.Startup;

/// <summary>
/// After the login: the standard arenas up to the player's current one that come from a pack and are not on the
/// device go through the downloader. The start-up does not wait for it; the step is ready when the downloader
/// answers, whether the player downloaded or chose to go on without (an arena not downloaded is not offered).
/// </summary>
public sealed class DownloadMissingArenasLoaderStep(IEventBus eventBus) : LoaderStep(eventBus)
{
    public const string DescriptionKey = "loadingMap";

    private bool done;

    public override bool IsReady() => done;

    public override float GetProgress() => done ? 1f : 0f;

    public override string GetDescription() => DescriptionKey;

    public override void PerformStep()
    {
        var missing = MissingArenas();
        if (missing.Count == 0 || Core.UI.GetOrLoadWindow<DownloaderWindow>() is not { } window)
        {
            done = true;
            return;
        }
        window.DownloadAddressables(missing, _ => done = true);
    }

    /// <summary>The scene keys of the arenas the player has reached that are neither packed nor downloaded.</summary>
    public static List<string> MissingArenas()
    {
        if (Core.GetService<ArenasManagementService>() is not { } arenas)
            return [];
        var venue = Core.GetService<IProgressionService>()?.GetCurrentVenueId() ?? 0;
        return arenas.GetAllStandardArenasData()
            .Take(Math.Max(0, venue) + 1)
            .Where(a => a.IsArenaFromBundle && !arenas.IsArenaDownloaded(a) && !arenas.IsArenaDownloadInProgress(a))
            .Select(a => a.SceneName)
            .ToList();
    }
}
