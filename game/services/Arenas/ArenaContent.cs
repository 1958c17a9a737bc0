using Veltrane;
using Veltrane.UI;

namespace Project.Services;

/// <summary>
/// Which arenas are on the device, and the way through the downloader for one that is not. A match or the menu
/// that needs an arena's scene asks <see cref="Ensure"/> first; where an arena is picked, only those on the device
/// are offered.
/// </summary>
public static class ArenaContent
{
    public const string MissingTitleKey = "warning";
    public const string MissingMessageKey = "contentMissing";
    public const string OkKey = "okText";

    /// <summary>The arena of that id (ordinal); null for an unknown id, without the catalogue's error.</summary>
    public static ArenaData? Find(string? arenaId) =>
        Core.GetService<ArenasManagementService>()?.GetAllArenaDatas().FirstOrDefault(a => a is not null && string.Equals(a.ArenaId, arenaId, StringComparison.Ordinal));

    /// <summary>An arena packed with the game, or one whose scene was downloaded; an unknown id counts as there (the match reports it).</summary>
    public static bool IsOnDevice(string? arenaId) =>
        Find(arenaId) is not { } arena || Core.GetService<ArenasManagementService>() is not { } arenas || arenas.IsArenaDownloaded(arena);

    /// <summary>The ids of <paramref name="arenaIds"/> that are on the device, in their order.</summary>
    public static List<string> OnDevice(IEnumerable<string> arenaIds) => arenaIds.Where(IsOnDevice).ToList();

    /// <summary>
    /// Answers true at once when the arena's scene is known to be on the device, and true without a window when an
    /// earlier run left its packs in the cache. Otherwise the downloader fetches it: true once it is there; on
    /// "later" the message dialog says content is missing and the answer is false.
    /// </summary>
    public static void Ensure(string? arenaId, Action<bool> then)
    {
        ArgumentNullException.ThrowIfNull(then);
        if (IsOnDevice(arenaId))
        {
            then(true);
            return;
        }
        var scene = Find(arenaId)!.SceneName;
        // A pack an earlier run fetched is in the cache: asked first, it is taken from there without the window.
        if (Core.GetService<Tarvik.Addressables.AddressablesService>() is { } downloads)
            downloads.CheckAssetsDownloaded([scene], left =>
            {
                if (left.Count == 0)
                    then(true);
                else
                    Download(arenaId, scene, then);
            });
        else
            Download(arenaId, scene, then);
    }

    private static void Download(string? arenaId, string scene, Action<bool> then)
    {
        if (GameWindows.GetOrLoad<IDownloaderWindow>(PopupWindowKeys.DownloaderWindow) is not { } window)
        {
            Log.Error($"[ArenaContent] The arena \"{arenaId}\" is not on the device and no download window can fetch it.");
            ShowMissing();
            then(false);
            return;
        }
        window.DownloadAddressables([scene], downloaded =>
        {
            if (!downloaded)
                ShowMissing();
            then(downloaded);
        });
    }

    /// <summary>
    /// The menu's arena: the first of the catalogue, fetched first when it comes from a pack that is not on the
    /// device; left for later, the first arena on the device (null when there is none, or no catalogue).
    /// </summary>
    public static void ChooseMenuArena(Action<ArenaData?> then)
    {
        ArgumentNullException.ThrowIfNull(then);
        if (Core.GetService<ArenasManagementService>() is not { } arenas || arenas.GetFirstArenaData() is not { } first)
        {
            then(null);
            return;
        }
        Ensure(first.ArenaId, downloaded => then(downloaded ? first : arenas.GetDownloadedArenas().FirstOrDefault()));
    }

    /// <summary>The message dialog saying content is missing, with one OK button.</summary>
    public static void ShowMissing() =>
        GameWindows.Get<IMessageDialogWindow>(InternetCheckerService.MessageDialogWindowClass)?.Show(MissingTitleKey, MissingMessageKey, [OkKey]);
}
