using Veltrane.Data;
using Veltrane.GameBackend;
using Vendors.PlayFab;
using LoginIdentityProvider = Vendors.PlayFab.LoginIdentityProvider;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Veltrane.PlayFab;

/// <summary>
/// One way of identifying the player to PlayFab. The base runs one log-in, one link and one unlink at a time, keeps
/// the identity's linked flag in the local data container, links this device after a log-in with another identity,
/// and raises a conflict when the identity to link belongs to another account; a subclass only sends the requests.
/// Every subclass offers the constructor (request parameters, switch, name): the login service makes controllers so.
/// </summary>
public abstract partial class PlayFabLoginController
{
    public const string OneTimeCheckPropertyPrefix = "PlayFabLoginController_OneTimeCheck_";

    protected PlayFabLoginReply? loginResult;
    private SmartProperty<bool>? isLinkedProperty;
    private string? linkedPropertyNameCache;
    private SmartProperty<bool>? isOneTimeCheckedProperty;
    private TaskCompletionSource<LoginResult>? loginCompletionSource;
    protected readonly GetPlayerCombinedInfoRequestParams? getPlayerCombinedInfoRequestParams;
    protected readonly bool loginToAuthenticationService;
    protected readonly string name;

    protected PlayFabLoginController(GetPlayerCombinedInfoRequestParams? getPlayerCombinedInfoRequestParams, bool loginToAuthenticationService, string name)
    {
        this.getPlayerCombinedInfoRequestParams = getPlayerCombinedInfoRequestParams;
        this.loginToAuthenticationService = loginToAuthenticationService;
        this.name = name ?? "";
    }

    /// <summary>The controller's key in the login service.</summary>
    public string Name => name;

    public bool IsLoggedIn { get; private set; }

    public bool IsLoggingIn { get; private set; }

    /// <summary>The PlayFab login reply of the last successful log-in; null before.</summary>
    public PlayFabLoginReply? LoginResult => loginResult;

    public abstract BackendLoginType ControllerBackendLoginType { get; }

    /// <summary>The player's id on the identity's platform.</summary>
    public abstract string PlatformUserId { get; }

    public abstract LoginIdentityProvider LoginIdentityProvider { get; }

    /// <summary>Whether a log-in with this identity can be tried now.</summary>
    public abstract bool IsAvailableToUse { get; }

    /// <summary>Sends the log-in request; exactly one of the callbacks follows.</summary>
    protected abstract void Login(PlayFabAuthenticationContext? authenticationContext, Action<PlayFabLoginReply> resultCallback, Action<PlayFabError> errorCallback);

    /// <summary>Sends the request that links this identity to the logged-in account.</summary>
    public abstract void Link(bool force, Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback);

    /// <summary>Sends the request that unlinks this identity from the logged-in account.</summary>
    public abstract void Unlink(Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback);

    /// <summary>Key of the linked flag in the local data container; computed at every call, as the platform id may change.</summary>
    public abstract string GetIsLinkedPropertyKey();

    public virtual bool IsPlatformUserIdValid(string userId) => true;

    /// <summary>The main log-in: into the client's main context, with the auto-link step.</summary>
    public Task<LoginResult> Login() => Login(null, true);

    /// <summary>
    /// Logs in, into <paramref name="customAuthenticationContext"/> when one is given (the main context stays as it
    /// is). A log-in asked for while one runs gets that log-in's result.
    /// </summary>
    public Task<LoginResult> Login(PlayFabAuthenticationContext? customAuthenticationContext, bool autoLinkState)
    {
        if (IsLoggingIn && loginCompletionSource is { } running)
            return running.Task;
        IsLoggingIn = true;
        var completion = new TaskCompletionSource<LoginResult>();
        loginCompletionSource = completion;
        try
        {
            Login(customAuthenticationContext, reply => _ = OnLoginReply(completion, reply, autoLinkState), error => OnLoginError(completion, error));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            OnLoginError(completion, ControllerError($"The login request of '{name}' could not be sent: {e.Message}"));
        }
        return completion.Task;
    }

    public bool IsLinked => GetIsLinkedProperty()?.Value ?? false;

    public Task<bool> SetLinkedState(bool linkedState)
    {
        var done = new TaskCompletionSource<bool>();
        SetLinkedState(linkedState, saved => done.TrySetResult(saved));
        return done.Task;
    }

    /// <summary>Sets the linked flag and saves it; <paramref name="callback"/> gets whether the save succeeded.</summary>
    public void SetLinkedState(bool linkedState, Action<bool>? callback)
    {
        var property = GetIsLinkedProperty();
        if (property is null)
        {
            callback?.Invoke(false);
            return;
        }
        property.Value = linkedState;
        SaveProperty(linkedPropertyNameCache!, callback);
    }

    public Task<bool> SetOneTimeCheckState()
    {
        var done = new TaskCompletionSource<bool>();
        SetOneTimeCheckState(saved => done.TrySetResult(saved));
        return done.Task;
    }

    public void SetOneTimeCheckState(Action<bool>? callback)
    {
        var property = GetIsOneTimeCheckedProperty();
        if (property is null)
        {
            callback?.Invoke(false);
            return;
        }
        property.Value = true;
        SaveProperty(GetIsOneTimeCheckedPropertyKey(), callback);
    }

    public SmartProperty<bool>? GetIsLinkedProperty()
    {
        var key = GetIsLinkedPropertyKey();
        if (isLinkedProperty is not null && !string.IsNullOrEmpty(linkedPropertyNameCache) && linkedPropertyNameCache == key)
            return isLinkedProperty;
        var property = LocalProperty(key);
        if (property is null)
            return null;
        linkedPropertyNameCache = key;
        isLinkedProperty = property;
        return property;
    }

    public SmartProperty<bool>? GetIsOneTimeCheckedProperty() => isOneTimeCheckedProperty ??= LocalProperty(GetIsOneTimeCheckedPropertyKey());

    public string GetIsOneTimeCheckedPropertyKey() => OneTimeCheckPropertyPrefix + name;

    /// <summary>
    /// After a log-in with another identity: when the account has no Android device linked (<paramref name="deviceId"/>
    /// empty), links this device to it without force. Always true: a refused link never fails the log-in.
    /// </summary>
    public Task<bool> SetDeviceIdForAutoLink(string? deviceId)
    {
        if (!string.IsNullOrEmpty(deviceId))
            return Task.FromResult(true);
        var anonymous = Core.GetService<PlayFabLoginService>()?.AnonymousLoginController;
        if (anonymous is null)
            return Task.FromResult(true);
        var done = new TaskCompletionSource<bool>();
        try
        {
            anonymous.Link(false, _ => done.TrySetResult(true), _ => done.TrySetResult(true));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[{GetType().Name}] The device link after the login could not be sent: {e.Message}");
            done.TrySetResult(true);
        }
        return done.Task;
    }

    /// <summary>The Android device id linked to the account of a login reply: empty without the account info, null
    /// when the account info shows no device.</summary>
    public static string? CheckLoginContainDeviceId(PlayFabLoginReply? result)
    {
        var accountInfo = result?.InfoResultPayload?.AccountInfo;
        if (accountInfo is null)
            return "";
        return accountInfo.AndroidDeviceInfo?.AndroidDeviceId;
    }

    /// <summary>Whether an error code is worth another try later.</summary>
    public static bool RetryWorthCode(PlayFabErrorCode errorCode) => errorCode is PlayFabErrorCode.ServiceUnavailable
        or PlayFabErrorCode.DownstreamServiceUnavailable or PlayFabErrorCode.InvalidAPIEndpoint or PlayFabErrorCode.ConcurrentEditError
        or PlayFabErrorCode.APIClientRequestRateLimitExceeded or PlayFabErrorCode.OverLimit or PlayFabErrorCode.DataUpdateRateExceeded
        or PlayFabErrorCode.APIConcurrentRequestLimitExceeded;

    /// <summary>The running PlayFab client; null when its host is not running.</summary>
    protected static PlayFabClient? Client => Core.GetService<PlayFabClientHost>()?.Client;

    /// <summary>An error made by a controller itself (code 1, Unknown).</summary>
    protected static PlayFabError ControllerError(string message) => new() { Error = PlayFabErrorCode.Unknown, ErrorMessage = message, HttpStatus = "ClientError" };

    /// <summary>Sends through the running client, or reports that none runs.</summary>
    protected static void WithClient(Action<PlayFabClient> send, Action<PlayFabError> errorCallback)
    {
        if (Client is { } client)
            send(client);
        else
            errorCallback(ControllerError($"{nameof(PlayFabClientHost)} is not running: nothing can be sent to PlayFab."));
    }

    private async Task OnLoginReply(TaskCompletionSource<LoginResult> completion, PlayFabLoginReply reply, bool autoLinkState)
    {
        try
        {
            if (autoLinkState)
            {
                SetLinkedState(true, null);
                var anonymousKey = Core.GetService<PlayFabLoginService>()?.AnonymousLoginControllerKey;
                var deviceId = CheckLoginContainDeviceId(reply);
                if (name != anonymousKey && string.IsNullOrEmpty(deviceId))
                    await SetDeviceIdForAutoLink(deviceId);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[{GetType().Name}] The steps after the login of '{name}' failed; the login stands: {e}");
        }
        loginResult = reply;
        IsLoggedIn = true;
        IsLoggingIn = false;
        completion.TrySetResult(new LoginResult { IsSuccessful = true, PlayFabLoginResult = reply });
    }

    private void OnLoginError(TaskCompletionSource<LoginResult> completion, PlayFabError error)
    {
        IsLoggingIn = false;
        completion.TrySetResult(new LoginResult { PlayFabLoginError = error });
    }

    private static SmartProperty<bool>? LocalProperty(string key)
        => Core.Data is { } data ? data.GetProperty(key, false, data.DefaultLocalContainerKey) : null;

    private static void SaveProperty(string key, Action<bool>? callback)
    {
        if (Core.Data is not { } data)
        {
            callback?.Invoke(false);
            return;
        }
        data.SaveProperty(key, (_, saved) => callback?.Invoke(saved));
    }
}
