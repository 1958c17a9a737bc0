using Configs;
using Project.Services;
using Runtime.Content;
using Tarvik.Addressables;
using Veltrane;
using Veltrane.Data;
using Veltrane.Platform;

namespace Game.Services;

/// <summary>
/// The game's front to downloaded content: holds "RemoteContentConfig", answers per arena (a packed arena is
/// always there) and forwards questions by key to <see cref="AddressablesService"/>.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(IDataService), typeof(AddressablesService), typeof(ArenasManagementService))]
public class AddressablesServiceCustom : CoreService
{
    private bool isInitialized;
    private RemoteContentConfig? config;
    private AddressablesService? baseService;
    private ArenasManagementService? arenasManagementService;
    private readonly HashSet<string> packsWithSoundsLoaded = new(StringComparer.Ordinal);

    public override bool IsInitialized => isInitialized;

    public RemoteContentConfig Config => config ?? throw new InvalidOperationException("The addressables front has not started.");

    private AddressablesService Base => baseService ?? throw new InvalidOperationException("The addressables front has not started.");

    protected override void Initialize()
    {
        config = Core.Config?.GetDeserializedPropertyTree<RemoteContentConfig>(RemoteContentConfig.NodeKey) ?? new RemoteContentConfig();
        isInitialized = true;
        baseService = Core.GetService<AddressablesService>();
        arenasManagementService = Core.GetService<ArenasManagementService>();
    }

    protected override void Deinitialize()
    {
        isInitialized = false;
        packsWithSoundsLoaded.Clear();
    }

    public bool IsAssetDownloaded(string key) => Base.IsAssetDownloaded(key);

    public bool IsAssetDownloadInProgress(string key) => Base.IsAssetDownloadInProgress(key);

    public void CheckAssetDownloaded(string key, Action<bool>? result) => Base.CheckAssetDownloaded(key, result);

    public AddressableDownloadHandler DownloadAsset(string key) => Base.DownloadAsset(key);

    public AddressableDownloadHandler? GetArenaDownloadHandler(ArenaData arenaData) => GetArenaDownloadHandler(arenaData.SceneName);

    public AddressableDownloadHandler? GetArenaDownloadHandler(string sceneName) => Base.GetPendingDownloadHandler(sceneName);

    /// <summary>True for an arena packed with the application; otherwise whether its scene's key is known downloaded.</summary>
    public bool IsArenaDownloaded(ArenaData arenaData) => !arenaData.IsArenaFromBundle || Base.IsAssetDownloaded(arenaData.SceneName);

    /// <summary>Asks the pending downloads, whatever the arena's kind.</summary>
    public bool IsArenaDownloadInProgress(ArenaData arenaData) => Base.IsAssetDownloadInProgress(arenaData.SceneName);

    /// <summary>For an arena from a bundle asks how much is left to download; a packed arena answers true at once.</summary>
    public void CheckArenaDownloaded(ArenaData arenaData, Action<bool>? result)
    {
        if (arenaData.IsArenaFromBundle)
            Base.CheckAssetDownloaded(arenaData.SceneName, result);
        else
            result?.Invoke(true);
    }

    /// <summary>
    /// Hands the sounds of the mounted packs that <paramref name="key"/> needs to the audio service, once per pack
    /// and run (a second load of the same clips is refused there): an arena's music and ambience come in its pack.
    /// </summary>
    public void LoadPackSounds(string key)
    {
        if (!EngineBinding.IsBound || Core.Audio is not { } audio)
            return;
        var engine = EngineBinding.Engine;
        if (engine.Packs.Delivery.Catalog?.PacksFor(key) is not { } packs)
            return;
        foreach (var entry in packs)
            if (engine.Packs.Find(entry.Id) is { } pack && packsWithSoundsLoaded.Add(pack.Name))
                audio.LoadAssetBundleSounds(pack);
    }

    /// <summary>Every arena of the catalogue, in order, that is downloaded.</summary>
    public List<ArenaData> GetDownloadedArenas() =>
        (arenasManagementService?.GetAllArenaDatas() ?? []).Where(a => a is not null && IsArenaDownloaded(a)).ToList();
}
