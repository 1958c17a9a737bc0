/*
 * Identifies the player to PlayFab by the device id alone, with no sign-in step beforehand. Login,
 * link, unlink and the linked-flag key all read the same DeviceId property, so they address one
 * identity as long as the engine returns the same id. Requests go through WithClient, which
 * receives the caller's error callback as well as the request does.
 */
using Veltrane.GameBackend;
using Veltrane.Platform;
using Vendors.PlayFab;
using LoginIdentityProvider = Vendors.PlayFab.LoginIdentityProvider;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Veltrane.PlayFab;

/// <summary>
/// The device identity: the runtime's device id (128 random bits in their own file, the only credential of this
/// login, so it is never logged) and model. PlayFab creates an account for a device it does not know.
/// </summary>
public class DeviceIdPlayFabLoginController : PlayFabLoginController
{
    /// <summary>
    /// Part of a stored key: changing it would orphan the linked flags already saved.
    /// </summary>
    public const string LinkedPropertyPrefix = "playFabIsLinked_android_";

    public DeviceIdPlayFabLoginController(GetPlayerCombinedInfoRequestParams? getPlayerCombinedInfoRequestParams, bool loginToAuthenticationService, string name)
        : base(getPlayerCombinedInfoRequestParams, loginToAuthenticationService, name)
    {
    }

    public string DeviceId => EngineBinding.Engine.Device.DeviceUniqueIdentifier;

    public string DeviceModel => EngineBinding.Engine.Device.DeviceModel;

    public override BackendLoginType ControllerBackendLoginType => BackendLoginType.AndroidDeviceId;

    public override string PlatformUserId => DeviceId;

    public override LoginIdentityProvider LoginIdentityProvider => LoginIdentityProvider.AndroidDevice;

    public override bool IsAvailableToUse => true;

    /// <summary>
    /// The flag is kept per device id: for an id "abc" the key is "playFabIsLinked_android_abc".
    /// The key contains the login credential, so it must stay out of logs too.
    /// </summary>
    public override string GetIsLinkedPropertyKey() => LinkedPropertyPrefix + DeviceId;

    /// <summary>
    /// CreateAccount makes a first login on an unknown device succeed with a new account instead of
    /// failing. The context is passed on as given, which lets a caller log in beside the main
    /// login.
    /// </summary>
    protected override void Login(PlayFabAuthenticationContext? authenticationContext, Action<PlayFabLoginReply> resultCallback, Action<PlayFabError> errorCallback)
        => WithClient(client => client.LoginWithAndroidDeviceID(new LoginWithAndroidDeviceIDRequest
        {
            AuthenticationContext = authenticationContext,
            AndroidDeviceId = DeviceId,
            AndroidDevice = DeviceModel,
            CreateAccount = true,
            InfoRequestParameters = getPlayerCombinedInfoRequestParams,
        }, resultCallback, errorCallback), errorCallback);

    /// <summary>
    /// With force false, an id bound to another account comes back through errorCallback; with true
    /// it is moved to the current account. The lambda only widens the reply to the common result
    /// type.
    /// </summary>
    public override void Link(bool force, Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback)
        => WithClient(client => client.LinkAndroidDeviceID(new LinkAndroidDeviceIDRequest { AndroidDeviceId = DeviceId, ForceLink = force },
            r => resultCallback(r), errorCallback), errorCallback);

    /// <summary>
    /// Removes just this device's id from the account; other identities bound to it are not named
    /// in the request.
    /// </summary>
    public override void Unlink(Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback)
        => WithClient(client => client.UnlinkAndroidDeviceID(new UnlinkAndroidDeviceIDRequest { AndroidDeviceId = DeviceId },
            r => resultCallback(r), errorCallback), errorCallback);
}
