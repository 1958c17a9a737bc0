using Veltrane.Data;
using Veltrane.GameBackend;
using Vendors.PlayFab;

namespace Veltrane.PlayFab;

/// <summary>
/// What the five cloud providers share: the initialization after the backend log-in, the in-memory <c>data</c> map
/// of the container's entries, the key operations, <see cref="CanSave"/>, and one request in flight at a time (a save
/// asked meanwhile joins the next request, so an older text never reaches the server after a newer one), and the
/// device copy (the container is there offline, and what changed on the device reaches the cloud after the login).
/// </summary>
public abstract partial class PlayFabCloudDataProvider : DictionaryDataProvider
{
    public const string UserNotLoggedInDetails = "User is not logged in.";

    /// <summary>The container's entries (key to serialized text); null before initialization and after deinitialization.</summary>
    protected Dictionary<string, string>? data;

    protected bool isInitializing;

    private Action<IDataOperationResult>? initializeCallback;
    private IGameBackendLoginService? playFabLoginService;
    private IGameBackendLoginService? subscribedLoginService;
    private int generation;
    private bool saveInFlight;
    private List<Action<IDataOperationResult>?>? nextSaveCallbacks;

    public override bool IsAvailable => true;

    /// <summary>A request of this provider has been sent and not answered yet.</summary>
    public bool IsSaveInFlight => saveInFlight;

    /// <summary>The class named in the refusals of saves before the initialization.</summary>
    protected abstract string ProviderName { get; }

    protected IGameBackendLoginService? LoginService => playFabLoginService ??= Core.GetService<IGameBackendLoginService>();

    protected static PlayFabClient? Client => Core.GetService<PlayFabClientHost>()?.Client;

    /// <summary>Counts up at each deinitialization: an answer that arrives for an earlier run is dropped.</summary>
    protected int Generation => generation;

    public override void Initialize(Action<IDataOperationResult>? callback)
    {
        if (IsInitialized)
        {
            callback?.Invoke(PlayFabDataOperationResult.Succeeded);
            return;
        }
        if (callback is not null)
            initializeCallback += callback;
        if (isInitializing)
            return;
        isInitializing = true;
        BeforeLogin();
        var login = LoginService;
        if (login is null)
        {
            FinishInitialization(new PlayFabDataOperationResult(false, DataErrorCodes.InitializationFailed, $"{ProviderName} needs the backend login service, which is not running."));
            return;
        }
        OpenDeviceCopy();
        if (login.IsLoggedIn && login.LastLoginResult is { } last)
        {
            if (ReadsUserData && ReplyOf(last) is { } reply)
                HandleLoginWithFreshUserData(reply);
            else
                HandleLogin(last);
            return;
        }
        subscribedLoginService = login;
        login.LoginSucceeded += HandleLogin;
        StartOffline();
    }

    public override void Deinitialize()
    {
        UnsubscribeFromLogin();
        generation++;
        data = null;
        CloseDeviceCopy();
        saveInFlight = false;
        var waiting = nextSaveCallbacks;
        nextSaveCallbacks = null;
        OnDeinitialize();
        if (isInitializing)
            FinishInitialization(new PlayFabDataOperationResult(false, DataErrorCodes.InitializationFailed, $"{ProviderName} was stopped before its container loaded."));
        if (waiting is not null)
            Answer(waiting, NotInitialized());
        base.Deinitialize();
    }

    public override void CanSave(Action<IDataOperationResult>? callback)
    {
        // A refusal, not a success carrying the code: the change stays in the container for the next save. Offline
        // on the device copy, saves go to the device.
        if (LoginService is { IsLoggedIn: true } || IsOffline)
            callback?.Invoke(PlayFabDataOperationResult.Succeeded);
        else
            callback?.Invoke(new PlayFabDataOperationResult(false, PlayFabDataOperationErrorCode.UserNotLoggedIn, UserNotLoggedInDetails));
    }

    public override List<string>? GetAllDataKeys() => data is null ? [] : [.. data.Keys];

    public override string? GetString(string key) => data is not null && data.TryGetValue(key, out var value) ? value : "";

    public override void SetString(string key, string value)
    {
        if (data is not null)
            data[key] = value;
    }

    public override void DeleteKey(string key) => data?.Remove(key);

    public override void PersistSelectedKeys(IReadOnlyCollection<string> keys, Action<IDataOperationResult>? callback) => PersistAll(callback);

    public override void PersistKey(string key, Action<IDataOperationResult>? callback) => PersistAll(callback);

    public override void PersistAll(Action<IDataOperationResult>? callback)
    {
        if (data is null || !IsInitialized)
        {
            callback?.Invoke(NotInitialized());
            return;
        }
        if (IsOffline)
        {
            callback?.Invoke(SaveOnDevice());
            return;
        }
        if (saveInFlight)
        {
            (nextSaveCallbacks ??= []).Add(callback);
            return;
        }
        StartSave([callback]);
    }

    /// <summary>Reads the container from the login reply (or its own requests) and answers once.</summary>
    protected abstract void Load(ILoginResult loginResult, Action<IDataOperationResult> done);

    /// <summary>Builds the request from the entries as they are now and sends it; answers once, possibly at once.</summary>
    protected abstract void Send(Action<IDataOperationResult> done);

    /// <summary>Called as an initialization starts, before the login is looked at.</summary>
    protected virtual void BeforeLogin()
    {
    }

    /// <summary>What a provider drops at deinitialization beside the map (claims, kept services).</summary>
    protected virtual void OnDeinitialize()
    {
    }

    /// <summary>The refusal of a save before the initialization, in the provider's words.</summary>
    protected IDataOperationResult NotInitialized() =>
        new PlayFabDataOperationResult(false, DataErrorCodes.InvalidOperation, $"Trying to access data in {ProviderName} before it was initialized.");

    /// <summary>"Profile not supported", logged, and (false, false): the user-data providers keep one container per player.</summary>
    protected static void AnswerProfileNotSupported(Action<bool, bool>? callback)
    {
        Log.Error("Profile not supported");
        callback?.Invoke(false, false);
    }

    /// <summary>The PlayFab login reply of a login result, or null.</summary>
    protected static Vendors.PlayFab.LoginResult? ReplyOf(ILoginResult loginResult) => loginResult.GameBackendLoginResult as Vendors.PlayFab.LoginResult;

    /// <summary>A stored text that cannot be read: logged, and a "serialization_error" naming the user-data key.</summary>
    protected IDataOperationResult Unreadable(string key, string? why)
    {
        var message = $"User data \"{key}\" of container '{DataIdentifier}' cannot be read: {why}";
        Log.Error($"[{ProviderName}] {message}");
        return new PlayFabDataOperationResult(false, DataErrorCodes.SerializationError, message);
    }

    /// <summary>Sends an update of user data and answers its outcome as a data result.</summary>
    protected void SendUserData(UpdateUserDataRequest request, Action<IDataOperationResult> done)
    {
        if (Client is not { } client)
        {
            done(new PlayFabDataOperationResult(false, PlayFabDataOperationErrorCode.PlayFabRequestError, "The PlayFab client is not running."));
            return;
        }
        var run = generation;
        client.UpdateUserData(request, _ =>
        {
            if (run == generation)
                done(PlayFabDataOperationResult.Succeeded);
        }, error =>
        {
            if (run == generation)
                done(PlayFabDataOperationResult.RequestFailed(error));
        });
    }

    /// <summary>Downloads the save file into <c>data</c>: none gives an empty map; a file that is no JSON object of
    /// strings leaves the provider initialized without data, so no save replaces it.</summary>
    protected void LoadEntityFile(IPlayFabDataProvider provider, PlayFabDataService? dataService, Action<IDataOperationResult> done)
    {
        if (dataService is not { } service)
        {
            done(new PlayFabDataOperationResult(false, DataErrorCodes.InitializationFailed, $"{ProviderName} needs {nameof(PlayFabDataService)}, which is not running."));
            return;
        }
        var run = Generation;
        service.GetSaveFileForProvider(provider, (ok, text) =>
        {
            if (run != Generation)
                return;
            if (!ok)
            {
                Log.Error($"[{ProviderName}] {text}");
                done(new PlayFabDataOperationResult(false, PlayFabDataOperationErrorCode.PlayFabRequestError, text));
                return;
            }
            if (string.IsNullOrEmpty(text))
            {
                data = new Dictionary<string, string>(StringComparer.Ordinal);
                done(PlayFabDataOperationResult.Succeeded);
                return;
            }
            if (!CloudSaveText.TryReadObject(text, out var map, out var why))
            {
                var message = $"{ProviderName} LoginSucceeded. Exception during json deserialization of file for provider {DataIdentifier}:\n{why}";
                Log.Error(message);
                IsInitialized = true;
                done(new PlayFabDataOperationResult(false, DataErrorCodes.SerializationError, message));
                return;
            }
            data = map;
            done(PlayFabDataOperationResult.Succeeded);
        });
    }

    private void HandleLogin(ILoginResult loginResult)
    {
        UnsubscribeFromLogin();
        var run = generation;
        SaveTableOnDevice();
        var device = TakeDeviceEntries();
        var playFabId = ReplyOf(loginResult)?.PlayFabId;
        var otherAccount = device is not null && !IsSameAccount(device.Account, playFabId);
        if (otherAccount)
            ForgetUnsentChanges();
        var loadReturned = false;
        try
        {
            Load(loginResult, result =>
            {
                if (run != generation)
                    return;
                if (!result.IsSuccess && IsOffline)
                {
                    // The cloud copy could not be read: the game goes on with the device's, and the next login tries again.
                    data = device?.Entries;
                    Log.Error($"[{ProviderName}] Container '{DataIdentifier}' stays on its device copy: {result.ErrorCode} {result.ErrorDetails}");
                    SubscribeToLogin();
                    return;
                }
                if (loadReturned && IsOffline && device is not null)
                    SaveTableOnDevice(device.Entries);
                var wasOffline = IsOffline;
                var changed = result.IsSuccess && MeetCloud(playFabId, device);
                if (wasOffline && otherAccount)
                    ForgetOtherAccountsProperties();
                if (wasOffline)
                    RaiseDataUpdated();
                else if (isInitializing)
                    FinishInitialization(result);
                if (changed && IsInitialized && data is not null)
                    PersistAll(r =>
                    {
                        if (!r.IsSuccess)
                            Log.Warning($"[{ProviderName}] The changes made on the device did not reach the cloud yet: {r.ErrorCode} {r.ErrorDetails}", Veltrane.FilteredLogger.Logger.DefaultPriority);
                    });
            });
            loadReturned = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[{ProviderName}] Loading container '{DataIdentifier}' threw: {e}");
            if (run == generation && IsOffline)
            {
                data = device?.Entries;
                SubscribeToLogin();
            }
            else if (run == generation && isInitializing)
                FinishInitialization(new PlayFabDataOperationResult(false, DataErrorCodes.InitializationFailed, e.Message));
        }
    }

    /// <summary>Drops what was changed and not sent yet: after a login to another account it belongs to the other one.</summary>
    protected virtual void ForgetUnsentChanges()
    {
    }

    /// <summary>Whether the load reads the user data of the login reply (the entity-file provider asks for its file).</summary>
    protected virtual bool ReadsUserData => true;

    /// <summary>
    /// A start after the login: the reply's user data is as old as the login, and saves since then would be read
    /// back as they were then (and overwritten from there), so the user data is asked for again.
    /// </summary>
    private void HandleLoginWithFreshUserData(Vendors.PlayFab.LoginResult reply)
    {
        if (Client is not { } client)
        {
            FinishInitialization(new PlayFabDataOperationResult(false, PlayFabDataOperationErrorCode.PlayFabRequestError, "The PlayFab client is not running."));
            return;
        }
        var run = generation;
        client.GetUserData(new GetUserDataRequest(), fresh =>
        {
            if (run != generation || !isInitializing)
                return;
            var payload = reply.InfoResultPayload;
            HandleLogin(new LoginResult
            {
                IsSuccessful = true,
                PlayFabLoginResult = new Vendors.PlayFab.LoginResult
                {
                    PlayFabId = reply.PlayFabId,
                    EntityToken = reply.EntityToken,
                    InfoResultPayload = new GetPlayerCombinedInfoResultPayload
                    {
                        AccountInfo = payload?.AccountInfo,
                        PlayerProfile = payload?.PlayerProfile,
                        TitleData = payload?.TitleData,
                        UserData = fresh.Data ?? [],
                        UserDataVersion = fresh.DataVersion,
                    },
                },
            });
        }, error =>
        {
            if (run != generation || !isInitializing)
                return;
            Log.Error($"[{ProviderName}] The user data of container '{DataIdentifier}' could not be read: {error.GenerateErrorReport()}");
            // Out of reach: the device copy, when there is one, keeps the game going until the next login.
            SubscribeToLogin();
            StartOffline();
            if (isInitializing)
            {
                UnsubscribeFromLogin();
                FinishInitialization(PlayFabDataOperationResult.RequestFailed(error));
            }
        });
    }

    private void FinishInitialization(IDataOperationResult result)
    {
        isInitializing = false;
        if (result.IsSuccess)
            IsInitialized = true;
        var callbacks = initializeCallback;
        initializeCallback = null;
        if (callbacks is null)
            return;
        foreach (var callback in callbacks.GetInvocationList())
            Invoke((Action<IDataOperationResult>)callback, result);
    }

    private void SubscribeToLogin()
    {
        UnsubscribeFromLogin();
        if (LoginService is not { } login)
            return;
        subscribedLoginService = login;
        login.LoginSucceeded += HandleLogin;
    }

    private void UnsubscribeFromLogin()
    {
        if (subscribedLoginService is { } login)
            login.LoginSucceeded -= HandleLogin;
        subscribedLoginService = null;
    }

    private void StartSave(List<Action<IDataOperationResult>?> callbacks)
    {
        saveInFlight = true;
        var run = generation;
        var answered = false;
        var sent = BeforeSend();
        void Done(IDataOperationResult result)
        {
            if (answered || run != generation)
                return;
            answered = true;
            saveInFlight = false;
            AfterSend(sent, result.IsSuccess);
            Answer(callbacks, result);
            if (run != generation || saveInFlight || nextSaveCallbacks is not { } next)
                return;
            nextSaveCallbacks = null;
            if (data is null || !IsInitialized)
                Answer(next, NotInitialized());
            else
                StartSave(next);
        }
        try
        {
            Send(Done);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[{ProviderName}] Saving container '{DataIdentifier}' threw: {e}");
            Done(new PlayFabDataOperationResult(false, DataErrorCodes.InvalidOperation, e.Message));
        }
    }

    private void Answer(List<Action<IDataOperationResult>?> callbacks, IDataOperationResult result)
    {
        foreach (var callback in callbacks)
            if (callback is not null)
                Invoke(callback, result);
    }

    private void Invoke(Action<IDataOperationResult> callback, IDataOperationResult result)
    {
        try
        {
            callback(result);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[{ProviderName}] A callback of container '{DataIdentifier}' threw: {e}");
        }
    }
}
