/*
 * Puts a game-services sign-in in front of the PlayFab requests that a subclass sends. Login goes
 * straight to the subclass when the player is signed in; otherwise, if the switch allows it, it
 * starts a sign-in and continues from whichever of the service's two outcome events comes first.
 * Link and Unlink never start a sign-in and report an error instead. The service is looked up anew
 * on each use, so no sign-in state is stored here.
 */
using Veltrane.GameBackend;
using Veltrane.GameServices;
using Vendors.PlayFab;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Veltrane.PlayFab;

/// <summary>
/// A login controller whose identity is the platform's game-services account: it answers from the game-services
/// service, signs the player in first when its switch says so, and refuses to log in, link or unlink while the
/// player is signed out. The PlayFab requests are the subclass's.
/// </summary>
public abstract class BaseGameServicesPlayFabLoginController : PlayFabLoginController
{
    public const string LinkedPropertyPrefix = "playFabIsLinked_gameServices_";
    public const string SwitchOffMessage = "Game Services is not logged in and login controller's 'loginToAuthenticationService' is disabled.";
    public const string SignInFailedMessage = "Failed to login. Game Services login failed.";
    public const string LinkSignedOutMessage = "Failed to link account. Game Services not logged in.";
    public const string UnlinkSignedOutMessage = "Failed to unlink account. Game Services not logged in.";

    protected BaseGameServicesPlayFabLoginController(GetPlayerCombinedInfoRequestParams? getPlayerCombinedInfoRequestParams, bool loginToAuthenticationService, string name)
        : base(getPlayerCombinedInfoRequestParams, loginToAuthenticationService, name)
    {
    }

    protected static IGameServicesService? GameServices => Core.GetService<IGameServicesService>();

    public override BackendLoginType ControllerBackendLoginType => BackendLoginType.GameCenter;

    /// <summary>The game-services player id; empty while the service reports none.</summary>
    public override string PlatformUserId => GameServices?.PlayerID is { } id && id != Veltrane.GameServices.Android.AndroidGameServicesService.NoID ? id : "";

    /// <summary>
    /// With the switch on this is true even while signed out, because Login can then start the
    /// sign-in itself.
    /// </summary>
    public override bool IsAvailableToUse => loginToAuthenticationService || (GameServices?.IsLoggedIn ?? false);

    /// <summary>
    /// The key contains the player id, so each account has its own linked mark: id "42" gives
    /// "playFabIsLinked_gameServices_42". Without an id it is the bare prefix.
    /// </summary>
    public override string GetIsLinkedPropertyKey() => LinkedPropertyPrefix + PlatformUserId;

    protected override void Login(PlayFabAuthenticationContext? authenticationContext, Action<PlayFabLoginReply> resultCallback, Action<PlayFabError> errorCallback)
    {
        var gameServices = GameServices;
        if (gameServices?.IsLoggedIn == true)
        {
            LogInWithPlayFab(authenticationContext, resultCallback, errorCallback);
            return;
        }
        // A missing service ends here too, with the same message, even if the switch is on.
        if (!loginToAuthenticationService || gameServices is null)
        {
            errorCallback(ControllerError(SwitchOffMessage));
            return;
        }
        // Declared before the lambdas so that Unsubscribe can capture them and later remove
        // exactly the delegates that were added.
        Action? onSuccess = null;
        Action? onFailure = null;
        void Unsubscribe()
        {
            gameServices.LogInSuccessful -= onSuccess;
            gameServices.LogInFailed -= onFailure;
        }
        onSuccess = () =>
        {
            // Both handlers come off before anything else happens, so one request is answered by
            // one outcome and a later sign-in does not repeat this login.
            Unsubscribe();
            LogInWithPlayFab(authenticationContext, resultCallback, errorCallback);
        };
        onFailure = () =>
        {
            Unsubscribe();
            errorCallback(ControllerError(SignInFailedMessage));
        };
        // Subscribed before LogIn is called, so an outcome raised before that call returns is
        // caught as well.
        gameServices.LogInSuccessful += onSuccess;
        gameServices.LogInFailed += onFailure;
        gameServices.LogIn();
    }

    public override void Link(bool force, Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback)
    {
        if (GameServices?.IsLoggedIn == true)
            LinkWithPlayFab(force, resultCallback, errorCallback);
        else
            errorCallback(ControllerError(LinkSignedOutMessage));
    }

    public override void Unlink(Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback)
    {
        if (GameServices?.IsLoggedIn == true)
            UnlinkWithPlayFab(resultCallback, errorCallback);
        else
            errorCallback(ControllerError(UnlinkSignedOutMessage));
    }

    /// <summary>
    /// Called only once the service is signed in or has just reported success. It receives the
    /// caller's callbacks unchanged, so the subclass answers the caller directly.
    /// </summary>
    protected abstract void LogInWithPlayFab(PlayFabAuthenticationContext? customAuthenticationContext, Action<PlayFabLoginReply> resultCallback, Action<PlayFabError> errorCallback);

    protected abstract void LinkWithPlayFab(bool force, Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback);

    protected abstract void UnlinkWithPlayFab(Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback);
}

