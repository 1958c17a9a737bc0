using Project.Services;
using Tarvik.Addressables;
using Tarvik.Backend.Progression;
using Tarvik.Backend.Vanity;
using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace Project.Startup;

/// <summary>
/// After the login: the standard arenas up to the player's current one and the cosmetic sets of the worn outfit
/// that come from a pack and are not on the device go through the downloader, in one list; those whose packs an
/// earlier run left in the cache are taken from there first, without the window. The step is ready when the
/// downloader answers (at once when nothing is left), whether the player downloaded or chose to go on without (an
/// arena not downloaded is not offered).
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
        var missing = MissingContent();
        if (missing.Count == 0)
        {
            done = true;
            return;
        }
        // Packs fetched in an earlier run are only in the cache: asked first, they are taken from there without the window.
        if (Core.GetService<AddressablesService>() is { } downloads)
            downloads.CheckAssetsDownloaded(missing, Download);
        else
            Download(missing);
    }

    private void Download(List<string> keys)
    {
        if (keys.Count == 0 || Core.UI.GetOrLoadWindow<DownloaderWindow>() is not { } window)
        {
            done = true;
            return;
        }
        window.DownloadAddressables(keys, _ => done = true);
    }

    /// <summary>The arenas' scene keys, then the worn sets' keys, each once.</summary>
    public static List<string> MissingContent() => MissingArenas().Concat(MissingWornSets()).Distinct(StringComparer.Ordinal).ToList();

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

    /// <summary>The set keys of the worn cosmetics that come in a set and are neither downloaded nor on their way, in slot order.</summary>
    public static List<string> MissingWornSets()
    {
        if (Core.GetService<IVanityService>() is not { } vanities || Core.GetService<AddressablesService>() is not { } downloads)
            return [];
        return vanities.GetCurrentSet().Select(slot => slot.Value)
            .Select(id => string.IsNullOrEmpty(id) ? null : vanities.GetVanityData(id)?.setId)
            .OfType<string>()
            .Where(set => set.Length > 0 && !downloads.IsAssetDownloaded(set) && !downloads.IsAssetDownloadInProgress(set))
            .Distinct(StringComparer.Ordinal)
            .ToList();
    }
}
