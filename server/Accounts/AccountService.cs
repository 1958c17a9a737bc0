/*
 * Signs players in by device id or Google identity, and attaches such identities to accounts or
 * removes them. The public methods check the request, or redeem its auth code for a player, and
 * pass an identity kind and value to the private Login, Link or Unlink. Those call the store and
 * turn its refusals into ApiExceptions. A login also takes from a per-address allowance of new
 * accounts, issues session tokens and collects the modules' treatments. ReplyAsync is a separate
 * later step that streams user data into a login's reply.
 */
using System.Text.Json;
using Server.Api;
using Server.Data;
using Server.Features;
using Server.Functions;
using Server.GameServices;
using Server.Hosting;
using Server.Sessions;
using Server.Storage;
using Vendors.PlayFab;

namespace Server.Accounts;

/// <summary>Logins, links and unlinks: every way an identity reaches an account.</summary>
public sealed class AccountService
{
    private const int MaxDeviceIdLength = 100;
    /// <summary>
    /// The two key limits apply to each key list of an info request on its own, not to both
    /// together.
    /// </summary>
    private const int MaxQueryKeys = 100;
    private const int MaxKeyLength = 256;
    public const string EntityType = "title_player_account";

    /// <summary>The function name the modules' treatment builders see during a login.</summary>
    public const string LoginContextName = "Login";

    /// <summary>
    /// Stands in as an empty JSON object for the treatment builders' context, since a login carries
    /// no function parameters.
    /// </summary>
    private static readonly JsonElement NoParameters = JsonSerializer.SerializeToElement(new Dictionary<string, object>());

    private readonly IBackendStore store;
    private readonly SessionService sessions;
    private readonly GameServicesIdentityProvider gameServices;
    private readonly SharedTitleData titleData;
    private readonly TimeProvider time;
    private readonly ServerOptions options;
    private readonly string titleId;
    /// <summary>
    /// Null when the server runs without feature modules; logins then get an empty treatment
    /// assignment.
    /// </summary>
    private readonly ModuleCatalog? modules;
    /// <summary>
    /// One allowance shared by the logins of this service, counted by address.
    /// </summary>
    private readonly Operations.HourlyAllowance newAccounts;

    /// <param name="modules">The feature modules, whose treatment builders fill every login's treatment assignment.</param>
    public AccountService(IBackendStore store, SessionService sessions, GameServicesIdentityProvider gameServices, SharedTitleData titleData, TimeProvider time, ServerOptions options, ModuleCatalog? modules = null)
    {
        this.modules = modules;
        this.store = store;
        this.sessions = sessions;
        this.gameServices = gameServices;
        this.titleData = titleData;
        this.time = time;
        this.options = options;
        titleId = options.TitleId;
        // An option of zero or less still gives an allowance of one account an hour.
        newAccounts = new Operations.HourlyAllowance(time, Math.Max(1, options.MaxNewAccountsPerHour));
    }

    /// <summary>
    /// The device name and OS are only checked, not passed on; the device id alone is the identity.
    /// A missing CreateAccount counts as false, and a null address skips the allowance of new
    /// accounts.
    /// </summary>
    public LoginResult LoginWithAndroidDeviceID(LoginWithAndroidDeviceIDRequest request, string? address = null)
    {
        CheckTitle(request.TitleId);
        var deviceId = Check.Text(request.AndroidDeviceId, "AndroidDeviceId", MaxDeviceIdLength);
        Check.OptionalText(request.AndroidDevice, "AndroidDevice", 128);
        Check.OptionalText(request.OS, "OS", 64);
        CheckInfoRequest(request.InfoRequestParameters);
        return Login(IdentityKind.AndroidDevice, deviceId, null, request.CreateAccount ?? false, request.InfoRequestParameters, address);
    }

    public LoginResult LoginWithGooglePlayGamesServices(LoginWithGooglePlayGamesServicesRequest request, string? address = null)
    {
        CheckTitle(request.TitleId);
        CheckInfoRequest(request.InfoRequestParameters);
        // Redeemed after the other checks, because a Google auth code works only once: a request
        // refused for its title or key lists has not spent it.
        var player = gameServices.Redeem(request.ServerAuthCode);
        return Login(IdentityKind.GooglePlayGames, player.PlayerId, player.DisplayName, request.CreateAccount ?? false, request.InfoRequestParameters, address);
    }

    public LoginResult LoginWithGoogleAccount(LoginWithGoogleAccountRequest request, string? address = null)
    {
        CheckTitle(request.TitleId);
        CheckInfoRequest(request.InfoRequestParameters);
        var player = gameServices.Redeem(request.ServerAuthCode);
        // Keyed by the Google account id, where the Play Games login uses the player id. The two
        // are separate identity kinds, so linking one does not make the other log in.
        return Login(IdentityKind.Google, player.GoogleAccountId, player.DisplayName, request.CreateAccount ?? false, request.InfoRequestParameters, address);
    }

    public LinkAndroidDeviceIDResult LinkAndroidDeviceID(Caller caller, LinkAndroidDeviceIDRequest request)
    {
        var deviceId = Check.Text(request.AndroidDeviceId, "AndroidDeviceId", MaxDeviceIdLength);
        Check.OptionalText(request.AndroidDevice, "AndroidDevice", 128);
        Check.OptionalText(request.OS, "OS", 64);
        // A missing ForceLink counts as false, so an identity held by another account is refused
        // and not moved.
        Link(caller, IdentityKind.AndroidDevice, deviceId, null, request.ForceLink ?? false);
        return new LinkAndroidDeviceIDResult();
    }

    public UnlinkAndroidDeviceIDResult UnlinkAndroidDeviceID(Caller caller, UnlinkAndroidDeviceIDRequest request)
    {
        // Only null means that no id was given; any other value must pass the same check as at
        // login.
        string? deviceId = request.AndroidDeviceId == null ? null : Check.Text(request.AndroidDeviceId, "AndroidDeviceId", MaxDeviceIdLength);
        // Without an id the device this session logged in with goes; a session that logged in otherwise
        // unlinks the account's one device identity.
        if (deviceId == null && caller.Session.LoginKind == IdentityKind.AndroidDevice)
            deviceId = caller.Session.LoginValue;
        Unlink(caller, IdentityKind.AndroidDevice, deviceId);
        return new UnlinkAndroidDeviceIDResult();
    }

    public LinkGooglePlayGamesServicesAccountResult LinkGooglePlayGamesServicesAccount(Caller caller, LinkGooglePlayGamesServicesAccountRequest request)
    {
        var player = gameServices.Redeem(request.ServerAuthCode);
        Link(caller, IdentityKind.GooglePlayGames, player.PlayerId, player.DisplayName, request.ForceLink ?? false);
        return new LinkGooglePlayGamesServicesAccountResult();
    }

    public LinkGoogleAccountResult LinkGoogleAccount(Caller caller, LinkGoogleAccountRequest request)
    {
        var player = gameServices.Redeem(request.ServerAuthCode);
        Link(caller, IdentityKind.Google, player.GoogleAccountId, player.DisplayName, request.ForceLink ?? false);
        return new LinkGoogleAccountResult();
    }

    public UnlinkGooglePlayGamesServicesAccountResult UnlinkGooglePlayGamesServicesAccount(Caller caller)
    {
        // Null names no particular identity: the account's identity of this kind is the one to go.
        Unlink(caller, IdentityKind.GooglePlayGames, null);
        return new UnlinkGooglePlayGamesServicesAccountResult();
    }

    public UnlinkGoogleAccountResult UnlinkGoogleAccount(Caller caller)
    {
        Unlink(caller, IdentityKind.Google, null);
        return new UnlinkGoogleAccountResult();
    }

    /// <summary>A login's reply: with the user data it asked for written into the response as it is read, while the
    /// player holds one of its slots for large replies (429 when the player has too many on their way).</summary>
    public async ValueTask<object> ReplyAsync(LoginResult result, GetPlayerCombinedInfoRequestParams? ask, Operations.PlayerSlots largeReplies, CancellationToken cancellation)
    {
        // Without a request for user data, or without a payload to put it in, the plain result is
        // the reply and no slot is taken.
        if (ask is not { GetUserData: true } || result.InfoResultPayload == null)
            return result;
        // Taken before the streamed reply is made, so a player with too many large replies is
        // refused before any data is read; the slot is then handed to the reply.
        var slot = await UserDataService.TakeLargeReplyAsync(largeReplies, result.PlayFabId, options, cancellation);
        // The two names give the place of the streamed part, UserData inside InfoResultPayload.
        // publicOnly is false because players read their own data here.
        return new Api.StreamedReply(result, [nameof(LoginResult.InfoResultPayload)], nameof(GetPlayerCombinedInfoResultPayload.UserData),
            UserDataService.Writer(store, result.PlayFabId, ask.UserDataKeys, publicOnly: false), slot);
    }

    public void CheckTitle(string? requested)
    {
        // Compared exactly, so a difference in case or a missing id is refused.
        if (!string.Equals(requested, titleId, StringComparison.Ordinal))
            throw new ApiException(PlayFabErrorCode.InvalidTitleId, $"TitleId must be this server's title id '{titleId}'; set PlayFabSettings.TitleId.");
    }

    private LoginResult Login(IdentityKind kind, string value, string? displayName, bool create, GetPlayerCombinedInfoRequestParams? ask, string? address)
    {
        // One time serves the store's login and the treatments, so both work from the same moment.
        var now = time.GetUtcNow().UtcDateTime;
        // An address past its hour's allowance of new accounts may still log in to the ones it has.
        var creationWait = create && address != null ? newAccounts.TryTake(address) : null;
        // Made before the store is asked, because the grant is part of the store's login call. The
        // ticket and token leave this method only if no check below throws.
        var (ticket, entityToken, grant) = sessions.NewLogin(options.MaxSessionsPerPlayer, options.MaxLoginsPerMinute);
        LoginOutcome? found;
        try
        {
            // An address that must wait is passed as not creating, so only existing accounts can
            // be found. The new ids come from a delegate, so the store can ask for them when it
            // makes an account.
            found = store.Login(kind, value, displayName, create && creationWait == null, () => (Tokens.NewId(), Tokens.NewId()), now, grant);
        }
        catch
        {
            // The allowance was taken before the outcome was known. These three conditions hold
            // exactly when one was taken, so a failed login costs the address nothing.
            if (create && creationWait == null && address != null)
                newAccounts.GiveBack(address);
            throw;
        }
        // A login that asked for creation but found an existing account, or was refused, made
        // nothing and returns what it took. Dropping this would let ordinary logins use up the
        // address's hour.
        if (create && creationWait == null && address != null && found is not { Created: true })
            newAccounts.GiveBack(address);
        // Comes before the not-found case, which would otherwise hide that creation was asked for
        // and held back. The wait is rounded up, so 12.3 minutes reads as 13.
        if (found == null && creationWait is TimeSpan wait)
            throw new ApiException(PlayFabErrorCode.AccountCreationRateLimited,
                $"This address has made {options.MaxNewAccountsPerHour} accounts in the last hour, as many as it may: try again in {Math.Ceiling(wait.TotalMinutes):0} minutes.", 429, wait);
        // Here no wait was in force, so the identity is unknown and creation was not asked for.
        if (found == null)
            throw new ApiException(PlayFabErrorCode.AccountNotFound, $"No account is linked to this {kind} identity, and CreateAccount was not set.");
        // The account exists, but its player has reached the logins allowed per minute; the tokens
        // made above are not handed out.
        if (found.RetryAfter is TimeSpan later)
            throw new ApiException(PlayFabErrorCode.LoginRateLimited, $"This player has logged in {options.MaxLoginsPerMinute} times in the last minute: wait {later.TotalSeconds:0.#} s.", 429, later);
        var (account, created) = (found.Account, found.Created);
        return new LoginResult
        {
            PlayFabId = account.PlayFabId,
            SessionTicket = ticket,
            NewlyCreated = created,
            LastLoginTime = account.LastLogin,
            EntityToken = new EntityTokenResponse
            {
                Entity = new EntityKey { Id = account.EntityId, Type = EntityType },
                EntityToken = entityToken,
                TokenExpiration = grant.Expires,
            },
            InfoResultPayload = LoginPayloadBuilder.Build(store, titleData, options.MaxUserDataBytes, account, ask),
            TreatmentAssignment = Treatment(account, now),
        };
    }

    /// <summary>The backend's own experiments for this account, as the modules assign them; what they record goes to
    /// their own tables only.</summary>
    private TreatmentAssignment Treatment(Account account, DateTime now)
    {
        // With no treatment builders the reply still carries an assignment, only an empty one, and
        // nothing is written.
        var assignment = new TreatmentAssignment();
        if (modules is not { Treatments.Count: > 0 })
            return assignment;
        var context = new FunctionContext(store, modules.Functions, titleData, options, LoginContextName, account, NoParameters, now, CancellationToken.None);
        // The builders run in turn on the same assignment, so a later one sees, and can change,
        // what an earlier one set.
        foreach (var build in modules.Treatments)
            build(context, assignment);
        // Copies only the module commands into a fresh set of writes. Anything else a builder put
        // in the context's writes is dropped here, so treatments cannot change the player's other
        // data by that way.
        var tables = new PlayerWrites();
        tables.ModuleCommands.AddRange(context.Writes.ModuleCommands);
        store.ApplyPlayerWrites(account.PlayFabId, tables, now, options.MaxUserDataBytes);
        return assignment;
    }

    private void Link(Caller caller, IdentityKind kind, string value, string? displayName, bool force)
    {
        // The store decides the outcome; the two cases below are the refusals, and any other
        // outcome counts as success.
        var (outcome, _) = store.Link(caller.PlayFabId, kind, value, displayName, force, time.GetUtcNow().UtcDateTime);
        switch (outcome)
        {
            case LinkOutcome.CallerHasAnother:
                throw new ApiException(PlayFabErrorCode.AccountAlreadyLinked, $"This account already has another {kind} identity linked: unlink it first.");
            case LinkOutcome.ClaimedByAnother:
                // Device ids have their own error code, apart from the one for Google identities,
                // so clients can tell the two conflicts apart.
                throw kind == IdentityKind.AndroidDevice
                    ? new ApiException(PlayFabErrorCode.LinkedIdentifierAlreadyClaimed, "This device id is linked to another account; link with ForceLink to move it here.")
                    : new ApiException(PlayFabErrorCode.LinkedAccountAlreadyClaimed, $"This {kind} identity is linked to another account; link with ForceLink to move it here.");
        }
    }

    private void Unlink(Caller caller, IdentityKind kind, string? value)
    {
        // False from the store means there was nothing to remove. The message depends on whether
        // one identity was named or just its kind.
        if (!store.Unlink(caller.PlayFabId, kind, value))
            throw new ApiException(PlayFabErrorCode.AccountNotLinked, value == null ? $"No {kind} identity is linked to this account." : $"This {kind} identity is not linked to this account.");
    }

    /// <summary>
    /// Runs before Login, so an oversized query is refused before an account or a session is made.
    /// A null request asks for nothing and passes.
    /// </summary>
    private static void CheckInfoRequest(GetPlayerCombinedInfoRequestParams? ask)
    {
        if (ask == null)
            return;
        foreach (var key in Check.List(ask.TitleDataKeys, "InfoRequestParameters.TitleDataKeys", MaxQueryKeys))
            Check.Text(key, "InfoRequestParameters.TitleDataKeys[]", MaxKeyLength);
        // The "[]" in the field name tells the client that one entry is wrong, not the list as a
        // whole.
        foreach (var key in Check.List(ask.UserDataKeys, "InfoRequestParameters.UserDataKeys", MaxQueryKeys))
            Check.Text(key, "InfoRequestParameters.UserDataKeys[]", MaxKeyLength);
    }
}
