/*
 * Proves the game-services identity to PlayFab with one-time server codes, asking GetCode for a
 * new one before each request that carries a code. A login takes one of two paths: with
 * Google-account linking switched on and the migration flag still false it tries the Google
 * account first, otherwise it goes straight to the game-services login. The steps are nested
 * callbacks, so their order is the nesting order. Once a login or a first link has succeeded, a
 * failed follow-up step mostly falls back to that success instead of turning it into an error.
 * SaveMigrationFlag writes the flag that steers later logins.
 */
using Veltrane.GameServices;
using Veltrane.PlayFab.Configuration;
using Vendors.PlayFab;
using LoginIdentityProvider = Vendors.PlayFab.LoginIdentityProvider;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Veltrane.PlayFab;

/// <summary>
/// The Android game-services identity, proved to PlayFab by a one-time server code for every request. Players whose
/// account was bound to their Google account are moved to the game-services identity once per installation (the
/// flag "PlayFab-WasGoogleAccountLinkingChecked").
/// </summary>
public class GameServicesPlayFabLoginController : BaseGameServicesPlayFabLoginController
{
    /// <summary>
    /// Storage key of the flag. Renaming it would make existing installations read the default
    /// false and go through the migration again.
    /// </summary>
    public const string wasGoogleAccountLinkingCheckedPropertyName = "PlayFab-WasGoogleAccountLinkingChecked";
    public const string NoCodeMessage = "Unable to retrieve google server auth code.";

    /// <summary>
    /// Filled by MigrationFlag on first successful lookup; stays null while there is no data
    /// service, so a later access looks again.
    /// </summary>
    private SmartProperty<bool>? wasGoogleAccountLinkingChecked;

    public GameServicesPlayFabLoginController(GetPlayerCombinedInfoRequestParams? getPlayerCombinedInfoRequestParams, bool loginToAuthenticationService, string name)
        : base(getPlayerCombinedInfoRequestParams, loginToAuthenticationService, name)
    {
    }

    public override LoginIdentityProvider LoginIdentityProvider => LoginIdentityProvider.GooglePlay;

    /// <summary>True once the move from the Google account was settled for this installation.</summary>
    public bool WasGoogleAccountLinkingChecked => MigrationFlag?.Value ?? false;

    /// <summary>
    /// The property is created with the default false in the default local container, so an
    /// installation that never stored the flag counts as not yet checked.
    /// </summary>
    private SmartProperty<bool>? MigrationFlag => wasGoogleAccountLinkingChecked ??=
        Core.Data is { } data ? data.GetProperty(wasGoogleAccountLinkingCheckedPropertyName, false, data.DefaultLocalContainerKey) : null;

    /// <summary>
    /// Looked up at each use, so a replaced node takes effect at once. Without the login service a
    /// new node stands in, whose linking switches are false, which selects the plain game-services
    /// path.
    /// </summary>
    private static PlayFabLoginConfigNode Settings => Core.GetService<PlayFabLoginService>()?.ConfigNode ?? new PlayFabLoginConfigNode();

    /// <summary>
    /// The setting and the flag choose the path. With linking supported and the flag false, the
    /// Google account is tried first; with the flag true, or linking unsupported, GameServicesLogin
    /// runs with tryLinkGoogleAccount false and no Google request is made.
    /// </summary>
    protected override void LogInWithPlayFab(PlayFabAuthenticationContext? customAuthenticationContext, Action<PlayFabLoginReply> resultCallback, Action<PlayFabError> errorCallback)
        => GetCode(code =>
        {
            // GetCode reports a missing code as empty text, so this is where a signed-out player
            // or another platform's service ends in an error, before any request is sent.
            if (string.IsNullOrEmpty(code))
                errorCallback(ControllerError(NoCodeMessage));
            else if (!Settings.isGoogleAccountLinkingSupported || WasGoogleAccountLinkingChecked)
                GameServicesLogin(customAuthenticationContext, code, false, resultCallback, errorCallback);
            else
                GoogleAccountLoginAndMigration(customAuthenticationContext, code, resultCallback, errorCallback);
        });

    /// <summary>
    /// With linking supported both identities are bound through LinkBoth; otherwise one request
    /// binds the game-services identity alone. In both cases force decides whether an identity held
    /// by another account is taken over.
    /// </summary>
    protected override void LinkWithPlayFab(bool force, Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback)
        => GetCode(code =>
        {
            if (string.IsNullOrEmpty(code))
                errorCallback(ControllerError(NoCodeMessage));
            else if (Settings.isGoogleAccountLinkingSupported)
                LinkBoth(force, code, resultCallback, errorCallback);
            else
                WithClient(client => client.LinkGooglePlayGamesServicesAccount(new LinkGooglePlayGamesServicesAccountRequest { ServerAuthCode = code, ForceLink = force },
                    r => resultCallback(r), errorCallback), errorCallback);
        });

    /// <summary>
    /// The game-services identity goes first, and its reply is what the caller receives. The Google
    /// unlink that may follow is only an extra: its success and its failure both report the first
    /// unlink.
    /// </summary>
    protected override void UnlinkWithPlayFab(Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback)
        => WithClient(client => client.UnlinkGooglePlayGamesServicesAccount(new UnlinkGooglePlayGamesServicesAccountRequest(),
            unlinked =>
            {
                var settings = Settings;
                if (settings.isGoogleAccountLinkingSupported || settings.unlinkGoogleAccountIfNotSupported)
                    client.UnlinkGoogleAccount(new UnlinkGoogleAccountRequest(), _ => resultCallback(unlinked), _ => resultCallback(unlinked));
                else
                    resultCallback(unlinked);
            },
            error =>
            {
                // With no game-services identity bound, the Google account may still be, as for a
                // player not yet migrated. It is then unlinked whatever the settings say, and here
                // its own result or error decides the outcome.
                if (error.Error == PlayFabErrorCode.AccountNotLinked)
                    client.UnlinkGoogleAccount(new UnlinkGoogleAccountRequest(), r => resultCallback(r), errorCallback);
                else
                    errorCallback(error);
            }), errorCallback);

    /// <summary>
    /// CreateAccount is false so that an unknown Google account answers AccountNotFound instead of
    /// producing a new account; the error branch depends on that answer to go on to the
    /// game-services login.
    /// </summary>
    private void GoogleAccountLoginAndMigration(PlayFabAuthenticationContext? context, string code, Action<PlayFabLoginReply> resultCallback, Action<PlayFabError> errorCallback)
        => WithClient(client => client.LoginWithGoogleAccount(new LoginWithGoogleAccountRequest
        {
            AuthenticationContext = context,
            ServerAuthCode = code,
            CreateAccount = false,
            InfoRequestParameters = getPlayerCombinedInfoRequestParams,
        },
        reply =>
        {
            // A caller's own context means a login kept apart from the main one. The link request
            // below carries no context, so the migration is left to a main login.
            if (context is not null)
            {
                resultCallback(reply);
                return;
            }
            // The login has used up the first code, so the link needs another.
            GetCode(linkCode =>
            {
                // The login itself succeeded, so a missing code only postpones the move: the flag
                // is untouched and the next login tries again.
                if (string.IsNullOrEmpty(linkCode))
                {
                    resultCallback(reply);
                    return;
                }
                // Without force, an identity that already belongs to another account is not taken
                // away from it. The flag is saved only after the link succeeded, and before the
                // optional Google unlink.
                client.LinkGooglePlayGamesServicesAccount(new LinkGooglePlayGamesServicesAccountRequest { ServerAuthCode = linkCode, ForceLink = false },
                    _ => SaveMigrationFlag(true, () =>
                    {
                        if (Settings.unlinkGoogleAccountIfNotSupported)
                            client.UnlinkGoogleAccount(new UnlinkGoogleAccountRequest(), _ => resultCallback(reply), _ => resultCallback(reply));
                        else
                            resultCallback(reply);
                    }),
                    // The flag stays false, so the move is tried again at the next login.
                    _ => resultCallback(reply));
            });
        },
        error =>
        {
            // Only AccountNotFound may continue. After any other error, such as a failed
            // connection, the Google account might still own a player account, and the creating
            // login below could put the player in a different one.
            if (error.Error != PlayFabErrorCode.AccountNotFound)
            {
                errorCallback(error);
                return;
            }
            // No account is bound to the Google account: the game-services login creates one and binds both.
            SaveMigrationFlag(true, () => GetCode(loginCode =>
            {
                if (string.IsNullOrEmpty(loginCode))
                    errorCallback(ControllerError(NoCodeMessage));
                else
                    GameServicesLogin(context, loginCode, true, resultCallback, errorCallback);
            }));
        }), errorCallback);

    /// <summary>
    /// CreateAccount is true, so an unknown player gets an account here. Only the migration's
    /// AccountNotFound branch passes tryLinkGoogleAccount as true.
    /// </summary>
    private void GameServicesLogin(PlayFabAuthenticationContext? context, string code, bool tryLinkGoogleAccount, Action<PlayFabLoginReply> resultCallback, Action<PlayFabError> errorCallback)
        => WithClient(client => client.LoginWithGooglePlayGamesServices(new LoginWithGooglePlayGamesServicesRequest
        {
            AuthenticationContext = context,
            ServerAuthCode = code,
            CreateAccount = true,
            TitleId = client.Settings.TitleId,
            InfoRequestParameters = getPlayerCombinedInfoRequestParams,
        },
        reply =>
        {
            if (!tryLinkGoogleAccount || context is not null)
            {
                resultCallback(reply);
                return;
            }
            // Binding the Google account is optional: a missing code, a refused link and a
            // successful one all deliver the login reply already in hand.
            GetCode(linkCode =>
            {
                if (string.IsNullOrEmpty(linkCode))
                    resultCallback(reply);
                else
                    client.LinkGoogleAccount(new LinkGoogleAccountRequest { ServerAuthCode = linkCode, ForceLink = false }, _ => resultCallback(reply), _ => resultCallback(reply));
            });
        }, errorCallback), errorCallback);

    /// <summary>
    /// Binds the Google account first, then the game-services identity with a second code. If the
    /// first link fails, the second is not tried and the flag is set back to false, so the next
    /// login with linking supported starts from the Google account again.
    /// </summary>
    private void LinkBoth(bool force, string code, Action<PlayFabResultCommon> resultCallback, Action<PlayFabError> errorCallback)
        => WithClient(client => client.LinkGoogleAccount(new LinkGoogleAccountRequest { ServerAuthCode = code, ForceLink = force },
            google => GetCode(linkCode =>
            {
                // The Google link already stands, so its result is reported as the success of the
                // whole link.
                if (string.IsNullOrEmpty(linkCode))
                {
                    resultCallback(google);
                    return;
                }
                client.LinkGooglePlayGamesServicesAccount(new LinkGooglePlayGamesServicesAccountRequest { ServerAuthCode = linkCode, ForceLink = force },
                    r => resultCallback(r),
                    error =>
                    {
                        // The game-services identity belongs to another account: that is a conflict to settle, not a
                        // link, or the next start would log in to the other account unasked.
                        if (IsConflict(error))
                            errorCallback(error);
                        else
                            resultCallback(google);
                    });
            }),
            error => SaveMigrationFlag(false, () => errorCallback(error))), errorCallback);

    /// <summary>Sets and saves the migration flag, then goes on. A failed save is logged and the flow goes on as if
    /// saved: the stored flag keeps its old value, so the check simply runs again at the next login.</summary>
    private void SaveMigrationFlag(bool value, Action next)
    {
        // The property may be cached from earlier while the data service is gone, so both are
        // checked.
        if (MigrationFlag is not { } flag || Core.Data is not { } data)
        {
            // Seen when the game closes during a login (the data service stops first): the check simply runs again.
            Log.Warning($"[{nameof(GameServicesPlayFabLoginController)}] No data service to keep '{wasGoogleAccountLinkingCheckedPropertyName}'; it is checked again at the next login.", Veltrane.FilteredLogger.Logger.DefaultPriority);
            next();
            return;
        }
        // Remembered because the value changes in memory before the save is confirmed. If false
        // becomes true and the save fails, false is put back, and the next login takes the
        // migration path again.
        var previous = flag.Value;
        flag.Value = value;
        data.SaveProperty(wasGoogleAccountLinkingCheckedPropertyName, (_, saved) =>
        {
            if (!saved)
            {
                flag.Value = previous;
                Log.Error($"[{nameof(GameServicesPlayFabLoginController)}] '{wasGoogleAccountLinkingCheckedPropertyName}' could not be saved; it is checked again at the next login.");
            }
            next();
        });
    }

    /// <summary>
    /// These codes make LinkBoth report an error after its Google link succeeded; any other code
    /// there is treated as success.
    /// </summary>
    private static bool IsConflict(PlayFabError error) => error.Error is PlayFabErrorCode.AccountAlreadyLinked
        or PlayFabErrorCode.LinkedAccountAlreadyClaimed or PlayFabErrorCode.LinkedIdentifierAlreadyClaimed;

    /// <summary>A new one-time code from the Android game services (forcing a fresh token); the empty text from any other.</summary>
    private static void GetCode(Action<string> next)
    {
        // Turns a null code into empty text, so callers have one failure case to test. For any
        // other service, next runs at once, before GetCode returns.
        if (GameServices is IAndroidGameServicesService android)
            android.RequestServerSideAccess(true, code => next(code ?? ""));
        else
            next("");
    }
}
