using Configs;
using Runtime.Content;
using Tarvik.Addressables;
using Veltrane;
using Veltrane.Data;

namespace Game.Services;

/// <summary>
/// The game's front to downloaded content: holds "RemoteContentConfig" and forwards questions by key to
/// <see cref="AddressablesService"/>. (The per-arena questions come with the arenas service.)
/// </summary>
[RegisteredType]
[RequiredServices(typeof(IDataService), typeof(AddressablesService))]
public class AddressablesServiceCustom : CoreService
{
    private bool isInitialized;
    private RemoteContentConfig? config;
    private AddressablesService? baseService;

    public override bool IsInitialized => isInitialized;

    public RemoteContentConfig Config => config ?? throw new InvalidOperationException("The addressables front has not started.");

    private AddressablesService Base => baseService ?? throw new InvalidOperationException("The addressables front has not started.");

    protected override void Initialize()
    {
        config = Core.Config?.GetDeserializedPropertyTree<RemoteContentConfig>(RemoteContentConfig.NodeKey) ?? new RemoteContentConfig();
        isInitialized = true;
        baseService = Core.GetService<AddressablesService>();
    }

    protected override void Deinitialize() => isInitialized = false;

    public bool IsAssetDownloaded(string key) => Base.IsAssetDownloaded(key);

    public bool IsAssetDownloadInProgress(string key) => Base.IsAssetDownloadInProgress(key);

    public void CheckAssetDownloaded(string key, Action<bool>? result) => Base.CheckAssetDownloaded(key, result);

    public AddressableDownloadHandler DownloadAsset(string key) => Base.DownloadAsset(key);
}
