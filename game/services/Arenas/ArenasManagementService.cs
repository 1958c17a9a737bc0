using Runtime.Content;
using Tarvik.Addressables;
using Veltrane;
using Veltrane.Data;

namespace Project.Services;

/// <summary>
/// The arena catalogue of "ArenasConfig": lookups of arenas and levels, and the download state of the arenas
/// whose scenes are downloaded content.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(IDataService), typeof(AddressablesService))]
public class ArenasManagementService : DataRequiredService
{
    private AddressablesService? addressablesService;

    public ArenasConfig? arenasConfig { get; private set; }

    /// <summary>Stored; no code reads or changes it.</summary>
    public SmartProperty<bool>? forcedArenaOnFirstLaunch { get; private set; }

    public override void Initialize()
    {
        base.Initialize();
        arenasConfig = Core.Config?.GetDeserializedPropertyTree<ArenasConfig>(ArenasConfig.ConfigKey) ?? new ArenasConfig();
        addressablesService = Core.GetService<AddressablesService>();
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        arenasConfig = null;
        addressablesService = null;
    }

    protected override void InitializeWithData() =>
        forcedArenaOnFirstLaunch = DataService!.GetProperty("Game-ForcedArenaOnFirstLaunch", false, DataService.DefaultContainerKey);

    private List<ArenaData> Arenas => arenasConfig?.Arenas ?? [];

    /// <summary>The arena of that id (ordinal); the first arena, with an error, for an unknown id; null when none is configured.</summary>
    public ArenaData? GetArenaData(string? arenaId)
    {
        if (Arenas.FirstOrDefault(a => a is not null && string.Equals(a.ArenaId, arenaId, StringComparison.Ordinal)) is { } arena)
            return arena;
        if (GetFirstArenaData() is not { } first)
            return null;
        Log.Error("[ArenasConfig] Arena with id=" + arenaId + " doesn't exist");
        return first;
    }

    /// <summary>The first arena; null, with an error, when none is configured.</summary>
    public ArenaData? GetFirstArenaData()
    {
        if (Arenas.Count > 0)
            return Arenas[0];
        Log.Error("[ArenasConfig] No arenas are configured");
        return null;
    }

    public List<ArenaData> GetAllArenaDatas() => Arenas;

    public List<ArenaData> GetAllStandardArenasData() => Arenas.Where(a => a is { IsStandardArena: true }).ToList();

    /// <summary>The first level of that name; null when none.</summary>
    public ArenaLevelData? GetArenaLevelData(string? name) =>
        arenasConfig?.ArenasLevels?.FirstOrDefault(l => l is not null && string.Equals(l.Name, name, StringComparison.Ordinal));

    public string GetArenaLevelsPrefabsPath() => arenasConfig?.ArenaLevelsPrefabsPath ?? "";

    /// <summary>True for an arena packed with the build; otherwise what the downloads know of its scene.</summary>
    public bool IsArenaDownloaded(ArenaData arenaData) =>
        !arenaData.IsArenaFromBundle || (addressablesService?.IsAssetDownloaded(arenaData.SceneName) ?? false);

    /// <summary>Answers true at once for a packed arena; asks the downloads for one from a bundle.</summary>
    public void CheckArenaDownloaded(ArenaData arenaData, Action<bool>? result)
    {
        if (arenaData.IsArenaFromBundle && addressablesService is { } downloads)
            downloads.CheckAssetDownloaded(arenaData.SceneName, result);
        else if (arenaData.IsArenaFromBundle)
            result?.Invoke(false);
        else
            result?.Invoke(true);
    }

    public bool IsArenaDownloadInProgress(ArenaData arenaData) => addressablesService?.IsAssetDownloadInProgress(arenaData.SceneName) ?? false;

    public AddressableDownloadHandler? GetArenaDownloadHandler(ArenaData arenaData) => addressablesService?.GetPendingDownloadHandler(arenaData.SceneName);

    public List<ArenaData> GetDownloadedArenas() => Arenas.Where(a => a is not null && IsArenaDownloaded(a)).ToList();
}
