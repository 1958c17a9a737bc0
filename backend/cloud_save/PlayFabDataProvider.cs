using Veltrane.Data;
using Veltrane.GameBackend;
using Vendors.PlayFab;

namespace Veltrane.PlayFab;

/// <summary>The container as one entity file of the player ("data_provider_{id}_{profile}"), the JSON object of its entries.</summary>
public class PlayFabDataProvider : PlayFabCloudDataProvider, IPlayFabDataProvider
{
    private PlayFabDataService? playFabDataService;
    private EntityKey? pendingEntity;

    public EntityKey? EntityKey { get; protected set; }

    protected override string ProviderName => "PlayFabDataProvider";

    protected PlayFabDataService? DataService => playFabDataService ??= Core.GetService<PlayFabDataService>();

    /// <summary>Initializes for the given entity; the login reply's entity when null.</summary>
    public void Initialize(EntityKey? entityKey, Action<IDataOperationResult>? callback)
    {
        if (!IsInitialized && !isInitializing)
            pendingEntity = entityKey;
        base.Initialize(callback);
    }

    public override void Initialize(Action<IDataOperationResult>? callback) => Initialize(null, callback);

    /// <summary>(true, true) when the profile's save file is not in the last listing, (true, false) when it is.</summary>
    public override void IsProfileEmpty(string? profileIdentifier, Action<bool, bool>? callback)
    {
        if (DataService is not { } service)
        {
            callback?.Invoke(false, false);
            return;
        }
        service.ContainsFile(this, profileIdentifier, (ok, contains) => callback?.Invoke(ok, !contains));
    }

    /// <summary>Deletes the save file of the profile given.</summary>
    public override void DeleteProfileData(string? profileIdentifier, Action<IDataOperationResult>? callback)
    {
        if (DataService is not { } service)
        {
            callback?.Invoke(new PlayFabDataOperationResult(false));
            return;
        }
        service.DeleteFile(this, profileIdentifier, ok => callback?.Invoke(new PlayFabDataOperationResult(ok)));
    }

    protected override bool ReadsUserData => false;

    protected override void BeforeLogin() => EntityKey = pendingEntity;

    protected override void OnDeinitialize() => playFabDataService = null;

    protected override void Load(ILoginResult loginResult, Action<IDataOperationResult> done)
    {
        EntityKey ??= ReplyOf(loginResult)?.EntityToken?.Entity;
        LoadFile(done);
    }

    protected void LoadFile(Action<IDataOperationResult> done) => LoadEntityFile(this, DataService, done);

    protected override void Send(Action<IDataOperationResult> done)
    {
        if (DataService is not { } service)
        {
            done(new PlayFabDataOperationResult(false));
            return;
        }
        service.UploadSaveFileForProvider(CloudSaveText.WriteObject(data!), this, ok => done(new PlayFabDataOperationResult(ok)));
    }
}
