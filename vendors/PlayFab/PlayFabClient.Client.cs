/*
 * Offers each account operation twice: the Async form gives PostAsync a path, a result type and
 * the credential needed, and the callback form starts the Async form and hands its task to
 * Deliver. The logins send no credential and have the title id filled in first. The link, data and
 * time calls send the session ticket, so a login must have completed on the same context before
 * them. That context is the state the calls share: a successful login reply writes it and the
 * later calls read it.
 */
namespace Vendors.PlayFab;

// The account operations under /Client: logins, links, user and title data, server time.
public sealed partial class PlayFabClient
{
    /// <summary>
    /// Writes the title id into the caller's own request object, not into a copy, and returns that
    /// object so the call fits inside PostAsync's arguments. The getter and setter are passed in
    /// because T has no constraint that would give access to a TitleId property.
    /// </summary>
    private T WithTitle<T>(T request, Func<T, string?> get, Action<T, string> set)
    {
        // Only a null or empty id is replaced: a request with "AB12" keeps it, one with null takes
        // Settings.TitleId. A request sent a second time keeps the id it was given the first time.
        if (string.IsNullOrEmpty(get(request)))
            set(request, Settings.TitleId);
        return request;
    }

    /// <summary>
    /// Credentials.None makes PostAsync skip the logged-in check, as there is no ticket before the
    /// first login. The reply's ticket and entity token are in the request's context, or the main
    /// one, before the task completes, so a following call can use them at once.
    /// </summary>
    public Task<PlayFabResult<LoginResult>> LoginWithAndroidDeviceIDAsync(LoginWithAndroidDeviceIDRequest request, CancellationToken cancellation = default)
        => PostAsync<LoginResult>("/Client/LoginWithAndroidDeviceID", WithTitle(request, r => r.TitleId, (r, t) => r.TitleId = t), Credentials.None, cancellation);

    /// <summary>
    /// No cancellation token is passed on, so a call in callback form ends with a reply, a failure
    /// or the time-out.
    /// </summary>
    public void LoginWithAndroidDeviceID(LoginWithAndroidDeviceIDRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(LoginWithAndroidDeviceIDAsync(request), resultCallback, errorCallback);

    /// <summary>
    /// WithTitle runs before PostAsync is entered, so a null request throws straight to the caller
    /// instead of ending in the returned task.
    /// </summary>
    public Task<PlayFabResult<LoginResult>> LoginWithGooglePlayGamesServicesAsync(LoginWithGooglePlayGamesServicesRequest request, CancellationToken cancellation = default)
        => PostAsync<LoginResult>("/Client/LoginWithGooglePlayGamesServices", WithTitle(request, r => r.TitleId, (r, t) => r.TitleId = t), Credentials.None, cancellation);

    public void LoginWithGooglePlayGamesServices(LoginWithGooglePlayGamesServicesRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(LoginWithGooglePlayGamesServicesAsync(request), resultCallback, errorCallback);

    /// <summary>
    /// A second login on the same context replaces the credentials of the first; give the request
    /// its own AuthenticationContext to keep both.
    /// </summary>
    public Task<PlayFabResult<LoginResult>> LoginWithGoogleAccountAsync(LoginWithGoogleAccountRequest request, CancellationToken cancellation = default)
        => PostAsync<LoginResult>("/Client/LoginWithGoogleAccount", WithTitle(request, r => r.TitleId, (r, t) => r.TitleId = t), Credentials.None, cancellation);

    public void LoginWithGoogleAccount(LoginWithGoogleAccountRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(LoginWithGoogleAccountAsync(request), resultCallback, errorCallback);

    /// <summary>
    /// Credentials.Session requires a ticket in the chosen context; without one PostAsync returns
    /// NotAuthenticated and sends nothing. A link reply leaves the stored credentials as they are,
    /// since ReadReply updates them only for a LoginResult.
    /// </summary>
    public Task<PlayFabResult<LinkAndroidDeviceIDResult>> LinkAndroidDeviceIDAsync(LinkAndroidDeviceIDRequest request, CancellationToken cancellation = default)
        => PostAsync<LinkAndroidDeviceIDResult>("/Client/LinkAndroidDeviceID", request, Credentials.Session, cancellation);

    public void LinkAndroidDeviceID(LinkAndroidDeviceIDRequest request, Action<LinkAndroidDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(LinkAndroidDeviceIDAsync(request), resultCallback, errorCallback);

    public Task<PlayFabResult<UnlinkAndroidDeviceIDResult>> UnlinkAndroidDeviceIDAsync(UnlinkAndroidDeviceIDRequest request, CancellationToken cancellation = default)
        => PostAsync<UnlinkAndroidDeviceIDResult>("/Client/UnlinkAndroidDeviceID", request, Credentials.Session, cancellation);

    public void UnlinkAndroidDeviceID(UnlinkAndroidDeviceIDRequest request, Action<UnlinkAndroidDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(UnlinkAndroidDeviceIDAsync(request), resultCallback, errorCallback);

    public Task<PlayFabResult<LinkGooglePlayGamesServicesAccountResult>> LinkGooglePlayGamesServicesAccountAsync(LinkGooglePlayGamesServicesAccountRequest request, CancellationToken cancellation = default)
        => PostAsync<LinkGooglePlayGamesServicesAccountResult>("/Client/LinkGooglePlayGamesServicesAccount", request, Credentials.Session, cancellation);

    public void LinkGooglePlayGamesServicesAccount(LinkGooglePlayGamesServicesAccountRequest request, Action<LinkGooglePlayGamesServicesAccountResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(LinkGooglePlayGamesServicesAccountAsync(request), resultCallback, errorCallback);

    public Task<PlayFabResult<LinkGoogleAccountResult>> LinkGoogleAccountAsync(LinkGoogleAccountRequest request, CancellationToken cancellation = default)
        => PostAsync<LinkGoogleAccountResult>("/Client/LinkGoogleAccount", request, Credentials.Session, cancellation);

    public void LinkGoogleAccount(LinkGoogleAccountRequest request, Action<LinkGoogleAccountResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(LinkGoogleAccountAsync(request), resultCallback, errorCallback);

    public Task<PlayFabResult<UnlinkGooglePlayGamesServicesAccountResult>> UnlinkGooglePlayGamesServicesAccountAsync(UnlinkGooglePlayGamesServicesAccountRequest request, CancellationToken cancellation = default)
        => PostAsync<UnlinkGooglePlayGamesServicesAccountResult>("/Client/UnlinkGooglePlayGamesServicesAccount", request, Credentials.Session, cancellation);

    public void UnlinkGooglePlayGamesServicesAccount(UnlinkGooglePlayGamesServicesAccountRequest request, Action<UnlinkGooglePlayGamesServicesAccountResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(UnlinkGooglePlayGamesServicesAccountAsync(request), resultCallback, errorCallback);

    public Task<PlayFabResult<UnlinkGoogleAccountResult>> UnlinkGoogleAccountAsync(UnlinkGoogleAccountRequest request, CancellationToken cancellation = default)
        => PostAsync<UnlinkGoogleAccountResult>("/Client/UnlinkGoogleAccount", request, Credentials.Session, cancellation);

    public void UnlinkGoogleAccount(UnlinkGoogleAccountRequest request, Action<UnlinkGoogleAccountResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(UnlinkGoogleAccountAsync(request), resultCallback, errorCallback);

    public Task<PlayFabResult<GetTimeResult>> GetTimeAsync(GetTimeRequest request, CancellationToken cancellation = default)
        => PostAsync<GetTimeResult>("/Client/GetTime", request, Credentials.Session, cancellation);

    public void GetTime(GetTimeRequest request, Action<GetTimeResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(GetTimeAsync(request), resultCallback, errorCallback);

    /// <summary>
    /// A throttled write is not repeated here; the error's RetryAfterSeconds, when the reply gives
    /// one, tells the caller how long to wait.
    /// </summary>
    public Task<PlayFabResult<UpdateUserDataResult>> UpdateUserDataAsync(UpdateUserDataRequest request, CancellationToken cancellation = default)
        => PostAsync<UpdateUserDataResult>("/Client/UpdateUserData", request, Credentials.Session, cancellation);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(UpdateUserDataAsync(request), resultCallback, errorCallback);

    public Task<PlayFabResult<GetUserDataResult>> GetUserDataAsync(GetUserDataRequest request, CancellationToken cancellation = default)
        => PostAsync<GetUserDataResult>("/Client/GetUserData", request, Credentials.Session, cancellation);

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(GetUserDataAsync(request), resultCallback, errorCallback);

    /// <summary>
    /// Title data is fetched with the player's session ticket too, so it cannot be loaded ahead of
    /// the login.
    /// </summary>
    public Task<PlayFabResult<GetTitleDataResult>> GetTitleDataAsync(GetTitleDataRequest request, CancellationToken cancellation = default)
        => PostAsync<GetTitleDataResult>("/Client/GetTitleData", request, Credentials.Session, cancellation);

    public void GetTitleData(GetTitleDataRequest request, Action<GetTitleDataResult>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(GetTitleDataAsync(request), resultCallback, errorCallback);
}
