namespace Veltrane.GameBackend;

/// <summary>
/// The framework's log-in to the game's backend: a registry of login controllers (one per way of identifying the
/// player), the choice of the one to log in with, at most one log-in at a time, links and unlinks of further
/// identities and account merges. Nothing here throws for a backend failure: every operation completes with a result.
/// </summary>
[ServiceIdentifyingType]
public interface IGameBackendLoginService : ICoreService
{
    /// <summary>Whether the default controller gets one try before the anonymous one (once per local data).</summary>
    bool UseDefaultControllerBeforeAnonymous { get; set; }

    /// <summary>Key of the anonymous controller's definition; null without one.</summary>
    string? AnonymousLoginControllerKey { get; }

    /// <summary>The controller that <see cref="LinkAsync(Action{IAccountLinkConflict}?, Action{IAccountLinkConflictResolutionStatus}?)"/>
    /// and <see cref="UnlinkAsync()"/> act on; null without one.</summary>
    string? DefaultLoginControllerKey { get; }

    /// <summary>Key of the controller of the last log-in that was started.</summary>
    string? CurrentLoginControllerKey { get; }

    /// <summary>Result of the last log-in through a controller, or of the last refused request.</summary>
    ILoginResult? LastLoginResult { get; }

    event Action<ILoginResult>? LoginSucceeded;

    event Action<ILoginResult>? LoginFailed;

    /// <summary>Outcome of the last log-in through a controller.</summary>
    bool IsLoggedIn { get; }

    bool IsLoggingIn { get; }

    /// <summary>A link is under way (conflict resolution included).</summary>
    bool IsLinking { get; }

    /// <summary>Logs in with the controller the stored flags choose.</summary>
    Task<ILoginResult> LogInAsync();

    Task<ILoginResult> LogInAsync(string? loginControllerKey);

    /// <summary>Links the default controller's identity to the logged-in account.</summary>
    Task<IAccountLinkResult> LinkAsync(Action<IAccountLinkConflict>? accountLinkConflict, Action<IAccountLinkConflictResolutionStatus>? accountLinkConflictResolved);

    Task<IAccountLinkResult> LinkAsync(string? loginControllerKey, Action<IAccountLinkConflict>? accountLinkConflict, Action<IAccountLinkConflictResolutionStatus>? accountLinkConflictResolved);

    /// <summary>Unlinks the default controller's identity.</summary>
    Task<IAccountLinkResult> UnlinkAsync();

    Task<IAccountLinkResult> UnlinkAsync(string? loginControllerKey);

    /// <summary>That controller's stored linked flag; false without such a controller.</summary>
    bool IsLinked(string? loginControllerKey);

    /// <summary>Moves the player data of <paramref name="fromAccount"/> into <paramref name="toAccount"/>; true on success.</summary>
    Task<bool> MergeAccount(string fromAccount, string toAccount, string controllerName, BackendLoginType loginType);

    /// <summary>Stores that controller's linked flag; true when it was saved.</summary>
    Task<bool> SetLinkedState(string? loginControllerKey, bool linkedState);
}
